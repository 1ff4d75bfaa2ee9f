using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>The volume of a roadside rule sign: driving through it shows the rule.</summary>
public sealed class Trafficrulestext : RuleText
{
    public override void onVolumeEnter(Collider other)
    {
        if (Route.IsPlayer(other)) Show();
    }
}
