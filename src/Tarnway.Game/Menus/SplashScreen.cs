using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>A splash with its own wait; also puts the clock and the audio back to normal.</summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>Seconds before the main menu loads.</summary>
    public float WaitTime;

    public override void onBegin()
    {
        Time.timeScale = 1f;
        Platform.Audio.Paused = false;
        StartSequence(StartGame());
    }

    private IEnumerator<float> StartGame()
    {
        yield return WaitTime;
        LoadScene("MainMenu");
    }
}
