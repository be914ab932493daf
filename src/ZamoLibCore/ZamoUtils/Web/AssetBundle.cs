using Engine;
using Engine.Audio;
using Engine.Rendering;
using ZamoUtils.Web.Decoding;

namespace ZamoUtils;

/// <summary>
/// A loaded asset bundle: every file of the zip made into an engine object (images into textures, sounds into
/// clips, anything else into a text asset) and registered as content under its path, so resource loads find it.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    private AssetBundle(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Makes the objects on the main thread and registers them with <paramref name="registry"/>.</summary>
    internal static AssetBundle Create(string name, IReadOnlyList<BundleEntry> entries, ContentRegistry registry)
    {
        var bundle = new AssetBundle(name);
        foreach (var entry in entries)
        {
            var key = KeyOf(entry.Path);
            var asset = Make(entry);
            bundle._assets[key] = asset;
            switch (asset)
            {
                case Texture2D texture:
                    registry.Asset(key, () => texture);
                    break;
                case AudioClip clip:
                    registry.Asset(key, () => clip);
                    break;
                case TextAsset text:
                    registry.Asset(key, () => text);
                    break;
            }
        }

        return bundle;
    }

    /// <summary>The bundle's paths, without their extensions, in zip order.</summary>
    public string[] GetAllAssetNames() => [.. _assets.Keys];

    public bool Contains(string name) => _assets.ContainsKey(KeyOf(name));

    public T? LoadAsset<T>(string name) where T : EngineObject =>
        _assets.TryGetValue(KeyOf(name), out var asset) ? asset as T : null;

    // the content registry's form: '/' separators, no leading slash, no extension
    private static string KeyOf(string path)
    {
        var p = path.Replace('\\', '/').Trim('/');
        var dot = p.LastIndexOf('.');
        return dot > p.LastIndexOf('/') + 1 ? p[..dot] : p;
    }

    private static EngineObject Make(BundleEntry entry)
    {
        if (entry.Pixels is { } pixels)
        {
            var texture = new Texture2D(entry.Width, entry.Height) { Name = entry.Path };
            texture.SetPixels32(pixels);
            texture.Apply();
            return texture;
        }

        if (entry.Audio is { } audio)
        {
            return AudioClipOf(entry.Path, audio);
        }

        return new TextAsset(entry.Bytes ?? []) { Name = entry.Path };
    }

    internal static AudioClip AudioClipOf(string name, DecodedAudio audio)
    {
        var clip = AudioClip.Create(name, audio.Frames, audio.Channels, audio.Frequency);
        clip.SetData(audio.Samples, 0);
        return clip;
    }
}
