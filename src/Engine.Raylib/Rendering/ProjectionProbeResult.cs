using System.Numerics;

namespace Engine.Raylib.Rendering;

/// <summary>What <see cref="ProjectionProbe.Run"/> saw.</summary>
/// <param name="ScreenPoint">The cube centre through <c>Camera.WorldToScreenPoint</c> (engine pixels, origin bottom-left).</param>
/// <param name="ImagePixel">The pixel read for the cube, in the captured image (origin top-left).</param>
/// <param name="CubePixel">Colour at <paramref name="ImagePixel"/>.</param>
/// <param name="BackgroundPixel">Colour at a point of the view far from the cube.</param>
/// <param name="BackFacePixel">Colour where a quad turned away from the camera stands; culled, so background.</param>
/// <param name="ExpectedCube">The cube's unlit colour.</param>
/// <param name="ExpectedBackground">The camera's clear colour.</param>
public readonly record struct ProjectionProbeResult(
    Vector3 ScreenPoint,
    Vector2 ImagePixel,
    Color32 CubePixel,
    Color32 BackgroundPixel,
    Color32 BackFacePixel,
    Color32 ExpectedCube,
    Color32 ExpectedBackground)
{
    /// <summary>Every pixel matches its expected colour within <paramref name="tolerance"/> per channel.</summary>
    public bool Agrees(int tolerance = 2) =>
        Near(CubePixel, ExpectedCube, tolerance) && Near(BackgroundPixel, ExpectedBackground, tolerance)
        && Near(BackFacePixel, ExpectedBackground, tolerance);

    private static bool Near(Color32 a, Color32 b, int t) =>
        Math.Abs(a.R - b.R) <= t && Math.Abs(a.G - b.G) <= t && Math.Abs(a.B - b.B) <= t;
}
