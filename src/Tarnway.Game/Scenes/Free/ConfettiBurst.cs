using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Free;

/// <summary>
/// Flings its child pieces of confetti up and out each time its object is switched on; they flutter down,
/// spinning, settle on the road and are gone after <see cref="lifetime"/>. Everything is set up when the
/// object is created, so a frame allocates nothing.
/// </summary>
public sealed class ConfettiBurst : Behaviour, IActivationAware
{
    /// <summary>Seconds from the burst until the pieces are put away.</summary>
    public float lifetime = 6f;
    /// <summary>Downward pull, m/s²: paper falls gently.</summary>
    public float gravity = 7f;
    /// <summary>Fastest a piece falls, m/s (paper flutters).</summary>
    public float fallSpeed = 2.2f;

    private SceneObject[] pieces = Array.Empty<SceneObject>();
    private Vector3[] velocity = Array.Empty<Vector3>();
    private Vector3[] position = Array.Empty<Vector3>();
    private Vector3[] spin = Array.Empty<Vector3>();
    private Vector3[] angle = Array.Empty<Vector3>();
    private float age;
    private bool live;

    public override void onCreate()
    {
        pieces = GameObject.Children.ToArray();
        velocity = new Vector3[pieces.Length];
        position = new Vector3[pieces.Length];
        spin = new Vector3[pieces.Length];
        angle = new Vector3[pieces.Length];
    }

    public void OnActivated()
    {
        age = 0f;
        live = true;
        for (var i = 0; i < pieces.Length; i++)
        {
            // A spread that looks random but is the same every burst: golden-angle headings, hashed speeds.
            var heading = i * 2.39996f;
            var out_ = 2f + Hash(i, 1) * 4.5f;
            velocity[i] = new Vector3(MathF.Cos(heading) * out_, 8f + Hash(i, 2) * 7f, MathF.Sin(heading) * out_);
            position[i] = new Vector3(0f, 1f, 0f);
            spin[i] = new Vector3(Hash(i, 3) * 10f - 5f, Hash(i, 4) * 10f - 5f, Hash(i, 5) * 10f - 5f);
            angle[i] = Vector3.Zero;
            pieces[i].LocalPosition = position[i];
            pieces[i].SetActive(true);
        }
    }

    public override void onTick()
    {
        if (!live) return;
        var dt = Time.deltaTime;
        age += dt;
        if (age > lifetime)
        {
            live = false;
            for (var i = 0; i < pieces.Length; i++) pieces[i].SetActive(false);
            return;
        }
        var drag = MathF.Exp(-1.4f * dt);
        for (var i = 0; i < pieces.Length; i++)
        {
            var v = velocity[i];
            var p = position[i];
            if (p.Y <= 0.05f && v.Y <= 0f) continue; // settled on the road
            v.X *= drag;
            v.Z *= drag;
            v.Y = MathF.Max(v.Y - gravity * dt, -fallSpeed);
            p += v * dt;
            if (p.Y < 0.05f) { p.Y = 0.05f; v = Vector3.Zero; }
            velocity[i] = v;
            position[i] = p;
            angle[i] += spin[i] * dt;
            var a = angle[i];
            pieces[i].LocalPosition = p;
            pieces[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(a.Y, a.X, a.Z);
        }
    }

    /// <summary>A number in 0..1 from a piece's index and a channel.</summary>
    private static float Hash(int i, int channel)
    {
        var h = (uint)(i * 73856093) ^ (uint)(channel * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
