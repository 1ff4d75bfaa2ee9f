using System.Globalization;

namespace Tarnway.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Error }

/// <summary>One recorded log line, without timestamp.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// Thread-safe log: information and error levels, written to standard error and to a log file;
/// tests read the lines. Writing never throws: a log file that cannot be written is dropped
/// after one error line and logging goes on in memory and on standard error.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped first.</summary>
    public const int MaxLines = 10_000;

    private readonly object _gate = new();
    private readonly Queue<LogLine> _lines = new();
    private readonly bool _echoToStderr;
    private StreamWriter? _file;

    /// <param name="filePath">Log file to append to; null for no file.</param>
    /// <param name="echoToStderr">Also write each line to standard error.</param>
    public Log(string? filePath, bool echoToStderr = true)
    {
        _echoToStderr = echoToStderr;
        if (filePath is null) return;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Error($"log file {filePath} cannot be opened: {e.Message}");
        }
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

    /// <summary>Closes the log file; later lines still go to memory and standard error.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (Exception) { /* closing a broken file must not throw */ }
            _file = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        string tag = level == LogLevel.Info ? "[info] " : "[error] ";
        string? failure = null;
        lock (_gate)
        {
            if (_lines.Count == MaxLines) _lines.Dequeue();
            _lines.Enqueue(new LogLine(level, message));
            if (_echoToStderr)
            {
                try { Console.Error.WriteLine(tag + message); } catch (Exception) { /* no stderr: nothing to do */ }
            }
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + tag + message);
                }
                catch (Exception e)
                {
                    // Drop the file for good: one error line instead of one per message.
                    try { _file.Dispose(); } catch (Exception) { }
                    _file = null;
                    failure = $"log file cannot be written: {e.Message}";
                }
            }
        }
        if (failure is not null) Write(LogLevel.Error, failure);
    }
}
