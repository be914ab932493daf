using System.Numerics;

namespace Engine;

/// <summary>One queued debug line and the game time after which it is dropped.</summary>
internal readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, bool DepthTest, double ExpiresAt);

/// <summary>
/// Lines queued by <see cref="Debug.DrawLine"/>. The renderer draws them each frame; the frame loop then drops the
/// expired ones, so a headless run keeps the same list a window would draw.
/// </summary>
internal static class DebugLines
{
    private static readonly List<DebugLine> Queued = new(64);

    static DebugLines() => EngineRuntime.StateReset += Queued.Clear;

    internal static IReadOnlyList<DebugLine> Lines => Queued;

    internal static void Add(Vector3 start, Vector3 end, Color color, float duration, bool depthTest)
    {
        // negative or NaN durations mean "this frame only"
        var seconds = duration > 0f ? duration : 0f;
        Queued.Add(new DebugLine(start, end, color, depthTest, Time.TimeAsDouble + seconds));
    }

    /// <summary>Drops the lines whose time is up; called once per frame after drawing.</summary>
    internal static void EndFrame()
    {
        var now = Time.TimeAsDouble;
        var kept = 0;
        for (var i = 0; i < Queued.Count; i++)
        {
            var line = Queued[i];
            if (line.ExpiresAt > now)
            {
                Queued[kept++] = line;
            }
        }

        Queued.RemoveRange(kept, Queued.Count - kept);
    }
}
