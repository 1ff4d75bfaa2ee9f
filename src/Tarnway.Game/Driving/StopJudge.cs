using Tarnway.Game.Career;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Judges a stop in the frame its volume fires, before the stop's own behaviour sets the bus down: how far the
/// front door is from the stop's mark along the kerb, and how fast the bus came in. It sits before the stop's
/// behaviour on the volume's object, so it hears the entry first.
/// </summary>
public sealed class StopJudge : Behaviour
{
    /// <summary>The stop's placement point: the bus is set down there, so its front door then stands on the mark.</summary>
    public SceneObject placement = null!;
    /// <summary>The stop's number along the route, from 1.</summary>
    public int number;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        var bus = other.GameObject;
        var door = bus.GetComponent<BusShape>()?.FrontDoor ?? 0f;
        var speed = bus.GetComponent<VehicleController>()?.speed ?? 0f;
        var mark = placement.TransformPoint(new System.Numerics.Vector3(0, 0, door));
        var at = bus.TransformPoint(new System.Numerics.Vector3(0, 0, door));
        var along = System.Numerics.Vector3.Dot(at - mark, placement.Forward);
        DrivingJudge.Current?.Stop(new StopJudgement(number, along, speed));
    }
}
