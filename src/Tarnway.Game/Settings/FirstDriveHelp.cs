using Tarnway.Platform;

namespace Tarnway.Game.Settings;

/// <summary>
/// The card that shows the controls on a player's first drive. Once dismissed it is never shown again: that is
/// kept among the settings, not the progress.
/// </summary>
public sealed class FirstDriveHelp : Behaviour
{
    public SceneObject card = null!;

    public override void onBegin() => card.SetActive(!GameSettings.Current.HelpSeen);

    /// <summary>The card's "Got it" button.</summary>
    public void Dismiss()
    {
        GameSettings.Current.HelpSeen = true;
        card.SetActive(false);
    }
}
