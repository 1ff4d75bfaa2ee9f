/*
 * Exercises Log from several threads, past its memory limit and with a file that can't be opened.
 * The tests compare the lines kept in memory, the counts by level and message, and the text that
 * reaches the file. Failures are provoked by putting a plain file where the log's directory should
 * be, which works the same on any platform. Each test instance has its own directory under the
 * temp path, removed in Dispose.
 */
using System.Text.RegularExpressions;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnway-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the directory ends up here too, since DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_from_many_threads_are_all_recorded_in_memory_and_file()
    {
        const int threads = 8, perThread = 500;
        string path = Path.Combine(_dir, "logs", "tarnway.log");
        // The log is disposed at the end of this block, before the file is read back.
        using (var log = new Log(path, echoToStderr: false))
        {
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                for (int n = 0; n < perThread; n++)
                {
                    // Every tenth line is the shared error: 50 per thread, 400 of the 4000 in all.
                    if (n % 10 == 0) log.Error("shared");
                    else log.Info($"t{t} n{n}");
                }
            })).ToList();
            workers.ForEach(w => w.Start());
            workers.ForEach(w => w.Join());

            Assert.Equal(threads * perThread, log.Lines.Count);
            Assert.Equal(threads * perThread / 10, log.Count(LogLevel.Error, "shared"));
            Assert.Equal(0, log.Count(LogLevel.Info, "shared"));
            Assert.Equal(1, log.Count(LogLevel.Info, "t3 n7"));
            // Many messages begin with "t3 n", yet none is counted, so Count compares whole
            // messages.
            Assert.Equal(0, log.Count(LogLevel.Info, "t3 n"));
        }
        string[] fileLines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread, fileLines.Length);
        // The pattern spans the whole line, so two threads' text mixed into one line would fail
        // it.
        Assert.All(fileLines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|error)\] (shared|t\d n\d+)$", l));
        Assert.Equal(threads * perThread / 10, fileLines.Count(l => l.EndsWith(" [error] shared", StringComparison.Ordinal)));
    }

    [Fact]
    public void Memory_keeps_only_the_latest_lines()
    {
        using var log = new Log(null, echoToStderr: false);
        // Writes 0 to 10,049; the oldest 50 are dropped, which leaves "50" first and "10049" last.
        for (int i = 0; i < Log.MaxLines + 50; i++) log.Info(i.ToString());
        var lines = log.Lines;
        Assert.Equal(10_000, lines.Count);
        Assert.Equal("50", lines[0].Message);
        Assert.Equal(new LogLine(LogLevel.Info, (Log.MaxLines + 49).ToString()), lines[^1]);
    }

    [Fact]
    public void Unusable_log_file_costs_one_error_and_never_throws()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // The path runs through a plain file, so no directory can be made there and opening must
        // fail.
        using var log = new Log(Path.Combine(blocker, "tarnway.log"), echoToStderr: true);
        log.Info("still here");
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(1, log.Count(LogLevel.Info, "still here"));
    }

    [Fact]
    public void Lines_wait_in_memory_while_the_log_file_cannot_be_written_and_reach_it_in_order_later()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "logs");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "tarnway.log");
        using var log = new Log(path, echoToStderr: false);
        log.Info("one");
        log.Error("two");
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("log file", StringComparison.Ordinal));
        // The log's own error about the file waits along with "one" and "two".
        Assert.Equal(3, log.Unwritten);

        File.Delete(blocker);
        // This write tries the file again, now that the blocker is gone, and takes the three
        // waiting lines with it ahead of its own.
        log.Info("three");

        Assert.Equal(0, log.Unwritten);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z \[error\] log file .* cannot be opened", lines[0]);
        Assert.EndsWith(" [info] one", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" [error] two", lines[2], StringComparison.Ordinal);
        Assert.EndsWith(" [info] three", lines[3], StringComparison.Ordinal);
    }
}
