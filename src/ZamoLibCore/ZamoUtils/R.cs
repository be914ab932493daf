namespace Zamo;

/// <summary>
/// Root of the generated resource keys: code names a resource as a key set followed by the key's accessor
/// (<c>R.Strings.Back</c>) instead of a bare text. The key sets hold nothing; generated tables attach the accessors.
/// </summary>
public static class R
{
    // an explicit static constructor makes the sets appear on first touch, together and in this order
    static R()
    {
        Strings = new StringsImpl();
        Audios = new AudiosImpl();
        Images = new ImagesImpl();
        Prefabs = new PrefabsImpl();
        Spines = new SpinesImpl();
    }

    /// <summary>Localised texts.</summary>
    public static StringsImpl Strings { get; }

    /// <summary>Audio clip paths.</summary>
    public static AudiosImpl Audios { get; }

    /// <summary>Texture paths.</summary>
    public static ImagesImpl Images { get; }

    /// <summary>Loadable object template paths.</summary>
    public static PrefabsImpl Prefabs { get; }

    /// <summary>Skeletal animation paths.</summary>
    public static SpinesImpl Spines { get; }

    public sealed class StringsImpl
    {
        internal StringsImpl()
        {
        }
    }

    public sealed class AudiosImpl
    {
        internal AudiosImpl()
        {
        }
    }

    public sealed class ImagesImpl
    {
        internal ImagesImpl()
        {
        }
    }

    public sealed class PrefabsImpl
    {
        internal PrefabsImpl()
        {
        }
    }

    public sealed class SpinesImpl
    {
        internal SpinesImpl()
        {
        }
    }
}
