using Raylib_cs;
using Tarnway.Desktop.Audio;
using Tarnway.Desktop.Input;
using Tarnway.Desktop.Options;
using Tarnway.Desktop.Services;
using Tarnway.Game.Settings;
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
        Task? building = null;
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
            TrafficSettings.ChooseForRun(options.Traffic, Environment.GetEnvironmentVariable(TrafficSettings.EnvironmentVariable), host.Log);
            if (options.NoMinimap) MinimapSettings.Current.Shown = false;

            if (options.Scene != null && !host.Scenes.Exists(options.Scene))
            {
                Console.Error.WriteLine($"no scene named \"{options.Scene}\"; the scenes are: {string.Join(", ", host.Scenes.Names.Order(StringComparer.Ordinal).Select(n => $"\"{n}\""))}");
                return CommandLine.ExitBadInput;
            }

            var settings = GameSettings.Current;
            // The command line, then TARNWAY_RENDER_SCALE, choose the render scale for the run; else the settings do.
            var renderScaleAsked = GraphicsProbe.RenderScaleAsked(options.RenderScale);
            if (renderScaleAsked is float.NaN)
            {
                host.Log.Error("TARNWAY_RENDER_SCALE must be a number from 0.5 to 1: using the display settings' render scale");
                renderScaleAsked = null;
            }
            var display = new DisplayManager(settings, host.Log, options.MeasureFrames != null || options.MeasureMinimap != null || options.MeasureTraffic != null || options.MeasureMirrors != null);
            var multisampling = GraphicsProbe.UseMultisampling(hardwareRendering, settings.Multisampling);
            // The first scene is built while the window opens: the one is the game's own work, which touches no
            // window or GL, the other the driver's, and each takes about as long as the other.
            var started = host;
            building = Task.Run(() => Bootstrap.Start(started, options.Scene));
            windowOpen = OpenWindow(host.Log, display, multisampling, hardwareRendering, dataDir);
            if (!windowOpen)
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return CommandLine.ExitNoDisplay;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            display.Start(Path.Combine(AppContext.BaseDirectory, "Assets", "Icon", "tarnway.png"));

            using var loop = new GameLoop(host, options, script, audio)
            {
                Display = display,
                DataDirectory = dataDir,
                HardwareRendering = hardwareRendering,
                RenderScaleAsked = renderScaleAsked,
            };
            var renderScale = renderScaleAsked ?? GraphicsProbe.RenderScale(hardwareRendering, settings.RenderScale);
            if (renderScale < 1) host.Log.Info($"3D view drawn at {renderScale:0.##} of the window's resolution (--render-scale or TARNWAY_RENDER_SCALE=1 for full)");
            var built = building;
            building = null;
            loop.PrepareWhile(built);
            built.GetAwaiter().GetResult();
            loop.SceneStarted();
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
            // A build still running when the window failed or something threw is let finish before the host goes.
            try { building?.Wait(); } catch (AggregateException) { }
            if (windowOpen) Raylib.CloseWindow();
            audio?.Dispose();
            if (audioOpen) Raylib.CloseAudioDevice();
            // Disposing the host flushes the progress store to disk.
            host?.Dispose();
            network.Dispose();
        }
        return Crashed(crash!, dataDir);
    }

    /// <summary>Opens the window at the player's windowed size; false when no window could be made.</summary>
    private static bool OpenWindow(Log log, DisplayManager display, bool multisampling, bool hardwareRendering, string dataDir)
    {
        Raylib.SetConfigFlags(display.StartFlags(multisampling));
        // raylib's own F12 saves "screenshot000.png" into the working directory the window is made in, counting from
        // 0 again every run. Made in the data folder, it leaves nothing beside the program or the player's files, and
        // the game removes it once it has saved its own screenshot into the screenshots folder.
        var workingDirectory = Directory.GetCurrentDirectory();
        var moved = TrySetDirectory(dataDir);
        try
        {
            Raylib.InitWindow(display.StartSize.Width, display.StartSize.Height, "Tarnway");
        }
        finally
        {
            if (moved) TrySetDirectory(workingDirectory);
        }
        if (!multisampling && !hardwareRendering) log.Info("no GPU rendering found: multisampling off (TARNWAY_MSAA=1 turns it on)");
        // Closing a window that never opened crashes inside raylib, so only a ready one is ever closed.
        return Raylib.IsWindowReady();
    }

    private static bool TrySetDirectory(string path)
    {
        try
        {
            Directory.SetCurrentDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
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
