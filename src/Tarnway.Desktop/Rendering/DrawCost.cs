using System.Diagnostics;
using System.Globalization;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Measures what one part of the picture (the minimap, the traffic) costs to draw, side by side in one run:
/// frames without it alternate with frames that draw it <paramref name="repeats"/> times, so the machine's other load
/// falls on both alike, and the difference, divided by the repeats, is its share of a frame (building,
/// submitting and rasterising it). <paramref name="what"/>, <paramref name="without"/> and <paramref name="one"/>
/// name it in the report ("minimap", "the map", "one map").
/// </summary>
public sealed class DrawCost(int frames, string what, string without, string one, int repeats = DrawCost.Repeats)
{
    /// <summary>Copies drawn in a measuring frame: enough to lift one's cost well above the noise.</summary>
    public const int Repeats = 10;
    /// <summary>Drawn frames left out at the start, while caches and buffers settle.</summary>
    public const int WarmUp = 30;

    private readonly double[] bare = new double[(frames + 1) / 2];
    private readonly double[] with = new double[(frames + 1) / 2];
    // Each frame with it against the mean of the frames without it on either side: the load's drift falls out.
    private readonly double[] paired = new double[(frames + 1) / 2];
    private int seen, withoutCount, withCount, pairedCount;
    private double lastWithout = double.NaN, pendingWith = double.NaN;

    public bool Done => withoutCount >= bare.Length && withCount >= with.Length;

    /// <summary>How many copies to draw in a frame: none and then the repeats, by turns.</summary>
    public int CopiesFor(int frame) => frame % 2 == 0 ? 0 : repeats;

    /// <summary>One frame's drawing time, in stopwatch ticks, with the frame number it drew.</summary>
    public void Add(int frame, long drawTicks)
    {
        if (++seen <= WarmUp) return;
        var ms = drawTicks * 1000.0 / Stopwatch.Frequency;
        if (CopiesFor(frame) == 0)
        {
            if (withoutCount < bare.Length) bare[withoutCount++] = ms;
            if (!double.IsNaN(pendingWith) && pairedCount < paired.Length) paired[pairedCount++] = pendingWith - (lastWithout + ms) / 2;
            lastWithout = ms;
            pendingWith = double.NaN;
        }
        else
        {
            if (withCount < with.Length) with[withCount++] = ms;
            pendingWith = double.IsNaN(lastWithout) ? double.NaN : ms;
        }
    }

    public string Report()
    {
        Array.Sort(bare, 0, withoutCount);
        Array.Sort(with, 0, withCount);
        var a = Median(bare, withoutCount);
        var b = Median(with, withCount);
        var meanA = Mean(bare, withoutCount);
        var meanB = Mean(with, withCount);
        Array.Sort(paired, 0, pairedCount);
        return string.Format(CultureInfo.InvariantCulture,
            "{0} over {1} frame pairs: drawing without {2} median {3:0.000} ms (mean {4:0.000}), with it {5}x median {6:0.000} ms (mean {7:0.000}); {8} {9:0.000} ms by medians, {10:0.000} ms by means, {11:0.000} ms by the median of neighbouring frames",
            what, Math.Min(withoutCount, withCount), without, a, meanA, repeats, b, meanB, one, (b - a) / repeats, (meanB - meanA) / repeats, Median(paired, pairedCount) / repeats);
    }

    private static double Median(double[] sorted, int n) => n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;

    private static double Mean(double[] values, int n)
    {
        var sum = 0.0;
        for (var i = 0; i < n; i++) sum += values[i];
        return n == 0 ? 0 : sum / n;
    }
}
