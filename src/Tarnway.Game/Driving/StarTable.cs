using System.Globalization;

namespace Tarnway.Game.Driving;

/// <summary>One star of the table: what it is for, whether it was earned, and why not when it was missed.</summary>
public sealed record Star(string Title, bool Earned, string Reason);

/// <summary>
/// Up to three stars for how a level was driven, each with the reason it was missed. In the career: a smooth
/// ride, the stops made on the mark, and the rules of the road kept (red lights, the speed camera, signalled
/// turns). On a free drive, which has no stops: a smooth ride, signalled turns, and no red light run. Stars
/// change nothing of coins, prices, unlocks or times; the best of each level is kept beside the progress.
/// </summary>
public static class StarTable
{
    /// <summary>Harsh moments a smooth ride may have.</summary>
    public const int HarshAllowed = 2;

    public static IReadOnlyList<Star> Career(DriveRecord r) => new[] { Smooth(r), OnTheMark(r), ByTheRules(r) };

    public static IReadOnlyList<Star> Free(DriveRecord r) => new[] { Smooth(r), Signalled(r), NoRedLights(r) };

    public static int Count(IReadOnlyList<Star> stars) => stars.Count(s => s.Earned);

    private static Star Smooth(DriveRecord r) => r.HarshMoments <= HarshAllowed
        ? new Star("Smooth ride", true, "")
        : new Star("Smooth ride", false, Number(r.HarshMoments, "harsh moment") + " for the passengers (" + HarshAllowed.ToString(CultureInfo.InvariantCulture) + " at most)");

    private static Star OnTheMark(DriveRecord r)
    {
        var missed = r.Stops.Where(s => !s.OnMark).ToList();
        if (missed.Count == 0) return new Star("Stops on the mark", true, "");
        var first = missed[0];
        var why = first.SpeedKmh > StopJudgement.MaxSpeedKmh
            ? "came in at " + Whole(first.SpeedKmh) + " km/h"
            : Metres(MathF.Abs(first.Along)) + (first.Along > 0 ? " past the mark" : " short of the mark");
        var more = missed.Count > 1 ? " (and " + Number(missed.Count - 1, "more stop") + ")" : "";
        return new Star("Stops on the mark", false, "Stop " + first.Number.ToString(CultureInfo.InvariantCulture) + ": " + why + more);
    }

    private static Star ByTheRules(DriveRecord r)
    {
        var faults = new List<string>();
        if (r.RedLights > 0) faults.Add("ran " + Number(r.RedLights, "red light"));
        if (r.SpeedFlashes > 0) faults.Add("flashed by the speed camera" + (r.SpeedFlashes > 1 ? " " + r.SpeedFlashes.ToString(CultureInfo.InvariantCulture) + " times" : ""));
        if (r.UnsignalledTurns > 0) faults.Add(Unsignalled(r));
        return faults.Count == 0 ? new Star("Rules of the road", true, "") : new Star("Rules of the road", false, Capital(string.Join(", ", faults)));
    }

    private static Star Signalled(DriveRecord r) => r.UnsignalledTurns == 0
        ? new Star("Signalled turns", true, "")
        : new Star("Signalled turns", false, Capital(Unsignalled(r)));

    private static Star NoRedLights(DriveRecord r) => r.RedLights == 0
        ? new Star("No red lights", true, "")
        : new Star("No red lights", false, "Ran " + Number(r.RedLights, "red light"));

    private static string Unsignalled(DriveRecord r) =>
        r.UnsignalledTurns.ToString(CultureInfo.InvariantCulture) + " of " + Number(r.Turns, "turn") + " not signalled";

    private static string Number(int n, string thing) => n.ToString(CultureInfo.InvariantCulture) + " " + thing + (n == 1 ? "" : "s");

    private static string Whole(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private static string Metres(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + " m";

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
