using System.Diagnostics;
using System.Globalization;

namespace Engine.Raylib;

/// <summary>
/// The time from each frame on screen to the next, and the processor time the whole process (GL worker threads
/// included) spent in it, kept in memory and written out once the run ends. On a busy machine the second says what
/// the frame cost where the first also counts the waits for a core.
/// </summary>
public sealed class FrameTimeLog
{
    private readonly List<(double Wall, double Cpu)> _frames = new(4096);
    private long _last;
    private TimeSpan _lastCpu;

    public void FrameShown()
    {
        var now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        if (_last != 0)
        {
            _frames.Add((Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, (cpu - _lastCpu).TotalMilliseconds));
        }

        _last = now;
        _lastCpu = cpu;
    }

    /// <summary>A line a frame: its time and its processor time, in milliseconds.</summary>
    public void Write(string path) =>
        File.WriteAllLines(path, _frames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Wall:0.###} {f.Cpu:0.###}")));
}
