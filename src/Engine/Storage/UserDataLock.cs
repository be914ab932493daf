using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What came of asking for the user data folder to oneself.</summary>
public enum UserDataLockState
{
    /// <summary>This process holds the folder until it ends (or the lock is disposed).</summary>
    Held,

    /// <summary>Another running program holds it: its saves must be left alone.</summary>
    InUse,

    /// <summary>No lock can be had there (a folder that cannot be made, a file system without locks): nobody holds it.</summary>
    Unavailable,
}

/// <summary>
/// One running program per user data folder, held by open handles, so the system lets go however the process ends —
/// a killed game never leaves its save locked, as a file naming a process id could. On Linux the lock is an advisory
/// <c>flock</c> on the folder itself, opened read-only: nothing done to the files in it (a clean-up deleting them, a
/// sync or a restore renaming others over them, a full disk) can take it away, and a read-only folder locks as well.
/// Beside it, and alone elsewhere or where the folder cannot be locked, an exclusive lock on <see cref="FileName"/>
/// (a <c>flock</c> on macOS, a share mode on Windows), which earlier builds take and look for. Its content means nothing.
/// </summary>
public sealed partial class UserDataLock : IDisposable
{
    public const string FileName = "running.lock";

    private const int EIntr = 4;
    private const int EWouldBlock = 11;

    private SafeFileHandle? _folder;
    private FileStream? _file;

    private UserDataLock(string path, UserDataLockState state, SafeFileHandle? folder, FileStream? file, string? reason)
    {
        FilePath = path;
        State = state;
        _folder = folder;
        _file = file;
        Reason = reason;
    }

    public UserDataLockState State { get; }

    /// <summary>The lock file in the folder.</summary>
    public string FilePath { get; }

    /// <summary>Why the lock could not be had (<see cref="UserDataLockState.Unavailable"/>), else null.</summary>
    public string? Reason { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, making the folder when it is missing. Never waits: a folder another
    /// program holds answers <see cref="UserDataLockState.InUse"/> at once, touching nothing in it, and one where no
    /// lock can be had at all answers <see cref="UserDataLockState.Unavailable"/>, for the program to go on as it would
    /// without a lock.
    /// </summary>
    public static UserDataLock Take(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no folder, so nothing a second game could write either
            return new UserDataLock(path, UserDataLockState.Unavailable, null, null, e.Message);
        }

        var held = LockFolder(folder, out var folderHandle);
        if (held == UserDataLockState.InUse)
        {
            return new UserDataLock(path, UserDataLockState.InUse, null, null, null);
        }

        // the file as well: an earlier build running on this save holds only the file, and looks only at the file
        var file = LockFile(path, out var fileHandle, out var reason);
        if (file == UserDataLockState.InUse)
        {
            folderHandle?.Dispose();
            return new UserDataLock(path, UserDataLockState.InUse, null, null, null);
        }

        return held == UserDataLockState.Held
            ? new UserDataLock(path, UserDataLockState.Held, folderHandle, fileHandle, null)
            : new UserDataLock(path, file, null, fileHandle, reason);
    }

    // Held with the folder's handle, InUse, or Unavailable where the folder cannot be locked here (not Linux, a
    // folder that cannot be read, a file system whose flock wants a handle open to write, as NFS does)
    private static UserDataLockState LockFolder(string folder, out SafeFileHandle? handle)
    {
        handle = null;
        if (!OperatingSystem.IsLinux() || DirectoryFlag() is not { } directory)
        {
            return UserDataLockState.Unavailable;
        }

        // O_RDONLY | O_CLOEXEC: a program the game starts must not keep the lock past the game's end
        var fd = PlainFile.NativeOpen(folder, directory | 0x80000, 0);
        if (fd < 0)
        {
            return UserDataLockState.Unavailable;
        }

        var opened = new SafeFileHandle(fd, ownsHandle: true);
        int result;
        int errno;
        do
        {
            // LOCK_EX | LOCK_NB
            result = Flock(fd, 2 | 4);
            errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (errno == EIntr);

        if (result == 0)
        {
            handle = opened;
            return UserDataLockState.Held;
        }

        opened.Dispose();
        return errno == EWouldBlock ? UserDataLockState.InUse : UserDataLockState.Unavailable;
    }

    private static UserDataLockState LockFile(string path, out FileStream? handle, out string? reason)
    {
        handle = null;
        reason = null;
        try
        {
            // a link or a FIFO in the lock's place is moved aside, not followed
            PlainFile.MakeRoom(path);
            try
            {
                handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            }
            catch (UnauthorizedAccessException)
            {
                // a lock file the player may not write (0444) locks as well on a handle that only reads
                handle = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1);
            }

            return UserDataLockState.Held;
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && HeldElsewhere(e.HResult))
        {
            return UserDataLockState.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return UserDataLockState.Unavailable;
        }
    }

    // what opening the file fails with when another handle holds the lock: EWOULDBLOCK from flock (11 on Linux, 35 on
    // macOS and the BSDs), or a sharing or lock violation (Windows)
    private static bool HeldElsewhere(int code) =>
        OperatingSystem.IsWindows() ? code is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : code == (OperatingSystem.IsLinux() ? EWouldBlock : 35);

    // O_DIRECTORY differs between Linux's architectures; null where it is not known, and then the file alone locks
    private static int? DirectoryFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.LoongArch64 or Architecture.S390x => 0x10000,
        Architecture.Arm64 or Architecture.Arm or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
        _ => null,
    };

    /// <summary>Lets go of a held lock; the process's end does the same.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _folder?.Dispose();
        _folder = null;
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
