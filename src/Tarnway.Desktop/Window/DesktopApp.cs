using Raylib_cs;
using Tarnway.Desktop.Audio;
using Tarnway.Desktop.Input;
using Tarnway.Desktop.Options;
using Tarnway.Desktop.Services;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Bootstrap = Tarnway.Game.TarnwayGame;

namespace Tarnway.Desktop.Window;

/// <summary>
/// Sets the desktop up around a game host (audio, services, window), runs the loop and takes it all down again.
/// Problems a player can cause or fix get a one-line message and an exit code, never a stack trace.
/// </summary>
public static class DesktopApp
{
    public const string NoDisplayMessage =
        "Tarnway needs a desktop session; on a headless machine run it under Xvfb (xvfb-run -a dotnet run --project src/Tarnway.Desktop)";

    /// <summary>The seed of scripted, screenshot and fixed-length runs when <c>--seed</c> is not given.</summary>
    public const int LockstepSeed = 1;

    public static int Run(LaunchOptions options)
    {
        List<ScriptStep>? script = null;
        if (options.InputScript != null)
        {
            if (!InputScript.TryRead(options.InputScript, out var lines, out var problem))
            {
                Console.Error.WriteLine(problem);
                return CommandLine.ExitBadInput;
            }
            var errors = new List<string>();
            script = InputScript.Parse(lines, errors);
            if (errors.Count > 0)
            {
                foreach (var e in errors) Console.Error.WriteLine($"{options.InputScript}: {e}");
                return CommandLine.ExitBadInput;
            }
        }

        // One running game owns a data folder: a second copy touches neither its progress nor its log.
        var dataDir = options.DataDirectory ?? PrefStore.DefaultDirectory();
        using var folder = DataFolderLock.Take(dataDir);
        if (folder.Claim == DataFolderClaim.HeldByAnotherCopy) return AlreadyRunning.Show(options, folder.Directory);

        if (!DisplayCheck.Available(out var hardwareRendering))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return CommandLine.ExitNoDisplay;
        }

        // Scripted and screenshot runs repeat exactly: a fixed seed unless one is given, and adverts on game time.
        var seed = options.Seed ?? (options.Lockstep ? LockstepSeed : (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        GameHost? host = null;
        RaylibAudio? audio = null;
        var network = new NetworkWatcher();
        var windowOpen = false;
        var audioOpen = false;
        Exception? crash = null;
        try
        {
            if (SoundDevices.Present()) Raylib.InitAudioDevice();
            var ready = Raylib.IsAudioDeviceReady();
            audioOpen = ready;
            if (ready) audio = new RaylibAudio();
            IAudio gameAudio = audio != null ? audio : new SilentAudio();
            var services = new PlatformServices(gameAudio, new DesktopBrowser(), network, new GameRandom(seed));
            host = Bootstrap.CreateHost(new HostOptions
            {
                DataDirectory = dataDir,
                FolderLock = folder,
                Services = services,
                RandomSeed = seed,
                AdvertsOnWallClock = !options.Lockstep,
            });
            if (!ready) host.Log.Info("no audio device: running silent");
            if (TrafficFor(options, host.Log) is { } density) TrafficSettings.ForThisRun(density);
            if (options.NoMinimap) MinimapSettings.Current.Shown = false;

            if (options.Scene != null && !host.Scenes.Exists(options.Scene))
            {
                Console.Error.WriteLine($"no scene named \"{options.Scene}\"; the scenes are: {string.Join(", ", host.Scenes.Names.Order(StringComparer.Ordinal).Select(n => $"\"{n}\""))}");
                return CommandLine.ExitBadInput;
            }

            var renderScale = GraphicsProbe.RenderScale(hardwareRendering, options.RenderScale);
            if (renderScale == null)
            {
                host.Log.Error("TARNWAY_RENDER_SCALE must be a number from 0.5 to 1: using the default");
                renderScale = GraphicsProbe.DefaultRenderScale(hardwareRendering);
            }
            windowOpen = OpenWindow(host.Log, options.MeasureFrames == null && options.MeasureMinimap == null, GraphicsProbe.UseMultisampling(hardwareRendering));
            if (!windowOpen)
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return CommandLine.ExitNoDisplay;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(640, 360);

            using var loop = new GameLoop(host, options, script, audio) { RenderScale = renderScale.Value };
            if (renderScale < 1) host.Log.Info($"3D view drawn at {renderScale.Value:0.##} of the window's resolution (--render-scale or TARNWAY_RENDER_SCALE=1 for full)");
            Bootstrap.Start(host, options.Scene);
            if (options.Autopilot) Bootstrap.UseAutopilot(host);
            return loop.Run();
        }
        catch (Exception e)
        {
            crash = e;
            host?.Log.Error($"stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            if (windowOpen) Raylib.CloseWindow();
            audio?.Dispose();
            if (audioOpen) Raylib.CloseAudioDevice();
            // Disposing the host flushes the progress store to disk.
            host?.Dispose();
            network.Dispose();
        }
        return Crashed(crash!, dataDir);
    }

    /// <summary>The traffic of this run: the command line's, else the environment's, else none (the stored setting).</summary>
    private static TrafficDensity? TrafficFor(LaunchOptions options, Log log)
    {
        if (options.Traffic is { } chosen) return chosen;
        var text = Environment.GetEnvironmentVariable(TrafficSettings.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (TrafficSettings.TryParse(text, out var density)) return density;
        log.Error($"{TrafficSettings.EnvironmentVariable}=\"{text}\" is not off, light, normal or busy; using the stored traffic setting");
        return null;
    }

    /// <summary>Opens the 1280x720 window; false when no window could be made.</summary>
    private static bool OpenWindow(Log log, bool vsync, bool multisampling)
    {
        var flags = ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0) | (multisampling ? ConfigFlags.Msaa4xHint : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Tarnway");
        if (!multisampling) log.Info("no GPU rendering found: multisampling off (TARNWAY_MSAA=1 turns it on)");
        // Closing a window that never opened crashes inside raylib, so only a ready one is ever closed.
        return Raylib.IsWindowReady();
    }

    /// <summary>The stack goes to the log file only; the player gets one line.</summary>
    private static int Crashed(Exception e, string dataDir)
    {
        var logPath = Path.Combine(dataDir, GameHost.LogFileName);
        try
        {
            File.AppendAllText(logPath, $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [error] {e}{Environment.NewLine}");
        }
        catch (Exception)
        {
            // No log file to write to: the one-line message is all there is.
        }
        Console.Error.WriteLine($"Tarnway stopped after an unexpected error: {e.Message} (details in {logPath})");
        return CommandLine.ExitCrashed;
    }
}
