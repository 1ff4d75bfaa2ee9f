using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Game.Settings;

/// <summary>
/// Keeps the platform in step with the player's settings: the UI's size, steering sensitivity, the sound mix and the
/// minimap's way up are applied when the settings are first read and after every change, and rebound keys and the
/// minimap turned with its key while driving are stored. It lives on the object that outlives every scene.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    private int appliedVersion = -1;
    private int appliedBindings = -1;

    public override void onCreate() => Keep();

    public override void onTick() => Keep();

    private void Keep()
    {
        var settings = GameSettings.Current;
        if (settings.Bindings.Version != appliedBindings)
        {
            settings.StoreBindingsIfChanged();
            appliedBindings = settings.Bindings.Version;
        }
        if (settings.Version != appliedVersion)
        {
            appliedVersion = settings.Version;
            settings.ApplyTo(Host);
        }
        else if (MinimapSettings.Current.NorthUp != settings.MinimapNorthUp)
        {
            settings.MinimapNorthUp = MinimapSettings.Current.NorthUp;
        }
    }
}
