using Tarnway.Platform;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

/// <summary>A level's first stop: target, boarding scene, placement point, seconds of boarding, next target.</summary>
public sealed record StopRow(Pick Target, Pick Scene, Pick Point, float Delay, Pick Next);

/// <summary>
/// The first passenger stop of a career level. The bus is set down at the stop and held while the boarding
/// scene plays; then it is handed back, the passengers sit in it and the level's next target comes on.
/// Which objects it switches depends only on the selected level, not on which stop volume fired.
/// </summary>
public sealed class PointPickUp : Behaviour
{
    /// <summary>One row per level. The scene's names run one ahead of the level from level 4 on.</summary>
    public static readonly StopRow?[] Stops =
    {
        new(static g => g.pickup, static g => g.cut0, static g => g.Spawnpoint, 12f, static g => g.petrol),
        new(static g => g.pickupLVL1, static g => g.cut1, static g => g.Spawnpointlvl1, 12f, static g => g.petrollvl1),
        new(static g => g.pickupLVL2, static g => g.cut2, static g => g.Spawnpointlvl2, 7f, static g => g.Droppointlvl2),
        new(static g => g.pickupLVL3, static g => g.cut3, static g => g.Spawnpointlvl3, 7f, static g => g.pickupLVL31),
        new(static g => g.pickupLVL5, static g => g.cut5, static g => g.Spawnpointlvl5, 7f, static g => g.petrollvl5),
        new(static g => g.pickupLVL6, static g => g.cut6, static g => g.Spawnpointlvl6, 7f, static g => g.pickupLVL61),
        new(static g => g.pickupLVL7, static g => g.cut7, static g => g.Spawnpointlvl7, 7f, static g => g.pickupLVL71),
        new(static g => g.pickupLVL8, static g => g.cut8, static g => g.Spawnpointlvl8, 7f, static g => g.petrollvl8),
        new(static g => g.pickupLVL9, static g => g.cut9, static g => g.Spawnpointlvl9, 7f, static g => g.pickupLVL91),
        new(static g => g.pickupLVL10, static g => g.cut10, static g => g.Spawnpointlvl10, 7f, static g => g.pickupLVL11),
    };

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (Row(Stops, Store.selectedlevel) is not { } row) return;
        var g = Controller;
        On(row.Scene(g));
        Place(row.Point(g));
        Freeze();
        OpenDoors();
        Off(g.driveCanvas);
        Off(g.driveCam);
        Off(row.Target(g));
        callAfter(nameof(cutscene), row.Delay);
    }

    /// <summary>Ends the boarding scene (reached by name from the delayed call).</summary>
    public void cutscene()
    {
        var level = Store.selectedlevel;
        if (Row(Stops, level) is { } row)
        {
            var g = Controller;
            Off(row.Scene(g));
            // Level 0 has no such step: its scene content brings the controls back through DoorClose.
            if (level != 0) On(g.driveCanvas);
            Release();
            On(g.driveCam);
            On(row.Next(g));
        }
        ShowPassengers(true);
    }

    /// <summary>Opens every door and hides the driving controls; for scene content to call by name.</summary>
    public void DoorOpen()
    {
        SetAllDoors(true);
        Off(Controller.driveCanvas);
    }

    /// <summary>Closes every door and shows the driving controls again; for scene content to call by name.</summary>
    public void DoorClose()
    {
        SetAllDoors(false);
        On(Controller.driveCanvas);
    }
}
