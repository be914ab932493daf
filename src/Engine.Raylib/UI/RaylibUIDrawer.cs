using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws the canvases' draw list over the frame, after the cameras, through the renderer's overlay pass: meshes as
/// textured triangles, rect clips as scissor boxes, and texts under canvases through the text drawer, in list order.
/// Create it after the text drawer, so plain texts are laid out first and canvas texts draw over them in order.
/// </summary>
public sealed class RaylibUIDrawer : IDisposable
{
    // triangles sent per batch check, well inside rlgl's default batch
    private const int IndicesPerChunk = 3 * 1024;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibTextDrawer? _texts;
    private readonly Action _draw;
    private bool _disposed;

    public RaylibUIDrawer(RaylibRenderer renderer, RaylibTextDrawer? texts)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        _texts = texts;
        _draw = Draw;
        _renderer.OverlayDrawing += _draw;
    }

    /// <summary>Commands drawn in the last frame (culled and empty ones are not in the list).</summary>
    public int LastDrawnCount { get; private set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.OverlayDrawing -= _draw;
    }

    private void Draw()
    {
        var list = UIDrawList.Current;
        var commands = list.Commands;
        LastDrawnCount = 0;
        if (commands.Length == 0)
        {
            return;
        }

        var screenHeight = (float)RL.GetScreenHeight();
        var toFbX = RL.GetScreenWidth() > 0 ? (float)RL.GetRenderWidth() / RL.GetScreenWidth() : 1f;
        var toFbY = RL.GetScreenHeight() > 0 ? (float)RL.GetRenderHeight() / RL.GetScreenHeight() : 1f;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var scissored = false;
        Rect scissor = default;
        var boundTexture = uint.MaxValue;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            if (command.Clipped != scissored || (command.Clipped && command.ClipRect != scissor))
            {
                Rlgl.DrawRenderBatchActive();
                boundTexture = uint.MaxValue;
                if (command.Clipped)
                {
                    var r = command.ClipRect;
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)MathF.Floor(r.XMin * toFbX), (int)MathF.Floor(r.YMin * toFbY),
                        (int)MathF.Ceiling(r.Width * toFbX), (int)MathF.Ceiling(r.Height * toFbY));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }

                scissored = command.Clipped;
                scissor = command.ClipRect;
            }

            if (command.IsText)
            {
                Rlgl.DrawRenderBatchActive();
                _texts?.DrawInRect(command.Text!, command.ScreenRect, command.Scale, command.Alpha);
                Rlgl.DrawRenderBatchActive();
                boundTexture = uint.MaxValue;
                LastDrawnCount++;
                continue;
            }

            var textureId = command.Texture is { IsDestroyed: false } texture
                ? _renderer.GetGpuTexture(texture).Id
                : Rlgl.GetTextureIdDefault();
            // rlgl opens a new draw with a stale mode when only the texture changes, so flush first
            if (textureId != boundTexture)
            {
                Rlgl.DrawRenderBatchActive();
                boundTexture = textureId;
            }

            for (var start = 0; start < command.IndexCount; start += IndicesPerChunk)
            {
                var count = System.Math.Min(IndicesPerChunk, command.IndexCount - start);
                Rlgl.CheckRenderBatchLimit(count);
                Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
                Rlgl.SetTexture(textureId);
                for (var i = 0; i < count; i++)
                {
                    var v = vertices[command.VertexStart + indices[command.IndexStart + start + i]];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
                    Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
                }

                Rlgl.End();
            }

            LastDrawnCount++;
        }

        Rlgl.DrawRenderBatchActive();
        if (scissored)
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.EnableBackfaceCulling();
    }
}
