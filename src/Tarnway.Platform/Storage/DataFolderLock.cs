using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarnway.Platform;

/// <summary>What came of claiming a data folder.</summary>
public enum DataFolderClaim
{
    /// <summary>This process owns the folder until the lock is disposed or the process ends.</summary>
    Owned,
    /// <summary>Another running copy of the game owns it: touch nothing in it.</summary>
    HeldByAnotherCopy,
    /// <summary>No lock could be made (a read-only folder, a lock file that is not a file); play goes on without one.</summary>
    Unavailable,
}

/// <summary>
/// One running game owns a data folder. The lock is an advisory lock (flock) on <see cref="FileName"/>, held
/// open for the life of the owner, so the system lets go of it when the process ends in any way, a kill
/// included: a crashed game never leaves its folder locked. Everything kept in the folder (progress, log,
/// settings) is written only under this lock. The lock file itself is never removed, since removing it would
/// let two copies lock two different files of the same name.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    /// <summary>The lock file inside the data folder.</summary>
    public const string FileName = "tarnway.lock";

    /// <summary>The line a second copy shows before it exits.</summary>
    public const string HeldMessage = "Tarnway is already running with this data folder";

    private FileStream? stream;

    private DataFolderLock(string directory, DataFolderClaim claim, FileStream? stream, string? problem)
    {
        Directory = directory;
        Claim = claim;
        this.stream = stream;
        Problem = problem;
    }

    /// <summary>Full path of the data folder.</summary>
    public string Directory { get; }

    public DataFolderClaim Claim { get; }

    /// <summary>Why no lock could be made, for the log; null otherwise.</summary>
    public string? Problem { get; }

    public bool Owned => Claim == DataFolderClaim.Owned && stream != null;

    /// <summary>Claims <paramref name="directory"/> (created if needed) without waiting. Never throws.</summary>
    public static DataFolderLock Take(string directory)
    {
        string full;
        try
        {
            full = Path.GetFullPath(directory);
            System.IO.Directory.CreateDirectory(full);
        }
        catch (Exception e)
        {
            return new DataFolderLock(directory, DataFolderClaim.Unavailable, null, $"the data folder {directory} cannot be made: {e.Message}");
        }
        string path = Path.Combine(full, FileName);
        var kind = FileEntry.KindOfTarget(path);
        if (kind is not (EntryKind.Missing or EntryKind.RegularFile))
            return new DataFolderLock(full, DataFolderClaim.Unavailable, null, $"{path} is {FileEntry.Describe(kind)}, not a lock file");

        FileStream? opened = null;
        try
        {
            // FileShare.None is an exclusive flock on Unix and an exclusive open on Windows.
            opened = Open(path);
            if (!LockExclusively(opened))
            {
                opened.Dispose();
                return new DataFolderLock(full, DataFolderClaim.HeldByAnotherCopy, null, null);
            }
            return new DataFolderLock(full, DataFolderClaim.Owned, opened, null);
        }
        catch (IOException e) when (IsHeld(e))
        {
            opened?.Dispose();
            return new DataFolderLock(full, DataFolderClaim.HeldByAnotherCopy, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            opened?.Dispose();
            return new DataFolderLock(full, DataFolderClaim.Unavailable, null, $"the lock file {path} cannot be opened: {e.Message}");
        }
    }

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file we may not write still takes a lock.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    // .NET already took the flock for FileShare.None, unless file locking was switched off in its settings;
    // taking it again on the same descriptor is harmless, and makes the lock hold either way.
    private static bool LockExclusively(FileStream stream)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            if (flock(stream.SafeFileHandle, LockExclusive | LockNonBlocking) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            return errno is not (EWouldBlockLinux or EWouldBlockBsd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // EWOULDBLOCK on Linux and on macOS; a sharing violation on Windows.
    private static bool IsHeld(IOException e) =>
        e.HResult is EWouldBlockLinux or EWouldBlockBsd or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Lets go of the folder.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int EWouldBlockLinux = 11, EWouldBlockBsd = 35;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(SafeFileHandle fd, int operation);
}

/// <summary>A host was asked to use a data folder that another running copy of the game owns.</summary>
public sealed class DataFolderHeldException(string directory) : IOException($"{DataFolderLock.HeldMessage}: {directory}")
{
    public string Directory { get; } = directory;
}
