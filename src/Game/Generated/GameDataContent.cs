using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Generated;

/// <summary>
/// Registers what the game's data and resource keys need: the compiled data tables as a streaming asset, the game's
/// string files, and a plain generated stand-in for every texture and object template key that nothing else has
/// registered. Call it after the real content is registered: it only fills gaps.
/// </summary>
public static class GameDataContent
{
    private const string StringsPrefix = "GameContent/";
    private const string StreamingAssetsPrefix = "GameStreamingAssets/";
    private const int PlaceholderSize = 64;

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var assembly = typeof(GameDataContent).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            var path = name.Replace('\\', '/');
            var resourceName = name;
            if (path.StartsWith(StringsPrefix, StringComparison.Ordinal))
            {
                registry.Asset(path[StringsPrefix.Length..], () => new TextAsset(ReadAll(assembly, resourceName)));
            }
            else if (path.StartsWith(StreamingAssetsPrefix, StringComparison.Ordinal))
            {
                StreamingAssets.Register(path[StreamingAssetsPrefix.Length..], () => ReadAll(assembly, resourceName));
            }
        }

        var placeholders = Placeholders.GetOrCreateValue(registry);
        foreach (var path in ImagePaths)
        {
            if (!registry.HasAsset(path))
            {
                var captured = path;
                registry.Asset(captured, () => PlaceholderSprite(captured));
                placeholders.Add(captured);
            }
        }

        foreach (var path in PrefabPaths)
        {
            if (!registry.HasTemplate(path))
            {
                registry.Template(path, static _ => { });
            }
        }
    }

    // per registry, the texture keys no art registered, which got a stand-in tile
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentRegistry, HashSet<string>>
        Placeholders = new();

    /// <summary>Whether the texture key got a stand-in tile in this registry because no art registered it.</summary>
    public static bool IsPlaceholder(ContentRegistry registry, string path) =>
        Placeholders.TryGetValue(registry, out var paths) && paths.Contains(path);

    /// <summary>Every texture key of the game.</summary>
    public static IReadOnlyList<string> ImagePaths { get; } = PathConstants(typeof(RImagesExtension));

    /// <summary>Every object template key of the game.</summary>
    public static IReadOnlyList<string> PrefabPaths { get; } = PathConstants(typeof(RPrefabsExtension));

    /// <summary>Every audio clip key of the game.</summary>
    public static IReadOnlyList<string> AudioPaths { get; } = PathConstants(typeof(RAudiosExtension));

    // a rounded tile in a colour of its own per path, so stand-ins are told apart on screen
    private static Sprite PlaceholderSprite(string path)
    {
        var hash = 2166136261u;
        foreach (var c in path)
        {
            hash = (hash ^ c) * 16777619u;
        }

        var colour = new Color(Channel(hash), Channel(hash >> 8), Channel(hash >> 16));
        var canvas = new SdfCanvas(PlaceholderSize, PlaceholderSize);
        var half = canvas.Size * 0.5f;
        canvas.Add(new SdfLayer(SdfShape.RoundedBox(canvas.Center, half - Vector2.One, 10f), SdfFill.Solid(colour))
        {
            OutlineColor = Color.Lerp(colour, Color.Black, 0.4f),
            OutlineWidth = 3f,
        });
        return Sprite.Create(canvas.Render(path[(path.LastIndexOf('/') + 1)..]), Vector4.Zero);
    }

    private static float Channel(uint bits) => 0.35f + ((bits & 0xFF) / 255f * 0.55f);

    private static string[] PathConstants(Type keys) =>
    [
        .. keys.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("Path_", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!),
    ];

    private static byte[] ReadAll(Assembly assembly, string resourceName)
    {
        using var stream = assembly.GetManifestResourceStream(resourceName)
                           ?? throw new InvalidOperationException("missing packaged resource " + resourceName);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
