/*
 * Checks the store that keeps named whole numbers in a text file, above all that a player's
 * progress survives crashes, damage and anything odd at the file's path. A typical test opens a
 * store, sets values, saves by Flush or Dispose, then opens the directory again and compares.
 * Errors are counted in an in-memory log, since a problem should be reported once and not at every
 * save. The crash test runs a separate helper program and kills it, and the failure table feeds
 * exceptions straight to the classifier.
 */
using System.Diagnostics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each gets a directory of its own. It is
    /// not created here: tests that put something in it first create it themselves, and otherwise
    /// the store does.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnway-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(null, echoToStderr: false);

    public void Dispose()
    {
        _log.Dispose();
        // An in-memory case leaves no directory, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, PrefStore.FileName);

    /// <summary>
    /// Takes the log as an argument because some tests use a second one, to count a reopened
    /// store's errors apart from the first store's.
    /// </summary>
    private int Errors(Log log) => log.Lines.Count(l => l.Level == LogLevel.Error);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_round_trip_and_defaults_are_not_written_back(bool onDisk)
    {
        using (var store = onDisk ? PrefStore.Open(_dir, _log) : PrefStore.InMemory(_log))
        {
            // Reading with a default returns it without storing it, as the missing key on the next
            // line shows.
            Assert.Equal(500, store.GetInt("TotalEarning", 500));
            Assert.False(store.HasKey("TotalEarning"));
            store.SetInt("TotalEarning", -50);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            Assert.Equal(-50, store.GetInt("TotalEarning", 500));
            Assert.Equal(int.MinValue, store.GetInt("min", 0));
            Assert.Equal(int.MaxValue, store.GetInt("max", 0));
            // This key is read but not set, so its name must be missing from the saved text below.
            Assert.Equal(1, store.GetInt("unlocklevel", 1));
            store.Flush();
            Assert.Equal(onDisk ? PrefsPath : null, store.FilePath);
        }
        Assert.Equal(onDisk, File.Exists(PrefsPath));
        if (onDisk)
        {
            string text = File.ReadAllText(PrefsPath);
            // The line breaks on both sides pin a whole line, so a longer key or number containing
            // this text would not match.
            Assert.Contains("\nTotalEarning=-50\n", text);
            Assert.DoesNotContain("unlocklevel", text);
        }
        Assert.Equal(0, Errors(_log));
    }

    [Fact]
    public void Values_survive_reopen_including_awkward_keys()
    {
        // Keys that could break a line-based key=value file: the separator itself, both line break
        // characters, percent signs, text that looks like an escaped "=", and an empty key.
        string[] keys = ["SelectedBus", "a=b", "two\nlines", "cr\rkey", "100%", "%3D", ""];
        using (var store = PrefStore.Open(_dir, _log))
        {
            // The values run -3, 997, 1997 and so on, all different, so swapped keys would show.
            // None equals the default 12345 used on reading. Leaving the block saves them; there
            // is no Flush.
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i * 1000 - 3);
        }
        using (var log = new Log(null, echoToStderr: false))
        using (var reopened = PrefStore.Open(_dir, log))
        {
            for (int i = 0; i < keys.Length; i++) Assert.Equal(i * 1000 - 3, reopened.GetInt(keys[i], 12345));
            // Cutting the key "a=b" at its equals sign would have produced a key "a".
            Assert.False(reopened.HasKey("a"));
            Assert.Equal(0, Errors(log));
        }
        // One line per key plus two more. ReadAllLines also splits at a lone carriage return, so a
        // line break written raw in a key would raise the count.
        Assert.Equal(keys.Length + 2, File.ReadAllLines(PrefsPath).Length);
    }

    public static TheoryData<string> Damage => ["garbage", "empty", "truncated", "tampered", "line dropped"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_is_set_aside_and_play_starts_from_defaults(string damage)
    {
        using (var store = PrefStore.Open(_dir, _log))
        {
            store.SetInt("TotalEarning", 7000);
            store.SetInt("unlocklevel", 4);
        }
        string good = File.ReadAllText(PrefsPath);
        // The tampered text is still well formed, and so may be the one missing a line, so both
        // can be caught only by checking the content as a whole. The empty file must count as
        // damaged too, not as a fresh start.
        string bad = damage switch
        {
            "garbage" => "\u0001\u0002 not a progress file \n",
            "empty" => "",
            "truncated" => good[..(good.Length - 5)],
            "tampered" => good.Replace("TotalEarning=7000", "TotalEarning=9000"),
            _ => good.Replace("unlocklevel=4\n", ""),
        };
        File.WriteAllText(PrefsPath, bad);

        // A fresh log, so the one error expected below comes from opening the damaged file.
        var log = new Log(null, echoToStderr: false);
        using (var store = PrefStore.Open(_dir, log))
        {
            // Nothing is salvaged: both keys fall back to their defaults, even where the damage
            // left one of the lines intact.
            Assert.Equal(500, store.GetInt("TotalEarning", 500));
            Assert.Equal(1, store.GetInt("unlocklevel", 1));
            Assert.Equal(1, Errors(log));
            string aside = Assert.Single(Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*"));
            // The damaged text is kept unchanged under another name, and the progress path is free
            // for the next save.
            Assert.Equal(bad, File.ReadAllText(aside));
            Assert.False(File.Exists(PrefsPath));
            store.SetInt("TotalEarning", 10);
        }
        using var reopened = PrefStore.Open(_dir, log);
        Assert.Equal(10, reopened.GetInt("TotalEarning", 500));
        // Still one error in the same log, so the file written after the damage was read back
        // without complaint.
        Assert.Equal(1, Errors(log));
    }

    [Fact]
    public void Unwritable_location_keeps_play_going_in_memory_with_one_error()
    {
        Directory.CreateDirectory(_dir);
        // A path below an ordinary file cannot become a directory. Unlike removed permissions,
        // this also stops a run with administrator rights.
        string blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "");
        using var store = PrefStore.Open(Path.Combine(blocker, "tarnway"), _log);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("TotalEarning", i);
            store.Flush();
            Assert.Equal(i, store.GetInt("TotalEarning", 500));
        }
        // Five saves fail, but the log holds a single error, and the values stay readable from
        // memory throughout.
        Assert.Equal(1, Errors(_log));
    }

    /// <summary>
    /// Runs a helper that keeps saving, kills it after different delays and reads what is on disk.
    /// The directory is kept from round to round, so "a" must grow each time; a round that saved
    /// nothing new would fail.
    /// </summary>
    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_a_state_the_game_passed_through()
    {
        string child = ChildDll();
        // The dotnet command line sets this variable to its own path; without it, dotnet is looked
        // up on the search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        int lastA = 0;
        foreach (int delayMs in new[] { 0, 15, 40, 90, 200 })
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(_dir);
            using (var process = Process.Start(start)!)
            {
                // Waiting for this line keeps the helper's start-up time out of the delay.
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(delayMs);
                // Kill gives the helper no chance to flush or dispose, so the file is as its last
                // save left it. The wait makes sure it is gone before the store is opened.
                process.Kill();
                Assert.True(process.WaitForExit(10_000));
            }

            using var log = new Log(null, echoToStderr: false);
            using var store = PrefStore.Open(_dir, log);
            // A half-written file would have been set aside with an error, so no errors means a
            // complete one was found.
            Assert.Equal(0, Errors(log));
            // A missing key reads as -1, which fails the check on the first round already, since
            // lastA starts at 0.
            int a = store.GetInt("a", -1), b = store.GetInt("b", -1), c = store.GetInt("c", -1);
            // Keys are set a, b, c in turn, so a saved state is one of (i,i-1,i-1), (i,i,i-1), (i,i,i).
            Assert.True(a > lastA && a >= b && b >= c && a - c <= 1, $"a={a} b={b} c={c} after {delayMs} ms");
            lastA = a;
        }
    }

    /// <summary>A named pipe, made with the system's own tool.</summary>
    internal static void MakeFifo(string path)
    {
        // The tool's exit code is not looked at; the check of the entry's kind catches a pipe that
        // was not made.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(EntryKind.Fifo, FileEntry.KindOf(path));
    }

    /// <summary>
    /// Opens the store on another thread and waits a limited time. If Open throws, Wait passes the
    /// exception on wrapped in an AggregateException.
    /// </summary>
    private static PrefStore OpenWithin(string dir, Log log, int seconds = 10)
    {
        // A named pipe opened for reading would wait for a writer forever: fail instead of hanging the run.
        var opening = Task.Run(() => PrefStore.Open(dir, log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(seconds)), "opening the store hung");
        return opening.Result;
    }

    /// <summary>
    /// The pattern needs something between the file name and ".tmp", so the old fixed name is not
    /// counted, and directories are not listed.
    /// </summary>
    private string[] Temps() => Directory.GetFiles(_dir, PrefStore.FileName + ".*.tmp");

    [Theory]
    [InlineData("directory")]
    [InlineData("named pipe")]
    public void Something_other_than_a_file_at_the_progress_path_is_never_opened_and_is_reported_once(string what)
    {
        Directory.CreateDirectory(_dir);
        if (what == "directory") Directory.CreateDirectory(PrefsPath);
        else MakeFifo(PrefsPath);
        // Remembered so that the test can show later that the same kind of entry is still there
        // after three attempts to save.
        var kind = FileEntry.KindOf(PrefsPath);

        using var store = OpenWithin(_dir, _log);
        // Shortened so that a retry comes well within the five seconds waited below.
        store.RetryInterval = TimeSpan.FromMilliseconds(50);
        // The problem is known from opening alone, before anything has been saved.
        Assert.Equal(SaveProblem.InTheWay, store.SaveProblem);
        Assert.Equal(500, store.GetInt("TotalEarning", 500));
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("TotalEarning", 1000 * i);
            store.Flush();
        }
        Assert.Equal(SaveProblem.InTheWay, store.SaveProblem);
        string error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains(FileEntry.Describe(kind), error);
        Assert.Equal(kind, FileEntry.KindOf(PrefsPath));
        Assert.Empty(Temps());

        // Moved away: the next try saves what play has reached, with no new change needed.
        if (what == "directory") Directory.Delete(PrefsPath);
        else File.Delete(PrefsPath);
        // Nothing is set or flushed from here on, so the problem can clear only through the
        // store's own retry. The file must then hold 3000, the last of the three values.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (store.SaveProblem != SaveProblem.None && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(SaveProblem.None, store.SaveProblem);
        Assert.Equal(1, _log.Count(LogLevel.Info, $"progress saved to {PrefsPath} again"));
        Assert.Contains("\nTotalEarning=3000\n", File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// A file of this name is cleared when the store opens, as a later test shows, but a directory
    /// must stay. Saving therefore cannot depend on that name being free.
    /// </summary>
    [Fact]
    public void A_directory_with_the_old_temporary_name_is_left_alone_and_saving_works()
    {
        Directory.CreateDirectory(PrefsPath + ".tmp");
        using (var store = PrefStore.Open(_dir, _log))
        {
            store.SetInt("TotalEarning", 2500);
            store.Flush();
            Assert.Equal(SaveProblem.None, store.SaveProblem);
        }
        using var reopened = PrefStore.Open(_dir, _log);
        Assert.Equal(2500, reopened.GetInt("TotalEarning", 500));
        Assert.True(Directory.Exists(PrefsPath + ".tmp"));
        Assert.Equal(0, Errors(_log));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_progress_file_is_saved_through_to_its_target_and_the_link_stays(bool targetExists)
    {
        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "my-progress.txt");
        // A relative link is resolved from the directory that holds the link, not from the current
        // one.
        const string link = "elsewhere/my-progress.txt";
        // Makes a valid progress file by saving through a store, then renames it to the link's
        // target. The flush has to come first, or there would be no file to move. Without this
        // step the link points at nothing.
        if (targetExists)
        {
            using var first = PrefStore.Open(elsewhere, _log);
            first.SetInt("unlocklevel", 3);
            first.Flush();
            File.Move(Path.Combine(elsewhere, PrefStore.FileName), target);
        }
        File.CreateSymbolicLink(PrefsPath, link);

        using (var store = PrefStore.Open(_dir, _log))
        {
            // A link to a missing file reads as no progress yet: the default comes back, and the
            // last line confirms that no error is logged.
            Assert.Equal(targetExists ? 3 : 1, store.GetInt("unlocklevel", 1));
            store.SetInt("TotalEarning", 4200);
            store.Flush();
            Assert.Equal(SaveProblem.None, store.SaveProblem);
        }

        // Renaming a new file over the link would have replaced it with an ordinary file; here its
        // text must be unchanged.
        Assert.Equal(link, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(EntryKind.RegularFile, FileEntry.KindOf(target));
        Assert.Contains("\nTotalEarning=4200\n", File.ReadAllText(target));
        // Neither the target's directory nor the link's may keep a temporary file.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Temps());
        using var reopened = PrefStore.Open(_dir, _log);
        Assert.Equal(4200, reopened.GetInt("TotalEarning", 500));
        Assert.Equal(0, Errors(_log));
    }

    [Fact]
    public void A_progress_file_held_by_another_program_is_neither_set_aside_nor_saved_over()
    {
        using (var store = PrefStore.Open(_dir, _log))
        {
            store.SetInt("TotalEarning", 3500);
        }
        string saved = File.ReadAllText(PrefsPath);

        // FileShare.None keeps the store from reading the file. The two are disposed in reverse
        // order, so the store closes, with a change pending, while the file is still held.
        using (var held = new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var store = PrefStore.Open(_dir, _log))
        {
            Assert.Equal(SaveProblem.InUse, store.SaveProblem);
            // Play goes on from defaults although the file holds 3500. Saving the 10 set next
            // would destroy that progress, so it must not reach the disk.
            Assert.Equal(500, store.GetInt("TotalEarning", 500));
            store.SetInt("TotalEarning", 10);
            store.Flush();
        }
        Assert.Equal(saved, File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("in use", StringComparison.Ordinal));

        // With the file released, the old value is read again.
        using var reopened = PrefStore.Open(_dir, _log);
        Assert.Equal(3500, reopened.GetInt("TotalEarning", 500));
    }

    [Fact]
    public void Temporary_files_of_a_save_cut_short_are_cleared_and_other_files_are_left_alone()
    {
        Directory.CreateDirectory(_dir);
        // What a save cut short leaves: a temporary file of its own name, next to the old fixed name.
        string cutShort = PrefsPath + ".4242-0123456789ab.tmp";
        File.WriteAllText(cutShort, "half a file");
        File.WriteAllText(PrefsPath + ".tmp", "older half");
        // Ends in ".tmp" like the others, but its middle part does not have the form of the
        // store's own temporary names, so it must stay.
        string unrelated = PrefsPath + ".notes.tmp";
        File.WriteAllText(unrelated, "mine");

        // Opening alone clears the leftovers; no save is needed.
        using var store = PrefStore.Open(_dir, _log);
        Assert.False(File.Exists(cutShort));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.True(File.Exists(unrelated));
        store.SetInt("a", 1);
        store.Flush();
        // The save just made leaves no temporary file of its own either.
        Assert.Equal([unrelated], Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>A failed save of each kind, as the system reports it, and what the player is told it means.</summary>
    public static TheoryData<string, SaveProblem> Failures => new()
    {
        { "disk full", SaveProblem.DiskFull },
        { "read-only", SaveProblem.ReadOnly },
        { "no permission", SaveProblem.NoPermission },
        { "directory in the way", SaveProblem.InTheWay },
        { "folder blocked by a file", SaveProblem.NoFolder },
        { "other", SaveProblem.DiskError },
    };

    /// <summary>
    /// Where a failure can be provoked, the real exception is caught; the others are built by hand
    /// with the message and error number of the system. Classify sees nothing but the exception, so
    /// no store is needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Save_failures_are_told_apart_for_the_player(string failure, SaveProblem expected)
    {
        Directory.CreateDirectory(_dir);
        Exception e = failure switch
        {
            "disk full" => Caught(() =>
            {
                // A Linux device that accepts being opened but fails writes as if the disk were
                // full.
                using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                full.Write(new byte[64]);
                // The 64 bytes fit in the stream's buffer, so the write reaches the device, and
                // fails, at this flush.
                full.Flush();
            }),
            // No read-only disk to be had in a test: the error as the system hands it over.
            "read-only" => new IOException("Read-only file system", 30),
            "no permission" => new UnauthorizedAccessException("Access to the path is denied."),
            "directory in the way" => Caught(() => DurableFile.Replace(Directory.CreateDirectory(Path.Combine(_dir, "d")).FullName, [1])),
            "folder blocked by a file" => Caught(() =>
            {
                // With an ordinary file at "f", creating a directory below it must fail.
                File.WriteAllText(Path.Combine(_dir, "f"), "");
                Directory.CreateDirectory(Path.Combine(_dir, "f", "tarnway"));
            }),
            _ => new IOException("Input/output error", 5),
        };
        Assert.Equal(expected, PrefStore.Classify(e));
    }

    /// <summary>
    /// Returns whatever the action throws, of any type. The throw at the end is outside the try, so
    /// an action that succeeds fails the test instead of being returned as its result.
    /// </summary>
    private static Exception Caught(Action action)
    {
        try { action(); }
        catch (Exception e) { return e; }
        throw new Xunit.Sdk.XunitException("expected the action to fail");
    }

    // The helper is built next to this project: tests/<project>/bin/<configuration>/<framework>.
    internal static string ChildDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // Both names come from this test's own output path, so a Debug run uses the Debug helper
        // built for the same framework.
        string framework = output.Name, configuration = output.Parent!.Name;
        // Four steps up from the framework folder: configuration, bin, project, tests.
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(tests, "Tarnway.PrefStoreChild", "bin", configuration, framework, "Tarnway.PrefStoreChild.dll");
        Assert.True(File.Exists(path), $"helper not built: {path}");
        return path;
    }
}
