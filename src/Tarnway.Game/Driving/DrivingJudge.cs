using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Judges the drive of a level as a driving examiner would, for the star table: how the passengers felt it
/// (the <see cref="ComfortMeter"/>), how the stops were made (told by each stop's <see cref="StopJudge"/>),
/// whether the turns were signalled, and the red lights and speed-camera flashes as the rules of the road
/// count them. Whatever the bus does in the instant it is placed, frozen or released is not the driver's; once
/// the level is finished, nothing more counts. One a driving scene, on the controller's object.
/// </summary>
public sealed class DrivingJudge : Behaviour
{
    private readonly DriveRecord record = new();
    private readonly ComfortMeter comfort = new();
    private TurnWatch turns = null!;
    private VehicleController? watched;
    private int interruptions;
    private System.Numerics.Vector3 last;

    /// <summary>The judge of the driving scene now running, if it has one.</summary>
    public static DrivingJudge? Current => HostLocal<DrivingJudge>.Value is { IsDestroyed: false } j ? j : null;

    public DriveRecord Record => record;
    public ComfortMeter Comfort => comfort;

    /// <summary>The level is over: the record is final.</summary>
    public bool Closed { get; private set; }

    public override void onCreate()
    {
        HostLocal<DrivingJudge>.Value = this;
        turns = TurnWatch.For(CityMap.Default);
    }

    public override void onTick()
    {
        if (Closed) return;
        var vehicle = VehicleController.CurrentOrNull;
        if (vehicle == null || !vehicle.GameObject.ActiveInHierarchy) return;
        var o = vehicle.GameObject;
        var at = o.Position;
        if (!ReferenceEquals(vehicle, watched) || vehicle.Interruptions != interruptions)
        {
            watched = vehicle;
            interruptions = vehicle.Interruptions;
            comfort.Reset();
            turns.Reset();
            last = at;
            return;
        }
        if (comfort.Add(vehicle.LongitudinalAcceleration, vehicle.LateralAcceleration, Time.deltaTime)) record.HarshMoments = comfort.HarshMoments;
        var moved = MathF.Sqrt((at.X - last.X) * (at.X - last.X) + (at.Z - last.Z) * (at.Z - last.Z));
        last = at;
        var showing = o.GetComponent<VehicleSignals>()?.Showing ?? Indicator.Off;
        if (turns.Step(at, o.Yaw, moved, showing, out var signalled)) record.AddTurn(signalled);
    }

    /// <summary>A stop's volume has fired: how it was made.</summary>
    public void Stop(StopJudgement stop)
    {
        if (!Closed) record.AddStop(stop);
    }

    /// <summary>A fine volume across a junction charged the bus: it ran a red light.</summary>
    public void RedLight()
    {
        if (!Closed) record.AddRedLight();
    }

    /// <summary>The speed camera flashed the bus.</summary>
    public void SpeedFlash()
    {
        if (!Closed) record.AddSpeedFlash();
    }

    /// <summary>The level is finished: nothing more counts.</summary>
    public void Close() => Closed = true;
}
