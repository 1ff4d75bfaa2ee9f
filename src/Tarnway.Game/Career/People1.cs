using Tarnway.Platform;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

/// <summary>Bystanders at a stop who appear and start moving as the bus comes near.</summary>
public sealed class People1 : Behaviour
{
    public SceneObject Peoples1 = null!;
    public SceneObject Peoples2 = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        On(Peoples1);
        On(Peoples2);
        Peoples1.GetRequired<Animator>().Enabled = true;
        Peoples2.GetRequired<Animator>().Enabled = true;
    }
}
