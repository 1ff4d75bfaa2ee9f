using System.Globalization;
using System.Text;

namespace Tarnway.Platform;

/// <summary>
/// Text format of the progress and settings files (the first line names which):
/// <code>
/// #tarnway-prefs 1
/// TotalEarning=500
/// #end 1 9a3f01c2
/// </code>
/// The last line holds the number of entries and an FNV-1a hash of the entry lines, so a
/// truncated or damaged file is recognised instead of silently read as partial progress.
/// In keys, '%', '=', CR and LF are written as %25, %3D, %0D and %0A.
/// </summary>
internal static class PrefFile
{
    private const string FooterPrefix = "#end ";

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values, string header)
    {
        var body = new StringBuilder();
        int count = 0;
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            body.Append(Escape(key)).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
            count++;
        }
        string bodyText = body.ToString();
        string text = header + "\n" + bodyText + FooterPrefix
            + count.ToString(CultureInfo.InvariantCulture) + " " + Hash(bodyText).ToString("x8", CultureInfo.InvariantCulture) + "\n";
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Parses a whole file whose first line must be <paramref name="header"/>; returns null and a reason when it is
    /// not a complete, intact file of that kind.
    /// </summary>
    public static Dictionary<string, int>? Parse(string text, string header, out string reason)
    {
        reason = "";
        if (!text.EndsWith('\n')) { reason = "file is truncated"; return null; }
        string[] lines = text.Split('\n');
        // Split leaves an empty element after the final newline.
        if (lines.Length < 3 || lines[0] != header) { reason = "header missing"; return null; }
        string footer = lines[^2];
        if (!footer.StartsWith(FooterPrefix, StringComparison.Ordinal)) { reason = "end line missing"; return null; }
        string[] parts = footer[FooterPrefix.Length..].Split(' ');
        int bodyCount = lines.Length - 3;
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || !uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hash))
        { reason = "end line malformed"; return null; }
        if (count != bodyCount) { reason = $"expected {count} entries, found {bodyCount}"; return null; }

        var body = new StringBuilder();
        for (int i = 1; i <= bodyCount; i++) body.Append(lines[i]).Append('\n');
        if (Hash(body.ToString()) != hash) { reason = "checksum mismatch"; return null; }

        var values = new Dictionary<string, int>(bodyCount, StringComparer.Ordinal);
        for (int i = 1; i <= bodyCount; i++)
        {
            string line = lines[i];
            int eq = line.IndexOf('=');
            string? key = eq >= 0 ? Unescape(line[..eq]) : null;
            if (key is null || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            { reason = $"line {i + 1} malformed"; return null; }
            values[key] = value;
        }
        return values;
    }

    private static string Escape(string key)
    {
        if (key.AsSpan().IndexOfAny("%=\r\n") < 0) return key;
        var sb = new StringBuilder(key.Length + 8);
        foreach (char c in key)
        {
            sb.Append(c switch
            {
                '%' => "%25",
                '=' => "%3D",
                '\r' => "%0D",
                '\n' => "%0A",
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }

    private static string? Unescape(string text)
    {
        if (!text.Contains('%')) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '%') { sb.Append(text[i]); continue; }
            if (i + 2 >= text.Length) return null;
            if (!byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)) return null;
            sb.Append((char)b);
            i += 2;
        }
        return sb.ToString();
    }

    private static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 16777619;
        return h;
    }
}
