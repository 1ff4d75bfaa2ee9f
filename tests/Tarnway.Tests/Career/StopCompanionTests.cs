/*
 * Covers the smaller triggers beside the route, NxtStop, People1 and Enterexittrigger, and the
 * door calls of PointPickUp. The trigger tests build their own volume at Spot, bring a traffic car
 * there to show that it changes nothing, and then the bus. Moving an object sets only its
 * position, so a Step has to follow before its contact is noticed.
 */
using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Tests.Career;

[Collection("Game")]
public class StopCompanionTests
{
    /// <summary>
    /// Volumes, cars and the bus are all put at or close to this point, so one frame is enough for
    /// them to touch.
    /// </summary>
    private static readonly Vector3 Spot = new(0, 0, 600);

    [Fact]
    public void NxtStopFiresOnceAndRemovesItself()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        var pickup = f.Host.World.AddRoot(new SceneObject("OwnPickup"));
        // Finish and scene start inactive and the pickup active, so each switch made by the stop
        // is a visible change.
        var finish = f.Host.World.AddRoot(new SceneObject("OwnFinish", active: false));
        var scene = f.Host.World.AddRoot(new SceneObject("OwnScene", active: false));
        var stop = new NxtStop { PickupPoint = pickup, Finish_Point = finish, cutscene = scene, driveCam = f["driveCam"] };
        var volume = f.AddVolume("NxtStop", Spot, stop);

        var car = f.AddCar("pickup");
        car.Position = Spot;
        f.Step();
        Assert.False(volume.IsDestroyed);
        Assert.False(finish.ActiveSelf);
        Behaviour.Destroy(car);

        f.Bus.Position = Spot;
        f.Step();
        Assert.True(volume.IsDestroyed);
        Assert.True(f.BusBody.isKinematic);
        Assert.False(f.IsOn("driveCam"));
        Assert.True(scene.ActiveSelf);
        Assert.False(pickup.ActiveSelf);
        Assert.True(finish.ActiveSelf);

        // Leave and come back: nothing is left to fire.
        finish.SetActive(false);
        f["driveCam"].SetActive(true);
        f.Park();
        f.Step();
        f.Bus.Position = Spot;
        // The volume went with its component, so a second visit of three frames must leave the
        // finish off and the camera on.
        f.Step(3);
        Assert.False(finish.ActiveSelf);
        Assert.True(f.IsOn("driveCam"));
    }

    [Fact]
    public void BystandersAppearAndMoveWhenTheBusComes()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        SceneObject Group(string name)
        {
            var g = f.Host.World.AddRoot(new SceneObject(name, active: false));
            // Both the group and its animator start switched off. Activating the object alone
            // would show people who stand still, so the test needs both to change.
            g.AddComponent(new Animator { Enabled = false });
            return g;
        }
        var a = Group("Peoples1");
        var b = Group("Peoples2");
        f.AddVolume("Bystanders", Spot, new People1 { Peoples1 = a, Peoples2 = b });

        var car = f.AddCar("pickup");
        car.Position = Spot;
        f.Step();
        Assert.False(a.ActiveSelf);
        Assert.False(a.GetRequired<Animator>().Enabled);

        f.Bus.Position = Spot;
        f.Step();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.True(a.GetRequired<Animator>().Enabled && b.GetRequired<Animator>().Enabled);
    }

    [Fact]
    public void BarrierTurnsSolidOnEntryAndBackOnlyWhenTheBusContactEnds()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        var gate = new Enterexittrigger();
        var volume = f.AddVolume("Gate", Spot, gate);
        // The gate is given its own volume, whose collider it switches between trigger and solid.
        gate.trigger = volume;
        var box = volume.GetRequired<Collider>();

        f.BusBody.isKinematic = true;   // held inside, so the contact lasts
        f.Bus.Position = Spot;
        f.Step();
        Assert.False(box.IsTrigger);

        // Traffic touching and leaving the solid changes nothing.
        var car = f.AddCar("pickup");
        // Held still like the bus, so that the solid barrier does not push it out and the car
        // leaves when the test moves it.
        car.GetRequired<RigidBody>().isKinematic = true;
        car.Position = Spot + new Vector3(1, 0, 0);
        f.Step(2);
        car.Position = new Vector3(0, 0, -2000);
        f.Step(2);
        Assert.False(box.IsTrigger);

        // Thirty more frames with the bus still inside show that the barrier does not open by
        // itself after a while. Parking the bus ends the contact and turns it back into a trigger.
        f.Step(30);
        Assert.False(box.IsTrigger);
        f.Park();
        f.Step();
        Assert.True(box.IsTrigger);
    }

    [Fact]
    public void DoorOpenAndCloseSetEveryFlagAndTheControls()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        var stop = f["pickup"].GetRequired<PointPickUp>();
        stop.DoorOpen();
        for (var d = 1; d <= 8; d++) Assert.True(f.DoorFlag(d, "Door"));
        Assert.True(f.DoorFlag(1, "Open") && f.DoorFlag(2, "Open"));
        Assert.False(f.IsOn("driveCanvas"));
        // Runs after DoorOpen has set every flag and hidden the controls, so the clear flags and
        // the returned controls must come from this call.
        stop.DoorClose();
        for (var d = 1; d <= 8; d++) Assert.False(f.DoorFlag(d, "Door"));
        Assert.False(f.DoorFlag(1, "Open") || f.DoorFlag(2, "Open"));
        Assert.True(f.IsOn("driveCanvas"));
    }
}
