using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// Points the driving screen's arrow at the route target that is on, names it and gives its distance,
/// so the next stop is always easy to find.
/// </summary>
public sealed class RoutePointer : Behaviour
{
    public UiIcon pointer = null!;
    public TextLabel objective = null!;
    public TextLabel distance = null!;
    /// <summary>The chosen level's route targets, with what to tell the player about each.</summary>
    public SceneObject[] targets = Array.Empty<SceneObject>();
    public string[] goals = Array.Empty<string>();
    /// <summary>What the guide says while no target is on.</summary>
    public string idleText = "Stand by for the next stop";
    /// <summary>The level's completion panel: while it is on, the route is done, whatever else is showing.</summary>
    public SceneObject? complete;
    /// <summary>What the guide says once the level is complete.</summary>
    public string doneText = "Route complete! Well driven";

    private int shown = -2;
    private bool engineHint;
    private int hintBindings = -1;
    private string engineText = "";
    private bool shownDone;

    public override void onTick()
    {
        var active = -1;
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].ActiveInHierarchy) { active = i; break; }
        }
        var done = complete != null && complete.ActiveSelf;
        if (done) active = -1;
        var bus = VehicleController.current;
        var needsEngine = active >= 0 && !bus.engineRunning && bus.tankFuel > 0f;
        var bindings = Host.Bindings;
        if (bindings.Version != hintBindings)
        {
            // The hint names the engine's key as bound now.
            hintBindings = bindings.Version;
            engineText = "Start the engine (" + bindings.KeysText(InputAction.Engine) + ")";
            shown = -2;
        }
        if (active != shown || needsEngine != engineHint || done != shownDone)
        {
            shown = active;
            engineHint = needsEngine;
            shownDone = done;
            objective.text = done ? doneText : active < 0 ? idleText : needsEngine ? engineText : goals[active];
            pointer.GameObject.SetActive(active >= 0);
            distance.GameObject.SetActive(active >= 0);
        }
        if (active < 0) return;
        var from = bus.GameObject.Position;
        var to = targets[active].Position - from;
        var metres = (int)MathF.Round(new Vector2(to.X, to.Z).Length());
        distance.SetNumber(metres);
        var heading = bus.GameObject.Yaw;
        var bearing = MathF.Atan2(to.X, to.Z);
        // Screen rotation: 0 points up the screen (straight ahead), clockwise positive.
        var relative = heading - bearing;
        pointer.Rotation = relative * 180f / MathF.PI;
    }
}
