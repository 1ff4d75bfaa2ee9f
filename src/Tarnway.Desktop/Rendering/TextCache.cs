using System.Numerics;
using System.Text;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 copies of the strings drawn, keyed by string instance: labels keep their string until its
/// value changes, so steady frames hand raylib the same buffer and allocate nothing.
/// </summary>
public sealed class TextCache
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<string, TextEntry> entries = new(ReferenceEqualityComparer.Instance);

    public TextEntry Get(string text)
    {
        if (entries.TryGetValue(text, out var entry)) return entry;
        // Strings built for changing numbers pile up; dropping them all now and then is cheaper than tracking age.
        if (entries.Count >= MaxEntries) entries.Clear();
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        entry = new TextEntry(bytes);
        entries[text] = entry;
        return entry;
    }
}

/// <summary>A null-terminated UTF-8 string and its last measured size.</summary>
public sealed class TextEntry(byte[] utf8)
{
    public byte[] Utf8 { get; } = utf8;
    internal int MeasuredFont = -1;
    internal float MeasuredSize;
    internal Vector2 Measured;
}
