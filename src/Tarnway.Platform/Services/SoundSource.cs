namespace Tarnway.Platform;

/// <summary>A sound an object carries (a coin's chime, a door's hiss), played by the behaviours on the object.</summary>
public sealed class SoundSource : Component
{
    public SoundSource(string clip) => this.clip = clip;

    /// <summary>The name of the sound the platform plays.</summary>
    public string clip;

    /// <summary>Plays the clip once where the object stands; the sound plays out even if the object goes.</summary>
    public void PlayOneShot() => GameHost.Current.Services.Audio.PlayOneShot(clip, GameObject.Position);
}
