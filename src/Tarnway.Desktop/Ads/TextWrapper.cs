/*
 * Splits text at spaces and packs the words greedily into lines, measuring each candidate line
 * with the given fonts. A repeated request returns the same cached array, so callers must not
 * modify it.
 */
using Tarnway.Desktop.Rendering;

namespace Tarnway.Desktop.Ads;

/// <summary>Word-wraps advert texts to a width once and keeps the lines, so steady frames do no splitting.</summary>
public sealed class TextWrapper(Fonts fonts)
{
    private const int MaxEntries = 64;
    private readonly Dictionary<(string Text, int Width, int Pixels, bool Bold), string[]> cache = new();

    public string[] Wrap(string text, float width, float pixels, bool bold)
    {
        var key = (text, (int)width, (int)pixels, bold);
        if (cache.TryGetValue(key, out var lines)) return lines;
        // At 64 entries the whole cache is dropped; texts still in use are simply wrapped again on
        // their next call.
        if (cache.Count >= MaxEntries) cache.Clear();
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The empty-line test lets a word wider than the width stand alone instead of adding a
            // blank line before it.
            if (line.Length > 0 && fonts.Measure(candidate, pixels, bold).X > width)
            {
                result.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) result.Add(line);
        lines = result.ToArray();
        cache[key] = lines;
        return lines;
    }
}
