using System.Xml;

namespace ZamoL10n;

/// <summary>
/// Reads a string file of the form &lt;resources&gt;&lt;string name="Key"&gt;Text&lt;/string&gt;&lt;/resources&gt;.
/// </summary>
public static class XmlFileParser
{
    private const string RootName = "resources";
    private const string NameAttribute = "name";

    /// <summary>
    /// The entries of one file, first occurrence of a key winning. Elements without a name and non-element nodes give
    /// nothing; an element's value is its inner text, nested markup dropped.
    /// </summary>
    /// <exception cref="XmlException">The text is not well-formed XML.</exception>
    /// <exception cref="InvalidDataException">The root element is not "resources".</exception>
    public static Dictionary<string, TranslateXmlValue> ParseFileContent(string content, bool noTranslate)
    {
        ArgumentNullException.ThrowIfNull(content);
        var document = new XmlDocument { XmlResolver = null };
        // packaged files have no business with DTDs; refusing them rules out entity expansion
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using (var text = new StringReader(content))
        using (var reader = XmlReader.Create(text, settings))
        {
            try
            {
                document.Load(reader);
            }
            catch (ArgumentException e)
            {
                // the document checks a declaration's version more strictly than the reader ("1.0a" gets through)
                throw new XmlException("Malformed XML declaration: " + e.Message, e);
            }
        }

        var root = document.DocumentElement;
        if (root is null || !string.Equals(root.Name, RootName, StringComparison.Ordinal))
        {
            throw new InvalidDataException("the root element is '" + root?.Name + "', not '" + RootName + "'");
        }

        var table = new Dictionary<string, TranslateXmlValue>(StringComparer.Ordinal);
        foreach (XmlNode child in root.ChildNodes)
        {
            if (child is not XmlElement element || element.GetAttributeNode(NameAttribute) is not { } name)
            {
                continue;
            }

            table.TryAdd(name.Value, new TranslateXmlValue
            {
                Value = element.InnerText,
                NoTranslateString = noTranslate,
                IsComment = false,
            });
        }

        return table;
    }
}
