using Engine.Rendering;

namespace Engine.UI;

/// <summary>A packed texture that sprites of its tag are bound to once it is registered.</summary>
public sealed class SpriteAtlas : EngineObject
{
    public SpriteAtlas(string tag, Texture2D texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(texture);
        Tag = tag;
        Texture = texture;
        Name = tag;
    }

    public string Tag { get; }

    public Texture2D Texture { get; }

    /// <summary>Whether the sprite is packed in this atlas.</summary>
    public bool CanBindTo(Sprite? sprite) => sprite is not null && string.Equals(sprite.AtlasTag, Tag, StringComparison.Ordinal);
}

/// <summary>
/// Where atlases arrive: registering one binds the sprites waiting for it to its texture and then tells
/// <see cref="AtlasRegistered"/>, so graphics drawing those sprites can build again.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly List<WeakReference<Sprite>> Waiting = [];
    private static readonly Dictionary<string, SpriteAtlas> Registered = new(StringComparer.Ordinal);

    static SpriteAtlasManager() => EngineRuntime.StateReset += Reset;

    public static event Action<SpriteAtlas>? AtlasRegistered;

    /// <summary>Binds the waiting sprites of the atlas's tag, then raises <see cref="AtlasRegistered"/>.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Registered[atlas.Tag] = atlas;
        for (var i = Waiting.Count - 1; i >= 0; i--)
        {
            if (!Waiting[i].TryGetTarget(out var sprite))
            {
                Waiting.RemoveAt(i);
            }
            else if (atlas.CanBindTo(sprite))
            {
                sprite.Bind(atlas.Texture);
                Waiting.RemoveAt(i);
            }
        }

        AtlasRegistered?.Invoke(atlas);
    }

    internal static void Await(Sprite sprite)
    {
        if (sprite.AtlasTag is { } tag && Registered.TryGetValue(tag, out var atlas))
        {
            sprite.Bind(atlas.Texture);
            return;
        }

        Waiting.Add(new WeakReference<Sprite>(sprite));
    }

    private static void Reset()
    {
        Waiting.Clear();
        Registered.Clear();
        AtlasRegistered = null;
    }
}
