using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    // Called inside the main camera's 3D mode, after its renderers, so the lines share its depth buffer.
    private static void DrawDebugLines()
    {
        var lines = DebugLines.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        // lines that ignore depth go last, over everything the camera drew
        Rlgl.EnableDepthTest();
        DrawDebugLines(lines, depthTest: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawDebugLines(lines, depthTest: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void DrawDebugLines(IReadOnlyList<DebugLine> lines, bool depthTest)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.DepthTest == depthTest)
            {
                RL.DrawLine3D(line.Start, line.End, ToRl(line.Color));
            }
        }
    }
}
