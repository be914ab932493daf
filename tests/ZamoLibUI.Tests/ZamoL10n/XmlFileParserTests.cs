/*
 * Checks how XmlFileParser turns a resources document into entries, and which documents it
 * refuses. It works on strings alone, so no fixture is needed. Unlike the text parser, it throws
 * on a bad file: an XmlException where the XML itself is not accepted, an InvalidDataException
 * where just the root element is wrong.
 */
using System.Xml;
using ZamoL10n;

namespace ZamoLibUI.Tests.ZamoL10n;

public sealed class XmlFileParserTests
{
    [Fact]
    public void Named_elements_become_entries_first_one_winning_with_nested_text_joined()
    {
        // The raw literal drops the indentation of its closing quotes, so the XML declaration
        // stands at the very start, as XML requires. It also leaves \n as two characters.
        const string file = """
            <?xml version="1.0" encoding="utf-8"?>
            <resources>
              <!-- a remark -->
              <string name="Back">Back</string>
              <string>no name</string>
              <item name="Nested">Tap <b>here</b> &amp; <i>win</i></item>
              <string name="Back">second Back</string>
              <string name="Escaped">one\ntwo</string>
            </resources>
            """;

        var table = XmlFileParser.ParseFileContent(file, false);

        // The element without a name is skipped, and item counts like string: the name attribute
        // matters, not the tag. The second Back changes neither the value nor the order.
        Assert.Equal(["Back", "Nested", "Escaped"], table.Keys);
        Assert.Equal("Back", table["Back"].Value);
        // The text is gathered through the b and i tags: "Tap ", "here", " & " and "win".
        Assert.Equal("Tap here & win", table["Nested"].Value);
        // escapes are resolved at lookup, not here
        Assert.Equal(@"one\ntwo", table["Escaped"].Value);
        Assert.All(table.Values, v => Assert.False(v.NoTranslateString || v.IsComment));
    }

    [Theory]
    [InlineData("<resources><string name=\"A\">")]
    [InlineData("<!DOCTYPE resources [<!ENTITY x \"boom\">]><resources><string name=\"A\">&x;</string></resources>")]
    [InlineData("<?xml version=\"1.0a\"?><resources/>")]
    [InlineData("<?xml version=\"2.0\"?><resources/>")]
    [InlineData("<?xml version=\"1.0\" standalone=\"maybe\"?><resources/>")]
    public void Malformed_files_and_DTDs_are_xml_errors(string file)
    {
        // ThrowsAny also accepts types derived from XmlException. The five cases are an unclosed
        // element, a DTD with an entity, two bad version numbers and a bad standalone value.
        Assert.ThrowsAny<XmlException>(() => XmlFileParser.ParseFileContent(file, false));
    }

    [Fact]
    public void A_foreign_root_is_refused()
    {
        // This document is well-formed, so it gets past the XML reader and fails on its root name.
        Assert.Throws<InvalidDataException>(() => XmlFileParser.ParseFileContent("<strings><string name=\"A\">a</string></strings>", false));
    }
}
