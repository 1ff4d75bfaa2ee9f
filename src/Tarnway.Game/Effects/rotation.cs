using System.Numerics;
using Tarnway.Platform;

// The scenes refer to this behaviour by its lower-case name.
#pragma warning disable CS8981

namespace Tarnway.Game.Effects;

/// <summary>Which axes a <see cref="rotation"/> turns about.</summary>
public enum Space { Self, World }

/// <summary>Turns its object at a constant rate (turntables, signs, orbiting menu cameras).</summary>
public sealed class rotation : Behaviour
{
    /// <summary>Turning speed about x, y and z in degrees per second.</summary>
    public Vector3 rotations;
    /// <summary>The object's own axes or the world's.</summary>
    public Space space = Space.Self;

    public override void onTick()
    {
        var step = rotations * (Time.deltaTime * (MathF.PI / 180f));
        if (step == Vector3.Zero) return;
        // Unity-style Euler order: z, then x, then y.
        var delta = Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
        var o = gameObject;
        if (space == Space.Self)
        {
            o.LocalRotation = o.LocalRotation * delta;
            return;
        }
        // World axes: bring the turn into the parent's frame first.
        var parent = o.Parent?.Rotation ?? Quaternion.Identity;
        o.LocalRotation = Quaternion.Inverse(parent) * delta * parent * o.LocalRotation;
    }
}
