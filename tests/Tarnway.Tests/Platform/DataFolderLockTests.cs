using System.Diagnostics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

// A refused host must not disturb the host other game tests are running, so these run with them, one at a time.
[Collection("Game")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarnway-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private Process StartChild()
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(PrefStoreTests.ChildDll());
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add("--lock");
        return Process.Start(start)!;
    }

    [Fact]
    public void One_running_copy_owns_a_data_folder_until_it_ends_even_by_a_kill()
    {
        using var owner = StartChild();
        Assert.Equal("ready", owner.StandardOutput.ReadLine());

        using (var second = DataFolderLock.Take(dir)) Assert.Equal(DataFolderClaim.HeldByAnotherCopy, second.Claim);
        using (var third = StartChild())
        {
            Assert.Equal("held", third.StandardOutput.ReadLine());
            Assert.True(third.WaitForExit(10_000));
            Assert.Equal(5, third.ExitCode);
        }
        // A game on the folder is refused before it writes a line of its log.
        var refused = Assert.Throws<DataFolderHeldException>(() => new GameHost(new HostOptions { DataDirectory = dir, EchoLogToStderr = false }));
        Assert.StartsWith(DataFolderLock.HeldMessage, refused.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, GameHost.LogFileName)));

        owner.Kill();
        Assert.True(owner.WaitForExit(10_000));

        using (var after = DataFolderLock.Take(dir))
        {
            Assert.True(after.Owned);
            // Inside one process too, the folder has one owner at a time.
            using var again = DataFolderLock.Take(dir);
            Assert.Equal(DataFolderClaim.HeldByAnotherCopy, again.Claim);
        }
        using var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLogToStderr = false });
        Assert.Equal(DataFolderClaim.HeldByAnotherCopy, DataFolderLock.Take(dir).Claim);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("named pipe")]
    public async Task A_lock_file_that_is_not_a_file_leaves_play_going_without_a_lock(string what)
    {
        string path = Path.Combine(dir, DataFolderLock.FileName);
        if (what == "directory") Directory.CreateDirectory(path);
        else PrefStoreTests.MakeFifo(path);

        // Opening a named pipe would wait for a writer: a hang fails the test with a timeout.
        using var folder = await Task.Run(() => DataFolderLock.Take(dir)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(DataFolderClaim.Unavailable, folder.Claim);
        Assert.Contains("not a lock file", folder.Problem);

        using var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLogToStderr = false });
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be locked", StringComparison.Ordinal));
        host.Prefs.SetInt("TotalEarning", 800);
        host.Prefs.Flush();
        Assert.Equal(SaveProblem.None, host.Prefs.SaveProblem);
    }
}
