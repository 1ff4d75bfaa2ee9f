using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>
/// Spins and bobs every coin of a scene from one behaviour (a coin has no behaviour of its own to tick), and
/// turns the task beacons. Only coins near the bus move: further off a coin is a few pixels, and moving all of
/// them would cost more than the rest of the frame. Coins taken are skipped; nothing is allocated.
/// </summary>
public sealed class CoinSpinner : Behaviour
{
    /// <summary>The spinning part of each coin.</summary>
    public SceneObject[] coins = Array.Empty<SceneObject>();
    /// <summary>Parts that turn slowly (beacon tops).</summary>
    public SceneObject[] beacons = Array.Empty<SceneObject>();
    public float degreesPerSecond = 160f;
    /// <summary>Metres from the bus within which coins spin.</summary>
    public float reach = 80f;

    // Coins never move, so where each stands is read once.
    private Vector3[] spots = Array.Empty<Vector3>();

    public override void onBegin()
    {
        spots = new Vector3[coins.Length];
        for (var i = 0; i < coins.Length; i++) spots[i] = coins[i].Parent?.Position ?? coins[i].Position;
    }

    public override void onTick()
    {
        var t = (float)Time.time;
        var spin = degreesPerSecond * (MathF.PI / 180f);
        var near = VehicleController.CurrentOrNull is { } bus ? bus.GameObject.Position : Vector3.Zero;
        var reach2 = reach * reach;
        for (var i = 0; i < coins.Length; i++)
        {
            var c = coins[i];
            if (c.IsDestroyed || !c.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(spots[i], near) > reach2) continue;
            // Neighbours a little out of step, so a line of coins ripples.
            var phase = i * 0.55f;
            c.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * spin + phase);
            c.LocalPosition = new Vector3(0, 1.7f + 0.15f * MathF.Sin(t * 2.4f + phase), 0);
        }
        for (var i = 0; i < beacons.Length; i++)
        {
            var b = beacons[i];
            if (b.IsDestroyed || !b.ActiveInHierarchy) continue;
            b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.9f + i);
        }
    }
}

/// <summary>
/// A gift box that opens when its animation component is enabled: the lid flies up spinning, the parcel
/// swells and shrinks away. Until then it sits and turns gently.
/// </summary>
public sealed class GiftBoxOpening : Behaviour
{
    public const float Seconds = 1.2f;

    public SceneObject lid = null!;
    public SceneObject parcel = null!;
    /// <summary>The box as one piece, shown until it opens.</summary>
    public SceneObject closed = null!;
    private Animator animator = null!;
    private float opened;

    public override void onCreate() => animator = GameObject.GetRequired<Animator>();

    public override void onTick()
    {
        var dt = Time.deltaTime;
        if (!animator.Enabled)
        {
            GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)Time.time * 0.7f);
            return;
        }
        if (opened >= Seconds) return;
        if (opened == 0f)
        {
            closed.SetActive(false);
            parcel.SetActive(true);
            lid.SetActive(true);
        }
        opened = MathF.Min(Seconds, opened + dt);
        var k = opened / Seconds;
        lid.LocalPosition = new Vector3(0, 1.1f + 4.5f * k - 2.5f * k * k, 0);
        lid.LocalRotation = Quaternion.CreateFromYawPitchRoll(k * 9f, k * 2.2f, k * 1.3f);
        var swell = k < 0.3f ? 1f + k : MathF.Max(0.01f, 1.3f * (1f - (k - 0.3f) / 0.7f));
        parcel.LocalScale = new Vector3(swell);
        lid.LocalScale = new Vector3(MathF.Max(0.01f, 1f - k * k));
        if (opened >= Seconds) GameObject.SetActive(false);
    }
}

/// <summary>
/// A burst of bright bits flung out from where a copy is made: they arc up, tumble and shrink away. Made for
/// template copies (pickup sparkles, gift bursts); the copy removes itself when done, unless it still holds
/// coins to pick up (a gift's spill), which then keep it.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    public float lifetime = 0.8f;
    public float speed = 6f;
    public float lift = 5f;
    public float gravity = 14f;

    private SceneObject[] bits = Array.Empty<SceneObject>();
    private SceneObject[] spilled = Array.Empty<SceneObject>();
    private Vector3[] velocity = Array.Empty<Vector3>();
    private float age;
    private bool done;

    public override void onCreate()
    {
        // Each copy finds its own pieces: a template's lists would be shared by every copy.
        var found = new List<SceneObject>();
        var coins = new List<SceneObject>();
        foreach (var c in GameObject.Children)
        {
            if (c.Name.StartsWith("Bit", StringComparison.Ordinal)) found.Add(c);
            else if (c.GetComponent<coincount>() != null && c.FindChild("Face") is { } face) coins.Add(face);
        }
        bits = found.ToArray();
        spilled = coins.ToArray();
        velocity = new Vector3[bits.Length];
        for (var i = 0; i < bits.Length; i++)
        {
            var heading = i * 2.39996f;
            var out_ = speed * (0.6f + 0.4f * ((i * 37) % 11) / 10f);
            velocity[i] = new Vector3(MathF.Cos(heading) * out_, lift * (0.7f + 0.3f * ((i * 53) % 7) / 6f), MathF.Sin(heading) * out_);
        }
    }

    public override void onTick()
    {
        var t = (float)Time.time;
        for (var i = 0; i < spilled.Length; i++)
        {
            if (!spilled[i].IsDestroyed) spilled[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2.8f + i);
        }
        if (done)
        {
            if (!HoldsCoins()) Destroy(gameObject);
            return;
        }
        var dt = Time.deltaTime;
        age += dt;
        var k = Math.Clamp(age / lifetime, 0f, 1f);
        for (var i = 0; i < bits.Length; i++)
        {
            var b = bits[i];
            velocity[i].Y -= gravity * dt;
            b.LocalPosition += velocity[i] * dt;
            b.LocalRotation = Quaternion.CreateFromYawPitchRoll(age * 7f + i, age * 5f, 0f);
            b.LocalScale = new Vector3(MathF.Max(0.01f, 1f - k * k));
        }
        if (k < 1f) return;
        done = true;
        foreach (var b in bits) b.SetActive(false);
    }

    private bool HoldsCoins()
    {
        foreach (var c in GameObject.Children)
        {
            if (!c.IsDestroyed && c.GetComponent<coincount>() != null) return true;
        }
        return false;
    }
}

/// <summary>Plays its object's sound once when the object is made (a copied effect that chimes).</summary>
public sealed class ChimeOnCreate : Behaviour
{
    public override void onBegin() => gameObject.GetComponent<SoundSource>()?.PlayOneShot();
}
