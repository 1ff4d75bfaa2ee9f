using System.Globalization;

namespace Tarnway.Platform;

/// <summary>
/// Persistent 32-bit integers by string key. Write-through: a write is visible to every reader at
/// once; a background writer thread saves the latest values atomically and durably, so the frame
/// never waits on the disk. Nothing here throws into the game: a damaged file is set aside and
/// play starts from defaults, an unwritable location keeps play going in memory.
/// </summary>
public sealed class PrefStore : IDisposable
{
    /// <summary>Name of the progress file inside the data directory.</summary>
    public const string FileName = "prefs.txt";

    // Upper bound for Flush, so a hung disk cannot hold the game at exit forever.
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values;
    private readonly Log _log;
    private readonly Thread? _writer;
    private long _version;   // bumped on every change
    private long _handled;   // last version the writer has saved (or failed to save)
    private bool _stopping;
    private bool _failing;   // the last save failed; reported once per failing streak

    private PrefStore(Log log, string? filePath, Dictionary<string, int> values)
    {
        _log = log;
        FilePath = filePath;
        _values = values;
        if (filePath is null) return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "PrefStore writer" };
        _writer.Start();
    }

    /// <summary>Full path of the progress file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Opens the store kept in <paramref name="directory"/> (created if needed), or an in-memory
    /// store when it is null. Never throws.
    /// </summary>
    public static PrefStore Open(string? directory, Log log)
    {
        if (directory is null) return InMemory(log);
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(directory), FileName);
        }
        catch (Exception e)
        {
            log.Error($"progress location {directory} is not usable, progress kept in memory only: {e.Message}");
            return InMemory(log);
        }
        return new PrefStore(log, path, Load(path, log));
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PrefStore InMemory(Log log) => new(log, null, new Dictionary<string, int>(StringComparer.Ordinal));

    /// <summary>The stored value, or <paramref name="defaultValue"/> (not written back) when the key was never set.</summary>
    public int GetInt(string key, int defaultValue)
    {
        lock (_gate) return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores a value; readers see it at once, the disk follows in the background.</summary>
    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value) return;
            _values[key] = value;
            _version++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Whether the key has ever been set.</summary>
    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Blocks until every value set so far has been saved (or its save has failed).</summary>
    public void Flush()
    {
        if (_writer is null) return;
        var deadline = DateTime.UtcNow + FlushTimeout;
        lock (_gate)
        {
            long target = _version;
            while (_handled < target && _writer.IsAlive)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) { _log.Error("progress save is taking too long, giving up waiting"); return; }
                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>Saves everything pending and stops the writer thread.</summary>
    public void Dispose()
    {
        if (_writer is null) return;
        Flush();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join(FlushTimeout);
    }

    /// <summary>
    /// Where progress lives: TARNWAY_DATA_DIR if set, else XDG_DATA_HOME or ~/.local/share plus
    /// "tarnway", else the platform's local application data, else a temporary folder.
    /// </summary>
    public static string DefaultDirectory()
    {
        string? overridden = Environment.GetEnvironmentVariable("TARNWAY_DATA_DIR");
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarnway");
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "tarnway");
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(local)) return Path.Combine(local, "tarnway");
        return Path.Combine(Path.GetTempPath(), "tarnway");
    }

    private static Dictionary<string, int> Load(string path, Log log)
    {
        var empty = new Dictionary<string, int>(StringComparer.Ordinal);
        string text;
        try
        {
            // A temp file left by a kill mid-save is never trusted; the real file is intact.
            if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
            if (!File.Exists(path)) return empty;
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            if (!File.Exists(path)) return empty;
            SetAside(path, "cannot be read: " + e.Message, log);
            return empty;
        }
        var values = PrefFile.Parse(text, out string reason);
        if (values is null)
        {
            SetAside(path, reason, log);
            return empty;
        }
        log.Info($"progress loaded from {path} ({values.Count} keys)");
        return values;
    }

    // Keeps the damaged file as evidence and reports it once; play starts from defaults.
    private static void SetAside(string path, string reason, Log log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            log.Error($"progress file {path} is damaged ({reason}); kept as {aside}, starting from defaults");
        }
        catch (Exception e)
        {
            log.Error($"progress file {path} is damaged ({reason}) and could not be set aside ({e.Message}); starting from defaults");
        }
    }

    private void WriterLoop()
    {
        var snapshot = new List<KeyValuePair<string, int>>();
        while (true)
        {
            long target;
            lock (_gate)
            {
                while (_handled == _version && !_stopping) Monitor.Wait(_gate);
                if (_handled == _version) return;
                target = _version;
                snapshot.Clear();
                snapshot.AddRange(_values);
            }
            Save(snapshot);
            lock (_gate)
            {
                _handled = target;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Save(List<KeyValuePair<string, int>> snapshot)
    {
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFile.Replace(path, PrefFile.Serialize(snapshot));
            if (_failing) _log.Info($"progress saved to {path} again");
            _failing = false;
        }
        catch (Exception e)
        {
            if (!_failing) _log.Error($"progress cannot be saved to {path}, keeping it in memory: {e.Message}");
            _failing = true;
        }
    }
}
