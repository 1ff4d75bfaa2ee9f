using Tarnway.Platform;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

/// <summary>A checkpoint of a level: its target, placement point, camera and the target after it.</summary>
public sealed record CheckpointRow(Pick Target, Pick Point, Pick Camera, Pick Next);

/// <summary>
/// A further stop on a career route, played through a camera of its own for five seconds. The three positions
/// in a level's chain differ only in their tables and, for the third, in how the scene ends.
/// </summary>
public abstract class RouteCheckpoint : Behaviour
{
    public const float SceneSeconds = 5f;

    /// <summary>The rows of this position in the chain, indexed by level.</summary>
    protected abstract CheckpointRow?[] Table { get; }

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (Row(Table, Store.selectedlevel) is not { } row) return;
        var g = Controller;
        Off(row.Target(g));
        Place(row.Point(g));
        Freeze();
        OpenDoors();
        On(row.Camera(g));
        Off(g.driveCanvas);
        Off(g.driveCam);
        callAfter(nameof(cutscene), SceneSeconds);
    }

    /// <summary>Ends the checkpoint scene (reached by name from the delayed call).</summary>
    public void cutscene()
    {
        if (Row(Table, Store.selectedlevel) is not { } row) return;
        EndScene(Controller, row);
    }

    protected virtual void EndScene(GameController g, CheckpointRow row)
    {
        Off(row.Camera(g));
        Release();
        On(row.Next(g));
        On(g.driveCanvas);
        On(g.driveCam);
    }
}

/// <summary>The first checkpoint of levels 3 to 9.</summary>
public sealed class level4pointcheck : RouteCheckpoint
{
    public static readonly CheckpointRow?[] Rows =
    {
        null, null, null,
        new(static g => g.pickupLVL31, static g => g.Spawnpointlvl31, static g => g.Cam1, static g => g.petrollvl3),
        new(static g => g.pickupLVL51, static g => g.Spawnpointlvl51, static g => g.Cam51, static g => g.pickupLVL52),
        new(static g => g.pickupLVL61, static g => g.Spawnpointlvl61, static g => g.Cam61, static g => g.pickupLVL62),
        new(static g => g.pickupLVL71, static g => g.Spawnpointlvl71, static g => g.Cam71, static g => g.petrollvl7),
        new(static g => g.pickupLVL81, static g => g.Spawnpointlvl81, static g => g.Cam81, static g => g.pickupLVL82),
        new(static g => g.pickupLVL91, static g => g.Spawnpointlvl91, static g => g.Cam91, static g => g.pickupLVL92),
        new(static g => g.pickupLVL11, static g => g.Spawnpointlvl11, static g => g.Cam10, static g => g.petrollvl13),
    };

    protected override CheckpointRow?[] Table => Rows;
}

/// <summary>The second checkpoint of levels 3 to 9.</summary>
public sealed class Level4pointcheck2 : RouteCheckpoint
{
    public static readonly CheckpointRow?[] Rows =
    {
        null, null, null,
        new(static g => g.pickupLVL32, static g => g.Spawnpointlvl32, static g => g.Cam2, static g => g.Droppointlvl3),
        new(static g => g.pickupLVL52, static g => g.Spawnpointlvl52, static g => g.Cam52, static g => g.pickupLVL53),
        new(static g => g.pickupLVL62, static g => g.Spawnpointlvl62, static g => g.Cam62, static g => g.pickupLVL63),
        new(static g => g.pickupLVL72, static g => g.Spawnpointlvl72, static g => g.Cam72, static g => g.Droppointlvl7),
        new(static g => g.pickupLVL82, static g => g.Spawnpointlvl82, static g => g.Cam82, static g => g.pickupLVL83),
        new(static g => g.pickupLVL92, static g => g.Spawnpointlvl92, static g => g.Cam92, static g => g.pickupLVL93),
        new(static g => g.pickupLVL12, static g => g.Spawnpointlvl12, static g => g.Cam20, static g => g.Droppointlvl13),
    };

    protected override CheckpointRow?[] Table => Rows;
}

/// <summary>
/// The third checkpoint of levels 4, 5, 7 and 8, always followed by the drop point. Its scene ends by setting
/// the bus down on the placement point again, so it leaves exactly there whatever moved it meanwhile.
/// </summary>
public sealed class Level5pointcheck4 : RouteCheckpoint
{
    public static readonly CheckpointRow?[] Rows =
    {
        null, null, null, null,
        new(static g => g.pickupLVL53, static g => g.Spawnpointlvl53, static g => g.Cam53, static g => g.Droppointlvl5),
        new(static g => g.pickupLVL63, static g => g.Spawnpointlvl63, static g => g.Cam63, static g => g.Droppointlvl6),
        null,
        new(static g => g.pickupLVL83, static g => g.Spawnpointlvl83, static g => g.Cam83, static g => g.Droppointlvl8),
        new(static g => g.pickupLVL93, static g => g.Spawnpointlvl93, static g => g.Cam93, static g => g.Droppointlvl9),
        null,
    };

    protected override CheckpointRow?[] Table => Rows;

    protected override void EndScene(GameController g, CheckpointRow row)
    {
        On(row.Next(g));
        Place(row.Point(g));
        Release();
        Off(row.Camera(g));
        On(g.driveCanvas);
        On(g.driveCam);
    }
}
