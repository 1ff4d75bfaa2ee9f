using System.Runtime.InteropServices;

namespace Tarnway.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new contents:
/// write a temporary file beside it, fsync it, rename it over the target, fsync the directory.
/// A symbolic link is written through: its final target is replaced and the link stays.
/// </summary>
internal static partial class DurableFile
{
    /// <summary>Suffix of every temporary file; a name is <c>FILE.PID-RANDOM.tmp</c>, never shared by two writers.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Atomically and durably replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws on I/O failure,
    /// and <see cref="EntryInTheWayException"/> when something other than a regular file sits where the file goes.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string target = FileEntry.WriteTarget(path);
        var kind = FileEntry.KindOf(target);
        if (kind is not (EntryKind.Missing or EntryKind.RegularFile)) throw new EntryInTheWayException(target, kind);
        string dir = Path.GetDirectoryName(target)!;
        string temp = TempName(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            // A failed save leaves nothing behind: on a full disk the temporary file is what frees the space.
            TryDelete(temp);
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>Temporary files a writer of <paramref name="path"/> may have left behind (after a kill mid-save).</summary>
    public static IEnumerable<string> LeftoverTemps(string path)
    {
        string target = FileEntry.WriteTarget(path);
        string? dir = Path.GetDirectoryName(target);
        if (dir == null || !Directory.Exists(dir)) return [];
        string prefix = Path.GetFileName(target) + ".";
        return Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix)
            .Where(f => IsTempName(Path.GetFileName(f)[prefix.Length..]) && FileEntry.KindOf(f) == EntryKind.RegularFile)
            .ToList();
    }

    private static string TempName(string target) =>
        target + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + TempSuffix;

    // "PID-RANDOM.tmp", as made above.
    private static bool IsTempName(string rest)
    {
        if (!rest.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var parts = rest[..^TempSuffix.Length].Split('-');
        return parts.Length == 2 && parts[0].Length > 0 && parts[0].All(char.IsAsciiDigit)
            && parts[1].Length == 12 && parts[1].All(char.IsAsciiHexDigitLower);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes a rename inside <paramref name="dir"/> durable. .NET has no API for this, so on Linux
    /// the directory is opened read-only and fsync'd through libc; elsewhere it is skipped.
    /// Failures are ignored: the rename itself already happened and the data file is synced.
    /// </summary>
    public static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(dir, ODirectory);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the data file is synced, only the rename's durability is weaker.
        }
    }

    // O_RDONLY is 0; O_DIRECTORY differs between the x86 and the ARM families of Linux.
    private static readonly int ODirectory =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    // libc calls used above; plain ints and a UTF-8 path, no pointers handed out.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}

/// <summary>Something other than a regular file (a directory, a named pipe, a device) sits where a file is to be saved.</summary>
public sealed class EntryInTheWayException(string path, EntryKind kind)
    : IOException($"{path} is {FileEntry.Describe(kind)}, not a regular file")
{
    public string EntryPath { get; } = path;
    public EntryKind Kind { get; } = kind;
}
