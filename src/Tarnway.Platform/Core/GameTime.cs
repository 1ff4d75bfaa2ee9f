namespace Tarnway.Platform;

/// <summary>Game time: the fixed frame step scaled by <see cref="timeScale"/>, and the frame counter.</summary>
public sealed class GameTime
{
    /// <summary>The simulation advances in steps of 1/60 s, whatever the renderer's frame rate.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Global time scale; the game keeps it at 1.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>The frame's duration in game seconds (scaled).</summary>
    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double time { get; private set; }

    public double unscaledTime { get; private set; }

    public long frameCount { get; private set; }

    internal void Advance(float step)
    {
        frameCount++;
        unscaledDeltaTime = step;
        deltaTime = step * timeScale;
        time += deltaTime;
        unscaledTime += step;
    }
}
