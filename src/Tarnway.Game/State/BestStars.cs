using System.Globalization;
using Tarnway.Platform;

namespace Tarnway.Game.State;

/// <summary>
/// The most stars earned on each level, kept in the progress store under keys of their own beside the
/// progress ("BestStars0" onwards for the career, "FreeBestStars0" onwards for the free drives); 0 until a
/// level is finished. Nothing else in the game reads them to decide anything.
/// </summary>
public static class BestStars
{
    public const string CareerPrefix = "BestStars";
    public const string FreePrefix = "FreeBestStars";

    private static PrefStore Store => GameHost.Current.Prefs;

    public static string CareerKey(int level) => CareerPrefix + level.ToString(CultureInfo.InvariantCulture);
    public static string FreeKey(int level) => FreePrefix + level.ToString(CultureInfo.InvariantCulture);

    public static int Career(int level) => Math.Clamp(Store.GetInt(CareerKey(level), 0), 0, 3);
    public static int Free(int level) => Math.Clamp(Store.GetInt(FreeKey(level), 0), 0, 3);

    /// <summary>Keeps a level's stars if they beat its best; returns the best.</summary>
    public static int RecordCareer(int level, int stars) => Record(CareerKey(level), stars);
    public static int RecordFree(int level, int stars) => Record(FreeKey(level), stars);

    private static int Record(string key, int stars)
    {
        var best = Math.Clamp(Store.GetInt(key, 0), 0, 3);
        stars = Math.Clamp(stars, 0, 3);
        if (stars > best) Store.SetInt(key, stars);
        return Math.Max(best, stars);
    }
}
