using Tarnway.Platform;

namespace Tarnway.Game.Ads;

/// <summary>
/// The keep-alive single-instance rule: the first behaviour of a kind becomes the instance and its object survives
/// scene loads; a later copy (brought along by a scene loaded again) destroys its whole object and takes no further part.
/// </summary>
internal static class KeepAlive
{
    /// <summary>Runs the rule for <paramref name="self"/>; false when it destroyed the copy.</summary>
    public static bool Claim<T>(T self) where T : Behaviour
    {
        var current = HostLocal<T>.Value;
        if (current == null)
        {
            HostLocal<T>.Value = self;
            Behaviour.KeepAcrossLoads(self.gameObject);
            return true;
        }
        if (current != self)
        {
            Behaviour.Destroy(self.gameObject);
            return false;
        }
        return true;
    }
}
