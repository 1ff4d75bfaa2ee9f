using System.Runtime.InteropServices;

namespace Tarnway.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new contents:
/// write a temporary file beside it, fsync it, rename it over the target, fsync the directory.
/// </summary>
internal static partial class DurableFile
{
    /// <summary>Atomically and durably replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws on I/O failure.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        SyncDirectory(dir);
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
