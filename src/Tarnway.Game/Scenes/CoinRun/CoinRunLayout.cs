using System.Numerics;
using Tarnway.Game.Scenes.City;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>
/// A line of coins along the lane from intersection (I0, J0) towards (I1, J1), between two fractions of the
/// straight part, moved <see cref="Lateral"/> metres towards the kerb (negative: towards the middle of the road).
/// </summary>
public sealed record CoinLine(int I0, int J0, int I1, int J1, float From, float To, int Count, float Lateral = 0f);

/// <summary>A marker chain: hoops along the way between two lane places, leading to a reward that shows at the end.</summary>
public sealed record ChainRow(string Name, Pose From, Pose To, int Hoops, bool GiftAtEnd);

/// <summary>
/// What the coin run lays out in the city: coin lines along the streets, harder ones hugging the park's kerb
/// and under the boulevard's trees by the median, gift boxes, marker chains to a gift or a trove of coins,
/// and eight tasks across town.
/// </summary>
public static class CoinRunLayout
{
    public static CityMap Map => CityMap.Default;

    /// <summary>Where the bus starts: the middle of town, heading up the main street.</summary>
    public static Pose Spawn => Map.Sites["P1"].Lane;

    public static readonly CoinLine[] Streets =
    {
        new(3, 3, 3, 4, 0.45f, 0.95f, 7),
        new(1, 1, 2, 1, 0.15f, 0.85f, 8),
        new(4, 1, 4, 0, 0.15f, 0.85f, 7),
        new(6, 2, 6, 3, 0.1f, 0.9f, 8),
        new(2, 6, 1, 6, 0.1f, 0.9f, 8),
        new(0, 4, 0, 5, 0.1f, 0.9f, 8),
        new(2, 2, 2, 3, 0.1f, 0.9f, 7),
        new(4, 2, 5, 2, 0.1f, 0.9f, 7),
        new(1, 5, 1, 6, 0.1f, 0.9f, 7),
        new(5, 0, 4, 0, 0.1f, 0.9f, 8),
    };

    /// <summary>Round the park, close to its kerb: the park is on the right all the way round.</summary>
    public static readonly CoinLine[] ParkRing =
    {
        new(3, 4, 4, 4, 0.1f, 0.9f, 6, 1.7f),
        new(4, 4, 5, 4, 0.1f, 0.9f, 6, 1.7f),
        new(5, 4, 5, 5, 0.1f, 0.9f, 6, 1.7f),
        new(5, 5, 4, 5, 0.1f, 0.9f, 6, 1.7f),
        new(4, 5, 3, 5, 0.1f, 0.9f, 6, 1.7f),
        new(3, 5, 3, 4, 0.1f, 0.9f, 6, 1.7f),
    };

    /// <summary>Along the boulevard's median, under its trees.</summary>
    public static readonly CoinLine[] UnderTheTrees =
    {
        new(1, 3, 2, 3, 0.1f, 0.9f, 6, -3.6f),
        new(4, 3, 5, 3, 0.1f, 0.9f, 6, -3.6f),
        new(6, 3, 5, 3, 0.1f, 0.9f, 6, -3.6f),
        new(3, 3, 2, 3, 0.1f, 0.9f, 6, -3.6f),
    };

    /// <summary>Gift boxes at the kerb, each reaching into its lane.</summary>
    public static readonly Pose[] Gifts =
    {
        Map.LanePose(0, 1, 0, 0, 0.5f, 2.4f),
        Map.LanePose(6, 5, 6, 6, 0.5f, 2.4f),
        Map.LanePose(2, 4, 2, 5, 0.5f, 2.4f),
        Map.LanePose(4, 5, 3, 5, 0.5f, 2.4f),
    };

    public static readonly ChainRow[] Chains =
    {
        new("Harbour", Map.LanePose(5, 2, 5, 1, 0.2f), Map.LanePose(6, 0, 5, 0, 0.6f), 7, GiftAtEnd: false),
        new("Uptown", Map.LanePose(1, 4, 1, 5, 0.2f), Map.LanePose(0, 6, 0, 5, 0.6f), 6, GiftAtEnd: true),
        new("Market", Map.LanePose(2, 1, 3, 1, 0.2f), Map.LanePose(3, 2, 2, 2, 0.7f), 6, GiftAtEnd: true),
    };

    /// <summary>Metres between the hoops of a chain.</summary>
    public const float HoopSpacing = 26f;

    /// <summary>Eight tasks, each from one side of town to another.</summary>
    public static readonly TaskRow[] Tasks =
    {
        new("Boulevard sprint", Map.LanePose(1, 2, 2, 2, 0.5f), Map.LanePose(5, 2, 6, 2, 0.5f)),
        new("Round the park", Map.LanePose(4, 3, 4, 4, 0.5f), Map.LanePose(5, 5, 5, 6, 0.5f)),
        new("Depot run", Map.LanePose(1, 3, 1, 2, 0.5f), Map.LanePose(0, 0, 1, 0, 0.5f)),
        new("North loop", Map.LanePose(2, 5, 2, 6, 0.5f), Map.LanePose(6, 4, 6, 3, 0.5f)),
        new("Market street", Map.LanePose(4, 1, 5, 1, 0.5f), Map.LanePose(1, 4, 2, 4, 0.5f)),
        new("Ring road rush", Map.LanePose(5, 0, 6, 0, 0.5f), Map.LanePose(6, 6, 5, 6, 0.5f)),
        new("Uptown express", Map.LanePose(1, 5, 2, 5, 0.5f), Map.LanePose(5, 1, 5, 2, 0.5f)),
        new("Cross town", Map.LanePose(2, 3, 3, 3, 0.5f), Map.LanePose(4, 0, 3, 0, 0.5f)),
    };

    /// <summary>Every coin place of the lines, in order.</summary>
    public static IEnumerable<(string Group, Vector3 At)> CoinPlaces()
    {
        foreach (var (group, lines) in new[] { ("Street", Streets), ("Park", ParkRing), ("Trees", UnderTheTrees) })
        {
            foreach (var line in lines)
            {
                for (var k = 0; k < line.Count; k++)
                {
                    var f = line.Count == 1 ? (line.From + line.To) / 2 : line.From + (line.To - line.From) * k / (line.Count - 1);
                    yield return (group, Map.LanePose(line.I0, line.J0, line.I1, line.J1, f, line.Lateral).Position);
                }
            }
        }
    }
}
