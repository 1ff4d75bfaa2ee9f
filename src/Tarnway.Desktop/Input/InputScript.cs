using System.Globalization;
using System.Text;
using Tarnway.Platform;

namespace Tarnway.Desktop.Input;

public enum ScriptCommand { Click, Key, Hold, Screenshot, Quit }

/// <summary>One line of an input script: at a rendered frame (counted from 1), do something.</summary>
public sealed record ScriptStep(int Line, int Frame, ScriptCommand Command, string Argument, Key Key = Key.None, int Frames = 0);

/// <summary>
/// An input script: one step a line, <c>FRAME click BUTTON</c>, <c>FRAME key KEY</c>, <c>FRAME hold KEY FRAMES</c>,
/// <c>FRAME screenshot FILE</c>, <c>FRAME quit</c>; blank lines and lines starting with # are ignored.
/// </summary>
public static class InputScript
{
    /// <summary>Largest script read, in bytes: far beyond any real script, small enough to read at once.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Longest line read, in characters.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>
    /// Reads a script file: only a regular file (a named pipe would wait for a writer, a device might never end),
    /// at most <see cref="MaxBytes"/> bytes and <see cref="MaxLineLength"/> characters a line. False with a
    /// one-line reason the player can act on.
    /// </summary>
    public static bool TryRead(string path, out List<string> lines, out string error)
    {
        lines = new List<string>();
        error = "";
        var kind = FileEntry.KindOfTarget(path);
        if (kind != EntryKind.RegularFile)
        {
            error = kind switch
            {
                EntryKind.Missing => $"input script not found: {path}",
                EntryKind.Directory => $"the input script {path} is a directory; give the script file inside it",
                _ => $"the input script {path} is {FileEntry.Describe(kind)}, not a regular file; scripts are read only from files",
            };
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Read one byte past the limit, so a file that grows while it is read is caught too.
            var buffer = new byte[MaxBytes + 1];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > MaxBytes)
            {
                error = $"the input script {path} is larger than {MaxBytes / (1 << 20)} MiB, the most a script may be";
                return false;
            }
            using var reader = new StringReader(new UTF8Encoding(false).GetString(buffer, 0, read));
            for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
            {
                if (line.Length > MaxLineLength)
                {
                    error = $"the input script {path} has a line longer than {MaxLineLength} characters (line {lines.Count + 1})";
                    return false;
                }
                lines.Add(line);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the input script {path}: {e.Message}";
            return false;
        }
    }

    public static List<ScriptStep> Parse(IEnumerable<string> lines, List<string> errors)
    {
        var steps = new List<ScriptStep>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                errors.Add($"line {number}: expected \"FRAME COMMAND ...\" with FRAME from 1, got \"{line}\"");
                continue;
            }
            var rest = parts.Length > 2 ? parts[2].Trim() : "";
            var step = ParseCommand(number, frame, parts[1].ToLowerInvariant(), rest, errors);
            if (step != null) steps.Add(step);
        }
        steps.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return steps;
    }

    private static ScriptStep? ParseCommand(int line, int frame, string command, string rest, List<string> errors)
    {
        switch (command)
        {
            case "click" when rest.Length > 0:
                return new ScriptStep(line, frame, ScriptCommand.Click, rest);
            case "key" when TryKey(rest, out var key):
                return new ScriptStep(line, frame, ScriptCommand.Key, rest, key);
            case "hold":
                var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (args.Length == 2 && TryKey(args[0], out var held) && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                    return new ScriptStep(line, frame, ScriptCommand.Hold, args[0], held, frames);
                break;
            case "screenshot" when rest.Length > 0:
                return new ScriptStep(line, frame, ScriptCommand.Screenshot, rest);
            case "quit" when rest.Length == 0:
                return new ScriptStep(line, frame, ScriptCommand.Quit, "");
        }
        errors.Add($"line {line}: cannot read \"{$"{command} {rest}".Trim()}\" (commands: click BUTTON, key KEY, hold KEY FRAMES, screenshot FILE, quit; keys: {string.Join(", ", KeyNames())})");
        return null;
    }

    private static bool TryKey(string name, out Key key)
    {
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
        }
        return Enum.TryParse(name, true, out key) && key is > Key.None and < Key.Count;
    }

    private static IEnumerable<string> KeyNames()
    {
        for (var k = Key.None + 1; k < Key.Count; k++) yield return k.ToString();
    }
}
