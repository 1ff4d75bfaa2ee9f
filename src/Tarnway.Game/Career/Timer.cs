using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>
/// A countdown label beside the career controller: counts its seconds down, and when they are gone logs
/// "time is Up" once and from then on shows the career's time-up panel every frame.
/// </summary>
public sealed class Timer : Behaviour
{
    public const string LabelFormat = "{0:00}:{1:00 }";
    public const string TimeUpLine = "time is Up";

    /// <summary>Declared for the scenes; nothing sets or reads it.</summary>
    public static Timer? instance;

    /// <summary>Seconds left; the scene sets the start.</summary>
    public float TimeLeft;
    /// <summary>True while counting.</summary>
    public bool TimerOn;
    public TextLabel Timertxt = null!;

    public override void onBegin() => TimerOn = true;

    public override void onTick()
    {
        if (TimerOn)
        {
            if (TimeLeft > 0f)
            {
                TimeLeft -= Time.deltaTime;
                updateTimer(TimeLeft);
            }
            else
            {
                Log.Info(TimeUpLine);
                TimeLeft = 0f;
                TimerOn = false;
            }
        }
        levelfail();
    }

    // Shows one second more than is left, as the other clocks do: 64.98 s reads 01:05.
    private void updateTimer(float curretTime)
    {
        var d = curretTime + 1f;
        var m = (int)MathF.Floor(d / 60f);
        var s = (int)MathF.Floor(d % 60f);
        Timertxt.SetPair(LabelFormat, m, s);
    }

    /// <summary>Shows the career's time-up panel once the countdown has ended.</summary>
    public void levelfail()
    {
        if (TimeLeft == 0f) GameController.instance.GameOverPanel.SetActive(true);
    }
}
