using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>
/// Makes a group of bystanders shift their weight and look around while the group's Animator is enabled
/// (the stop's bystander volume enables it as the bus comes).
/// </summary>
public sealed class BystanderMotion : Behaviour
{
    private Animator? animator;
    private Vector3[] basePositions = Array.Empty<Vector3>();
    private Quaternion[] baseRotations = Array.Empty<Quaternion>();
    private float clock;

    public override void onBegin()
    {
        animator = gameObject.GetComponent<Animator>();
        var kids = gameObject.Children;
        basePositions = new Vector3[kids.Count];
        baseRotations = new Quaternion[kids.Count];
        for (var i = 0; i < kids.Count; i++)
        {
            basePositions[i] = kids[i].LocalPosition;
            baseRotations[i] = kids[i].LocalRotation;
        }
    }

    public override void onTick()
    {
        if (animator is not { Enabled: true }) return;
        clock += Time.deltaTime;
        var kids = gameObject.Children;
        for (var i = 0; i < kids.Count && i < basePositions.Length; i++)
        {
            var phase = clock * (1.1f + 0.23f * i) + i * 1.7f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(phase * 0.5f) * 0.35f);
            kids[i].LocalRotation = turn * baseRotations[i];
            kids[i].LocalPosition = basePositions[i] + new Vector3(0, MathF.Abs(MathF.Sin(phase * 2f)) * 0.03f, 0);
        }
    }
}
