using Tarnway.Platform;

namespace Tarnway.Game.Settings;

/// <summary>
/// Keeps the platform in step with the player's settings: the UI's size, steering sensitivity and the sound mix
/// are applied when the settings are first read and after every change, and rebound keys are stored. It lives on
/// the object that outlives every scene.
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
        if (settings.Version == appliedVersion) return;
        appliedVersion = settings.Version;
        settings.ApplyTo(Host);
    }
}
