using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Desktop.Input;

/// <summary>
/// Plays an input script frame by frame through the real input path: keys join the keyboard's, and a click
/// moves the mouse onto the named button, presses on one frame and releases on the next, so the UI's own
/// hit-testing decides what is clicked.
/// </summary>
public sealed class InputScriptPlayer(IReadOnlyList<ScriptStep> steps, Func<string, RectangleLookup> locate, Func<string> onScreen, Log log)
{
    private readonly int[] heldUntil = new int[(int)Key.Count];
    private readonly List<string> screenshots = new();
    private readonly Queue<ScriptStep> laterClicks = new();
    private int next;
    private int currentFrame;
    private int releaseAt = -1;

    public Vector2 Mouse { get; private set; } = new(-1, -1);
    public bool MouseDown { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Steps that could not be carried out (a button not on screen at its frame).</summary>
    public int Failures { get; private set; }
    public bool Finished => next >= steps.Count && releaseAt < 0 && laterClicks.Count == 0;
    /// <summary>Screenshots due this frame, written by the window before the frame is shown.</summary>
    public List<string> Screenshots => screenshots;

    /// <summary>Applies the steps due at this frame.</summary>
    public void BeginFrame(int frame)
    {
        screenshots.Clear();
        // The button goes up on this frame, so a click due now goes down on the next: the UI must see the release.
        var releasing = releaseAt >= 0 && frame >= releaseAt;
        if (releasing)
        {
            MouseDown = false;
            releaseAt = -1;
        }
        else if (laterClicks.Count > 0) Click(laterClicks.Dequeue(), frame);
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var step = steps[next++];
            switch (step.Command)
            {
                case ScriptCommand.Key: heldUntil[(int)step.Key] = frame + 1; break;
                case ScriptCommand.Hold: heldUntil[(int)step.Key] = frame + step.Frames; break;
                case ScriptCommand.Screenshot: screenshots.Add(step.Argument); break;
                case ScriptCommand.Quit: QuitRequested = true; break;
                case ScriptCommand.Click:
                    if (releasing || MouseDown || laterClicks.Count > 0) laterClicks.Enqueue(step);
                    else Click(step, frame);
                    break;
            }
        }
        currentFrame = frame;
    }

    private void Click(ScriptStep step, int frame)
    {
        var found = locate(step.Argument);
        if (!found.Found)
        {
            Failures++;
            log.Error($"input script line {step.Line}: no button \"{step.Argument}\" on screen at frame {frame} (on screen: {onScreen()})");
            return;
        }
        Mouse = found.Center;
        MouseDown = true;
        releaseAt = frame + 1;
        log.Info($"input script: click \"{step.Argument}\" at frame {frame}");
    }

    /// <summary>Adds the script's held keys to the keyboard's.</summary>
    public void AddKeys(bool[] down)
    {
        for (var i = 0; i < heldUntil.Length; i++)
        {
            if (heldUntil[i] > currentFrame) down[i] = true;
        }
    }
}

/// <summary>Where a named button is on screen, if it is.</summary>
public readonly record struct RectangleLookup(bool Found, Vector2 Center)
{
    public static readonly RectangleLookup Missing = new(false, default);
}
