using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Checks in a live window that the CPU projection and the GPU picture agree: a small unlit cube at a known point
/// must appear exactly at the pixel <see cref="Camera.WorldToScreenPoint"/> names.
/// </summary>
public static class ProjectionProbe
{
    /// <summary>Layer the probe draws on, so scene content cannot cover the cube.</summary>
    public const int ProbeLayer = 31;

    public static readonly Vector3 CameraPosition = new(0.5f, 1.5f, -6f);
    public static readonly Vector3 CubePosition = new(1.6f, 2.3f, 1f);
    public static readonly Vector3 BackFacePosition = new(-0.8f, 0.9f, 2f);
    public static readonly Color32 CubeColor = new(255, 0, 255, 255);
    public static readonly Color32 ClearColor = new(16, 32, 64, 255);

    /// <summary>
    /// Builds a camera turned 8° right and 5° down at <see cref="CameraPosition"/> and a 0.5-unit cube at
    /// <see cref="CubePosition"/> (off the view centre), draws one frame through <paramref name="renderer"/>
    /// (a new one when null), reads the cube's pixel and a far corner's, then removes what it built. A 1-unit quad
    /// turned away from the camera at <see cref="BackFacePosition"/> must be culled: its pixel shows the background.
    /// Needs an open raylib window and a booted engine (objects only come alive in a running scene); call it
    /// between frames.
    /// </summary>
    public static ProjectionProbeResult Run(RaylibRenderer? renderer = null)
    {
        if (EngineRuntime.Current is not { IsShutDown: false })
        {
            throw new InvalidOperationException("ProjectionProbe needs a booted engine (EngineRuntime.Boot).");
        }

        var ownRenderer = renderer is null;
        renderer ??= new RaylibRenderer();
        var cameraObject = new GameObject("Projection Probe Camera") { Layer = ProbeLayer };
        var cubeObject = new GameObject("Projection Probe Cube") { Layer = ProbeLayer };
        var quadObject = new GameObject("Projection Probe Back Face") { Layer = ProbeLayer };
        var mesh = PrimitiveMeshes.Box(0.5f);
        try
        {
            cameraObject.Transform.Position = CameraPosition;
            cameraObject.Transform.Rotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, 8f * MathF.PI / 180f) *
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5f * MathF.PI / 180f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = ClearColor;
            camera.CullingMask = 1 << ProbeLayer;
            camera.Depth = float.MaxValue;

            cubeObject.Transform.Position = CubePosition;
            cubeObject.AddComponent<MeshFilter>().SharedMesh = mesh;
            var shader = Shader.Find(Shader.UnlitName)!;
            cubeObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader) { Color = CubeColor };

            // the quad faces -Z by default; half a turn about Y shows the camera its back
            quadObject.Transform.Position = BackFacePosition;
            quadObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            quadObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
            quadObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader) { Color = CubeColor };

            var screen = camera.WorldToScreenPoint(CubePosition);
            var backFace = camera.WorldToViewportPoint(BackFacePosition);
            var viewport = camera.WorldToViewportPoint(CubePosition);
            var image = renderer.CaptureFrame();
            try
            {
                // the capture is the whole framebuffer with the top row first
                var px = Math.Clamp((int)MathF.Floor(viewport.X * image.Width), 0, image.Width - 1);
                var py = Math.Clamp((int)MathF.Floor((1f - viewport.Y) * image.Height), 0, image.Height - 1);
                var bx = Math.Clamp((int)(0.05f * image.Width), 0, image.Width - 1);
                var by = Math.Clamp((int)(0.95f * image.Height), 0, image.Height - 1);
                var qx = Math.Clamp((int)MathF.Floor(backFace.X * image.Width), 0, image.Width - 1);
                var qy = Math.Clamp((int)MathF.Floor((1f - backFace.Y) * image.Height), 0, image.Height - 1);
                var cube = RL.GetImageColor(image, px, py);
                var quad = RL.GetImageColor(image, qx, qy);
                var back = RL.GetImageColor(image, bx, by);
                return new ProjectionProbeResult(
                    screen,
                    new Vector2(px, py),
                    new Color32(cube.R, cube.G, cube.B, cube.A),
                    new Color32(back.R, back.G, back.B, back.A),
                    new Color32(quad.R, quad.G, quad.B, quad.A),
                    CubeColor,
                    ClearColor);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            cameraObject.SetActive(false);
            cubeObject.SetActive(false);
            quadObject.SetActive(false);
            EngineObject.Destroy(quadObject);
            EngineObject.Destroy(cameraObject);
            EngineObject.Destroy(cubeObject);
            if (ownRenderer)
            {
                renderer.Dispose();
            }
        }
    }
}
