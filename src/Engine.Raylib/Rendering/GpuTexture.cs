/*
 * Keeps one engine texture on the GPU as 8-bit RGBA with a single mip level. GpuCache calls Sync
 * before each use, which uploads only when the source's version has moved, and Dispose when the
 * asset is destroyed or idle. The static helpers build raylib texture descriptions, and GpuProgram
 * uses one for the default texture.
 */
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib.Rendering;

/// <summary>GPU copy of an engine texture, re-sent when the texture's version changes.</summary>
internal sealed unsafe class GpuTexture : IGpuCopy<Texture2D>
{
    private int _version = -1;
    private RlTexture _texture;

    /// <summary>
    /// Set by GpuCache after each Sync and compared in its Sweep: last used at frame 40 with 59
    /// idle frames allowed, the copy goes at frame 100.
    /// </summary>
    public int LastUsedFrame { get; set; }

    public RlTexture Texture => _texture;

    public void Sync(Texture2D source)
    {
        if (_version == source.Version && _texture.Id != 0)
        {
            return;
        }

        var pixels = source.PixelSpan;
        fixed (Color32* data = pixels)
        {
            // Same size overwrites the texels in place and keeps the id; going from 64x64 to
            // 128x64 frees the old texture and creates one under a fresh description.
            if (_texture.Id != 0 && _texture.Width == source.Width && _texture.Height == source.Height)
            {
                RL.UpdateTexture(_texture, data);
            }
            else
            {
                Release();
                _texture = LoadRgba(data, source.Width, source.Height);
            }
        }

        // Filter and wrap belong to the GL texture, so a newly created one needs them set. They
        // are applied only on this path, so a changed mode arrives with the next version.
        RL.SetTextureFilter(_texture, source.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(_texture, source.WrapMode switch
        {
            TextureWrapMode.Repeat => Raylib_cs.TextureWrap.Repeat,
            TextureWrapMode.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
            _ => Raylib_cs.TextureWrap.Clamp,
        });
        _version = source.Version;
    }

    /// <summary>A one-level 8-bit RGBA texture sent from <paramref name="data"/> (null: its texels left unset).</summary>
    public static RlTexture LoadRgba(void* data, int width, int height) =>
        Rgba(Rlgl.LoadTexture(data, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1), width, height);

    /// <summary>The raylib description of the one-level 8-bit RGBA texture <paramref name="id"/>.</summary>
    public static RlTexture Rgba(uint id, int width, int height) => new()
    {
        Id = id,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
    };

    private void Release()
    {
        if (_texture.Id != 0)
        {
            RL.UnloadTexture(_texture);
            // Clearing the id makes a second release do nothing and the next Sync load afresh.
            _texture = default;
        }
    }

    public void Dispose()
    {
        Release();
        _version = -1;
    }
}
