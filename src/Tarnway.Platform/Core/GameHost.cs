using System.Numerics;
using Tarnway.Platform.Ads;

namespace Tarnway.Platform;

/// <summary>How a host is made: where progress lives, how strict scene checks are, which services it talks to.</summary>
public sealed record HostOptions
{
    /// <summary>Folder of the progress file and the log; null keeps both in memory (tests).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>
    /// The caller's claim on <see cref="DataDirectory"/>, which the caller keeps and disposes; when null the host
    /// claims the folder itself and fails when another copy of the game holds it.
    /// </summary>
    public DataFolderLock? FolderLock { get; init; }
    /// <summary>Unset scene references throw instead of being logged.</summary>
    public bool StrictScenes { get; init; }
    public bool EchoLogToStderr { get; init; } = true;
    public PlatformServices? Services { get; init; }
    /// <summary>Makes the advertising service; null runs without one.</summary>
    public Func<GameHost, AdService>? AdServiceFactory { get; init; }
    public int RandomSeed { get; init; } = Environment.TickCount;
}

/// <summary>
/// The engine's host: owns the world, clock, input, physics, UI, scheduler, progress store, log and services,
/// and steps one frame at a time. Creating a host makes it current and empties every static single instance.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static GameHost? current;

    /// <summary>Name of the log file inside the data folder.</summary>
    public const string LogFileName = "tarnway.log";

    private readonly DataFolderLock? ownedLock;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        // Before anything else: a folder another copy owns is left untouched, log file included.
        var dir = Options.DataDirectory;
        var folder = Options.FolderLock;
        if (dir != null && folder == null)
        {
            folder = ownedLock = DataFolderLock.Take(dir);
            if (folder.Claim == DataFolderClaim.HeldByAnotherCopy)
            {
                ownedLock.Dispose();
                throw new DataFolderHeldException(folder.Directory);
            }
        }
        Generation++;
        current = this;
        Log = new Log(dir is null ? null : System.IO.Path.Combine(dir, LogFileName), Options.EchoLogToStderr);
        if (folder is { Claim: DataFolderClaim.Unavailable }) Log.Error($"the data folder cannot be locked against a second copy of the game ({folder.Problem}); playing on without the lock");
        Prefs = dir is null ? PrefStore.InMemory(Log) : PrefStore.Open(dir, Log);
        Time = new GameTime();
        Input = new InputState();
        World = new World(this);
        Scheduler = new Scheduler(Time);
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld(World);
        Ui = new UiSystem(this);
        Services = Options.Services ?? PlatformServices.Headless(Options.RandomSeed);
        Ads = Options.AdServiceFactory?.Invoke(this);
    }

    /// <summary>The host whose frame is running; behaviours reach the engine through it.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("no game host");

    public static bool HasCurrent => current != null;

    /// <summary>Counts hosts made in this process; single instances of older hosts read as empty.</summary>
    public static int Generation { get; private set; }

    public HostOptions Options { get; }
    public Log Log { get; }
    public PrefStore Prefs { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public World World { get; }
    public Scheduler Scheduler { get; }
    public SceneLoader Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public PlatformServices Services { get; }
    public AdService? Ads { get; }

    /// <summary>Window size in pixels; the UI lays itself out against it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by a quit request; the desktop loop ends when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// One frame, always in this order:
    /// 1. input: the UI lays out and dispatches clicks and shortcut keys to bound methods;
    /// 2. physics: vehicles and bodies move, solids push back, then volume entries and contacts are dispatched;
    /// 3. the advertising service's main-thread queue;
    /// 4. due delayed calls (<see cref="Behaviour.callAfter"/>) and timed sequence steps;
    /// 5. onBegin for behaviours that became active;
    /// 6. onTick for every active behaviour;
    /// 7. onBegin again for objects switched on during the frame, so nothing is drawn before it began;
    /// 8. a scene load asked for during the frame replaces the scene;
    /// then the desktop renders what the world holds.
    /// </summary>
    public void Step()
    {
        current = this;
        Time.Advance(GameTime.FixedStep);
        Ui.Update(Input, ScreenSize);
        Physics.Step(Time.deltaTime);
        Ads?.RunMainThreadQueue();
        Scheduler.RunDue();
        World.RunBeginPass();
        World.RunTick();
        World.RunBeginPass();
        Scenes.ApplyPending();
        World.CompactIfNeeded();
        Input.EndFrame();
    }

    /// <summary>Steps whole frames covering at least the given game seconds.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / GameTime.FixedStep - 1e-4f);
        for (var i = 0; i < frames; i++) Step();
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        Ads?.Dispose();
        Prefs.Dispose();
        Log.Dispose();
        ownedLock?.Dispose();
        if (current == this) current = null;
    }
}
