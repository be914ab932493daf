using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws the canvases' draw list over the frame, after the cameras, through the renderer's overlay pass: meshes and
/// the glyphs of texts under canvases go into one batch drawn in runs of one texture, program and clip (rect clips
/// as scissor boxes), with the picture of drawing them in list order.
/// Graphics whose material's shader has a registered UI program draw through it; others draw with raylib's default.
/// Create it after the text drawer, so plain texts are laid out first and canvas texts draw over them in order.
/// </summary>
public sealed class RaylibUIDrawer : IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibTextDrawer? _texts;
    private readonly Action _draw;
    private readonly RaylibGuiBackend _gui;
    private readonly Dictionary<Engine.Rendering.Shader, UIProgram> _programs = new(ReferenceEqualityComparer.Instance);
    private readonly UIBatch _batch = new();
    private readonly UIAtlas _atlas = new();
    private bool _disposed;

    public RaylibUIDrawer(RaylibRenderer renderer, RaylibTextDrawer? texts)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        _texts = texts;
        _gui = new RaylibGuiBackend(_renderer);
        _draw = () =>
        {
            Draw();
            // tool GUIs draw over every canvas
            ImmediateGui.Draw(_gui);
        };
        _renderer.OverlayDrawing += _draw;
    }

    /// <summary>Commands drawn in the last frame (culled and empty ones are not in the list).</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>GPU draw calls the last frame's canvases took, texts included.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Compiles a GLSL 330 fragment program for UI graphics whose material uses the named shader. It gets raylib's
    /// default inputs (fragTexCoord, fragColor, texture0, colDiffuse; writes finalColor) and the shader's float,
    /// colour and vector properties as uniforms of the same names. False, with an error line, when it does not compile.
    /// </summary>
    public bool TryRegisterShader(string shaderName, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        var shader = Engine.Rendering.Shader.Find(shaderName);
        if (shader is null)
        {
            Debug.LogWarning($"UI: no shader named '{shaderName}' to give a program");
            return false;
        }

        var program = new UIProgram(shader, fragmentSource);
        if (!program.Valid)
        {
            Debug.LogError($"UI: program for '{shaderName}' failed to compile; its graphics draw with the default");
            program.Dispose();
            return false;
        }

        if (_programs.Remove(shader, out var old))
        {
            old.Dispose();
        }

        _programs[shader] = program;
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.OverlayDrawing -= _draw;
        if (RL.IsWindowReady())
        {
            _batch.Dispose();
        }

        _atlas.Dispose();

        foreach (var program in _programs.Values)
        {
            program.Dispose();
        }

        _programs.Clear();
    }

    private void Draw()
    {
        var list = UIDrawList.Current;
        var commands = list.Commands;
        LastDrawnCount = 0;
        _batch.ResetCounters();
        if (commands.Length == 0)
        {
            LastDrawCalls = 0;
            return;
        }

        var screenHeight = (float)RL.GetScreenHeight();
        var toFbX = RL.GetScreenWidth() > 0 ? (float)RL.GetRenderWidth() / RL.GetScreenWidth() : 1f;
        var toFbY = RL.GetScreenHeight() > 0 ? (float)RL.GetRenderHeight() / RL.GetScreenHeight() : 1f;
        var vertices = list.Vertices;
        var indices = list.Indices;
        _atlas.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            if (command.IsText)
            {
                if (_texts is not null)
                {
                    _batch.SetState(0, null, null, command.Clipped, command.ClipRect);
                    _batch.BeginText(toFbX, toFbY);
                    _texts.DrawInRect(command.Text!, command.ScreenRect, command.Scale, command.Alpha, _batch);
                    _batch.EndText();
                }

                LastDrawnCount++;
                continue;
            }

            UIProgram? program = null;
            if (command.Material is { IsDestroyed: false } material)
            {
                _programs.TryGetValue(material.Shader, out program);
            }

            var meshVertices = vertices.Slice(command.VertexStart, command.VertexCount);
            var texture = command.Texture is { IsDestroyed: false } t ? t : null;
            var textureId = TextureFor(texture, program, meshVertices, out var uvOffset, out var uvScale);
            _batch.Reserve(command.VertexCount, toFbX, toFbY);
            _batch.SetState(textureId, program, command.Material, command.Clipped, command.ClipRect);
            _batch.AddMesh(meshVertices, indices.Slice(command.IndexStart, command.IndexCount), screenHeight, uvOffset, uvScale);
            LastDrawnCount++;
        }

        _batch.Flush(toFbX, toFbY);
        LastDrawCalls = _batch.DrawCalls;
        Rlgl.EnableBackfaceCulling();
    }

    // small clamped textures draw from the shared atlas, so runs of different sprites join; others from their own copy
    private uint TextureFor(Engine.Rendering.Texture2D? texture, UIProgram? program, ReadOnlySpan<UIVertex> meshVertices,
        out System.Numerics.Vector2 uvOffset, out System.Numerics.Vector2 uvScale)
    {
        uvOffset = System.Numerics.Vector2.Zero;
        uvScale = System.Numerics.Vector2.One;
        if (program is null || program.SamplesOnlyAtTexCoord)
        {
            if (texture is null)
            {
                var white = _atlas.White();
                uvOffset = white.Offset;
                uvScale = white.Scale;
                return white.Page;
            }

            if (UIAtlas.UvsInside(meshVertices, texture.Width, texture.Height) && _atlas.TryPlace(texture, out var placed))
            {
                uvOffset = placed.Offset;
                uvScale = placed.Scale;
                return placed.Page;
            }
        }

        return texture is null ? Rlgl.GetTextureIdDefault() : _renderer.GetGpuTexture(texture).Id;
    }
}
