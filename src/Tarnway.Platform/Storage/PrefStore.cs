using System.Globalization;

namespace Tarnway.Platform;

/// <summary>One file of integers in the data folder: its name, what the log calls it, and its first line.</summary>
public sealed record StoreFile(string FileName, string Noun, string Header);

/// <summary>Why progress is not reaching the disk at the moment, as <see cref="PrefStore.SaveProblem"/> publishes it.</summary>
public enum SaveProblem
{
    None,
    DiskFull,
    ReadOnly,
    NoPermission,
    /// <summary>A directory, named pipe or device sits where the progress file goes.</summary>
    InTheWay,
    /// <summary>The data folder cannot be made (a file of that name is in its way).</summary>
    NoFolder,
    /// <summary>Another program holds the progress file; it is neither read nor saved over this run.</summary>
    InUse,
    DiskError,
}

/// <summary>
/// Persistent 32-bit integers by string key. Write-through: a write is visible to every reader at
/// once; a background writer thread saves the latest values atomically and durably, so the frame
/// never waits on the disk. Nothing here throws into the game: a damaged file is set aside and
/// play starts from defaults, an unwritable location keeps play going in memory and says why in
/// <see cref="SaveProblem"/>, retrying until the values are on disk again. The caller holds the
/// data-folder lock (<see cref="DataFolderLock"/>), so this is the only writer of the file.
/// </summary>
public sealed class PrefStore : IDisposable
{
    /// <summary>Name of the progress file inside the data directory.</summary>
    public const string FileName = "prefs.txt";

    /// <summary>The progress file: the player's coins, levels and buses.</summary>
    public static readonly StoreFile Progress = new(FileName, "progress", "#tarnway-prefs 1");

    /// <summary>The settings file beside it: kept apart, so a damaged one costs the settings and never the progress.</summary>
    public static readonly StoreFile SettingsFile = new("settings.txt", "settings", "#tarnway-settings 1");

    // Upper bound for Flush, so a hung disk cannot hold the game at exit forever.
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    // How long a file held by another program is waited for at start-up before play goes on without it.
    private static readonly TimeSpan InUseWait = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values;
    private readonly Log _log;
    private readonly StoreFile _file;
    private readonly Thread? _writer;
    // Set when the file on disk could not be read but may hold real progress: it is never saved over.
    private readonly bool _keepOffDisk;
    private long _version;   // bumped on every change
    private long _handled;   // last version the writer has saved (or failed to save)
    private bool _stopping;
    private int _problem;    // a SaveProblem; reported in the log once per failing streak

    private PrefStore(Log log, StoreFile file, string? filePath, Loaded loaded)
    {
        _log = log;
        _file = file;
        FilePath = filePath;
        _values = loaded.Values;
        _problem = (int)loaded.Problem;
        _keepOffDisk = loaded.KeepOffDisk;
        if (filePath is null) return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "PrefStore writer" };
        _writer.Start();
    }

    /// <summary>Full path of the file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Why the latest values are not on disk, or <see cref="SaveProblem.None"/> while saving works. Safe to read
    /// from any thread every frame; it clears by itself once a save goes through again.
    /// </summary>
    public SaveProblem SaveProblem => (SaveProblem)Volatile.Read(ref _problem);

    /// <summary>While saving fails, how often the writer tries again with the latest values.</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Puts the file's bytes on disk; tests stand a failing disk in here (a full one, say).</summary>
    internal Action<string, byte[]> Writer { get; set; } = static (path, bytes) => DurableFile.Replace(path, bytes);

    /// <summary>
    /// Opens the progress kept in <paramref name="directory"/> (created if needed), or an in-memory
    /// store when it is null. Never throws.
    /// </summary>
    public static PrefStore Open(string? directory, Log log) => Open(directory, log, Progress);

    /// <summary>Opens one of the data folder's files of integers (<see cref="Progress"/>, <see cref="SettingsFile"/>). Never throws.</summary>
    public static PrefStore Open(string? directory, Log log, StoreFile file)
    {
        if (directory is null) return InMemory(log, file);
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(directory), file.FileName);
        }
        catch (Exception e)
        {
            log.Error($"{file.Noun} location {directory} is not usable, {file.Noun} kept in memory only: {e.Message}");
            return new PrefStore(log, file, null, Loaded.Empty(SaveProblem.NoFolder));
        }
        return new PrefStore(log, file, path, Load(path, file, log));
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PrefStore InMemory(Log log) => InMemory(log, Progress);

    private static PrefStore InMemory(Log log, StoreFile file) => new(log, file, null, Loaded.Empty());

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
                if (left <= TimeSpan.Zero) { _log.Error($"{_file.Noun} save is taking too long, giving up waiting"); return; }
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

    private readonly record struct Loaded(Dictionary<string, int> Values, SaveProblem Problem, bool KeepOffDisk)
    {
        public static Loaded Empty(SaveProblem problem = SaveProblem.None, bool keepOffDisk = false) =>
            new(new Dictionary<string, int>(StringComparer.Ordinal), problem, keepOffDisk);
    }

    private static Loaded Load(string path, StoreFile file, Log log)
    {
        var noun = file.Noun;
        RemoveLeftoverTemps(path, log);
        string target;
        EntryKind kind;
        try
        {
            target = FileEntry.WriteTarget(path);
            kind = FileEntry.KindOf(target);
        }
        catch (IOException e)
        {
            log.Error($"{noun} file {path} cannot be followed ({e.Message}): it was not read and {noun} cannot be saved; starting from defaults");
            return Loaded.Empty(SaveProblem.InTheWay);
        }
        if (kind == EntryKind.Missing) return Loaded.Empty();
        if (kind != EntryKind.RegularFile)
        {
            // Never opened: a named pipe would hang here and a device might never end.
            log.Error($"{noun} file {path} is {FileEntry.Describe(kind)}, not a regular file: it was not read, and {noun} cannot be saved until it is moved away; starting from defaults");
            return Loaded.Empty(SaveProblem.InTheWay);
        }

        string text;
        try
        {
            text = ReadHeldFile(target);
        }
        catch (IOException e) when (IsInUse(e))
        {
            log.Error($"{noun} file {path} is in use by another program: it was not read and will not be saved over in this run; {noun} is kept in memory only");
            return Loaded.Empty(SaveProblem.InUse, keepOffDisk: true);
        }
        catch (UnauthorizedAccessException e)
        {
            log.Error($"{noun} file {path} cannot be read ({e.Message}): it will not be saved over in this run; {noun} is kept in memory only");
            return Loaded.Empty(SaveProblem.NoPermission, keepOffDisk: true);
        }
        catch (Exception e)
        {
            if (FileEntry.KindOf(target) == EntryKind.Missing) return Loaded.Empty();
            SetAside(target, noun, "cannot be read: " + e.Message, log);
            return Loaded.Empty();
        }
        var values = PrefFile.Parse(text, file.Header, out string reason);
        if (values is null)
        {
            SetAside(target, noun, reason, log);
            return Loaded.Empty();
        }
        log.Info($"{noun} loaded from {path} ({values.Count} keys)");
        return new Loaded(values, SaveProblem.None, false);
    }

    // Reads the whole file, waiting a moment for another program that has it locked.
    private static string ReadHeldFile(string path)
    {
        var deadline = DateTime.UtcNow + InUseWait;
        while (true)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
            }
            catch (IOException e) when (IsInUse(e) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    // EWOULDBLOCK from a lock on Linux and macOS; sharing and lock violations on Windows.
    private static bool IsInUse(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>What a failed save means for the player.</summary>
    internal static SaveProblem Classify(Exception e) => e switch
    {
        EntryInTheWayException => SaveProblem.InTheWay,
        UnauthorizedAccessException => SaveProblem.NoPermission,
        DirectoryNotFoundException => SaveProblem.NoFolder,
        IOException io => io.HResult switch
        {
            // ENOSPC, EDQUOT; ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL.
            28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027) => SaveProblem.DiskFull,
            30 => SaveProblem.ReadOnly,
            21 => SaveProblem.InTheWay,
            17 or 20 => SaveProblem.NoFolder,
            _ when IsInUse(io) => SaveProblem.InUse,
            _ => SaveProblem.DiskError,
        },
        _ => SaveProblem.DiskError,
    };

    // Temporary files of a save cut short by a kill; under the data-folder lock nobody else is writing them.
    private static void RemoveLeftoverTemps(string path, Log log)
    {
        try
        {
            // The name older versions used for every save.
            if (FileEntry.KindOf(path + ".tmp") == EntryKind.RegularFile) File.Delete(path + ".tmp");
            foreach (var temp in DurableFile.LeftoverTemps(path)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"a temporary file beside {path} could not be removed: {e.Message}");
        }
    }

    // Keeps the damaged file as evidence and reports it once; play starts from defaults.
    private static void SetAside(string path, string noun, string reason, Log log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            log.Error($"{noun} file {path} is damaged ({reason}); kept as {aside}, starting from defaults");
        }
        catch (Exception e)
        {
            log.Error($"{noun} file {path} is damaged ({reason}) and could not be set aside ({e.Message}); starting from defaults");
        }
    }

    private void WriterLoop()
    {
        var snapshot = new List<KeyValuePair<string, int>>();
        bool finalTry = false;
        while (true)
        {
            long target;
            lock (_gate)
            {
                while (_handled == _version)
                {
                    bool failing = _problem != (int)SaveProblem.None && !_keepOffDisk;
                    if (_stopping)
                    {
                        // One last try at exit for values a failing disk has not taken yet.
                        if (!failing || finalTry) return;
                        finalTry = true;
                        break;
                    }
                    if (!failing) Monitor.Wait(_gate);
                    else if (!Monitor.Wait(_gate, RetryInterval)) break;
                }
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
        if (_keepOffDisk) return;
        string path = FilePath!;
        var before = SaveProblem;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Writer(path, PrefFile.Serialize(snapshot, _file.Header));
            Volatile.Write(ref _problem, (int)SaveProblem.None);
            if (before != SaveProblem.None) _log.Info($"{_file.Noun} saved to {path} again");
        }
        catch (Exception e)
        {
            var problem = Classify(e);
            Volatile.Write(ref _problem, (int)problem);
            if (problem != before) _log.Error($"{_file.Noun} cannot be saved to {path}, keeping it in memory: {e.Message}");
        }
    }
}
