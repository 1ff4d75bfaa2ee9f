using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarnway.Desktop.Ads;
using Tarnway.Desktop.Audio;
using Tarnway.Desktop.Input;
using Tarnway.Desktop.Map;
using Tarnway.Desktop.Options;
using Tarnway.Desktop.Rendering;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using Bootstrap = Tarnway.Game.TarnwayGame;
using System.Globalization;

namespace Tarnway.Desktop.Window;

/// <summary>
/// The frame loop: input, as many fixed simulation steps as real time asks for (at most a few, so a slow frame
/// does not snowball), then one render at the display's rate. Scripted and screenshot runs step exactly once a
/// frame so they repeat.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private const int MaxStepsPerFrame = 5;
    private const float MaxFrameTime = 0.1f;
    private const int DefaultScreenshotFrames = 30;

    private readonly GameHost host;
    private readonly LaunchOptions options;
    private readonly RaylibAudio? audio;
    private readonly DesktopInput input = new();
    private readonly InputScriptPlayer? script;
    private readonly UiAtlas atlas = new();
    private readonly Fonts fonts;
    private readonly ShapePainter shapes;
    private readonly IconPainter icons;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly AdOverlay adOverlay;
    private readonly MinimapPainter minimap;
    private readonly FrameStats? stats;
    private readonly FrameStats? switchedStats;
    private readonly FrameLayers leftOut;
    private readonly bool? forcedDay;
    private readonly DrawCost? minimapCost;
    private readonly DrawCost? trafficCost;
    private readonly DrawCost? mirrorCost;
    private readonly IEngineSoundSource engineSource = new CurrentVehicleEngine();
    private readonly int firstDrawnFrame = 1;
    private double accumulator;
    private int frame;
    private bool screenshotFailed;
    private bool screenshotAsked;

    /// <summary>Puts the display settings on the window; null leaves the window as it was made.</summary>
    public DisplayManager? Display { get; init; }
    /// <summary>The data folder, whose screenshots folder F12 saves into.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Whether a GPU draws (Auto quality follows it).</summary>
    public bool HardwareRendering { get; init; } = true;

    public GameLoop(GameHost host, LaunchOptions options, IReadOnlyList<ScriptStep>? steps, RaylibAudio? audio)
    {
        this.host = host;
        this.options = options;
        this.audio = audio;
        fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"), atlas);
        shapes = new ShapePainter(atlas);
        icons = new IconPainter(shapes);
        scene = new SceneRenderer(shapes);
        ui = new UiRenderer(fonts, icons, shapes);
        adOverlay = new AdOverlay(fonts, icons, shapes);
        minimap = new MinimapPainter(shapes);
        if (steps != null) script = new InputScriptPlayer(steps, Locate, ButtonsOnScreen, host.Log);
        if (options.MeasureFrames is { } n)
        {
            // Measured by turns: every other frame as the switches ask, the rest whole, the same view's load on both.
            var alternate = Environment.GetEnvironmentVariable(FrameSwitches.AlternateVariable) == "1";
            stats = new FrameStats(alternate ? Math.Max(1, n / 2) : n);
            if (alternate) switchedStats = new FrameStats(Math.Max(1, n / 2));
            if (!DrawCounter.Install()) host.Log.Error("draw calls cannot be counted here: the report shows none");
            // A measurement deep into a level runs the frames before it without drawing them.
            if (options.Frames is { } total) firstDrawnFrame = Math.Max(1, total - n - FrameStats.WarmUp * (alternate ? 2 : 1) + 1);
        }
        if (options.MeasureMinimap is { } m) minimapCost = new DrawCost(m, "minimap", "the map", "one map");
        if (options.MeasureTraffic is { } t)
        {
            trafficCost = new DrawCost(t, "traffic", "the traffic", "the traffic once");
            scene.CopiedTag = Tarnway.Game.Scenes.Traffic.TrafficBuilder.Tag;
            // Measured deep into a level, as the frame measurement is: the frames before run undrawn.
            if (options.Frames is { } total) firstDrawnFrame = Math.Max(1, total - t - DrawCost.WarmUp + 1);
        }
        if (options.MeasureMirrors is { } mm)
        {
            // One frame with the mirrors as they are drawn in play, one without: a picture renewed and the panes.
            mirrorCost = new DrawCost(mm, "mirrors", "the mirrors", "the mirrors", repeats: 1);
            if (options.Frames is { } total) firstDrawnFrame = Math.Max(1, total - mm - DrawCost.WarmUp + 1);
        }
        if (fonts.UsingFallback) host.Log.Error("the game's fonts were not found next to the program; using raylib's built-in font");
        if (!scene.ShaderValid) host.Log.Error("the lighting shader did not compile; drawing unlit");
        leftOut = FrameSwitches.Parse(Environment.GetEnvironmentVariable(FrameSwitches.LeaveOutVariable),
            name => host.Log.Error($"{FrameSwitches.LeaveOutVariable}: no layer \"{name}\""));
        forcedDay = FrameSwitches.ForcedDay(Environment.GetEnvironmentVariable(FrameSwitches.LightVariable));
        scene.LeftOut = leftOut;
        scene.ForcedDay = forcedDay;
    }

    private void OnSceneLoaded(string name) => scene.OnSceneLoaded(host.World);

    // The text sizes every screen shows, the front end's and the driving HUD's alike.
    private static readonly float[] CommonTextSizes = [28, 22, 16, 36];

    /// <summary>
    /// While the first scene is still being built on another thread, paints what first frames ask for, each
    /// piece only if the build is still going (this thread would only wait): the common text sizes, then the
    /// driving map.
    /// </summary>
    public void PrepareWhile(Task building)
    {
        foreach (var size in CommonTextSizes)
        {
            if (building.IsCompleted) return;
            fonts.Warm(size);
        }
        if (!building.IsCompleted) minimap.Warm(Bootstrap.DrivingMap, host.Ui.Scale);
    }

    /// <summary>
    /// Takes in the first scene, built on another thread while the window opened, and follows every scene load
    /// from here on (on this thread: a load is only ever asked for by the game's step).
    /// </summary>
    public void SceneStarted()
    {
        host.Scenes.Loaded += OnSceneLoaded;
        scene.OnSceneLoaded(host.World);
    }

    /// <summary>
    /// The 3D view's resolution against the window's, as the command line or the environment fixed it for the run;
    /// null follows the display settings. The UI is always drawn at full resolution.
    /// </summary>
    public float? RenderScaleAsked { get; init; }

    /// <summary>Runs until the player quits, the window closes or a fixed-length run is done; returns the exit code.</summary>
    public int Run()
    {
        var screenshotFrame = options.ScreenshotPath != null ? options.Frames ?? DefaultScreenshotFrames : -1;
        var lastFrameFrames = options.Frames ?? (options.ScreenshotPath != null ? DefaultScreenshotFrames : int.MaxValue);
        var previous = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            frame++;
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var screen = new Vector2(width, height);
            host.ScreenSize = screen;
            var realDelta = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);

            script?.BeginFrame(frame);
            var ads = host.Ads;
            input.Poll(host.Input, ads?.TakesInput ?? false, script);
            Display?.Update(input.Window.ToggleFullscreen);
            screenshotAsked |= input.Window.Screenshot;
            var settings = GameSettings.Current;
            scene.Quality = settings.Quality;
            scene.RenderScale = RenderScaleAsked ?? GraphicsProbe.RenderScale(HardwareRendering, settings.RenderScale);

            Simulate(realDelta);
            audio?.Update(ListenerPosition(), engineSource);
            if (frame < firstDrawnFrame)
            {
                // Frames run undrawn before a measurement still upload, so the measured ones find every mesh there.
                scene.UploadSome();
                Raylib.PollInputEvents();
                previous = Stopwatch.GetTimestamp();
                continue;
            }

            var switched = switchedStats == null || frame % 2 == 1;
            if (switchedStats != null)
            {
                scene.LeftOut = switched ? leftOut : FrameLayers.None;
                scene.ForcedDay = switched ? forcedDay : null;
            }
            var drawStart = Stopwatch.GetTimestamp();
            DrawCounter.Reset();
            Raylib.BeginDrawing();
            // A full-screen advert hides everything: the world and its UI are not drawn beneath it.
            if (host.AdScreen is { FullScreenShown: true }) Raylib.ClearBackground(Color.Black);
            else
            {
                // Runs that repeat exactly animate the view by the game's fixed step, so their pictures repeat too.
                if (trafficCost != null) scene.BatchCopies = trafficCost.CopiesFor(frame);
                if (mirrorCost != null) scene.MirrorsOn = mirrorCost.CopiesFor(frame) > 0;
                scene.Draw(host.World, width, height, options.Lockstep ? GameTime.FixedStep : realDelta);
                for (var k = minimapCost?.CopiesFor(frame) ?? 1; k > 0; k--) minimap.Draw(host.Ui.Scale);
                ui.Draw(host.Ui);
            }
            if (ads != null) adOverlay.Draw(ads, host.AdScreen!, screen, host.Ui.Scale, input.Pointer);
            if (script != null)
            {
                foreach (var path in script.Screenshots) Capture(path);
            }
            if (frame == screenshotFrame) Capture(options.ScreenshotPath!);
            if (screenshotAsked)
            {
                screenshotAsked = false;
                SaveScreenshot();
            }
            Raylib.EndDrawing();

            var now = Stopwatch.GetTimestamp();
            minimapCost?.Add(frame, now - drawStart);
            trafficCost?.Add(frame, now - drawStart);
            mirrorCost?.Add(frame, now - drawStart);
            if (minimapCost is { Done: true } || trafficCost is { Done: true } || mirrorCost is { Done: true })
            {
                Console.WriteLine((minimapCost ?? trafficCost ?? mirrorCost)!.Report());
                break;
            }
            if (stats != null)
            {
                if (frame == firstDrawnFrame) Console.WriteLine("first frame drawn");
                (switched ? switchedStats ?? stats : stats).Add(now - previous, now - drawStart, DrawCounter.Calls, DrawCounter.Vertices, scene.RainLastFrame);
            }
            previous = now;

            if (stats is { Done: true } && switchedStats is null or { Done: true }) break;
            if (frame >= lastFrameFrames || script is { QuitRequested: true }) break;
        }
        if (stats != null) Console.WriteLine(stats.Report(scene.DrawnLastFrame, scene.CulledLastFrame, scene.RenderScale));
        if (switchedStats != null) Console.WriteLine("switched frames: " + switchedStats.Report(scene.DrawnLastFrame, scene.CulledLastFrame, scene.RenderScale));
        if (script is { Failures: > 0 })
        {
            Console.Error.WriteLine($"input script: {script.Failures} step(s) could not be carried out (see the log)");
            return CommandLine.ExitScriptFailed;
        }
        return screenshotFailed ? CommandLine.ExitCrashed : CommandLine.ExitOk;
    }

    private void Simulate(float realDelta)
    {
        if (options.Lockstep)
        {
            host.Step();
            return;
        }
        accumulator += realDelta;
        var steps = 0;
        while (accumulator >= GameTime.FixedStep && steps < MaxStepsPerFrame)
        {
            host.Step();
            accumulator -= GameTime.FixedStep;
            steps++;
        }
        // Too far behind: let the game run slow for a moment rather than try to catch up.
        if (steps == MaxStepsPerFrame) accumulator = Math.Min(accumulator, GameTime.FixedStep);
    }

    private void Capture(string path)
    {
        if (Screenshot.Write(path, out var problem))
        {
            host.Log.Info($"screenshot written: {Path.GetFullPath(path)}");
            return;
        }
        // Like any unwritable path: one line, the run goes on, and the exit code says a picture is missing.
        screenshotFailed = true;
        host.Log.Error($"screenshot could not be written: {path}: {problem}");
    }

    /// <summary>
    /// F12: the frame as drawn goes into the data folder's screenshots folder under the date and time, and the screen
    /// says so for a moment. raylib has saved its own copy into the data folder, which goes.
    /// </summary>
    private void SaveScreenshot()
    {
        var folder = Path.Combine(DataDirectory ?? PrefStore.DefaultDirectory(), ScreenshotFolder);
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"tarnway-{stamp}.png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"tarnway-{stamp}-{n}.png");
        if (Screenshot.Write(path, out var problem))
        {
            host.Log.Info($"screenshot saved: {path}");
            Bootstrap.Notify($"Screenshot saved: {ScreenshotFolder}/{Path.GetFileName(path)}");
        }
        else
        {
            host.Log.Error($"screenshot could not be saved: {path}: {problem}");
            Bootstrap.Notify("The screenshot could not be saved (see the log)");
        }
        RemoveRaylibScreenshots(DataDirectory ?? PrefStore.DefaultDirectory());
    }

    /// <summary>Name of the folder in the data folder that F12 saves into.</summary>
    public const string ScreenshotFolder = "screenshots";

    // raylib's F12 copies are named screenshot000.png, screenshot001.png, … and only raylib makes such names here.
    private void RemoveRaylibScreenshots(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "screenshot???.png"))
            {
                if (Path.GetFileNameWithoutExtension(file)[^3..].All(char.IsAsciiDigit)) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"raylib's own screenshot could not be removed from {folder}: {e.Message}");
        }
    }

    private Vector3 ListenerPosition()
    {
        var camera = host.World.ActiveCamera;
        return camera != null ? camera.GameObject.Position : Vector3.Zero;
    }

    /// <summary>
    /// Finds a button for an input script by its object's name, the advert's close buttons included, through the
    /// UI's own hit-testing: a button under a modal panel or an advert is not there to press.
    /// </summary>
    private RectangleLookup Locate(string name)
    {
        host.Ui.LayoutNow();
        return host.Ui.TryLocate(name, out var rect) ? new RectangleLookup(true, rect.Center) : RectangleLookup.Missing;
    }

    private string ButtonsOnScreen()
    {
        var names = new List<string>();
        host.Ui.ReachableButtonNames(names);
        return names.Count == 0 ? "none" : string.Join(", ", names.Select(n => $"\"{n}\""));
    }

    public void Dispose()
    {
        host.Scenes.Loaded -= OnSceneLoaded;
        scene.Dispose();
        minimap.Dispose();
        fonts.Dispose();
        atlas.Dispose();
    }
}
