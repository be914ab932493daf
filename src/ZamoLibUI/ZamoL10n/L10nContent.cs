using System.Reflection;
using Engine;

namespace ZamoL10n;

/// <summary>The library's packaged string files, registered as text assets under their resource folders.</summary>
public static class L10nContent
{
    private const string ResourcePrefix = "L10n/";

    /// <summary>Registers every string file the library ships, e.g. "Common/Strings/en/strings".</summary>
    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var assembly = typeof(L10nContent).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            // the build names resources after their folder, with the host's separator
            var path = name.Replace('\\', '/');
            if (!path.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var resourceName = name;
            registry.Asset(path[ResourcePrefix.Length..], () => new TextAsset(ReadAll(assembly, resourceName)));
        }
    }

    private static byte[] ReadAll(Assembly assembly, string resourceName)
    {
        using var stream = assembly.GetManifestResourceStream(resourceName)
                           ?? throw new InvalidOperationException("missing packaged resource " + resourceName);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
