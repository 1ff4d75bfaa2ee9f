using System.Diagnostics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public sealed class PrefStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnway-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(null, echoToStderr: false);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, PrefStore.FileName);

    private int Errors(Log log) => log.Lines.Count(l => l.Level == LogLevel.Error);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_round_trip_and_defaults_are_not_written_back(bool onDisk)
    {
        using (var store = onDisk ? PrefStore.Open(_dir, _log) : PrefStore.InMemory(_log))
        {
            Assert.Equal(500, store.GetInt("TotalEarning", 500));
            Assert.False(store.HasKey("TotalEarning"));
            store.SetInt("TotalEarning", -50);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            Assert.Equal(-50, store.GetInt("TotalEarning", 500));
            Assert.Equal(int.MinValue, store.GetInt("min", 0));
            Assert.Equal(int.MaxValue, store.GetInt("max", 0));
            Assert.Equal(1, store.GetInt("unlocklevel", 1));
            store.Flush();
            Assert.Equal(onDisk ? PrefsPath : null, store.FilePath);
        }
        Assert.Equal(onDisk, File.Exists(PrefsPath));
        if (onDisk)
        {
            string text = File.ReadAllText(PrefsPath);
            Assert.Contains("\nTotalEarning=-50\n", text);
            Assert.DoesNotContain("unlocklevel", text);
        }
        Assert.Equal(0, Errors(_log));
    }

    [Fact]
    public void Values_survive_reopen_including_awkward_keys()
    {
        string[] keys = ["SelectedBus", "a=b", "two\nlines", "cr\rkey", "100%", "%3D", ""];
        using (var store = PrefStore.Open(_dir, _log))
        {
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i * 1000 - 3);
        }
        using (var log = new Log(null, echoToStderr: false))
        using (var reopened = PrefStore.Open(_dir, log))
        {
            for (int i = 0; i < keys.Length; i++) Assert.Equal(i * 1000 - 3, reopened.GetInt(keys[i], 12345));
            Assert.False(reopened.HasKey("a"));
            Assert.Equal(0, Errors(log));
        }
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
        string bad = damage switch
        {
            "garbage" => "\u0001\u0002 not a progress file \n",
            "empty" => "",
            "truncated" => good[..(good.Length - 5)],
            "tampered" => good.Replace("TotalEarning=7000", "TotalEarning=9000"),
            _ => good.Replace("unlocklevel=4\n", ""),
        };
        File.WriteAllText(PrefsPath, bad);

        var log = new Log(null, echoToStderr: false);
        using (var store = PrefStore.Open(_dir, log))
        {
            Assert.Equal(500, store.GetInt("TotalEarning", 500));
            Assert.Equal(1, store.GetInt("unlocklevel", 1));
            Assert.Equal(1, Errors(log));
            string aside = Assert.Single(Directory.GetFiles(_dir, PrefStore.FileName + ".corrupt-*"));
            Assert.Equal(bad, File.ReadAllText(aside));
            Assert.False(File.Exists(PrefsPath));
            store.SetInt("TotalEarning", 10);
        }
        using var reopened = PrefStore.Open(_dir, log);
        Assert.Equal(10, reopened.GetInt("TotalEarning", 500));
        Assert.Equal(1, Errors(log));
    }

    [Fact]
    public void Unwritable_location_keeps_play_going_in_memory_with_one_error()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "");
        using var store = PrefStore.Open(Path.Combine(blocker, "tarnway"), _log);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("TotalEarning", i);
            store.Flush();
            Assert.Equal(i, store.GetInt("TotalEarning", 500));
        }
        Assert.Equal(1, Errors(_log));
    }

    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_a_state_the_game_passed_through()
    {
        string child = ChildDll();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        int lastA = 0;
        foreach (int delayMs in new[] { 0, 15, 40, 90, 200 })
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(_dir);
            using (var process = Process.Start(start)!)
            {
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(delayMs);
                process.Kill();
                Assert.True(process.WaitForExit(10_000));
            }

            using var log = new Log(null, echoToStderr: false);
            using var store = PrefStore.Open(_dir, log);
            Assert.Equal(0, Errors(log));
            int a = store.GetInt("a", -1), b = store.GetInt("b", -1), c = store.GetInt("c", -1);
            // Keys are set a, b, c in turn, so a saved state is one of (i,i-1,i-1), (i,i,i-1), (i,i,i).
            Assert.True(a > lastA && a >= b && b >= c && a - c <= 1, $"a={a} b={b} c={c} after {delayMs} ms");
            lastA = a;
        }
    }

    // The helper is built next to this project: tests/<project>/bin/<configuration>/<framework>.
    private static string ChildDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(tests, "Tarnway.PrefStoreChild", "bin", configuration, framework, "Tarnway.PrefStoreChild.dll");
        Assert.True(File.Exists(path), $"helper not built: {path}");
        return path;
    }
}
