using System.Diagnostics;
using System.Globalization;

namespace Tarnway.Desktop.Window;

/// <summary>
/// Render frame times over a fixed number of frames (after a short warm-up), with the draw calls and vertices
/// of each, for the frame-time report. Its arrays are made up front: adding a frame allocates nothing.
/// </summary>
public sealed class FrameStats(int frames)
{
    /// <summary>Frames drawn before the measured ones, so that meshes are uploaded and code is warm.</summary>
    public const int WarmUp = 20;

    private readonly double[] frameMs = new double[frames];
    private readonly double[] drawMs = new double[frames];
    private readonly long[] drawCalls = new long[frames];
    private readonly long[] vertices = new long[frames];
    private int seen;
    private int count;
    private int rainFrames;
    private long allocatedAtStart;

    public bool Done => count >= frameMs.Length;

    /// <summary>One frame: the whole loop iteration and the drawing part of it, in stopwatch ticks, with what it drew.</summary>
    public void Add(long frameTicks, long drawTicks, long calls, long vertexCount, bool rain)
    {
        if (++seen <= WarmUp || Done) return;
        if (count == 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameMs[count] = frameTicks * 1000.0 / Stopwatch.Frequency;
        drawMs[count] = drawTicks * 1000.0 / Stopwatch.Frequency;
        drawCalls[count] = calls;
        vertices[count] = vertexCount;
        if (rain) rainFrames++;
        count++;
    }

    public string Report(int meshesDrawn, int culled, float renderScale)
    {
        var allocated = count > 1 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)(count - 1) : 0;
        Array.Sort(frameMs, 0, count);
        Array.Sort(drawMs, 0, count);
        Array.Sort(drawCalls, 0, count);
        Array.Sort(vertices, 0, count);
        return string.Format(CultureInfo.InvariantCulture,
            "frame time over {0} frames: median {1:0.00} ms, 95th percentile {2:0.00} ms; drawing: median {3:0.00} ms, 95th percentile {4:0.00} ms; " +
            "draw calls a frame: median {5}, most {6}; vertices a frame: median {7}, most {8}; {9} meshes drawn, {10} culled; " +
            "rain in {11} frames; render scale {12:0.00}; {13:0} managed bytes allocated a frame",
            count, Percentile(frameMs, 0.5), Percentile(frameMs, 0.95), Percentile(drawMs, 0.5), Percentile(drawMs, 0.95),
            Percentile(drawCalls, 0.5), count > 0 ? drawCalls[count - 1] : 0, Percentile(vertices, 0.5), count > 0 ? vertices[count - 1] : 0,
            meshesDrawn, culled, rainFrames, renderScale, allocated);
    }

    private T Percentile<T>(T[] sorted, double p) where T : struct
    {
        if (count == 0) return default;
        var i = (int)Math.Ceiling(p * count) - 1;
        return sorted[Math.Clamp(i, 0, count - 1)];
    }
}
