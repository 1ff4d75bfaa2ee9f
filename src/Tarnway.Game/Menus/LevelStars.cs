using Tarnway.Game.State;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>
/// The best stars of each level on its button of a level selection, lit gold for each one earned, read from the
/// store every time the screen starts. It shows and decides nothing else.
/// </summary>
public sealed class LevelStars : Behaviour
{
    private static readonly Rgba Dim = new(255, 255, 255, 46);

    /// <summary>Three star icons a level button, in level order.</summary>
    public UiIcon[][] stars = Array.Empty<UiIcon[]>();
    /// <summary>The free drives' bests rather than the career's.</summary>
    public bool free;

    public override void onBegin()
    {
        for (var level = 0; level < stars.Length; level++)
        {
            var best = free ? BestStars.Free(level) : BestStars.Career(level);
            for (var i = 0; i < stars[level].Length; i++) stars[level][i].Color = i < best ? UiKit.Gold : Dim;
        }
    }
}
