using System.Globalization;
using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;
using static Tarnway.Game.Scenes.Ui.UiKit;
using Timer = Tarnway.Game.Career.Timer;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// The express challenge of a career level that runs one: a second clock beside the level's, counting the
/// express time down; when it is gone the career's time-up panel ends the level. Completing the level in time
/// stops it and says so.
/// </summary>
internal static class ExpressChallenge
{
    public static Timer Build(SceneObject hud, float seconds, SceneObject completePanel)
    {
        var chip = Panel(hud, "Express", UiRect.At(Top, new Vector2(240, 52), new Vector2(230, 40)), Ink, radius: 24, border: new Rgba(255, 196, 46, 150));
        Icon(chip, "Icon", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(10, 8), OffsetMax = new(46, -8) }, IconKind.Speed, Gold);
        var caption = Label(chip, "Caption", new UiRect { OffsetMin = new(52, 0), OffsetMax = new(-110, 0) }, "EXPRESS", 18, Gold, TextAlign.Left);
        var first = string.Format(CultureInfo.InvariantCulture, Timer.LabelFormat, (int)(seconds / 60), (int)(seconds % 60));
        var label = Label(chip, "Time", new UiRect { AnchorMin = new(1, 0), OffsetMin = new(-108, 0), OffsetMax = new(-10, 0) }, first, 28, Rgba.White, TextAlign.Right);
        var timer = chip.AddComponent(new Timer { TimeLeft = seconds, Timertxt = label });
        chip.AddComponent(new ExpressWatch { timer = timer, complete = completePanel, caption = caption });
        return timer;
    }
}

/// <summary>Stops the express clock when the level is completed in time, so time-up cannot follow the completion.</summary>
public sealed class ExpressWatch : Behaviour
{
    public Timer timer = null!;
    public SceneObject complete = null!;
    public TextLabel caption = null!;

    /// <summary>True once the level was completed with express time left.</summary>
    public bool Made { get; private set; }

    public override void onTick()
    {
        if (Made || !timer.TimerOn || !complete.ActiveSelf) return;
        timer.TimerOn = false;
        Made = true;
        caption.text = "MADE IT!";
    }
}
