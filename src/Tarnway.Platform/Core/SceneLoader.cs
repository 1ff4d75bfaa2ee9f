namespace Tarnway.Platform;

/// <summary>Builds the content of a scene into the world: root objects, their components and references.</summary>
public delegate void SceneBuilder(SceneContext context);

/// <summary>What a scene builder gets: the host, the scene's name and the world to add roots to.</summary>
public sealed class SceneContext
{
    internal SceneContext(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public World World => Host.World;

    public SceneObject AddRoot(SceneObject root) => Host.World.AddRoot(root);

    /// <summary>Problems the builder found in its own data, reported with the scene's reference check.</summary>
    internal List<string> Problems { get; } = new();

    /// <summary>
    /// Reports a fault in what the scene is built from (tables that disagree): like an unset reference, it fails
    /// the load in strict hosts and is logged as an error in the shipped game.
    /// </summary>
    public void Report(string problem) => Problems.Add(problem);
}

/// <summary>
/// Scenes registered by exact name. A load asked for during a frame takes effect at the end of that frame,
/// after the frame's new objects have had their onBegin; the rest of the calling method still runs.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly GameHost host;
    private string? requested;

    internal SceneLoader(GameHost host) => this.host = host;

    public IReadOnlyCollection<string> Names => builders.Keys;
    public string? CurrentScene { get; private set; }
    public int LoadCount { get; private set; }
    public string? PendingLoad => requested;

    /// <summary>Raised after a scene has been built and its objects created (the desktop uploads meshes here).</summary>
    public event Action<string>? Loaded;

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; an unknown name is a loud error at the call.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\"; known: {string.Join(", ", builders.Keys)}");
        requested ??= name;
    }

    /// <summary>Replaces the current scene now (start-up and tests); during a frame use <see cref="Load"/>.</summary>
    public void LoadImmediately(string name)
    {
        Load(name);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        while (requested is { } name)
        {
            requested = null;
            host.World.UnloadScene();
            host.Ui.Reset();
            var before = new HashSet<SceneObject>(host.World.Roots);
            var ctx = new SceneContext(host, name);
            host.World.Building = true;
            try
            {
                builders[name](ctx);
            }
            finally
            {
                host.World.Building = false;
            }
            CurrentScene = name;
            LoadCount++;
            var newRoots = new List<SceneObject>();
            foreach (var r in host.World.Roots) if (!before.Contains(r)) newRoots.Add(r);
            SceneChecks.Run(host, name, newRoots, ctx.Problems);
            host.World.ActivateScene(newRoots);
            host.World.RunBeginPass();
            Loaded?.Invoke(name);
        }
    }
}
