using System.Globalization;
using System.Text;

namespace Tarnway.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Error }

/// <summary>One recorded log line, without timestamp.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// Thread-safe log: information and error levels, written to standard error and to a log file;
/// tests read the lines. Writing never throws: while the log file cannot be opened or written (a
/// read-only folder, a full disk) its lines wait in memory, with one error line on standard error,
/// and they go into the file, in order and with their own times, once it can be written again.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped first.</summary>
    public const int MaxLines = 10_000;

    private readonly object _gate = new();
    private readonly Queue<LogLine> _lines = new();
    private readonly Queue<string> _unwritten = new();
    private readonly bool _echoToStderr;
    private readonly string? _filePath;
    private FileStream? _file;
    private bool _fileFailing;
    private int _droppedUnwritten;

    /// <param name="filePath">Log file to append to; null for no file.</param>
    /// <param name="echoToStderr">Also write each line to standard error.</param>
    public Log(string? filePath, bool echoToStderr = true)
    {
        _echoToStderr = echoToStderr;
        _filePath = filePath;
        if (filePath is null) return;
        lock (_gate) TryOpen();
    }

    /// <summary>Records an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Records an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Snapshot copy of the lines kept in memory, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>How many kept lines of this level have exactly this text.</summary>
    public int Count(LogLevel level, string message)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var line in _lines)
                if (line.Level == level && line.Message == message) n++;
            return n;
        }
    }

    /// <summary>Lines still waiting for the log file to be writable.</summary>
    public int Unwritten
    {
        get { lock (_gate) return _unwritten.Count; }
    }

    /// <summary>Writes what is waiting (one last try) and closes the log file; later lines still go to memory and standard error.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            WriteWaiting();
            try { _file?.Dispose(); } catch (Exception) { /* closing a broken file must not throw */ }
            _file = null;
            _unwritten.Clear();
        }
    }

    private void Write(LogLevel level, string message)
    {
        string tag = level == LogLevel.Info ? "[info] " : "[error] ";
        lock (_gate)
        {
            if (_lines.Count == MaxLines) _lines.Dequeue();
            _lines.Enqueue(new LogLine(level, message));
            Echo(tag + message);
            if (_filePath is null) return;
            if (_unwritten.Count == MaxLines)
            {
                _unwritten.Dequeue();
                _droppedUnwritten++;
            }
            _unwritten.Enqueue(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + tag + message + "\n");
            WriteWaiting();
        }
    }

    private void Echo(string line)
    {
        if (!_echoToStderr) return;
        try { Console.Error.WriteLine(line); } catch (Exception) { /* no stderr: nothing to do */ }
    }

    // Called under the gate. Each line goes in whole or not at all, so a failure never leaves half a line behind.
    private void WriteWaiting()
    {
        if (_unwritten.Count == 0 || _filePath is null) return;
        if (_file is null && !TryOpen()) return;
        if (_droppedUnwritten > 0)
        {
            string note = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture)
                + $"[error] {_droppedUnwritten.ToString(CultureInfo.InvariantCulture)} earlier lines could not be kept while the log file was unwritable\n";
            if (!TryAppend(note)) return;
            _droppedUnwritten = 0;
        }
        while (_unwritten.Count > 0)
        {
            if (!TryAppend(_unwritten.Peek())) return;
            _unwritten.Dequeue();
        }
        if (_fileFailing)
        {
            _fileFailing = false;
            Echo($"[info] log file {_filePath} is written again");
        }
    }

    private bool TryAppend(string line)
    {
        var file = _file!;
        long before = file.Position;
        try
        {
            file.Write(Encoding.UTF8.GetBytes(line));
            file.Flush();
            return true;
        }
        catch (Exception e)
        {
            // Take back a part-written line, then wait for the file to be writable again.
            try { file.SetLength(before); } catch (Exception) { }
            try { file.Dispose(); } catch (Exception) { }
            _file = null;
            Failing($"log file {_filePath} cannot be written, keeping its lines until it can: {e.Message}");
            return false;
        }
    }

    private bool TryOpen()
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(_filePath!));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = FileEntry.KindOfTarget(_filePath!);
            // A named pipe or a device would hang or swallow the log.
            if (kind is not (EntryKind.Missing or EntryKind.RegularFile))
                throw new EntryInTheWayException(_filePath!, kind);
            _file = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return true;
        }
        catch (Exception e)
        {
            Failing($"log file {_filePath} cannot be opened, keeping its lines until it can: {e.Message}");
            return false;
        }
    }

    // Said once per failing streak, on standard error and in memory; the file hears of it when it is back.
    private void Failing(string message)
    {
        if (_fileFailing) return;
        _fileFailing = true;
        if (_lines.Count == MaxLines) _lines.Dequeue();
        _lines.Enqueue(new LogLine(LogLevel.Error, message));
        Echo("[error] " + message);
        if (_unwritten.Count == MaxLines) { _unwritten.Dequeue(); _droppedUnwritten++; }
        _unwritten.Enqueue(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + "[error] " + message + "\n");
    }
}
