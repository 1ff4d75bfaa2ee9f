using Tarnway.Platform;

namespace Tarnway.Game.Settings;

/// <summary>Keeps the driving camera's field of view at the player's setting, also when it changes during a drive.</summary>
public sealed class FieldOfViewSetting : Behaviour
{
    public Camera view = null!;

    private int seen = -1;

    public override void onTick()
    {
        var settings = GameSettings.Current;
        if (settings.Version == seen) return;
        seen = settings.Version;
        view.FieldOfView = settings.FieldOfView;
    }
}
