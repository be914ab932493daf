namespace Platform;

/// <summary>Short stand-ins for values that must never appear in full in a log line or a record.</summary>
public static class Fingerprint
{
    /// <summary>The first 8 hex digits of the text's SHA-256: enough to tell two values apart, not to use one.</summary>
    public static string ShortHash(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest.AsSpan(0, 4));
    }
}
