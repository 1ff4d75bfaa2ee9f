using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

internal sealed partial class BusBuilder
{
    private static readonly Rgba MirrorGlass = new(40, 46, 56);

    /// <summary>
    /// What the bus's own mirrors show of a section: its bands as plain boxes the length of the section, the window
    /// bands as dark glass, the roof and the wheels. Seen edge on in a small picture it reads as the bus's flank,
    /// in about a twentieth of the section's vertices; the lamps, lights and passengers are left out.
    /// </summary>
    private MeshData MirrorForm(bool rearSection)
    {
        var m = new MeshBuilder();
        if (rearSection && d.JointZ is { } joint) m.Push(Matrix4x4.CreateTranslation(0, 0, -joint));
        var (z0, z1) = d.JointZ is { } j
            ? rearSection ? (zRear, j - 0.5f) : (j - 0.5f, zFront)
            : (zRear, zFront);
        var zc = (z0 + z1) / 2;
        var len = z1 - z0;
        foreach (var s in SideSlabs())
        {
            m.Box(new Vector3(0, (s.Y0 + s.Y1) / 2, zc), new Vector3(d.Width, s.Y1 - s.Y0, len), s.Window ? MirrorGlass : s.Color);
        }
        m.Box(new Vector3(0, d.RoofY - 0.06f, zc), new Vector3(d.Width, 0.12f, len), d.Roof);
        foreach (var z in d.Axles)
        {
            if (OnRear(z) != rearSection) continue;
            m.Box(new Vector3(0, d.WheelRadius, z), new Vector3(d.Width - 0.1f, d.WheelRadius * 2, d.WheelRadius * 2), BusMeshKit.Tyre);
        }
        return m.BuildOne();
    }

    /// <summary>Gives a section's renderers their mirror forms: the body its stand-in, the lights nothing.</summary>
    private void SetMirrorForms(SceneObject section, bool rearSection)
    {
        var form = MirrorForm(rearSection);
        foreach (var child in section.Children)
        {
            if (child.GetComponent<MeshRenderer>() is not { } r) continue;
            if (child.Name == "Body") r.MirrorForm = form;
            else if (child.Name.StartsWith("Body", StringComparison.Ordinal) || child.Name.StartsWith("Lights", StringComparison.Ordinal)) r.MirrorForm = MeshData.Empty;
        }
    }

    /// <summary>The passengers are not drawn in the bus's own mirrors.</summary>
    private static void LeaveOutOfMirrors(SceneObject group)
    {
        var renderers = new List<MeshRenderer>();
        group.GetComponentsInChildren(renderers);
        foreach (var r in renderers) r.MirrorForm = MeshData.Empty;
    }
}
