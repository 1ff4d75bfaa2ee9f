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
    /// <summary>Makes the advertising service (on <see cref="GameHost.AdClock"/>, as a rule); null runs without one.</summary>
    public Func<GameHost, AdService>? AdServiceFactory { get; init; }
    /// <summary>
    /// Adverts count real seconds, as in play. Off (tests, scripted and screenshot runs), they count the host's
    /// game time and their results are handed over at a fixed point of the frame, so a run repeats exactly.
    /// </summary>
    public bool AdvertsOnWallClock { get; init; }
    /// <summary>Seed of the game's random numbers and the advertising service; fixed unless the host is told otherwise, so runs repeat.</summary>
    public int RandomSeed { get; init; } = 1;
}

/// <summary>
/// The engine's host: owns the world, clock, input, physics, UI, scheduler, progress store, log and services,
/// and steps one frame at a time. Creating a host makes it current and empties every static single instance.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static GameHost? current;
    private readonly ManualAdClock? steppedAdClock;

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
        SettingsStore = dir is null ? PrefStore.InMemory(Log) : PrefStore.Open(dir, Log, PrefStore.SettingsFile);
        Time = new GameTime();
        Input = new InputState();
        Bindings = new InputBindings();
        World = new World(this);
        Scheduler = new Scheduler(Time);
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld(World);
        Ui = new UiSystem(this);
        Services = Options.Services ?? PlatformServices.Headless(Options.RandomSeed);
        if (Options.AdvertsOnWallClock) AdClock = new SystemAdClock();
        else AdClock = steppedAdClock = new ManualAdClock();
        Ads = Options.AdServiceFactory?.Invoke(this);
        if (Ads != null) AdScreen = new AdScreen(this, Ads);
    }

    /// <summary>The host whose frame is running; behaviours reach the engine through it.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("no game host");

    public static bool HasCurrent => current != null;

    /// <summary>Counts hosts made in this process; single instances of older hosts read as empty.</summary>
    public static int Generation { get; private set; }

    public HostOptions Options { get; }
    public Log Log { get; }
    public PrefStore Prefs { get; }
    /// <summary>The player's settings, in their own file beside the progress (<see cref="PrefStore.SettingsFile"/>).</summary>
    public PrefStore SettingsStore { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    /// <summary>Which keys and gamepad inputs ask for each action; the game loads the player's from the settings.</summary>
    public InputBindings Bindings { get; }
    public World World { get; }
    public Scheduler Scheduler { get; }
    public SceneLoader Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public PlatformServices Services { get; }
    public AdService? Ads { get; }

    /// <summary>The time the advertising service runs on: wall time in play, else game time stepped with the frames.</summary>
    public IAdClock AdClock { get; }

    /// <summary>The buttons over a full-screen advert and the ad inspector; null without an advertising service.</summary>
    public AdScreen? AdScreen { get; }

    /// <summary>Window size in pixels; the UI lays itself out against it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by a quit request; the desktop loop ends when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// One frame, always in this order:
    /// 1. input: the actions are read from the devices through the bindings; clicks and shortcut actions, hit-tested
    ///    against the UI as it was drawn, call their bound methods;
    ///    onBegin then runs for whatever that switched on or created, before anything else meets it;
    /// 2. physics: vehicles and bodies move, solids push back, then volume entries and contacts are dispatched;
    /// 3. the advertising service: on game time its clock moves to this frame's time and every result due by
    ///    then is handed over first; then its main-thread queue runs;
    /// 4. due delayed calls (<see cref="Behaviour.callAfter"/>) and timed sequence steps;
    /// 5. onBegin for behaviours that became active since step 1;
    /// 6. onTick for every active behaviour that has begun;
    /// 7. onBegin for behaviours that became active during the ticks, so nothing is drawn before it began;
    /// 8. a scene load asked for during the frame replaces the scene (its onCreate and onBegin run here);
    /// 9. objects destroyed during the frame leave the hierarchy and the engine's lists;
    /// 10. the UI is laid out from what the frame left switched on: that is what is drawn, and what the next
    ///    frame's clicks hit;
    /// then the desktop renders what the world holds.
    /// Creation and destruction take effect at once within this order: a created or switched-on object has its
    /// onCreate inside the call and its onBegin at the next begin point (1, 5, 7 or 8); a destroyed object and
    /// its children get no further hook, event or call from the moment of the call, are no longer found, and go
    /// from the hierarchy at step 9.
    /// </summary>
    public void Step()
    {
        current = this;
        Time.Advance(GameTime.FixedStep);
        Input.ReadActions(Bindings);
        Ui.Update(Input, ScreenSize);
        World.RunBeginPass();
        Physics.Step(Time.deltaTime);
        HandOverAdverts();
        Scheduler.RunDue();
        World.RunBeginPass();
        World.RunTick();
        World.RunBeginPass();
        Scenes.ApplyPending();
        World.CompactIfNeeded();
        AdScreen?.Sync();
        Ui.LayOut(ScreenSize);
        Input.EndFrame();
    }

    private static readonly TimeSpan HandOverLimit = TimeSpan.FromSeconds(5);
    private bool handOverLate;

    private void HandOverAdverts()
    {
        if (Ads == null) return;
        if (steppedAdClock != null)
        {
            steppedAdClock.AdvanceTo(Time.unscaledTime);
            // The worker delivers what fell due before the queue runs, so results land on the same frame every run.
            if (!Ads.WaitIdle(HandOverLimit) && !handOverLate)
            {
                handOverLate = true;
                Log.Error("the advertising service did not hand over its results in time; adverts may come a frame late");
            }
        }
        Ads.RunMainThreadQueue();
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
        SettingsStore.Dispose();
        Log.Dispose();
        ownedLock?.Dispose();
        if (current == this) current = null;
    }
}
