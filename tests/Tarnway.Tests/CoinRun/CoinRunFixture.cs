using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.Career;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.CoinRun;

/// <summary>Audio that remembers every one-shot it was asked to play.</summary>
internal sealed class RecordingAudio : IAudio
{
    public readonly List<(string Sound, Vector3 Position)> Played = new();
    public float MasterVolume { get; set; } = 1f;
    public float EngineVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Paused { get; set; }
    public void PlayOneShot(string sound, Vector3 position) => Played.Add((sound, position));
}

/// <summary>
/// A small "FreeMode" scene: the store, a minimap, the coin-run controller with three plain buses, and whatever
/// a test adds through <c>content</c>. Volumes are entered by setting the bus down in them and stepping a frame.
/// </summary>
internal sealed class CoinRunFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly RecordingAudio Audio = new();
    private readonly Action<CoinRunFixture, SceneContext>? content;

    private CoinRunFixture(int bus, int collected, Action<CoinRunFixture, SceneContext>? content)
    {
        this.content = content;
        var services = new PlatformServices(Audio, new RecordingBrowser(), new FixedNetworkStatus(true), new GameRandom(5));
        Host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, Services = services });
        Host.Prefs.SetInt("SelectedBus", bus);
        Host.Scenes.Register(GamePlay.SceneName, ctx => Build(ctx, collected));
        Host.Scenes.Register("Free Mode", _ => { });
        Host.Scenes.Register("MainMenu", _ => { });
        Host.Scenes.LoadImmediately(GamePlay.SceneName);
    }

    public static CoinRunFixture Start(Action<CoinRunFixture, SceneContext>? content = null, int bus = 0, int collected = 0) =>
        new(bus, collected, content);

    public GamePlay Game => GamePlay.instancee;
    public Minimap Map => Minimap.Instance;
    public SceneObject Bus => Game.Buses[GameManagar.instance.SelectedBus];
    public SceneObject Spawn { get; private set; } = null!;
    public PrefStore Prefs => Host.Prefs;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Sets the bus down in the middle of an object; the entry comes from the next physics phase.</summary>
    public void Enter(SceneObject volume)
    {
        Bus.Position = volume.Position;
        Step();
    }

    /// <summary>Takes the bus well away from every volume, for a frame, so a later entry counts again.</summary>
    public void Park()
    {
        Bus.Position = new Vector3(0, 0, -900);
        Step();
    }

    /// <summary>A body with a box and another tag (a traffic car, a pedestrian) set down in an object's volume.</summary>
    public SceneObject DropCar(SceneObject volume, string tag)
    {
        var car = new SceneObject("Car") { Tag = tag, LocalPosition = volume.Position };
        car.AddComponent(new RigidBody());
        car.AddComponent(new Collider(new Vector3(2, 1.5f, 4), new Vector3(0, 0.75f, 0)));
        Host.World.AddRoot(car);
        Step();
        return car;
    }

    /// <summary>A root with a trigger volume and a behaviour, standing at a spot of its own.</summary>
    public static SceneObject Volume(SceneContext ctx, string name, Vector3 at, Behaviour behaviour, bool active = true)
    {
        var o = new SceneObject(name, active) { LocalPosition = at };
        o.AddComponent(new Collider(new Vector3(6, 4, 6), new Vector3(0, 2, 0), isTrigger: true));
        o.AddComponent(behaviour);
        ctx.AddRoot(o);
        return o;
    }

    /// <summary>An effect template: a plain object the copies are made of, named so they can be counted.</summary>
    public static SceneObject Effect(string name) => new(name);

    public int Copies(string name) => Host.World.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    public void Dispose() => Host.Dispose();

    private void Build(SceneContext ctx, int collected)
    {
        ctx.AddRoot(new SceneObject("GameManagar")).AddComponent(new GameManagar());
        ctx.AddRoot(new SceneObject("Ads")).AddComponent(new AdsManager());
        ctx.AddRoot(new SceneObject("Minimap")).AddComponent(new Minimap());

        var run = new GamePlay
        {
            intersitial = new SceneObject("InterstitialOverlay"),
            CoinCollected = collected,
            Buses = new SceneObject[3],
        };
        for (var k = 0; k < run.Buses.Length; k++)
        {
            var bus = new SceneObject("Bus" + k, active: false) { Tag = "Player", LocalPosition = new Vector3(0, 0, -600) };
            bus.AddComponent(new RigidBody());
            bus.AddComponent(new Collider(new Vector3(2.5f, 3f, 11f), new Vector3(0, 1.5f, 0)));
            bus.AddComponent(new VehicleController());
            run.Buses[k] = ctx.AddRoot(bus);
        }
        Spawn = ctx.AddRoot(new SceneObject("spawnpoint") { LocalPosition = new Vector3(40, 0, -300), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f) });
        run.spawnpoint = Spawn;
        run.Pausepanal = ctx.AddRoot(new SceneObject("Pausepanal", active: false));
        var label = ctx.AddRoot(new SceneObject("Cointtext"));
        run.Cointtext = label.AddComponent(new TextLabel());
        var world = ctx.AddRoot(new SceneObject("City"));
        run.LevelAttributes = new[] { new LevelAttributes { time = 0f, LevelObject = world, SpawnPoint = Spawn, FinishPoint = Spawn } };
        ctx.AddRoot(new SceneObject("GamePlay")).AddComponent(run);
        content?.Invoke(this, ctx);
    }
}
