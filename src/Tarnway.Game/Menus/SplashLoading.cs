using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>The first screen: shows the studio card for three seconds, then the main menu.</summary>
public sealed class SplashLoading : Behaviour
{
    public override void onBegin() => callAfter(nameof(StartLoading), 3f);

    /// <summary>Reached by name from the delayed call.</summary>
    public void StartLoading() => LoadScene("MainMenu");
}
