using System.Diagnostics;
using System.Globalization;

namespace Tarnway.Desktop.Window;

/// <summary>Render frame times over a fixed number of frames (after a short warm-up), for the frame-time report.</summary>
public sealed class FrameStats(int frames)
{
    private const int WarmUp = 20;
    private readonly double[] frameMs = new double[frames];
    private readonly double[] drawMs = new double[frames];
    private int seen;
    private int count;
    private long allocatedAtStart;

    public bool Done => count >= frameMs.Length;

    /// <summary>One frame: the whole loop iteration and the drawing part of it, in stopwatch ticks.</summary>
    public void Add(long frameTicks, long drawTicks)
    {
        if (++seen <= WarmUp || Done) return;
        if (count == 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameMs[count] = frameTicks * 1000.0 / Stopwatch.Frequency;
        drawMs[count] = drawTicks * 1000.0 / Stopwatch.Frequency;
        count++;
    }

    public string Report(int drawCalls, int culled)
    {
        var allocated = count > 1 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)(count - 1) : 0;
        Array.Sort(frameMs, 0, count);
        Array.Sort(drawMs, 0, count);
        return string.Format(CultureInfo.InvariantCulture,
            "frame time over {0} frames: median {1:0.00} ms, 95th percentile {2:0.00} ms; drawing: median {3:0.00} ms, 95th percentile {4:0.00} ms; {5} meshes drawn, {6} culled; {7:0} managed bytes allocated a frame",
            count, Percentile(frameMs, 0.5), Percentile(frameMs, 0.95), Percentile(drawMs, 0.5), Percentile(drawMs, 0.95), drawCalls, culled, allocated);
    }

    private double Percentile(double[] sorted, double p)
    {
        if (count == 0) return 0;
        var i = (int)Math.Ceiling(p * count) - 1;
        return sorted[Math.Clamp(i, 0, count - 1)];
    }
}
