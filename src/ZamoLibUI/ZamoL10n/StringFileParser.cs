/*
 * Turns the text of one string file into a table of entries, all or nothing. ParseFileContent
 * first has Prepare flatten the text into a queue of characters, each tagged with its line, and
 * then Parse runs a small state machine over that queue. Parse, ParseString and ParseEscapeText
 * all take from the same queue, so whatever a helper consumes is not seen by the state machine.
 * Errors are thrown as exceptions from any depth and caught only in ParseFileContent, which logs
 * the message and returns an empty table, so entries read before the error are lost too.
 */
using System.Globalization;
using System.Text;
using ZamoLog;

namespace ZamoL10n;

/// <summary>
/// Reads the text string format: one <c>"Key" = "Value"</c> pair per line, "#" starting a remark. Any syntax error,
/// or a key given twice, voids the whole file.
/// </summary>
public static class StringFileParser
{
    /// <summary>
    /// What Parse accepts next on the current line; the names also go into the error messages as
    /// the thing expected.
    /// </summary>
    public enum ParseState
    {
        ScanKey = 0,
        ScanEqual = 1,
        ScanValue = 2,
        ScanCommentOrNewline = 3,
    }

    /// <summary>One input character with the line it came from, for error messages.</summary>
    public readonly record struct CharInfo(char Character, string Line, int LineIndex);

    private const char LineFeed = '\n';

    /// <summary>The entries of one file; empty, with an error line, when the file has any error.</summary>
    public static Dictionary<string, TranslateXmlValue> ParseFileContent(string content, string fileName, bool noTranslate)
    {
        _ = fileName;
        try
        {
            // A null content fails in Prepare and ends in the catch below; empty content gives an
            // empty table with no log line.
            return Parse(Prepare(content), noTranslate);
        }
        catch (Exception e)
        {
            Log.E(e.Message);
            return new Dictionary<string, TranslateXmlValue>(StringComparer.Ordinal);
        }
    }

    private static Queue<CharInfo> Prepare(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var queue = new Queue<CharInfo>(content.Length + 16);
        var lines = content.Split(LineFeed);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Empty lines add nothing to the queue, but i still counts them, so reported line
            // numbers match the file.
            if (line.Length == 0)
            {
                continue;
            }

            foreach (var c in line)
            {
                queue.Enqueue(new CharInfo(c, line, i + 1));
            }

            // The last line gets a line feed too, even if the file has none there, which lets
            // ParseString detect a quote left open on it.
            queue.Enqueue(new CharInfo(LineFeed, line, i + 1));
        }

        return queue;
    }

    private static Dictionary<string, TranslateXmlValue> Parse(Queue<CharInfo> input, bool noTranslate)
    {
        var table = new Dictionary<string, TranslateXmlValue>(StringComparer.Ordinal);
        var state = ParseState.ScanKey;
        var key = string.Empty;
        while (input.TryDequeue(out var info))
        {
            var c = info.Character;
            switch (c)
            {
                case LineFeed:
                    // A line may end before any key or after a complete pair, but not between a
                    // key and its value.
                    if (state is ParseState.ScanEqual or ParseState.ScanValue)
                    {
                        throw Error(@"state error, expect {0}，read as \n, illegal char，location: {1} 行: {2}", state, info);
                    }

                    key = string.Empty;
                    state = ParseState.ScanKey;
                    break;
                case '"':
                    switch (state)
                    {
                        case ParseState.ScanKey:
                            key = ParseString(input);
                            state = ParseState.ScanEqual;
                            break;
                        case ParseState.ScanValue:
                            // Only values go through ReplaceEscapes; a key written with \n keeps
                            // the backslash and the n.
                            var value = ReplaceEscapes(ParseString(input));
                            if (!table.TryAdd(key, new TranslateXmlValue { Value = value, NoTranslateString = noTranslate }))
                            {
                                throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                                    "duplicate key: {0}，location: {1} 行: {2}", key, info.LineIndex, info.Line));
                            }

                            state = ParseState.ScanCommentOrNewline;
                            break;
                        default:
                            throw Error("state error, expect {0}，read as '\"', illegal char，location: {1} line: {2}", state, info);
                    }

                    break;
                case '#':
                    if (state is ParseState.ScanEqual or ParseState.ScanValue)
                    {
                        throw Error("state error, expect {0}，read as #, illegal char，location: {1} 行: {2}", state, info);
                    }

                    // The line feed is only peeked at and left in the queue, so that the main loop
                    // sees it and goes back to ScanKey. A # inside quotes does not get here,
                    // because ParseString has already taken it.
                    while (input.TryPeek(out var next) && next.Character != LineFeed)
                    {
                        input.Dequeue();
                    }

                    break;
                case '=':
                    if (state != ParseState.ScanEqual)
                    {
                        throw Error("state error, expect {0}，read as =, illegal char，location: {1} 行: {2}", state, info);
                    }

                    state = ParseState.ScanValue;
                    break;
                default:
                    // Spaces and tabs between the tokens are skipped, and so is the carriage
                    // return that splitting a CRLF file on line feeds leaves at each line end.
                    if (!char.IsWhiteSpace(c))
                    {
                        throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                            "state error, unexpect char: {0}，location: {1} 行: {2}", c, info.LineIndex, info.Line));
                    }

                    break;
            }
        }

        return table;
    }

    // after the opening quote: up to the closing quote, or to the end of the input
    private static string ParseString(Queue<CharInfo> input)
    {
        var text = new StringBuilder();
        while (input.TryDequeue(out var info))
        {
            switch (info.Character)
            {
                case '"':
                    return text.ToString();
                case '\\':
                    ParseEscapeText(input, info, text);
                    break;
                case LineFeed:
                    throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                        "Illegal format, line breaks are not allowed to appear directly in the string, location: {0} line: {1}",
                        info.LineIndex, info.Line));
                default:
                    text.Append(info.Character);
                    break;
            }
        }

        return text.ToString();
    }

    // only \\ and \" are taken here; every other escape stays as written for the value replacements
    private static void ParseEscapeText(Queue<CharInfo> input, CharInfo backslash, StringBuilder text)
    {
        if (!input.TryDequeue(out var next))
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "There are no remaining characters after the escape character, the status is abnormal, location {0} line: {1}",
                backslash.LineIndex, backslash.Line));
        }

        // For \n in the file the backslash is put back and the n follows, so ReplaceEscapes can
        // still find the pair; for \" only the quote is kept, and as it is taken here it does not
        // close the string.
        if (next.Character is not ('\\' or '"'))
        {
            text.Append('\\');
        }

        text.Append(next.Character);
    }

    /// <summary>
    /// Works on text that ParseString has already reduced: a value written a\nb arrives with the
    /// backslash and the n still in it and leaves with one real line feed in their place. Other
    /// pairs, such as \t, match nothing and stay as written.
    /// </summary>
    private static string ReplaceEscapes(string value) =>
        value.Replace("\\\"", "\"", StringComparison.Ordinal)
            .Replace("\\n", "\n", StringComparison.Ordinal)
            .Replace("\\r", "\r", StringComparison.Ordinal)
            .Replace("\\'", "'", StringComparison.Ordinal)
            .Replace("\\#", "#", StringComparison.Ordinal);

    private static FormatException Error(string format, ParseState state, CharInfo at) =>
        new(string.Format(CultureInfo.InvariantCulture, format, state, at.LineIndex, at.Line));
}
