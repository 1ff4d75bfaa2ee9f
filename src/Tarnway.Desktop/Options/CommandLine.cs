/*
 * Turns the program's arguments into a LaunchOptions and starts the desktop app with it, giving
 * back an exit code. Run declares the options, lets the root command parse the arguments, and
 * starts the app only if parsing left no errors. Density, WholeNumber and RenderScale check values
 * during that parse: each reports a bad value as an error on the result and returns null, so a
 * rejected value never reaches the app.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tarnway.Desktop.Window;
using Tarnway.Game.Traffic;

namespace Tarnway.Desktop.Options;

/// <summary>Parses the command line and hands over to the desktop app. Bad input gets the usage, never a stack trace.</summary>
public static class CommandLine
{
    /// <summary>
    /// Run itself gives ExitOk and ExitBadInput by name; other values pass through it from the app
    /// or the parser library. Constants are compiled into the assemblies that use them, so those
    /// need a rebuild when a value changes.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitCrashed = 1;
    public const int ExitBadInput = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitScriptFailed = 4;
    public const int ExitAlreadyRunning = 5;

    public static int Run(string[] args)
    {
        // The nullable options come out as null when left off the command line, which keeps "not
        // given" apart from any real value; the bool switches come out false. The descriptions are
        // only help text: the defaults and variables they mention are not applied in this method.
        var scene = new Option<string?>("--scene") { Description = "Start in this scene (exact name, e.g. \"GamePlay\")", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window after --frames frames, then exit", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Rendered frames to run before the screenshot or exit", HelpName = "N", CustomParser = WholeNumber("--frames", "a whole number of frames", 1) };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the progress file and log (also TARNWAY_DATA_DIR)", HelpName = "DIR" };
        var input = new Option<string?>("--input") { Description = "Replay an input script by frame (\"120 click Play\", \"200 key Enter\", \"300 hold Up 60\")", HelpName = "FILE" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the automated driver play" };
        var measure = new Option<int?>("--measure-frames") { Description = "Print median and 95th percentile render frame times over N frames, then exit", HelpName = "N", CustomParser = WholeNumber("--measure-frames", "a whole number of frames", 1) };
        // With int.MinValue as the lowest value the range test always passes, so any text that
        // parses as a 32-bit integer is a valid seed, zero and negatives included.
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N", CustomParser = WholeNumber("--seed", "a whole number", int.MinValue) };
        var traffic = new Option<TrafficDensity?>("--traffic") { Description = "Cars and people on the streets for this run: off, light, normal or busy (also TARNWAY_TRAFFIC); the traffic setting otherwise", HelpName = "DENSITY", CustomParser = Density };
        var renderScale = new Option<string?>("--render-scale") { Description = "Draw the 3D view at this fraction of the window's resolution, 0.5 to 1 (also TARNWAY_RENDER_SCALE; by default the display setting, whose Auto is 1)", HelpName = "SCALE", CustomParser = RenderScale };
        var noMinimap = new Option<bool>("--no-minimap") { Description = "Do not draw the minimap (to measure what it costs)" };
        // Frames without and with the thing measured take turns, so 2 is the smallest count that
        // holds one of each.
        var measureTraffic = new Option<int?>("--measure-traffic") { Description = "Print what the traffic's cars and people cost to draw over N frames (without them and ten times over, by turns), then exit", HelpName = "N", CustomParser = WholeNumber("--measure-traffic", "a whole number of frames", 2) };
        var measureMirrors = new Option<int?>("--measure-mirrors") { Description = "Print what the cockpit's mirrors cost over N frames (without them and with them, by turns), then exit", HelpName = "N", CustomParser = WholeNumber("--measure-mirrors", "a whole number of frames", 2) };
        var measureMinimap = new Option<int?>("--measure-minimap") { Description = "Print what the minimap costs to draw over N frames (without it and ten times over, by turns), then exit", HelpName = "N", CustomParser = WholeNumber("--measure-minimap", "a whole number of frames", 2) };

        var root = new RootCommand("Tarnway: drive a city bus through ten career levels, free drives and a coin run.");
        // The parser knows only the options added here. A new option needs its declaration, a
        // place in this array and a line in the LaunchOptions below.
        foreach (var o in new Option[] { scene, screenshot, frames, dataDir, input, autopilot, measure, seed, traffic, renderScale, noMinimap, measureMinimap, measureTraffic, measureMirrors }) root.Options.Add(o);

        // Stays ExitOk when a built-in action such as --help runs in place of the one set below.
        var code = ExitOk;
        root.SetAction(result =>
        {
            var options = new LaunchOptions
            {
                Scene = result.GetValue(scene),
                ScreenshotPath = result.GetValue(screenshot),
                Frames = result.GetValue(frames),
                DataDirectory = result.GetValue(dataDir),
                InputScript = result.GetValue(input),
                Autopilot = result.GetValue(autopilot),
                MeasureFrames = result.GetValue(measure),
                Seed = result.GetValue(seed),
                Traffic = result.GetValue(traffic),
                RenderScale = result.GetValue(renderScale),
                NoMinimap = result.GetValue(noMinimap),
                MeasureMinimap = result.GetValue(measureMinimap),
                MeasureTraffic = result.GetValue(measureTraffic),
                MeasureMirrors = result.GetValue(measureMirrors),
            };
            code = DesktopApp.Run(options);
            return code;
        });

        var parsed = root.Parse(args);
        // This has to come before Invoke, which would answer errors with the library's own action
        // and its code 1, the value of ExitCrashed here.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine();
            // Parsing "--help" on the same root prints the usage of the options above, sent to the
            // error stream so that standard output stays free of it.
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = Console.Error });
            return ExitBadInput;
        }
        // With the library's handler off, an exception from the app leaves Run and reaches its
        // caller instead of being printed and turned into an exit code.
        var invoked = parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        return invoked == ExitOk ? code : invoked;
    }

    private static TrafficDensity? Density(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // TryParse decides which words count; the message below lists them by hand and must be
        // kept in step.
        if (TrafficSettings.TryParse(text, out var density)) return density;
        result.AddError($"--traffic takes off, light, normal or busy (not \"{text}\")");
        return null;
    }

    /// <summary>
    /// Reads a whole number within the 32-bit range from <paramref name="lowest"/> up, and says in the game's own
    /// words what is expected when the value is not one (the parser's own message names a .NET type).
    /// </summary>
    private static Func<ArgumentResult, int?> WholeNumber(string option, string what, int lowest) => result =>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only a leading sign is allowed, so "+5" passes while "1.5", "1,000" and " 5" fail, as
        // does "3000000000", which overflows. With lowest 2, "1" parses but fails the second test
        // and gets the same message, "from 2 to 2147483647".
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= lowest) return value;
        result.AddError($"{option} takes {what} from {lowest.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)} (not \"{text}\")");
        return null;
    };

    /// <summary>A render scale the renderer can use, or the range it takes.</summary>
    private static string? RenderScale(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The parsed number serves only as a check; the text goes on unchanged.
        if (GraphicsProbe.ParseRenderScale(text) != null) return text;
        result.AddError($"--render-scale takes a number from 0.5 to 1 (not \"{text}\")");
        return null;
    }
}
