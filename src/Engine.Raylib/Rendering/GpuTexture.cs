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
            if (_texture.Id != 0 && _texture.Width == source.Width && _texture.Height == source.Height)
            {
                RL.UpdateTexture(_texture, data);
            }
            else
            {
                Release();
                _texture = new RlTexture
                {
                    Id = Rlgl.LoadTexture(data, source.Width, source.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
            }
        }

        RL.SetTextureFilter(_texture, source.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(_texture, source.WrapMode switch
        {
            TextureWrapMode.Repeat => Raylib_cs.TextureWrap.Repeat,
            TextureWrapMode.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
            _ => Raylib_cs.TextureWrap.Clamp,
        });
        _version = source.Version;
    }

    private void Release()
    {
        if (_texture.Id != 0)
        {
            RL.UnloadTexture(_texture);
            _texture = default;
        }
    }

    public void Dispose()
    {
        Release();
        _version = -1;
    }
}
