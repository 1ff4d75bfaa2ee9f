/*
 * Runs the built game as a child process on input it must refuse, then checks the exit code and
 * the printed message. Every run goes through Headless, which supplies the data folder and takes
 * the display away. Exit code 2 goes with a bad option value or script, 5 with a data folder that
 * is already held. xUnit creates a new instance for each case, so each gets its own temp folder,
 * removed in Dispose.
 */
using Tarnway.Platform;
using Tarnway.Tests.Platform;

namespace Tarnway.Tests.Desktop;

/// <summary>
/// What the game says about command lines and scripts it cannot use, and a second copy on a folder another one
/// owns. None of these opens a window, so they run without a display too.
/// </summary>
[Collection("Command line")]
public sealed class CommandLineTests : IDisposable
{
    // Each run ends in well under a second; a minute means it hung (a named pipe waits for a writer forever).
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-cli-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    /// <summary>
    /// An empty display removes both display variables from the child and also rules out Start's
    /// retries, which need a null display.
    /// </summary>
    private GameProcess.Run Headless(params string[] args) => GameProcess.Start([.. args, "--data-dir", Path.Combine(temp, "data")], Timeout, display: "");

    /// <summary>
    /// Covers three kinds of failure: too big for an int, not a number, and a valid int below the
    /// minimum of 1.
    /// </summary>
    public static TheoryData<string[], string> BadValues => new()
    {
        { ["--frames", "999999999999"], "--frames takes a whole number of frames from 1 to 2147483647" },
        { ["--frames", "abc"], "--frames takes a whole number of frames from 1 to 2147483647" },
        { ["--frames", "0"], "--frames takes a whole number of frames from 1 to 2147483647" },
        { ["--measure-frames", "-3"], "--measure-frames takes a whole number of frames from 1 to 2147483647" },
        { ["--seed", "99999999999"], "--seed takes a whole number from -2147483648 to 2147483647" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Option_values_that_do_not_parse_say_what_is_expected(string[] args, string expected)
    {
        var run = Headless(args);
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(expected, run.Output);
        // Type names such as these would mean raw exception text had reached the player.
        Assert.DoesNotContain("System.", run.Output);
        Assert.DoesNotContain("Int32", run.Output);
    }

    public static TheoryData<string, string> BadScripts => new()
    {
        { "missing", "input script not found" },
        { "directory", "is a directory" },
        { "named pipe", "is a named pipe (FIFO), not a regular file" },
        { "endless device", "is a device, not a regular file" },
        { "too large", "larger than 1 MiB" },
        { "line too long", "has a line longer than 1000 characters (line 2)" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void Scripts_are_read_only_from_small_regular_files_with_a_clear_message(string script, string expected)
    {
        var path = Path.Combine(temp, "script.txt");
        // "missing" has no case, so the path is passed on without a file behind it.
        switch (script)
        {
            case "directory": Directory.CreateDirectory(path); break;
            case "named pipe": PrefStoreTests.MakeFifo(path); break;
            case "endless device": path = "/dev/zero"; break;
            // The line is 31 bytes, so 33,826 copies make 1,048,606 bytes, just 30 over the limit.
            case "too large": File.WriteAllText(path, string.Concat(Enumerable.Repeat("# a comment line of the script\n", (1 << 20) / 31 + 1))); break;
            // The second line has 1,002 characters, and being a comment does not exempt it.
            case "line too long": File.WriteAllLines(path, ["10 quit", "# " + new string('x', 1000)]); break;
        }
        var run = Headless("--input", path);
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(expected, run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }

    [Fact]
    public void A_second_copy_without_a_display_says_the_folder_is_taken_and_touches_nothing_in_it()
    {
        var data = Path.Combine(temp, "data");
        // The test process holds the lock itself until the method ends, so the child finds the
        // folder taken throughout its run.
        using var owner = DataFolderLock.Take(data);
        Assert.True(owner.Owned);

        var run = Headless("--scene", "MainMenu");

        Assert.True(run.ExitCode == 5, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(DataFolderLock.HeldMessage, run.Output);
        // The lock file comes from Take above; any other entry would have been written by the
        // child.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }
}
