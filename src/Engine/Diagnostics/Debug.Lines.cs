using System.Numerics;

namespace Engine;

public static partial class Debug
{
    /// <summary>
    /// Queues a line for the main camera's 3D pass. With <paramref name="duration"/> 0 it shows for one frame;
    /// otherwise it stays for that many seconds of game time.
    /// </summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) =>
        DebugLines.Add(start, end, color, duration, depthTest);
}
