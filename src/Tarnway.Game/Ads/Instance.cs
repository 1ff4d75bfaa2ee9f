using Tarnway.Platform;

namespace Tarnway.Game.Ads;

/// <summary>Keeps its object alive across scene loads; copies in scenes loaded later destroy themselves.</summary>
public sealed class Instance : Behaviour
{
    /// <summary>The single kept object's behaviour; null until the first one is created.</summary>
    public static Instance? instance => HostLocal<Instance>.Value;

    public override void onCreate() => KeepAlive.Claim(this);
}
