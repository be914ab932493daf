using System.Diagnostics;

namespace Engine;

/// <summary>
/// Named timing scopes, summed per frame: <see cref="LastFrame"/> holds the previous frame's totals for the
/// developer overlay. Cheap when nobody reads it; nothing allocates once every name was seen.
/// </summary>
public static class Profiler
{
    private static readonly Stack<(string Name, long Start)> Open = new();
    private static Dictionary<string, Sample> s_current = new(StringComparer.Ordinal);
    private static Dictionary<string, Sample> s_last = new(StringComparer.Ordinal);

    public readonly record struct Sample(int Calls, double Milliseconds);

    public static bool Enabled { get; set; } = true;

    /// <summary>Totals of the last finished frame by sample name.</summary>
    public static IReadOnlyDictionary<string, Sample> LastFrame => s_last;

    public static void BeginSample(string name)
    {
        if (Enabled && Application.IsMainThread)
        {
            Open.Push((name, Stopwatch.GetTimestamp()));
        }
    }

    public static void EndSample()
    {
        if (!Enabled || !Application.IsMainThread || Open.Count == 0)
        {
            return;
        }

        var (name, start) = Open.Pop();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        s_current.TryGetValue(name, out var sample);
        s_current[name] = new Sample(sample.Calls + 1, sample.Milliseconds + ms);
    }

    /// <summary>Frame boundary: this frame's totals become <see cref="LastFrame"/>.</summary>
    internal static void EndFrame()
    {
        Open.Clear();
        (s_last, s_current) = (s_current, s_last);
        s_current.Clear();
    }

    internal static void Reset()
    {
        Open.Clear();
        s_current.Clear();
        s_last.Clear();
    }
}
