using System.Runtime.InteropServices;

namespace Tarnway.Platform;

/// <summary>What sits at a path, looked at without opening it.</summary>
public enum EntryKind { Missing, RegularFile, Directory, SymbolicLink, Fifo, Device, Socket, Other }

/// <summary>
/// Tells a regular file from a directory, a named pipe, a device or a link without opening it: opening a
/// named pipe waits for a writer, and reading a device may never end. .NET reports pipes and devices as
/// plain files, so on Linux the kind comes from statx; elsewhere only directories and links are told apart.
/// </summary>
public static partial class FileEntry
{
    /// <summary>The kind of the entry itself; a link is reported as a link, not followed.</summary>
    public static EntryKind KindOf(string path) => Kind(path, follow: false);

    /// <summary>The kind of what a path finally names, links followed (<see cref="EntryKind.Missing"/> for a dangling link).</summary>
    public static EntryKind KindOfTarget(string path) => Kind(path, follow: true);

    /// <summary>A few words for messages: "a directory", "a named pipe (FIFO)".</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "missing",
        EntryKind.RegularFile => "a file",
        EntryKind.Directory => "a directory",
        EntryKind.SymbolicLink => "a symbolic link",
        EntryKind.Fifo => "a named pipe (FIFO)",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Where writes to <paramref name="path"/> really land: the final target of a link (which may not exist
    /// yet), else the path itself. Throws <see cref="IOException"/> for a link loop.
    /// </summary>
    public static string WriteTarget(string path)
    {
        var full = Path.GetFullPath(path);
        if (KindOf(full) != EntryKind.SymbolicLink) return full;
        return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    private static EntryKind Kind(string path, bool follow)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, follow, out var kind)) return kind;
        return Managed(path, follow);
    }

    private static EntryKind Managed(string path, bool follow)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return EntryKind.Missing;
        if (info.LinkTarget != null)
        {
            if (!follow) return EntryKind.SymbolicLink;
            try
            {
                var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
                if (target == null || !target.Exists) return EntryKind.Missing;
                return (target.Attributes & FileAttributes.Directory) != 0 ? EntryKind.Directory : EntryKind.RegularFile;
            }
            catch (IOException)
            {
                return EntryKind.Other;
            }
        }
        return Directory.Exists(path) ? EntryKind.Directory : EntryKind.RegularFile;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    private static bool TryStatx(string path, bool follow, out EntryKind kind)
    {
        kind = EntryKind.Other;
        try
        {
            if (statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, out var buffer) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) { kind = EntryKind.Missing; return true; }
                if (errno == ELOOP) { kind = EntryKind.Other; return true; }
                // Anything else (no permission to look, a kernel without statx): let .NET have a go.
                return false;
            }
            kind = (buffer.Mode & 0xF000) switch
            {
                0x8000 => EntryKind.RegularFile,
                0x4000 => EntryKind.Directory,
                0xA000 => EntryKind.SymbolicLink,
                0x1000 => EntryKind.Fifo,
                0x2000 or 0x6000 => EntryKind.Device,
                0xC000 => EntryKind.Socket,
                _ => EntryKind.Other,
            };
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The start of struct statx, whose layout is the same on every architecture; the kernel fills 256 bytes.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatxBuffer
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, out StatxBuffer buffer);
}
