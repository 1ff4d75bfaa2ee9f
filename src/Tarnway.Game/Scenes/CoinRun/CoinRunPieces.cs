using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Map;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>Builds the coin run's pieces into a scene: coins, effect templates, gift boxes and marker chains.</summary>
internal static class CoinRunPieces
{
    /// <summary>A coin's volume: easy to touch with a bus, hard to miss by a lane.</summary>
    public static readonly Vector3 CoinVolume = new(2f, 3f, 2f);
    public static readonly Vector3 GiftVolume = new(5f, 4f, 5f);
    public static readonly Vector3 HoopVolume = new(7f, 5f, 3f);
    public const string CoinSound = "coin";
    /// <summary>Beyond this a coin is a speck: it is not drawn (the lines ahead still show a block away).</summary>
    public const float CoinDrawDistance = 130f;
    /// <summary>Beyond this a gift box is not drawn: the map shows where it waits.</summary>
    public const float GiftDrawDistance = 160f;
    public const string GiftSound = "chime";

    /// <summary>A coin standing on the road; its face goes into <paramref name="faces"/> for the spinner.</summary>
    public static SceneObject Coin(SceneObject parent, string name, Vector3 at, SceneObject sparkle, List<SceneObject>? faces)
    {
        var coin = parent.AddChild(name, at);
        coin.AddComponent(new Collider(CoinVolume, new Vector3(0, CoinVolume.Y / 2, 0), isTrigger: true));
        coin.AddComponent(new SoundSource(CoinSound));
        coin.AddComponent(new coincount { particle = sparkle });
        var face = coin.AddChild("Face", new Vector3(0, 1.7f, 0));
        face.AddComponent(new MeshRenderer(CoinRunMeshes.CoinFace) { Emissive = true, FarFrom = CoinDrawDistance });
        faces?.Add(face);
        return coin;
    }

    /// <summary>The pickup effect: a handful of gold bits that spring up and shrink away.</summary>
    public static SceneObject Sparkle()
    {
        var template = new SceneObject("CoinSparkle");
        for (var i = 0; i < 8; i++)
            template.AddChild("Bit" + i, new Vector3(0, 1.7f, 0)).AddComponent(new MeshRenderer(CoinRunMeshes.Bit(i % 2)) { Emissive = true });
        template.AddComponent(new BurstEffect { lifetime = 0.6f, speed = 4f, lift = 6f });
        return template;
    }

    /// <summary>A gift's burst: confetti bits and a chime, and in the coin run a spill of coins to pick up.</summary>
    public static SceneObject GiftBurst(SceneObject? sparkle)
    {
        var template = new SceneObject("GiftBurst");
        for (var i = 0; i < 18; i++)
            template.AddChild("Bit" + i, new Vector3(0, 1.2f, 0)).AddComponent(new MeshRenderer(CoinRunMeshes.Bit(i)) { Emissive = true });
        template.AddComponent(new SoundSource(GiftSound));
        template.AddComponent(new ChimeOnCreate());
        template.AddComponent(new BurstEffect { lifetime = 1.3f, speed = 7f, lift = 8f });
        if (sparkle != null)
        {
            // Five coins in a ring round the box.
            for (var k = 0; k < 5; k++)
            {
                var a = MathF.Tau * k / 5f;
                Coin(template, "Coin" + k, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3.2f, sparkle, null);
            }
        }
        return template;
    }

    /// <summary>A gift box on the pavement edge with its trigger reaching into the lane, and its map icon.</summary>
    public static SceneObject GiftBox(SceneObject parent, string name, Pose at, SceneObject burst, bool active = true)
    {
        var trigger = parent.AddChild(name, at.Position, active);
        trigger.LocalRotation = at.Rotation;
        trigger.AddComponent(new Collider(GiftVolume, new Vector3(0, GiftVolume.Y / 2, 0), isTrigger: true));
        var box = trigger.AddChild("GiftBox");
        var animator = box.AddComponent(new Animator { Enabled = false });
        var (parcelMesh, lidMesh, closedMesh) = CoinRunMeshes.GiftParts;
        // Closed, the box is one mesh; its parcel and lid part only when it opens.
        var closed = box.AddChild("Closed");
        closed.AddComponent(new MeshRenderer(closedMesh) { FarFrom = GiftDrawDistance });
        var parcel = box.AddChild("Parcel", active: false);
        parcel.AddComponent(new MeshRenderer(parcelMesh));
        var lid = box.AddChild("Lid", new Vector3(0, 1.1f, 0), active: false);
        lid.AddComponent(new MeshRenderer(lidMesh));
        box.AddComponent(new GiftBoxOpening { lid = lid, parcel = parcel, closed = closed });
        trigger.AddComponent(new GiftBoxTrigger { GiftBox = box, partical = burst, box = animator });
        MinimapHud.Icon(trigger, MapIconKind.GiftBox);
        return trigger;
    }

    /// <summary>
    /// A chain of hoops along the given poses: only the first is on; each hoop passed shows the next, and the
    /// last shows <paramref name="reward"/>. Returns the hoops in order.
    /// </summary>
    public static SceneObject[] Chain(SceneObject parent, string name, IReadOnlyList<Pose> hoops, SceneObject reward)
    {
        var made = new SceneObject[hoops.Count];
        for (var i = hoops.Count - 1; i >= 0; i--)
        {
            var hoop = parent.AddChild($"{name}Hoop{i}", hoops[i].Position, active: i == 0);
            hoop.LocalRotation = hoops[i].Rotation;
            hoop.AddComponent(new Collider(HoopVolume, new Vector3(0, HoopVolume.Y / 2, 0), isTrigger: true));
            hoop.AddChild("Ring").AddComponent(new MeshRenderer(CoinRunMeshes.ChainHoop) { Emissive = true, FarFrom = 260f });
            hoop.AddComponent(new NEWPARTICLE { NEXTPC = i + 1 < hoops.Count ? made[i + 1] : reward });
            made[i] = hoop;
        }
        return made;
    }

    /// <summary>Poses every <paramref name="spacing"/> metres along a way, facing along it, from its start.</summary>
    public static List<Pose> Along(IReadOnlyList<Vector3> way, float spacing, int count)
    {
        var poses = new List<Pose>();
        var next = 0f;
        var walked = 0f;
        for (var i = 1; i < way.Count && poses.Count < count; i++)
        {
            var a = way[i - 1];
            var b = way[i];
            var d = b - a;
            var length = new Vector2(d.X, d.Z).Length();
            while (next <= walked + length && poses.Count < count)
            {
                var t = length > 1e-4f ? (next - walked) / length : 0f;
                poses.Add(Pose.Along(a + d * t, d));
                next += spacing;
            }
            walked += length;
        }
        return poses;
    }
}
