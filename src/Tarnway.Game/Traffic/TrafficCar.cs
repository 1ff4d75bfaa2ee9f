using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Traffic;

/// <summary>The kinds of vehicle in the traffic.</summary>
public enum CarKind { Hatchback, Saloon, Van, Taxi, Lorry, Bus }

/// <summary>The size and driving of one kind of traffic vehicle.</summary>
public sealed record CarBuild(CarKind Kind, Vector3 Size, float Wheelbase, float WheelRadius, float Acceleration, float Share)
{
    /// <summary>A short vehicle can turn round on an ordinary street.</summary>
    public bool CanTurnBack => Size.Z < 5.5f;

    public static readonly CarBuild[] All =
    {
        new(CarKind.Hatchback, new Vector3(1.76f, 1.5f, 3.9f), 2.5f, 0.31f, 3.0f, 0.27f),
        new(CarKind.Saloon, new Vector3(1.84f, 1.45f, 4.7f), 2.8f, 0.33f, 2.8f, 0.27f),
        new(CarKind.Van, new Vector3(2.0f, 2.25f, 5.2f), 3.2f, 0.35f, 2.2f, 0.14f),
        new(CarKind.Taxi, new Vector3(1.84f, 1.45f, 4.7f), 2.8f, 0.33f, 2.8f, 0.13f),
        new(CarKind.Lorry, new Vector3(2.4f, 3.3f, 7.8f), 4.5f, 0.5f, 1.6f, 0.11f),
        new(CarKind.Bus, new Vector3(2.5f, 3.1f, 11.6f), 6.0f, 0.5f, 1.4f, 0.08f),
    };

    public static CarBuild Of(CarKind kind) => All[(int)kind];
}

/// <summary>
/// One car of the traffic, taken from the scene's pool when it appears and put back when it vanishes: its
/// object with the mover, the frozen body that makes it solid, its road driver, and what it is doing.
/// </summary>
public sealed class TrafficCar
{
    internal TrafficCar(int index, SceneObject obj, CarMover mover, Collider box)
    {
        Index = index;
        Object = obj;
        Mover = mover;
        Box = box;
        // The road user first, beside the car, and the driver's route buffers after.
        User = new RoadUser(mover, null, this);
        Driver = new RoadDriver { CruiseKmh = 50f, StuckSeconds = 1e9f };
        User.Driver = Driver;
        mover.Driver = Driver;
        Driver.Limits.Add(User);
    }

    public int Index { get; }
    public SceneObject Object { get; }
    public CarMover Mover { get; }
    public Collider Box { get; }
    public RoadDriver Driver { get; }
    public RoadUser User { get; }

    public CarKind Kind { get; internal set; }
    public CarBuild Build => CarBuild.Of(Kind);
    public Rgba Paint { get; internal set; }
    /// <summary>On the road now (otherwise waiting in the pool).</summary>
    public bool Active { get; internal set; }
    /// <summary>Put on the road by hand: it stays until taken off, and stops at its goal.</summary>
    public bool Kept { get; internal set; }

    /// <summary>Wheel turn so far, radians (for drawing).</summary>
    public float WheelTurn { get; internal set; }
    /// <summary>Brake lamps lit.</summary>
    public bool Braking { get; internal set; }

    /// <summary>Seconds it has stood behind something that is not going to move off by itself.</summary>
    internal float Blocked;
    /// <summary>Seconds left at the stop a line bus is calling at.</summary>
    internal float Dwell;
    /// <summary>Seconds since it appeared.</summary>
    internal float Age;
    internal bool Passing;
    /// <summary>What it is going round.</summary>
    internal RoadUser? PassingWhom;
    /// <summary>Seconds before it backs off to make room again.</summary>
    internal float RoomWait;
    /// <summary>The long vehicle it backed off for, which it waits for while still in its way.</summary>
    internal RoadUser? RoomFor;
    /// <summary>A frame counter spreading the visibility checks over frames.</summary>
    internal int Stagger;

    /// <summary>A line bus calling at a stop, its doors open.</summary>
    public bool AtStop => Dwell > 0f;
}

/// <summary>The colours traffic vehicles come in: mostly the greys, whites and darks of real streets.</summary>
public static class TrafficPaints
{
    private static readonly Rgba[] Cars =
    {
        Rgba.Hex(0xf2f2f0), Rgba.Hex(0xb9bec4), Rgba.Hex(0x1c1e22), Rgba.Hex(0x5b6067), Rgba.Hex(0xa3231f),
        Rgba.Hex(0x1f4e8c), Rgba.Hex(0x16294a), Rgba.Hex(0x2f5d3c), Rgba.Hex(0xcdbb94), Rgba.Hex(0x7b2d4a),
        Rgba.Hex(0xe0e4e8), Rgba.Hex(0x3a3f47), Rgba.Hex(0xd98a1e), Rgba.Hex(0x4d86b8),
    };
    private static readonly Rgba[] Liveries = { Rgba.Hex(0x1d7a5f), Rgba.Hex(0xb32a2e), Rgba.Hex(0x2a5da8) };

    public static readonly Rgba Taxi = Rgba.Hex(0xf4c025);
    /// <summary>The second colour of a lorry's box or a line bus's band.</summary>
    public static readonly Rgba Band = Rgba.Hex(0xf6f1e2);

    public static Rgba For(CarKind kind, GameRandom random) => kind switch
    {
        CarKind.Taxi => Taxi,
        CarKind.Bus => Liveries[random.Range(0, Liveries.Length)],
        _ => Cars[random.Range(0, Cars.Length)],
    };

    /// <summary>The second palette colour of a kind: a lorry's stripe in its cab's colour, a bus's cream band.</summary>
    public static Rgba Second(CarKind kind, Rgba paint) => kind == CarKind.Lorry ? paint : Band;
}
