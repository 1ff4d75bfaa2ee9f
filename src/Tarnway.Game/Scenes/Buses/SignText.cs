/*
 * Turns a string into a row of small boxes on a mesh builder, looking each character up in a fixed
 * table of lit pixels and laying the cells out left to right around a centre point.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>Dot-matrix text for destination signs: a 3x5 font drawn as small boxes facing +z.</summary>
internal static class SignText
{
    /// <summary>
    /// Each glyph is 15 characters, three per row from the top row down, with '1' lit: 'L' reads
    /// 100, 100, 100, 100, 111. Keys are upper case, and J, Q and Z have no entry.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['A'] = "010101111101101", ['B'] = "110101110101110",
        ['C'] = "111100100100111", ['D'] = "110101101101110", ['E'] = "111100110100111", ['F'] = "111100110100100",
        ['G'] = "111100101101111", ['H'] = "101101111101101", ['I'] = "111010010010111", ['K'] = "101110100110101",
        ['L'] = "100100100100111", ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "111101101101111",
        ['P'] = "110101110100100", ['R'] = "110101110101101", ['S'] = "111100111001111", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101101111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010",
    };

    /// <summary>Draws <paramref name="text"/> centred on a point, one dot per lit pixel.</summary>
    public static void Draw(MeshBuilder b, string text, Vector3 center, float dot, Rgba color)
    {
        var advance = dot * 4;
        // The last character's blank column is dropped so the text centres truly: two characters
        // at dot 0.1 span 0.7, with column centres from -0.3 to 0.3.
        var width = text.Length * advance - dot;
        var x0 = center.X - width / 2 + dot / 2;
        for (var i = 0; i < text.Length; i++)
        {
            // A character without a glyph, such as a space, draws nothing but still takes up its
            // cell.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var g)) continue;
            for (var p = 0; p < 15; p++)
            {
                if (g[p] != '1') continue;
                var col = p % 3;
                var row = p / 3;
                // Row 2 sits on the centre height, so row 0 lands two dots above it and row 4 two
                // below.
                var pos = new Vector3(x0 + i * advance + col * dot, center.Y + (2 - row) * dot, center.Z);
                b.Box(pos, new Vector3(dot * 0.8f, dot * 0.8f, 0.01f), color);
            }
        }
    }
}
