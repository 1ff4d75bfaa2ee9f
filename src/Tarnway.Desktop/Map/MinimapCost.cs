using System.Diagnostics;
using System.Globalization;

namespace Tarnway.Desktop.Map;

/// <summary>
/// Measures what the minimap costs to draw, side by side in one run: frames without the map alternate with
/// frames that draw it <see cref="Repeats"/> times, so the machine's other load falls on both alike, and the
/// difference, divided by the repeats, is one map's share of a frame (building, submitting and rasterising it).
/// </summary>
public sealed class MinimapCost(int frames)
{
    /// <summary>Maps drawn in a measuring frame: enough to lift one map's cost well above the noise.</summary>
    public const int Repeats = 10;
    private const int WarmUp = 30;

    private readonly double[] without = new double[(frames + 1) / 2];
    private readonly double[] with = new double[(frames + 1) / 2];
    private int seen, withoutCount, withCount;

    public bool Done => withoutCount >= without.Length && withCount >= with.Length;

    /// <summary>How many maps to draw in a frame: none and then <see cref="Repeats"/>, by turns.</summary>
    public int MapsFor(int frame) => frame % 2 == 0 ? 0 : Repeats;

    /// <summary>One frame's drawing time, in stopwatch ticks, with the frame number it drew.</summary>
    public void Add(int frame, long drawTicks)
    {
        if (++seen <= WarmUp) return;
        var ms = drawTicks * 1000.0 / Stopwatch.Frequency;
        if (MapsFor(frame) == 0) { if (withoutCount < without.Length) without[withoutCount++] = ms; }
        else if (withCount < with.Length) with[withCount++] = ms;
    }

    public string Report()
    {
        Array.Sort(without, 0, withoutCount);
        Array.Sort(with, 0, withCount);
        var a = Median(without, withoutCount);
        var b = Median(with, withCount);
        var meanA = Mean(without, withoutCount);
        var meanB = Mean(with, withCount);
        return string.Format(CultureInfo.InvariantCulture,
            "minimap over {0} frame pairs: drawing without the map median {1:0.000} ms (mean {2:0.000}), with it {3}x median {4:0.000} ms (mean {5:0.000}); one map {6:0.000} ms by medians, {7:0.000} ms by means",
            Math.Min(withoutCount, withCount), a, meanA, Repeats, b, meanB, (b - a) / Repeats, (meanB - meanA) / Repeats);
    }

    private static double Median(double[] sorted, int n) => n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;

    private static double Mean(double[] values, int n)
    {
        var sum = 0.0;
        for (var i = 0; i < n; i++) sum += values[i];
        return n == 0 ? 0 : sum / n;
    }
}
