using System.Diagnostics;
using System.Text;

namespace Game.Desktop.Tests.Harness;

/// <summary>A started child run of the program, its output gathered as it comes.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    internal RunningGame(ProcessStartInfo info)
    {
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>What it printed so far, both streams.</summary>
    public string Output
    {
        get
        {
            lock (_stdout)
            {
                lock (_stderr)
                {
                    return _stdout.ToString() + _stderr;
                }
            }
        }
    }

    /// <summary>Waits until <paramref name="text"/> was printed; false when it ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || clock.Elapsed > timeout)
            {
                return Output.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(50);
        }

        return true;
    }

    /// <summary>Sends a POSIX signal (SIGSTOP, SIGCONT, SIGKILL, …).</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"signal {signal} to {_process.Id} failed");
        }
    }

    /// <summary>Waits for its end (killing it when the time runs out) and tells how it ended.</summary>
    public ProcessResult WaitForExit(TimeSpan timeout)
    {
        var timedOut = !_process.WaitForExit(timeout);
        if (timedOut)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // it ended on its own just now
            }

            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        else
        {
            _process.WaitForExit(); // drains the redirected streams
        }

        lock (_stdout)
        {
            lock (_stderr)
            {
                return new ProcessResult(timedOut ? -1 : _process.ExitCode, _stdout.ToString(), _stderr.ToString(), timedOut);
            }
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(TimeSpan.FromSeconds(10));
            }
        }
        catch (InvalidOperationException)
        {
            // never started, or already gone
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
