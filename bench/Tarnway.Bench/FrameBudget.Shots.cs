using System.Globalization;

namespace Tarnway.Bench;

/// <summary>
/// The frames the budget measures, as pictures: one screenshot a scene at the first measured frame (the same seed
/// and frame every run; the frames before it run undrawn, as in a measurement), to compare builds side by side.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Tarnway.Bench -- shots DIR [--only TEXT] [--game DLL] [--render-scale S]</c></remarks>
public static partial class FrameBudget
{
    public static int Shots(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("shots DIR [--only TEXT] [--game DLL] [--render-scale S]: the folder for the pictures comes first");
            return 2;
        }
        var folder = Directory.CreateDirectory(args[0]).FullName;
        var only = Option(args, "--only");
        var game = Option(args, "--game") ?? Built("src/Tarnway.Desktop", "Tarnway.dll");
        var extra = new[] { "--render-scale", Option(args, "--render-scale") ?? "1" };
        if (!HasDisplay()) return 3;
        foreach (var scene in Scenes().Where(s => only == null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase) || s.Condition.Contains(only, StringComparison.OrdinalIgnoreCase)))
        {
            var start = scene.Rain ? RainStep(scene.Level) + AfterRainStarts : DrivingFrom;
            using var data = new DataDirectory(scene);
            var name = $"{scene.Name} {scene.Condition}".Replace(' ', '-').Replace(",", "", StringComparison.Ordinal).ToLowerInvariant() + ".png";
            var path = Path.Combine(folder, name);
            var view = scene.Cockpit ? new[] { "--input", data.CockpitScript() } : Array.Empty<string>();
            var (output, code) = RunToEnd(game, [.. SceneArgs(scene), "--data-dir", data.Path, "--frames", start.ToString(CultureInfo.InvariantCulture), "--measure-frames", "1", "--screenshot", path, .. extra, .. view]);
            Console.WriteLine(code == 0 && File.Exists(path) ? path : $"{name}: exited {code}\n{output}");
        }
        return 0;
    }
}
