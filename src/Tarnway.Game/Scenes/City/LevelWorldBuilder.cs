using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>
/// Builds one career level's world under its level object: route targets with trigger volumes and markers,
/// placement points, boarding and drop scenes with their cameras and walking passengers, checkpoint cameras,
/// the fuel station and the bystanders at each stop. Game behaviours are attached by the scene's assembler.
/// </summary>
public static class LevelWorldBuilder
{
    /// <summary>Trigger volume of the fuel station: lane-wide, taller than a bus, a bus length along the lane.</summary>
    public static readonly Vector3 TargetVolume = new(6, 4, 10);
    /// <summary>
    /// How far out from the kerb a stop's volume reaches, metres: a bus pulled in to the kerb is in it, one
    /// driving along its lane passes clear of it.
    /// </summary>
    public const float StopReach = 1.2f;
    /// <summary>Volume that brings a stop's bystanders out, reaching back along the approach.</summary>
    public static readonly Vector3 BystanderVolume = new(16, 4, 50);

    private const float WalkSpeed = 1.4f;

    /// <summary>How far ahead of the bus's centre its front door is, for the standard city bus.</summary>
    public const float DefaultFrontDoor = 5.15f;

    /// <summary>Builds level <paramref name="level"/> (0 to 9) of the career city under its level object.</summary>
    public static LevelWorld Build(int level, SceneObject levelObject) => Build(CareerLevels.All[level], levelObject);

    /// <summary>Creates "Level0" to "Level9" under a parent, all switched off, each with its world.</summary>
    public static IReadOnlyList<LevelWorld> BuildAll(SceneObject parent, BusFit? bus = null)
    {
        var worlds = new List<LevelWorld>();
        foreach (var level in CareerLevels.All)
        {
            var obj = parent.Add(new SceneObject("Level" + level.Number, active: false));
            worlds.Add(Build(level, obj, bus));
        }
        return worlds;
    }

    /// <summary>
    /// Builds a level's world for the bus that will drive it: passengers board and leave at its front door, the
    /// stops' marks are painted where that door stops, and their volumes lie along the kerb for its length.
    /// </summary>
    public static LevelWorld Build(CareerLevel level, SceneObject levelObject, BusFit? bus = null)
    {
        var fit = bus ?? BusFit.CityBus;
        var frontDoor = fit.FrontDoor;
        var fields = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var spawn = Marker(levelObject, "LevelSpawn", level.Spawn);
        var finish = Marker(levelObject, "FinishPoint", level.Drop.Placement);
        var targets = new List<SceneObject>();
        var checkpoints = new List<CheckpointObjects>();
        var bystanders = new List<BystanderObjects>();
        SceneStop? first = null;
        SceneStop? drop = null;
        FuelObjects? fuel = null;
        var boarding = level.BoardingSeconds;

        for (var i = 0; i < level.Targets.Count; i++)
        {
            var t = level.Targets[i];
            var target = Target(levelObject, t, active: i == 0, fit);
            targets.Add(target);
            fields.Add(t.TargetName, target);
            SceneObject? placement = t.PlacementName is { } pn ? Marker(levelObject, pn, t.Placement) : null;
            if (placement != null) fields.Add(placement.Name, placement);
            switch (t.Kind)
            {
                case TargetKind.Stop:
                    first = PassengerScene(levelObject, t, target, placement!, boarding, level.Number, frontDoor, boarding: true);
                    fields.Add(first.Scene.Name, first.Scene);
                    break;
                case TargetKind.Drop:
                    drop = PassengerScene(levelObject, t, target, placement!, CareerLevels.DropSeconds, level.Number, frontDoor, boarding: false);
                    fields.Add(drop.Scene.Name, drop.Scene);
                    break;
                case TargetKind.Checkpoint:
                    var cam = CameraObject(levelObject, t.CameraName!, t);
                    fields.Add(cam.Name, cam);
                    checkpoints.Add(new CheckpointObjects(target, placement!, cam));
                    break;
                case TargetKind.Fuel:
                    fuel = new FuelObjects(target, Station(levelObject, t.Site));
                    break;
            }
            if (t.Kind != TargetKind.Fuel) bystanders.Add(Bystanders(levelObject, t.Site, level.Number * 7 + i));
        }
        var goals = level.Targets.Select(Goal).ToList();
        return new LevelWorld(level, levelObject, spawn, finish, first!, checkpoints, fuel!, drop!, bystanders, targets, goals, fields);
    }

    private static string Goal(RouteTarget t) => t.Kind switch
    {
        TargetKind.Stop => "Pick up the passengers at the bus stop",
        TargetKind.Fuel => "Fill up at the fuel station",
        TargetKind.Checkpoint => "Stop at the next bus stop",
        _ => "Drop the passengers at the last stop",
    };

    private static SceneObject Place(SceneObject parent, SceneObject obj, Pose pose)
    {
        parent.Add(obj);
        obj.SetPositionAndRotation(pose.Position, pose.Rotation);
        return obj;
    }

    private static SceneObject Marker(SceneObject parent, string name, Pose pose) => Place(parent, new SceneObject(name), pose);

    private static SceneObject Target(SceneObject parent, RouteTarget t, bool active, BusFit bus)
    {
        var target = Place(parent, new SceneObject(t.TargetName, active), t.Placement);
        if (t.Kind == TargetKind.Fuel) target.AddComponent(new Collider(TargetVolume, new Vector3(0, TargetVolume.Y / 2, 0), isTrigger: true));
        else
        {
            // A stop: a strip along the kerb as long as the bus less a metre at each end, so the bus is in it
            // once it pulls in to the kerb alongside, wherever its door then is; the mark shows where that should be.
            var kerb = Vector3.Dot(t.Site.Kerb - t.Placement.Position, t.Placement.Right);
            var strip = new Vector3(StopReach + 0.15f, TargetVolume.Y, MathF.Max(bus.Length - 2f, 4f));
            target.AddComponent(new Collider(strip, new Vector3(-(kerb - StopReach / 2 + 0.075f), TargetVolume.Y / 2, 0), isTrigger: true));
            target.AddChild("StopMark").AddComponent(new MeshRenderer(LevelMeshes.StopMarkMesh(kerb, bus.FrontDoor, bus.Length)));
        }
        target.AddChild("Marker").AddComponent(new MeshRenderer(LevelMeshes.MarkerMesh(t.Kind)) { Emissive = true });
        return target;
    }

    private static Quaternion LookRotation(Pose pose, float pitch) => Quaternion.CreateFromYawPitchRoll(pose.Yaw, pitch, 0);

    private static SceneObject CameraObject(SceneObject parent, string name, RouteTarget t)
    {
        var pose = t.CameraPose(out var pitch);
        var obj = parent.Add(new SceneObject(name, active: false));
        obj.SetPositionAndRotation(pose.Position, LookRotation(pose, pitch));
        obj.AddComponent(new Camera { FieldOfView = 55 });
        return obj;
    }

    /// <summary>
    /// A boarding scene (passengers walk from the shelter to the front door and get in) or a drop scene (they
    /// step out of the door and walk off along the pavement), with its own camera drifting slowly.
    /// </summary>
    private static SceneStop PassengerScene(SceneObject parent, RouteTarget t, SceneObject target, SceneObject placement, float duration, int seed, float frontDoor, bool boarding)
    {
        var site = t.Site;
        var group = Place(parent, new SceneObject(t.SceneName!, active: false), t.Placement);
        var timeline = group.AddComponent(new Timeline());
        Vector3 Local(Vector3 world) => Vector3.Transform(world - t.Placement.Position, Quaternion.Inverse(t.Placement.Rotation));

        var camPose = t.CameraPose(out var pitch);
        var cam = group.AddChild("SceneCamera");
        cam.SetPositionAndRotation(camPose.Position, LookRotation(camPose, pitch));
        cam.AddComponent(new Camera { FieldOfView = 55 });
        var c0 = cam.LocalPosition;
        var c1 = c0 + Local(t.Placement.Position - site.Lane.Forward * 2.5f + new Vector3(0, -0.6f, 0)) - Local(t.Placement.Position);
        timeline.Animate(0, duration, p => cam.LocalPosition = Vector3.Lerp(c0, c1, p * p * (3 - 2 * p)));

        var f = site.Lane.Forward;
        var o = site.Outward;
        var bus = t.Placement.Position;
        var door = bus + f * frontDoor + o * 1.0f;
        var kerbStep = site.Kerb + f * frontDoor + o * 0.5f + new Vector3(0, CityMap.KerbHeight, 0);
        var count = boarding ? (duration >= 12 ? 6 : 4) : 5;
        var gapSeconds = boarding ? (duration >= 12 ? 1.1f : 0.75f) : 1.3f;
        for (var k = 0; k < count; k++)
        {
            var person = group.AddChild("Passenger" + k);
            person.AddComponent(new MeshRenderer(LevelMeshes.PersonMesh(seed * 5 + k)));
            var wait = site.Pavement(1.4f + (k % 2) * 1.1f, -2.6f + k * 1.1f);
            Vector3[] path = boarding
                ? new[] { Local(wait), Local(kerbStep), Local(door) }
                : new[] { Local(door), Local(kerbStep), Local(site.Pavement(2.0f, frontDoor + (k % 2 == 0 ? 1 : -1) * (5 + k * 1.5f))), Local(site.Pavement(3.4f, frontDoor + (k % 2 == 0 ? 1 : -1) * (9 + k * 1.5f))) };
            var walker = new Walker(person, path, 0.6f + k * gapSeconds, hideAtEnd: boarding, showAtStart: boarding, Local(bus) - path[0]);
            walker.Update(0);
            timeline.Animate(0, duration, p => walker.Update(p * duration));
        }
        return new SceneStop(target, group, placement, cam, timeline, duration);
    }

    /// <summary>Moves one passenger along a path at walking pace, after a delay; the path is in the scene's frame.</summary>
    private sealed class Walker
    {
        private readonly SceneObject person;
        private readonly Vector3[] path;
        private readonly float delay;
        private readonly bool hideAtEnd;
        private readonly bool showAtStart;
        private readonly float waitYaw;
        private readonly float length;

        public Walker(SceneObject person, Vector3[] path, float delay, bool hideAtEnd, bool showAtStart, Vector3 facing)
        {
            this.person = person;
            this.path = path;
            this.delay = delay;
            this.hideAtEnd = hideAtEnd;
            this.showAtStart = showAtStart;
            waitYaw = MathF.Atan2(facing.X, facing.Z);
            for (var i = 1; i < path.Length; i++) length += (path[i] - path[i - 1]).Length();
        }

        public void Update(float elapsed)
        {
            var d = (elapsed - delay) * WalkSpeed;
            if (d < 0)
            {
                person.SetActive(showAtStart);
                person.LocalPosition = path[0];
                person.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, waitYaw);
                return;
            }
            if (d >= length)
            {
                person.SetActive(!hideAtEnd);
                person.LocalPosition = path[^1];
                return;
            }
            person.SetActive(true);
            for (var i = 1; i < path.Length; i++)
            {
                var seg = path[i] - path[i - 1];
                var len = seg.Length();
                if (d > len && i < path.Length - 1)
                {
                    d -= len;
                    continue;
                }
                var p = path[i - 1] + seg * MathF.Min(1, d / len);
                p.Y += MathF.Abs(MathF.Sin(d * 3.6f)) * 0.05f;
                person.LocalPosition = p;
                person.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(seg.X, seg.Z));
                return;
            }
        }
    }

    private static SceneObject Station(SceneObject parent, KerbSite site)
    {
        var station = Place(parent, new SceneObject("FuelStation"), new Pose(site.Kerb, site.Lane.Yaw));
        var (day, glow) = LevelMeshes.StationMeshes;
        station.AddComponent(new MeshRenderer(day));
        station.AddChild("Lights").AddComponent(new MeshRenderer(glow) { Emissive = true, NightOnly = true });
        return station;
    }

    /// <summary>A volume over the approach to a stop and two groups of people on its pavement (off until the bus comes).</summary>
    private static BystanderObjects Bystanders(SceneObject parent, KerbSite site, int seed)
    {
        var pose = new Pose(site.Lane.Position - site.Lane.Forward * 14f, site.Lane.Yaw);
        var volume = Place(parent, new SceneObject("Bystanders"), pose);
        volume.AddComponent(new Collider(BystanderVolume, new Vector3(0, BystanderVolume.Y / 2, 0), isTrigger: true));
        var g1 = Group(volume, "Peoples1", site, seed, new[] { (1.2f, -4.2f), (1.5f, -3.4f), (2.8f, 3.0f) });
        var g2 = Group(volume, "Peoples2", site, seed + 3, new[] { (2.0f, 9.0f), (2.9f, 9.8f), (2.2f, 10.8f), (1.4f, -9.5f) });
        return new BystanderObjects(volume, g1, g2);
    }

    private static SceneObject Group(SceneObject volume, string name, KerbSite site, int seed, (float Behind, float Along)[] spots)
    {
        var group = volume.Add(new SceneObject(name, active: false));
        group.AddComponent(new Animator { Enabled = false });
        group.AddComponent(new BystanderMotion());
        for (var k = 0; k < spots.Length; k++)
        {
            var person = group.AddChild("Person" + k);
            person.AddComponent(new MeshRenderer(LevelMeshes.PersonMesh(seed + k * 2)));
            var at = site.Pavement(spots[k].Behind, spots[k].Along);
            // Face the road, turned a little towards each other.
            var face = -site.Outward + site.Lane.Forward * ((k % 3) - 1) * 0.6f;
            person.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(face.X, face.Z)));
        }
        return group;
    }
}
