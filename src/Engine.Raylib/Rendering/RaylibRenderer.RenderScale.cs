using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

// Dynamic resolution: below full scale the cameras' 3D passes draw into an off-screen target of
// RenderPipelineSettings.RenderScale × the framebuffer, which is then stretched over the whole window. The window
// keeps its size; camera-rendered callbacks and the overlay (UI, text) still draw at full resolution, after the
// stretched picture.
public sealed unsafe partial class RaylibRenderer
{
    private const float MinRenderScale = 0.1f;

    private Raylib_cs.RenderTexture2D _sceneTarget;
    private bool _sceneToTarget;
    private (int Width, int Height) _failedTargetSize;

    /// <summary>Size in pixels of the 3D picture of the last frame: the framebuffer, or the scaled target.</summary>
    public (int Width, int Height) SceneSize { get; private set; }

    private void DrawCameras(int fbWidth, int fbHeight)
    {
        var scale = System.Math.Clamp(RenderPipelineSettings.Current.RenderScale, MinRenderScale, 1f);
        var width = System.Math.Max(1, (int)(fbWidth * scale));
        var height = System.Math.Max(1, (int)(fbHeight * scale));
        if (scale >= 0.999f || _passes.Count == 0 || !EnsureSceneTarget(width, height))
        {
            ReleaseSceneTargetIfUnused(scale);
            SceneSize = (fbWidth, fbHeight);
            foreach (var pass in _passes)
            {
                DrawCamera(pass.Camera, pass.IsOverlay, fbWidth, fbHeight);
            }

            return;
        }

        SceneSize = (width, height);
        RL.BeginTextureMode(_sceneTarget);
        RL.ClearBackground(ToRl(NoCameraColor));
        _sceneToTarget = true;
        try
        {
            foreach (var pass in _passes)
            {
                DrawCamera(pass.Camera, pass.IsOverlay, width, height);
            }
        }
        finally
        {
            _sceneToTarget = false;
            RL.EndTextureMode();
        }

        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Stretch(_sceneTarget.Texture, width, height);
        foreach (var pass in _passes)
        {
            var r = pass.Camera.Rect;
            var x0 = (int)MathF.Round(System.Math.Clamp(r.XMin, 0f, 1f) * fbWidth);
            var y0 = (int)MathF.Round(System.Math.Clamp(r.YMin, 0f, 1f) * fbHeight);
            var x1 = (int)MathF.Round(System.Math.Clamp(r.XMax, 0f, 1f) * fbWidth);
            var y1 = (int)MathF.Round(System.Math.Clamp(r.YMax, 0f, 1f) * fbHeight);
            if (x1 > x0 && y1 > y0)
            {
                RunCameraRendered(pass.Camera, x0, y0, x1 - x0, y1 - y0);
            }
        }
    }

    // render targets come out bottom row first: a negative source height turns them the right way up
    private static void Stretch(Raylib_cs.Texture2D texture, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();

        // copied, not blended: a camera's background may carry zero alpha
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, width, -height),
            new Raylib_cs.Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool EnsureSceneTarget(int width, int height)
    {
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height)
        {
            return true;
        }

        ReleaseSceneTarget();
        if (_failedTargetSize == (width, height))
        {
            return false;
        }

        _sceneTarget = RL.LoadRenderTexture(width, height);
        if (_sceneTarget.Id == 0 || !RL.IsRenderTextureValid(_sceneTarget))
        {
            ReleaseSceneTarget();
            _failedTargetSize = (width, height);
            Debug.LogWarning($"Renderer: no {width}x{height} scene target; drawing at full resolution");
            return false;
        }

        RL.SetTextureFilter(_sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    private void ReleaseSceneTargetIfUnused(float scale)
    {
        if (scale >= 0.999f)
        {
            ReleaseSceneTarget();
        }
    }

    private void ReleaseSceneTarget()
    {
        if (_sceneTarget.Id != 0)
        {
            RL.UnloadRenderTexture(_sceneTarget);
        }

        _sceneTarget = default;
    }
}
