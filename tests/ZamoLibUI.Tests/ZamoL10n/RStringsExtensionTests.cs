/*
 * Holds the accessors of RStringsExtension against the English string file packaged with the
 * library. ConstantKeys and Read reach the constants and accessors by reflection, so a key added
 * to the file without its constant or accessor fails the test. The constructor registers the
 * packaged content and adds a game file before any test calls L10n.Initialize. The remaining tests
 * cover what an accessor returns when a key, a format item or a translation is missing.
 */
using System.Reflection;
using Engine;
using Zamo;
using ZamoL10n;
using ZamoL10n.Generated;
using ZamoUtils;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class RStringsExtensionTests : IDisposable
{
    /// <summary>
    /// The texts of these keys contain a format item, so their accessors are methods taking one
    /// argument; the others are properties. A new key with an argument must be added here, or Read
    /// looks for a property getter and fails.
    /// </summary>
    private static readonly string[] KeysWithArgument = ["DoubleProfitDes", "LevelX", "LevelPointX", "VersionX", "XOff"];

    private readonly L10nFixture _f = new();

    public RStringsExtensionTests()
    {
        L10nContent.Register(_f.Content);
        // the game's own folder must hold something for English to be registered
        _f.File("Strings/en/game", ("GameTitle", "Tentacle Isles"));
    }

    public void Dispose() => _f.Dispose();

    private static List<string> ConstantKeys() =>
        typeof(RStringsExtension).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("Key_", StringComparison.Ordinal))
            .OrderBy(f => f.MetadataToken)
            .Select(f =>
            {
                Assert.Equal(f.Name["Key_".Length..], (string)f.GetRawConstantValue()!);
                return (string)f.GetRawConstantValue()!;
            })
            .ToList();

    private static string Read(string key)
    {
        var withArgument = KeysWithArgument.Contains(key);
        var accessor = withArgument
            ? typeof(RStringsExtension).GetMethod(key, [typeof(R.StringsImpl), typeof(object)])
            : typeof(RStringsExtension).GetMethod("get_" + key, [typeof(R.StringsImpl)]);
        Assert.True(accessor is not null, "no accessor for " + key);
        return (string)accessor.Invoke(null, withArgument ? [R.Strings, 7] : [R.Strings])!;
    }

    [Fact]
    public void Every_packaged_key_has_its_constant_and_accessor_in_the_same_order_and_reads_its_text()
    {
        // The file is parsed directly here, so the expected texts do not pass through the lookup
        // under test.
        var table = XmlFileParser.ParseFileContent(Resources.Load<TextAsset>("Common/Strings/en/strings")!.Text, false);
        L10n.Initialize([Language.En]);

        Assert.Equal(table.Keys, ConstantKeys());
        Assert.Equal(169, table.Count);
        foreach (var (key, entry) in table)
        {
            // With the argument 7, a text "Level {0}" is expected as "Level 7".
            var expected = KeysWithArgument.Contains(key) ? string.Format(Extend.CultureInfo, entry.Value, 7) : entry.Value;
            Assert.Equal(expected, Read(key));
        }

        // many English texts equal their keys: only the absence of missing-key reports shows every text was found
        Assert.Empty(_f.Reports);
    }

    [Fact]
    public void Keys_are_case_sensitive_and_formatted_accessors_fill_their_item()
    {
        L10n.Initialize([Language.En]);

        Assert.Equal("OK", R.Strings.OK);
        Assert.Equal("x2", R.Strings.x2);
        Assert.Equal("Level 5", R.Strings.LevelX(5));
        Assert.Equal("50% OFF", R.Strings.XOff(50));
    }

    [Fact]
    public void A_missing_key_reads_as_the_key_and_a_broken_format_item_as_the_raw_text()
    {
        // L10n is not initialised yet, so no table holds the key. The key itself comes back and
        // the 5 does not appear in it.
        Assert.Equal("LevelX", R.Strings.LevelX(5));

        // The item has no closing brace, so formatting with it fails; the accessor logs that and
        // returns the text unformatted.
        _f.File("Strings/fr/main", ("LevelX", "Niveau {0"));
        L10n.Initialize([Language.En, Language.Fr]);
        L10n.SwitchLang(Language.Fr);

        Assert.Equal("Niveau {0", R.Strings.LevelX(5));
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("RStringsExtension: bad format item", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_language_shows_its_common_texts_and_borrows_the_rest_from_English()
    {
        // French needs a file in the game's own folder to be registered; common texts alone would
        // not do.
        _f.File("Strings/fr/game", ("GameTitle", "Îles Tentacules"));
        _f.File("Common/Strings/fr/strings", ("Back", "Retour"), ("LevelX", "Niveau {0}"));
        L10n.Initialize([Language.En, Language.Fr]);

        L10n.SwitchLang(Language.Fr);

        Assert.Equal(("Retour", "Niveau 3", "Close"), (R.Strings.Back, R.Strings.LevelX(3), R.Strings.Close));
        // "Close" is both the key and the English text, so the value above cannot tell a borrowed
        // text from a missing one. The empty report list can.
        Assert.Empty(_f.Reports);
    }
}
