using System.Diagnostics;
using System.Globalization;

namespace Engine.Raylib;

/// <summary>The time from each frame on screen to the next, kept in memory and written out once the run ends.</summary>
public sealed class FrameTimeLog
{
    private readonly List<double> _milliseconds = new(4096);
    private long _last;

    public void FrameShown()
    {
        var now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        }

        _last = now;
    }

    /// <summary>One frame time in milliseconds a line.</summary>
    public void Write(string path) =>
        File.WriteAllLines(path, _milliseconds.Select(ms => ms.ToString("0.###", CultureInfo.InvariantCulture)));
}
