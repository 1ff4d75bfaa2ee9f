using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>A solid obstacle by the road (roadworks): hitting it with the bus shows its warning.</summary>
public sealed class Stone : RuleText
{
    public override void onContactBegin(Collision collision)
    {
        if (Route.IsPlayer(collision.gameObject)) Show();
    }
}
