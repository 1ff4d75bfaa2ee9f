using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>
/// A stop with a scripted scene (the first stop's boarding, the drop point's leaving): the target volume, the
/// scene group (off until played; it holds its own camera and the walking passengers), the placement point,
/// and the scene's timeline, to which the assembler adds its closing events (doors) near <see cref="Duration"/>.
/// </summary>
public sealed record SceneStop(SceneObject Target, SceneObject Scene, SceneObject Placement, SceneObject Camera, Timeline Timeline, float Duration);

/// <summary>A route checkpoint: target volume, placement point, and its camera object (off until its scene).</summary>
public sealed record CheckpointObjects(SceneObject Target, SceneObject Placement, SceneObject Camera);

/// <summary>The fuel station: the target volume on the lane and the station's buildings beside it.</summary>
public sealed record FuelObjects(SceneObject Target, SceneObject Station);

/// <summary>The volume around a stop that brings its two bystander groups out (both off at the start, each with an Animator).</summary>
public sealed record BystanderObjects(SceneObject Volume, SceneObject Group1, SceneObject Group2);

/// <summary>
/// Everything a level's world holds, by role. Every object is named after the career controller's field it
/// fills, so <see cref="Fields"/> maps those names 1:1. Only the first route target starts switched on.
/// <see cref="RouteTargets"/> are in route order; <see cref="Goals"/> tells the player what each one is for.
/// </summary>
public sealed record LevelWorld(
    CareerLevel Level,
    SceneObject LevelObject,
    SceneObject Spawn,
    SceneObject Finish,
    SceneStop FirstStop,
    IReadOnlyList<CheckpointObjects> Checkpoints,
    FuelObjects Fuel,
    SceneStop Drop,
    IReadOnlyList<BystanderObjects> Bystanders,
    IReadOnlyList<SceneObject> RouteTargets,
    IReadOnlyList<string> Goals,
    IReadOnlyDictionary<string, SceneObject> Fields)
{
    /// <summary>The object filling a controller field of this level, by the field's name.</summary>
    public SceneObject this[string fieldName] => Fields[fieldName];
}

/// <summary>What a level's world needs of the bus that drives it: its length and how far ahead of its centre its front door is.</summary>
public sealed record BusFit(float Length, float FrontDoor)
{
    /// <summary>The standard city bus.</summary>
    public static readonly BusFit CityBus = new(12f, LevelWorldBuilder.DefaultFrontDoor);
}
