/*
 * Checks how LangFileDic merges the string folders of one language into a single table, and how
 * LangFolderNameDic names those folders. The tests write small files into a fixture and read the
 * merged table directly, without initialising L10n. The file type is static state in LangFileDic,
 * so the test that changes it has to put it back.
 */
using ZamoL10n;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class LangFileDicTests : IDisposable
{
    private readonly L10nFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Folders_are_read_in_order_and_the_first_value_of_a_key_wins()
    {
        // Each repeated key pits one folder against the next: Back the game's folder against the
        // common one, A two files of one folder, Brand the common language folder against the
        // common no_translate, and Discord the common no_translate against the game's own.
        _f.File("Strings/en/a", ("Back", "game back"), ("A", "a1"));
        _f.File("Strings/en/b", ("A", "a2"), ("B", "b2"));
        _f.File("Common/Strings/en/strings", ("Back", "common back"), ("Close", "common close"), ("Brand", "common brand"));
        _f.File("Common/Strings/no_translate/strings", ("Brand", "no brand"), ("Discord", "Discord"));
        _f.File("Strings/no_translate/strings", ("Discord", "game discord"), ("Site", "site"));
        // look-alike folders are not read
        _f.File("Strings/en-gb/x", ("Gb", "gb"));
        _f.File("Strings/fr/x", ("Fr", "fr"));

        var table = LangFileDic.GetTranslateDic(Language.En);

        Assert.Equal(
            new Dictionary<string, (string, bool)>
            {
                // The flag is true just for entries that came from a no_translate folder, here
                // Discord and Site.
                ["Back"] = ("game back", false),
                ["A"] = ("a1", false),
                ["B"] = ("b2", false),
                ["Close"] = ("common close", false),
                ["Brand"] = ("common brand", false),
                ["Discord"] = ("Discord", true),
                ["Site"] = ("site", true),
            },
            table.ToDictionary(e => e.Key, e => (e.Value.Value, e.Value.NoTranslateString)));
    }

    [Fact]
    public void A_language_without_files_of_its_own_gets_nothing_from_the_shared_folders()
    {
        // Nothing lies under Strings/fr, and that alone keeps the table empty, though the common
        // French folder and no_translate both have entries.
        _f.File("Common/Strings/fr/strings", ("Back", "Retour"));
        _f.File("Strings/no_translate/strings", ("Site", "site"));

        Assert.Empty(LangFileDic.GetTranslateDic(Language.Fr));
    }

    [Fact]
    public void The_text_format_is_read_when_chosen()
    {
        // The file holds a backslash and an n. The text parser turns them into a line break while
        // reading, whereas the XML parser leaves them as they are.
        _f.File("Strings/en/main.txt", "\"Back\" = \"Go\\nback\"");
        LangFileDic.Initialize(TranslateFileType.Txt);
        try
        {
            Assert.Equal("Go\nback", LangFileDic.GetTranslateDic(Language.En)["Back"].Value);
        }
        finally
        {
            // The other tests write XML files and would find nothing readable if the text format
            // stayed chosen.
            LangFileDic.Initialize(TranslateFileType.Xml);
        }
    }

    [Theory]
    [InlineData(Language.En, "Strings/en", "Common/Strings/en")]
    [InlineData(Language.ZhTr, "Strings/zh-tr", "Common/Strings/zh-tr")]
    public void Folder_names_follow_the_language_code(Language language, string own, string common)
    {
        Assert.Equal(own, LangFolderNameDic.GetFolderName(language));
        Assert.Equal(common, LangFolderNameDic.GetCommonFolderName(language));
        Assert.Equal("Common/Strings/no_translate", LangFolderNameDic.GetCommonNoTranslateFileFolderName());
        Assert.Equal("Strings/no_translate", LangFolderNameDic.GetNoTranslateFileFolderName());
    }
}
