using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The meshes picked for one frame with their placement, sorted nearest first so that what stands in front
/// hides what is behind before it is painted. Its arrays only grow (to the most a scene has needed): nothing
/// is allocated in a steady frame.
/// </summary>
public sealed class DrawList
{
    /// <summary>One mesh to draw; <paramref name="View"/> is the outside view the eye sees it from (-1: all of it).</summary>
    public readonly record struct Entry(MeshData Mesh, Matrix4x4 World, bool Emissive, int View = -1);

    private float[] keys = new float[256];
    private Entry[] items = new Entry[256];

    public int Count { get; private set; }

    public ref readonly Entry this[int i] => ref items[i];

    public void Clear()
    {
        // Let go of the meshes of the last frame, so a scene's meshes are not held after it is gone.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(float distance, MeshData mesh, in Matrix4x4 world, bool emissive, int view = -1)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref items, Count * 2);
        }
        keys[Count] = distance;
        items[Count] = new Entry(mesh, world, emissive, view);
        Count++;
    }

    public void SortNearestFirst() => Array.Sort(keys, items, 0, Count);
}
