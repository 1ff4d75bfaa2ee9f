using System.Globalization;
using Tarnway.Game.Driving;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Game.Scenes.Ui;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>Which star table a driving mode's completion panel shows.</summary>
public enum StarKind { None, Career, Free }

/// <summary>
/// Fills the completion panel's star table as the panel opens: the judge's record is closed and judged, the
/// stars are lit or dimmed, each row says what its star was for and why it was missed, and the level's best is
/// kept and shown. It changes nothing else.
/// </summary>
public sealed class StarPanel : Behaviour
{
    private static readonly Rgba Dim = new(70, 78, 96);

    public DrivingScreen.StarParts parts = null!;
    public StarKind kind;

    /// <summary>The stars shown, once the panel has opened.</summary>
    public IReadOnlyList<Star>? Shown { get; private set; }

    public override void onBegin()
    {
        var judge = DrivingJudge.Current;
        judge?.Close();
        var record = judge?.Record ?? new DriveRecord();
        var stars = kind == StarKind.Free ? StarTable.Free(record) : StarTable.Career(record);
        Shown = stars;
        var earned = StarTable.Count(stars);
        var store = GameManagar.instance;
        var best = kind == StarKind.Free
            ? BestStars.RecordFree(store.Freeselectedlevel, earned)
            : BestStars.RecordCareer(store.selectedlevel, earned);
        for (var i = 0; i < stars.Count && i < parts.Stars.Length; i++)
        {
            var s = stars[i];
            parts.Stars[i].Color = s.Earned ? UiKit.Gold : Dim;
            parts.Marks[i].Icon = s.Earned ? IconKind.Check : IconKind.Close;
            parts.Marks[i].Color = s.Earned ? UiKit.Good : UiKit.Bad;
            parts.Titles[i].text = s.Title;
            parts.Reasons[i].text = s.Earned ? "Well done" : s.Reason;
        }
        parts.Best.text = best > earned
            ? "Best on this level: " + best.ToString(CultureInfo.InvariantCulture) + " of 3 stars"
            : earned == 3 ? "Three stars: a driver's drive" : earned.ToString(CultureInfo.InvariantCulture) + " of 3 stars";
    }
}
