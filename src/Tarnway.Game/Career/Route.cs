using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>Picks one of the controller's scene objects; the route tables are rows of these.</summary>
public delegate SceneObject Pick(GameController game);

/// <summary>
/// The words every route target speaks: the player test, the active bus, freezing, releasing and placing it,
/// opening the doors, showing the passengers. Level and bus are read from the store at every use, never kept.
/// </summary>
public static class Route
{
    /// <summary>Ten career levels, numbered from 0.</summary>
    public const int LevelCount = 10;

    public static GameController Controller => GameController.instance;
    public static GameManagar Store => GameManagar.instance;

    /// <summary>Only the player's bus counts; traffic and pedestrians pass through route volumes unnoticed.</summary>
    public static bool IsPlayer(Collider other) => other.GameObject.Tag == "Player";

    /// <summary>True for the bus being driven (the object of a colliding body).</summary>
    public static bool IsPlayer(SceneObject obj) => obj.Tag == "Player";

    /// <summary>The bus being driven: the entry of Buses at SelectedBus.</summary>
    public static SceneObject ActiveBus => Controller.Buses[Store.SelectedBus];

    /// <summary>Holds the bus still: physics no longer moves it. The engine is left as it is.</summary>
    public static void Freeze() => ActiveBus.GetRequired<RigidBody>().isKinematic = true;

    /// <summary>Hands the bus back to physics, at rest.</summary>
    public static void Release() => ActiveBus.GetRequired<RigidBody>().isKinematic = false;

    /// <summary>Sets the bus down on a placement point: position first, then heading.</summary>
    public static void Place(SceneObject point)
    {
        var bus = ActiveBus;
        bus.Position = point.Position;
        bus.Rotation = point.Rotation;
    }

    /// <summary>
    /// Raises "Open" on the two front doors, then "Door" on the first <paramref name="doors"/> door objects.
    /// Stops and checkpoints open all eight; the drop point leaves the last two alone.
    /// </summary>
    public static void OpenDoors(int doors = 8) => SetDoors(doors, true);

    /// <summary>Sets one animation flag on every door, "Open" on the front two first.</summary>
    public static void SetAllDoors(bool open) => SetDoors(8, open);

    private static void SetDoors(int doors, bool open)
    {
        var g = Controller;
        Flag(g.Door1, "Open", open);
        Flag(g.Door2, "Open", open);
        for (var i = 1; i <= doors; i++) Flag(Door(g, i), "Door", open);
    }

    /// <summary>Door1 to Door8 by number.</summary>
    public static SceneObject Door(GameController g, int number) => number switch
    {
        1 => g.Door1,
        2 => g.Door2,
        3 => g.Door3,
        4 => g.Door4,
        5 => g.Door5,
        6 => g.Door6,
        7 => g.Door7,
        8 => g.Door8,
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    /// <summary>The seated passengers of a bus number, or null for a number without a bus.</summary>
    public static SceneObject? Passengers(GameController g, int bus) => bus switch
    {
        0 => g.Humans1,
        1 => g.Humans2,
        2 => g.Humans3,
        3 => g.Humans4,
        4 => g.Humans5,
        5 => g.Humans6,
        _ => null,
    };

    /// <summary>Switches the passengers of the bus being driven on or off (nothing for an unknown bus).</summary>
    public static void ShowPassengers(bool on) => Passengers(Controller, Store.SelectedBus)?.SetActive(on);

    public static void On(SceneObject obj) => obj.SetActive(true);
    public static void Off(SceneObject obj) => obj.SetActive(false);

    /// <summary>The row of a level in a table indexed by level, or null when the level has none.</summary>
    public static T? Row<T>(T?[] table, int level) where T : class =>
        level >= 0 && level < table.Length ? table[level] : null;

    /// <summary>
    /// Every route target of a level, from the stop, station, checkpoint and drop tables (in that order, not
    /// the order of the route). Only one of them is on at a time.
    /// </summary>
    public static void TargetsOf(GameController g, int level, List<SceneObject> into)
    {
        if (Row(PointPickUp.Stops, level) is { } stop) into.Add(stop.Target(g));
        if (Row(FuelPumpTrigger.Stations, level) is { } station) into.Add(station.Station(g));
        if (Row(level4pointcheck.Rows, level) is { } first) into.Add(first.Target(g));
        if (Row(Level4pointcheck2.Rows, level) is { } second) into.Add(second.Target(g));
        if (Row(Level5pointcheck4.Rows, level) is { } third) into.Add(third.Target(g));
        if (Row(finishline.Drops, level) is { } drop) into.Add(drop.Target(g));
    }

    private static void Flag(SceneObject door, string name, bool value) => door.GetRequired<Animator>().SetBool(name, value);
}
