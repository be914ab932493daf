namespace Engine.Text;

/// <summary>
/// The device's installed fonts, found by scanning the usual font folders and reading each file's name table (no
/// fontconfig needed), and dynamic font assets made from them by family and style.
/// </summary>
public static class FontEngine
{
    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc"];
    private static readonly string[] RegularStyles = ["Regular", "Book", "Normal", "Roman", "Medium"];
    private static readonly object Gate = new();
    private static IReadOnlyList<string>? s_folders;
    private static List<FontFace>? s_faces;
    private static List<string>? s_names;

    /// <summary>Folders scanned for fonts: the system's, the local admin's and the user's.</summary>
    public static IReadOnlyList<string> DefaultFontFolders
    {
        get
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var folders = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
            if (!string.IsNullOrEmpty(home))
            {
                folders.Add(Path.Combine(home, ".local", "share", "fonts"));
                folders.Add(Path.Combine(home, ".fonts"));
            }

            if (OperatingSystem.IsWindows())
            {
                folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            }
            else if (OperatingSystem.IsMacOS())
            {
                folders.Add("/System/Library/Fonts");
                folders.Add("/Library/Fonts");
            }

            return folders;
        }
    }

    /// <summary>Folders scanned; set to other folders (tests, a bundled font folder) to rescan there.</summary>
    public static IReadOnlyList<string> FontFolders
    {
        get => s_folders ?? DefaultFontFolders;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetFolders([.. value]);
        }
    }

    /// <summary>Back to scanning <see cref="DefaultFontFolders"/>.</summary>
    public static void UseDefaultFontFolders() => SetFolders(null);

    private static void SetFolders(IReadOnlyList<string>? folders)
    {
        lock (Gate)
        {
            s_folders = folders;
            s_faces = null;
            s_names = null;
        }
    }

    /// <summary>Every readable face under <see cref="FontFolders"/>, by family with the regular face first.</summary>
    public static IReadOnlyList<FontFace> InstalledFaces
    {
        get
        {
            lock (Gate)
            {
                return s_faces ??= Scan(FontFolders);
            }
        }
    }

    /// <summary>Forgets the scan so the next question scans again (after fonts were installed).</summary>
    public static void Rescan()
    {
        lock (Gate)
        {
            s_faces = null;
            s_names = null;
        }
    }

    /// <summary>Full names of the installed faces ("DejaVu Sans Bold"), each once, in <see cref="InstalledFaces"/> order.</summary>
    public static IReadOnlyList<string> GetOSInstalledFontNames()
    {
        lock (Gate)
        {
            if (s_names is null)
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                s_names = [];
                foreach (var face in s_faces ??= Scan(FontFolders))
                {
                    if (seen.Add(face.FullName))
                    {
                        s_names.Add(face.FullName);
                    }
                }
            }

            return s_names;
        }
    }

    /// <summary>
    /// A dynamic font asset for an installed face, or null when none matches. The family may carry the style
    /// joined by a blank or a hyphen ("Roboto-Bold"); an empty style takes the family's regular face.
    /// </summary>
    public static FontAsset? CreateFontAsset(string familyName, string styleName, int pointSize)
    {
        ArgumentNullException.ThrowIfNull(familyName);
        var face = FindFace(InstalledFaces, familyName, styleName ?? string.Empty);
        if (face is null)
        {
            return null;
        }

        var asset = FontAsset.FromFace(face, pointSize);
        if (asset is not null)
        {
            asset.AtlasPopulationMode = AtlasPopulationMode.Dynamic;
        }

        return asset;
    }

    internal static FontFace? FindFace(IReadOnlyList<FontFace> faces, string familyName, string styleName)
    {
        var family = familyName.Trim();
        var style = styleName.Trim();
        if (family.Length == 0)
        {
            return null;
        }

        // "Roboto Regular" / "Roboto-Regular" / "RobotoRegular" with style "Regular" name the family "Roboto"
        if (style.Length > 0 && family.Length > style.Length &&
            family.EndsWith(style, StringComparison.OrdinalIgnoreCase))
        {
            family = family[..^style.Length].TrimEnd(' ', '-');
        }

        FontFace? best = null;
        foreach (var face in faces)
        {
            if (!string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (style.Length > 0)
            {
                if (string.Equals(face.StyleName, style, StringComparison.OrdinalIgnoreCase))
                {
                    return face;
                }
            }
            else if (best is null || RegularRank(face.StyleName) < RegularRank(best.StyleName))
            {
                best = face;
            }
        }

        if (best is not null)
        {
            return best;
        }

        // a face known only by its full name ("WenQuanYi Micro Hei Mono")
        var full = familyName.Trim();
        foreach (var face in faces)
        {
            if (string.Equals(face.FullName, full, StringComparison.OrdinalIgnoreCase) &&
                (style.Length == 0 || full.EndsWith(style, StringComparison.OrdinalIgnoreCase)))
            {
                return face;
            }
        }

        return null;
    }

    private static int RegularRank(string style)
    {
        var i = Array.FindIndex(RegularStyles, s => string.Equals(s, style, StringComparison.OrdinalIgnoreCase));
        return i < 0 ? RegularStyles.Length : i;
    }

    private static List<FontFace> Scan(IReadOnlyList<string> folders)
    {
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
                foreach (var file in Directory.EnumerateFiles(folder, "*", options))
                {
                    if (Array.Exists(FontExtensions, e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                    {
                        files.Add(file);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Font folder '{folder}' not scanned: {e.Message}");
            }
        }

        var faces = new List<FontFace>();
        foreach (var file in files)
        {
            faces.AddRange(FontFileReader.ReadFaces(file));
        }

        // regular faces first within a family, so a plain name match lands on the regular face
        faces.Sort(static (a, b) =>
        {
            var c = string.CompareOrdinal(a.FamilyName, b.FamilyName);
            if (c == 0)
            {
                c = RegularRank(a.StyleName).CompareTo(RegularRank(b.StyleName));
            }

            if (c == 0)
            {
                c = string.CompareOrdinal(a.StyleName, b.StyleName);
            }

            if (c == 0)
            {
                c = string.CompareOrdinal(a.Path, b.Path);
            }

            return c != 0 ? c : a.FaceIndex.CompareTo(b.FaceIndex);
        });
        return faces;
    }
}
