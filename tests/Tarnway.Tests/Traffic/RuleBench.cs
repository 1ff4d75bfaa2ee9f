using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Tarnway.Tests.Career;

namespace Tarnway.Tests.Traffic;

/// <summary>
/// The small career scene with the controller's own balance rules switched off (it keeps its single instance),
/// so a volume's effect on the store and the coin label can be read as the volume left it.
/// </summary>
internal sealed class RuleBench : IDisposable
{
    private int volumes;

    public RuleBench(int coins = 500, int bus = 0)
    {
        Career = CareerFixture.Start(0, bus, coins);
        Career.Step();
        Host.World.FindRoot("GameController")!.SetActive(false);
        Bus = Career.Bus;
        Career.Park();
        Career.Step();
    }

    public CareerFixture Career { get; }
    public GameHost Host => Career.Host;
    public GameManagar Store => GameManagar.instance;
    /// <summary>The bus driven from the start, kept even when the stored bus number changes.</summary>
    public SceneObject Bus { get; }
    public string CoinText => GameController.instance.Cointxt.text;

    /// <summary>A plain object standing for a panel or a lamp.</summary>
    public SceneObject Flag(string name, bool on = false) => Host.World.AddRoot(new SceneObject(name, active: on));

    /// <summary>A pass-through volume with the behaviour, at a spot of its own far from the others.</summary>
    public SceneObject Volume(Behaviour behaviour, bool solid = false, bool on = true)
    {
        var v = Career.AddVolume(behaviour.GetType().Name, new Vector3(1000 + 60 * volumes++, 0, 1000), behaviour, isTrigger: !solid);
        v.SetActive(on);
        return v;
    }

    /// <summary>Sets the bus down in a volume (an entry, or a contact with a solid) and steps a frame.</summary>
    public void Enter(SceneObject volume)
    {
        Bus.Position = volume.Position;
        Career.Step();
    }

    public void Leave()
    {
        Career.Park();
        Career.Step();
    }

    /// <summary>Holds the bus's reported speed at a value: its controller stops stepping.</summary>
    public void SetSpeed(float kmh)
    {
        var v = Bus.GetRequired<VehicleController>();
        v.Enabled = false;
        typeof(Vehicle).GetProperty(nameof(Vehicle.speed))!.SetValue(v, kmh);
    }

    /// <summary>A body tagged as traffic, dropped into a volume.</summary>
    public void Traffic(SceneObject volume)
    {
        var car = new SceneObject("Car") { Tag = "player", LocalPosition = volume.Position };
        car.AddComponent(new RigidBody());
        car.AddComponent(new Collider(new Vector3(2, 1.5f, 4), new Vector3(0, 0.75f, 0)));
        Host.World.AddRoot(car);
        Career.Step();
    }

    public void Run(float seconds) => Career.Run(seconds);

    public void Dispose() => Career.Dispose();
}
