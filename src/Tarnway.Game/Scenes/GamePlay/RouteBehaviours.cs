using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// Puts the route behaviours on a level world's targets, each stop's judge before its behaviour so it hears the
/// bus arrive first, and closes the doors before each scene hands the bus back.
/// </summary>
internal static class RouteBehaviours
{
    /// <summary>Doors start closing this long before a scene gives the bus back, so none drives on with them open.</summary>
    private const float DoorLead = 0.8f;

    public static void Attach(LevelWorld world)
    {
        JudgeStops(world);
        var stop = world.FirstStop.Target.AddComponent(new PointPickUp());
        world.Fuel.Target.AddComponent(new FuelPumpTrigger());
        world.Drop.Target.AddComponent(new finishline());

        for (var i = 0; i < world.Checkpoints.Count; i++)
        {
            var cp = world.Checkpoints[i];
            Behaviour behaviour = i switch
            {
                0 => new level4pointcheck(),
                1 => new Level4pointcheck2(),
                _ => new Level5pointcheck4(),
            };
            cp.Target.AddComponent(behaviour);
            // The checkpoint's camera plays its scene: the doors shut just before it ends.
            cp.Camera.AddComponent(new Timeline()).Event(RouteCheckpoint.SceneSeconds - DoorLead, stop, nameof(PointPickUp.DoorClose));
        }

        // Boarding: close the doors as the scene ends. In level 0 this is also what brings the controls back.
        var boarding = world.FirstStop;
        boarding.Timeline.Event(boarding.Duration - DoorLead, stop, nameof(PointPickUp.DoorClose));

        foreach (var b in world.Bystanders)
        {
            b.Volume.AddComponent(new People1 { Peoples1 = b.Group1, Peoples2 = b.Group2 });
        }
    }

    /// <summary>Every stop of the route in order (the first, the checkpoints, the drop), numbered from 1.</summary>
    private static void JudgeStops(LevelWorld world)
    {
        var number = 0;
        var checkpoint = 0;
        foreach (var t in world.Level.Targets)
        {
            var (target, placement) = t.Kind switch
            {
                TargetKind.Stop => (world.FirstStop.Target, world.FirstStop.Placement),
                TargetKind.Checkpoint => (world.Checkpoints[checkpoint].Target, world.Checkpoints[checkpoint++].Placement),
                TargetKind.Drop => (world.Drop.Target, world.Drop.Placement),
                _ => (null!, null!),
            };
            if (target == null) continue;
            target.AddComponent(new StopJudge { placement = placement, number = ++number });
        }
    }
}
