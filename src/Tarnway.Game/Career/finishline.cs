using Tarnway.Game.State;
using Tarnway.Platform;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

#pragma warning disable CS8981 // the scenes know the drop point by this name

/// <summary>A level's drop point: its target, drop scene and placement point.</summary>
public sealed record DropRow(Pick Target, Pick Scene, Pick Point);

/// <summary>
/// The drop point that ends every career level: the passengers leave, and twelve seconds later the level is
/// paid for and the completion panel opens. The bus stays held; the panel takes over from there.
/// </summary>
public sealed class finishline : Behaviour
{
    public const float SceneSeconds = 12f;
    public const int Reward = 1000;

    public static readonly DropRow?[] Drops =
    {
        new(static g => g.Droppoint, static g => g.cutDrop0, static g => g.DropSpawnpoint),
        new(static g => g.Droppointlvl1, static g => g.cutDrop2, static g => g.SpawnpointDrop2),
        new(static g => g.Droppointlvl2, static g => g.DropCut3, static g => g.SpawnpointDrop3),
        new(static g => g.Droppointlvl3, static g => g.DropCutscene, static g => g.DropSpawnpoint4),
        new(static g => g.Droppointlvl5, static g => g.DropCutdcene5, static g => g.DropSpawnpoit),
        new(static g => g.Droppointlvl6, static g => g.CutsceneDrop, static g => g.SpawnpointFinish),
        new(static g => g.Droppointlvl7, static g => g.DropCutscene7, static g => g.SpawnDrop7),
        new(static g => g.Droppointlvl8, static g => g.DropCutscene8, static g => g.DropSpawnpoint8),
        new(static g => g.Droppointlvl9, static g => g.DropCutscene9, static g => g.SpawnpointFinish9),
        new(static g => g.Droppointlvl13, static g => g.DropCutscene10, static g => g.DropSpawnpoint10),
    };

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (Row(Drops, Store.selectedlevel) is { } row)
        {
            var g = Controller;
            On(row.Scene(g));
            Off(g.driveCam);
            Off(row.Target(g));
            Freeze();
            Place(row.Point(g));
            // Only the first six doors open for the drop; Door7 and Door8 keep their flags.
            OpenDoors(6);
            Off(g.driveCanvas);
            callAfter(nameof(scene), SceneSeconds);
        }
        // The passengers get off whatever the level.
        ShowPassengers(false);
    }

    /// <summary>Completes the level (reached by name from the delayed call): driving camera, reward, panel.</summary>
    public void scene()
    {
        var g = Controller;
        On(g.driveCam);
        Store.TotalEarning = Coins.Add(Store.TotalEarning, Reward);
        On(g.complete);
    }
}
