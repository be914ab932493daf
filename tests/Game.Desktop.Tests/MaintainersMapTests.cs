/*
 * Keeps the documentation honest about the repository layout. `Documents` supplies the
 * architecture document and the README files under four top-level folders, and the first theory
 * extracts the paths each one names and looks them up on disk. A second theory pins the extraction
 * rules with literal text, so it needs no files. Disk lookups start from `RepoRoot`.
 */
using System.Text.RegularExpressions;

namespace Game.Desktop.Tests;

/// <summary>The maintainers' map and the folder notes name only paths that are in the tree.</summary>
public sealed partial class MaintainersMapTests
{
    /// <summary>
    /// The trailing slash matters: it keeps a span such as `srcfoo/x` from counting as a path under
    /// `src`.
    /// </summary>
    private static readonly string[] Roots = ["src/", "tests/", "bench/", "tools/", "docs/"];

    public static TheoryData<string> Documents()
    {
        var root = RepoRoot();
        var docs = new TheoryData<string> { "docs/architecture.md" };
        foreach (var top in new[] { "src", "tests", "bench", "tools" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, top), "README.md", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, so the build output filter below matches on
                // Windows too.
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (!relative.Contains("/bin/", StringComparison.Ordinal) && !relative.Contains("/obj/", StringComparison.Ordinal))
                {
                    docs.Add(relative);
                }
            }
        }

        return docs;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_path_a_document_names_exists(string document)
    {
        var root = RepoRoot();
        var text = File.ReadAllText(Path.Combine(root, document));
        var paths = RepoPaths(text).ToList();
        // A listed document without a single recognised path fails here, so a new README must name
        // at least one.
        Assert.NotEmpty(paths);
        var missing = paths.Where(p => !File.Exists(Path.Combine(root, p)) && !Directory.Exists(Path.Combine(root, p))).ToList();
        Assert.True(missing.Count == 0, document + " names paths that are not in the tree: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("see `src/Game/Shop` and `tests/ShopProbe --scene shop`", "src/Game/Shop|tests/ShopProbe")]
    [InlineData("`src/ZamoLibUI/Resources/Common/Strings/<language>/strings.xml`", "src/ZamoLibUI/Resources/Common/Strings")]
    [InlineData("`tests/*` and `src/Game/Art/`", "tests|src/Game/Art")]
    [InlineData("`Shop.UI.ShopView`, `Prefs/` and `a src/x`", "")]
    public void Paths_are_read_from_backticked_repo_paths(string text, string expected) =>
        Assert.Equal(expected, string.Join('|', RepoPaths(text)));

    /// <summary>
    /// Backticked spans that start at a top-level folder, cut at the first space or placeholder (`&lt;…&gt;`, `*`,
    /// `{…}`), so a command line or a pattern is checked by the folders it starts with.
    /// </summary>
    private static IEnumerable<string> RepoPaths(string markdown)
    {
        foreach (Match m in Backticked().Matches(markdown))
        {
            var span = m.Groups[1].Value;
            if (!Roots.Any(r => span.StartsWith(r, StringComparison.Ordinal)))
            {
                continue;
            }

            var end = span.IndexOfAny([' ', '<', '*', '{', '|']);
            var path = (end < 0 ? span : span[..end]).TrimEnd('/');
            if (path.Length > 0)
            {
                yield return path;
            }
        }
    }

    private static string RepoRoot()
    {
        // Tests run from a build output folder, so this climbs parent by parent until it meets the
        // solution file; renaming that file breaks the tests that read documents.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TentacleIsles.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Excluding line breaks stops an unpaired backtick from pairing with one on a later line.
    /// </summary>
    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Backticked();
}
