using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.RegularExpressions;

namespace ZamoLog;

/// <summary>
/// Keeps credentials out of files that leave the device (analytics record, log files, log upload). Keys are judged
/// by their words, split at "_", "-", ".", spaces, digits and camel case, so "api-key", "sessionId" and
/// "X-Auth-Token" are credentials while "author", "monkey" and "keyboard" are not.
/// </summary>
public static partial class Redaction
{
    public const string Mask = "***";

    // one word is enough; a trailing "s" is allowed ("tokens", "cookies")
    private static readonly HashSet<string> CredentialWords = new(StringComparer.Ordinal)
    {
        "auth", "authorization", "bearer", "token", "secret", "password", "passwd", "pwd", "passphrase",
        "credential", "cookie", "apikey", "sessionid", "privatekey", "accesskey", "secretkey", "signature", "jwt",
    };

    // two words in a row that together name a credential
    private static readonly (string First, string Second)[] CredentialPairs =
    [
        ("api", "key"), ("private", "key"), ("access", "key"), ("session", "id"), ("session", "key"),
        ("client", "key"), ("signing", "key"), ("encryption", "key"),
    ];

    // lower-case run-together keys such as "accesstoken" or "clientsecret"
    private static readonly string[] CredentialEndings = ["token", "secret", "password", "passwd", "apikey"];

    /// <summary>Whether a key names a credential, judged word by word.</summary>
    public static bool IsCredentialKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        var words = Words(key);
        for (var i = 0; i < words.Count; i++)
        {
            var word = words[i];
            if (IsCredentialWord(word))
            {
                return true;
            }

            if (i + 1 < words.Count)
            {
                foreach (var (first, second) in CredentialPairs)
                {
                    if (word == first && words[i + 1] == second)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The text with the value of every credential-like "key=value" or "key: value" pair, and every bearer token,
    /// replaced by <see cref="Mask"/>. Null stays null.
    /// </summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? RedactText(string? text)
    {
        if (string.IsNullOrEmpty(text) || !MayHoldPair(text))
        {
            return text;
        }

        StringBuilder? result = null;
        var copied = 0;
        var at = 0;
        while (at < text.Length)
        {
            var match = PairPattern().Match(text, at);
            if (!match.Success)
            {
                break;
            }

            var value = match.Groups["value"];
            if (!IsCredentialKey(match.Groups["name"].Value))
            {
                // the value may itself hold a pair ("url=https://host/?token=abc")
                at = value.Index;
                continue;
            }

            result ??= new StringBuilder(text.Length);
            result.Append(text, copied, value.Index - copied);
            // a quoted value keeps its quotes, so JSON stays JSON
            var quote = value.Value[0];
            if (quote is '"' or '\'')
            {
                result.Append(quote).Append(Mask);
                if (value.Length > 1 && value.Value[^1] == quote)
                {
                    result.Append(quote);
                }
            }
            else
            {
                result.Append(Mask);
            }

            copied = at = value.Index + value.Length;
        }

        if (result is not null)
        {
            result.Append(text, copied, text.Length - copied);
            text = result.ToString();
        }

        return BearerPattern().Replace(text, m => m.Groups["scheme"].Value + Mask);
    }

    private static bool MayHoldPair(string text) =>
        text.AsSpan().IndexOfAny('=', ':') >= 0 || text.Contains("bearer", StringComparison.OrdinalIgnoreCase);

    private static bool IsCredentialWord(string word)
    {
        if (CredentialWords.Contains(word) ||
            (word.Length > 1 && word[^1] == 's' && CredentialWords.Contains(word[..^1])))
        {
            return true;
        }

        foreach (var ending in CredentialEndings)
        {
            if (word.EndsWith(ending, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static List<string> Words(string key)
    {
        var words = new List<string>(4);
        var start = -1;
        for (var i = 0; i <= key.Length; i++)
        {
            var boundary = i == key.Length || !char.IsLetter(key[i]);
            if (!boundary && start >= 0 && char.IsUpper(key[i]))
            {
                // "sessionId" splits before "I"; "APIKey" splits before "K", the start of "Key"
                var previous = key[i - 1];
                boundary = char.IsLower(previous) ||
                           (char.IsUpper(previous) && i + 1 < key.Length && char.IsLower(key[i + 1]));
                if (boundary)
                {
                    words.Add(key[start..i].ToLowerInvariant());
                    start = i;
                    continue;
                }
            }

            if (boundary)
            {
                if (start >= 0)
                {
                    words.Add(key[start..i].ToLowerInvariant());
                    start = -1;
                }
            }
            else if (start < 0)
            {
                start = i;
            }
        }

        return words;
    }

    // a key (optionally quoted), "=" or ":", then a quoted value, a scheme and its token, or a bare value
    [GeneratedRegex("""["']?(?<name>[A-Za-z][A-Za-z0-9_.\-]*)["']?(?<sep>[ \t]*[=:][ \t]*)(?<value>"[^"]*"?|'[^']*'?|(?:(?i:bearer|basic|digest|token)[ \t]+)?[^\s&;,"'<>]+)""")]
    private static partial Regex PairPattern();

    [GeneratedRegex("""(?<scheme>\b(?i:bearer)[ \t]+)(?!\*\*\*)[A-Za-z0-9\-._~+/]+=*""")]
    private static partial Regex BearerPattern();
}
