using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnway.Desktop.Window;

/// <summary>
/// Counts the GL draw calls of each frame and the vertices they submit (indices for indexed draws), the way an
/// outside measuring tool sees them. raylib keeps the GL entry points its loader found in exported variables;
/// installing puts a counting function in front of each draw entry point. Only frame measurements install it.
/// </summary>
public static unsafe class DrawCounter
{
    // The real entry points, called on after counting.
    private static IntPtr drawElements, drawArrays, drawElementsInstanced, drawArraysInstanced;

    public static long Calls { get; private set; }
    public static long Vertices { get; private set; }

    /// <summary>Call once the window (and GL) is up; false when raylib's entry points cannot be reached.</summary>
    public static bool Install()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        delegate* unmanaged<uint, int, uint, void*, void> elements = &CountDrawElements;
        delegate* unmanaged<uint, int, int, void> arrays = &CountDrawArrays;
        delegate* unmanaged<uint, int, uint, void*, int, void> elementsInstanced = &CountDrawElementsInstanced;
        delegate* unmanaged<uint, int, int, int, void> arraysInstanced = &CountDrawArraysInstanced;
        var plain = Hook(library, "glad_glDrawElements", ref drawElements, (IntPtr)elements)
            & Hook(library, "glad_glDrawArrays", ref drawArrays, (IntPtr)arrays);
        // The instanced entry points are there only where the driver offers them.
        Hook(library, "glad_glDrawElementsInstanced", ref drawElementsInstanced, (IntPtr)elementsInstanced);
        Hook(library, "glad_glDrawArraysInstanced", ref drawArraysInstanced, (IntPtr)arraysInstanced);
        return plain;
    }

    /// <summary>Starts the count of a new frame.</summary>
    public static void Reset()
    {
        Calls = 0;
        Vertices = 0;
    }

    /// <summary>Puts <paramref name="counting"/> in the exported slot <paramref name="name"/>, keeping what was there.</summary>
    private static bool Hook(IntPtr library, string name, ref IntPtr real, IntPtr counting)
    {
        if (!NativeLibrary.TryGetExport(library, name, out var slot)) return false;
        var entry = (IntPtr*)slot;
        if (*entry == IntPtr.Zero) return false;
        if (*entry == counting) return true;
        real = *entry;
        *entry = counting;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void CountDrawElements(uint mode, int count, uint type, void* indices)
    {
        Calls++;
        Vertices += count;
        ((delegate* unmanaged<uint, int, uint, void*, void>)drawElements)(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void CountDrawArrays(uint mode, int first, int count)
    {
        Calls++;
        Vertices += count;
        ((delegate* unmanaged<uint, int, int, void>)drawArrays)(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void CountDrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Calls++;
        Vertices += (long)count * instances;
        ((delegate* unmanaged<uint, int, uint, void*, int, void>)drawElementsInstanced)(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void CountDrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Calls++;
        Vertices += (long)count * instances;
        ((delegate* unmanaged<uint, int, int, int, void>)drawArraysInstanced)(mode, first, count, instances);
    }
}
