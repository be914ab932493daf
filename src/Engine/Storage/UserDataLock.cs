namespace Engine;

/// <summary>What came of asking for the user data folder to oneself.</summary>
public enum UserDataLockState
{
    /// <summary>This process holds the folder until it ends (or the lock is disposed).</summary>
    Held,

    /// <summary>Another running program holds it: its saves must be left alone.</summary>
    InUse,

    /// <summary>No lock can be had there (a read-only folder, a file system without locks): nobody holds it.</summary>
    Unavailable,
}

/// <summary>
/// One running program per user data folder: an exclusive lock on a file in it, held by an open handle (an advisory
/// <c>flock</c> on Linux and macOS, a share mode on Windows), so the system lets go of it however the process ends —
/// a killed game never leaves its save locked, as a file naming a process id could. The file's content means nothing.
/// </summary>
public sealed class UserDataLock : IDisposable
{
    public const string FileName = "running.lock";

    private FileStream? _handle;

    private UserDataLock(string path, UserDataLockState state, FileStream? handle, string? reason)
    {
        FilePath = path;
        State = state;
        _handle = handle;
        Reason = reason;
    }

    public UserDataLockState State { get; }

    /// <summary>The lock file in the folder.</summary>
    public string FilePath { get; }

    /// <summary>Why the lock could not be had (<see cref="UserDataLockState.Unavailable"/>), else null.</summary>
    public string? Reason { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, making the folder when it is missing. Never waits: a folder another
    /// program holds answers <see cref="UserDataLockState.InUse"/> at once, and one where the lock cannot be had at all
    /// answers <see cref="UserDataLockState.Unavailable"/>, for the program to go on as it would without a lock.
    /// </summary>
    public static UserDataLock Take(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // a link or a FIFO in the lock's place is moved aside, not followed
            PlainFile.MakeRoom(path);
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new UserDataLock(path, UserDataLockState.Held, handle, null);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && HeldElsewhere(e.HResult))
        {
            return new UserDataLock(path, UserDataLockState.InUse, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UserDataLock(path, UserDataLockState.Unavailable, null, e.Message);
        }
    }

    // what opening the file fails with when another handle holds the lock: EWOULDBLOCK from flock (11 on Linux, 35 on
    // macOS and the BSDs), or a sharing or lock violation (Windows)
    private static bool HeldElsewhere(int code) =>
        OperatingSystem.IsWindows() ? code is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : code == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>Lets go of a held lock; the process's end does the same.</summary>
    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
