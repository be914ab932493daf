using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// What can stand where a program keeps a file without being one: a FIFO, a link. A FIFO comes with a release:
/// a reader or writer stuck opening it is let go after a cap of real time (the other end is opened and closed), so a test of a
/// reader that blocks fails instead of hanging.
/// </summary>
public static class NotPlainFiles
{
    public static readonly string[] Kinds = ["fifo", "link"];

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>: a FIFO, or a link to a plain file outside
    /// the folder (its path returned, with <paramref name="linkedText"/> in it); null for a FIFO.</summary>
    public static string? Make(string kind, string path, string linkedText = "{}")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                return null;
            case "link":
                var target = Path.Combine(Path.GetTempPath(), "linked-" + Guid.NewGuid().ToString("N") + ".json");
                File.WriteAllText(target, linkedText);
                File.CreateSymbolicLink(path, target);
                return target;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "fifo or link");
        }
    }

    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x180) != 0)
        {
            throw new IOException("mkfifo " + path + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
    }

    /// <summary>True for a FIFO at the path (it is not followed).</summary>
    public static bool IsFifo(string path) => TypeOf(path) == "fifo";

    /// <summary>What stands at the path as stat(1) names it ("regular file", "fifo", "character special file", …),
    /// without opening or following it.</summary>
    public static string TypeOf(string path)
    {
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var text = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return text;
    }

    /// <summary>
    /// Once <paramref name="cap"/> of real time has passed, the other end of every FIFO among <paramref name="paths"/>
    /// is opened and closed again, releasing whoever is stuck on it; <see cref="Release.Released"/> then says so.
    /// </summary>
    public static Release ReleaseAfter(TimeSpan cap, params string[] paths) => new(cap, paths);

    public sealed class Release : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;
        private int _released;

        internal Release(TimeSpan cap, string[] paths)
        {
            _thread = new Thread(() =>
            {
                if (_stop.Token.WaitHandle.WaitOne(cap))
                {
                    return;
                }

                while (!_stop.IsCancellationRequested)
                {
                    foreach (var path in paths)
                    {
                        if (LetGo(path))
                        {
                            Interlocked.Exchange(ref _released, 1);
                        }
                    }

                    _stop.Token.WaitHandle.WaitOne(100);
                }
            })
            { IsBackground = true, Name = "FIFO release" };
            _thread.Start();
        }

        // true when someone was waiting on the FIFO: a reader (a writer can open it without waiting) or a writer
        // (once a reader comes, it is connected, so a read says "try again" or gets its bytes rather than the end)
        private static bool LetGo(string path)
        {
            const int writeOnly = 0x1, nonBlocking = 0x800;
            var fd = Open(path, writeOnly | nonBlocking, 0);
            if (fd >= 0)
            {
                Close(fd);
                return true;
            }

            fd = Open(path, nonBlocking, 0);
            if (fd < 0)
            {
                return false;
            }

            Thread.Sleep(200);
            var read = Read(fd, new byte[1], 1);
            Close(fd);
            return read != 0;
        }

        /// <summary>Whether a reader or a writer had to be let go.</summary>
        public bool Released => Volatile.Read(ref _released) == 1;

        public void Dispose()
        {
            _stop.Cancel();
            _thread.Join();
            _stop.Dispose();
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint Read(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
