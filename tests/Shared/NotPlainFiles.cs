using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// What can stand where a program keeps a file without being one: a FIFO, a link. A FIFO comes with a release:
/// a reader stuck opening it is let go after a cap of real time (a writer opens and closes it), so a test of a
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
    public static bool IsFifo(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && !info.Attributes.HasFlag(FileAttributes.Directory)
               && Describe(path) == "fifo";
    }

    private static string Describe(string path)
    {
        // stat(1) says what it is without opening it
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path])
        {
            RedirectStandardOutput = true,
        })!;
        var text = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return text == "fifo" ? "fifo" : text;
    }

    /// <summary>
    /// Every FIFO among <paramref name="paths"/> is opened for writing once <paramref name="cap"/> of real time has
    /// passed (and closed at once), releasing a reader stuck on it; <see cref="Release.Released"/> then says so.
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
                        // O_WRONLY | O_NONBLOCK: succeeds only while a reader has it open, or waits to
                        var fd = Open(path, 0x1 | 0x800, 0);
                        if (fd >= 0)
                        {
                            Interlocked.Exchange(ref _released, 1);
                            Close(fd);
                        }
                    }

                    _stop.Token.WaitHandle.WaitOne(100);
                }
            })
            { IsBackground = true, Name = "FIFO release" };
            _thread.Start();
        }

        /// <summary>Whether a reader had to be let go.</summary>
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

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
