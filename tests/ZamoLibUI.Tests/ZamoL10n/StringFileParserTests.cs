/*
 * Feeds StringFileParser small files of lines in the form "key" = "value" and checks the table or
 * the error it gives. Good files yield one entry with its escapes resolved; bad ones yield an
 * empty table and one logged error instead of an exception. The parser needs neither the fixture
 * nor L10n, just a LogCapture where errors are read.
 */
using TestSupport;
using ZamoL10n;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class StringFileParserTests
{
    /// <summary>
    /// The cases cover a remark after a value, remark and blank lines before a pair, tabs around
    /// the equals sign, a Windows line ending, and escaped quotes, hashes and backslashes.
    /// </summary>
    public static TheoryData<string, string, string> GoodFiles => new()
    {
        { "\"Back\" = \"go\\nback\"", "Back", "go\nback" },
        { "\"Back\" = \"Back\" # shown on every screen", "Back", "Back" },
        { "# remark\n\n  \"Back\"\t=\t\"Back\"\r\n", "Back", "Back" },
        { "\"Quote\" = \"say \\\"hi\\\" \\#1 \\'ok\\'\"", "Quote", "say \"hi\" #1 'ok'" },
        { "\"Slash\" = \"a\\\\b\"", "Slash", "a\\b" },
        // a backslash ending a line keeps the line break and the text goes on
        { "\"Two\" = \"one\\\ntwo\"", "Two", "one\\\ntwo" },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Pairs_are_read_with_their_escapes(string file, string key, string value)
    {
        // The true argument marks the whole file as not to be translated, and each entry carries
        // it on as NoTranslateString.
        var table = StringFileParser.ParseFileContent(file, "strings.txt", true);

        var entry = Assert.Single(table);
        Assert.Equal(key, entry.Key);
        Assert.Equal(value, entry.Value.Value);
        Assert.True(entry.Value.NoTranslateString);
    }

    // each file starts with a good pair: one bad line voids the whole file
    public static TheoryData<string, string> BadFiles => new()
    {
        { "\"A\" = \"a\"\n\"B\" \"b\"", "state error, expect ScanEqual，read as '\"', illegal char，location: 2 line: \"B\" \"b\"" },
        { "\"A\" = \"a\"\n\"B\" = \"b\" = ", "state error, expect ScanCommentOrNewline，read as =, illegal char，location: 2 行: \"B\" = \"b\" = " },
        { "\"A\" = \"a\"\n\"B\" =", "state error, expect ScanValue，read as \\n, illegal char，location: 2 行: \"B\" =" },
        { "\"A\" = \"a\"\n\"B\" = \"open", "Illegal format, line breaks are not allowed to appear directly in the string, location: 2 line: \"B\" = \"open" },
        { "\"A\" = \"a\"\n\"B\" # no", "state error, expect ScanEqual，read as #, illegal char，location: 2 行: \"B\" # no" },
        { "\"A\" = \"a\"\nB = \"b\"", "state error, unexpect char: B，location: 2 行: B = \"b\"" },
        { "\"A\" = \"a\"\n= \"b\"", "state error, expect ScanKey，read as =, illegal char，location: 2 行: = \"b\"" },
        { "\"A\" = \"a\"\n\"A\" = \"b\"", "duplicate key: A，location: 2 行: \"A\" = \"b\"" },
    };

    /// <summary>
    /// In each case the fault is in the second line, and lines are counted from 1, hence location
    /// 2. A file ending after the equals sign is read as if a line break followed. A repeated key
    /// is an error here, while in XML files the first one wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Any_error_voids_the_whole_file_with_one_error_line(string file, string error)
    {
        using var log = new LogCapture();

        var table = StringFileParser.ParseFileContent(file, "strings.txt", false);

        // The good first pair is dropped too, so a caller cannot end up with half a file.
        Assert.Empty(table);
        // The start of the message is compared character by character, so its full-width commas
        // and the mix of "line" and "行" count.
        Assert.StartsWith(error, Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
