using System.Text;

namespace Platform.Plugin;

/// <summary>Turns a store name into a safe file name: letters, digits, '-' and '_' stay, every other byte is %XX.</summary>
internal static class StoreFileNames
{
    public static string Escape(string name)
    {
        if (name.Length == 0)
        {
            // a lone '%' never comes out of escaping, so it cannot collide
            return "%";
        }

        var sb = new StringBuilder(name.Length);
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            var c = (char)b;
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_')
            {
                sb.Append(c);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Whether <paramref name="fileName"/> is the file of a store, as <see cref="Escape"/> and the store kinds
    /// make them: never a side file, a journal or a name escaping would not give.
    /// </summary>
    public static bool IsStoreFile(string fileName)
    {
        foreach (var suffix in (string[])[NativeMmkvPreferences.FileSuffix, NativePreferences.FileSuffix])
        {
            if (fileName.EndsWith(suffix, StringComparison.Ordinal))
            {
                return IsEscaped(fileName[..^suffix.Length]);
            }
        }

        return false;
    }

    private static bool IsEscaped(string stem)
    {
        if (stem == "%")
        {
            return true;
        }

        var bytes = new List<byte>(stem.Length);
        for (var i = 0; i < stem.Length; i++)
        {
            var c = stem[i];
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_')
            {
                bytes.Add((byte)c);
            }
            else if (c == '%' && i + 2 < stem.Length && IsHex(stem[i + 1]) && IsHex(stem[i + 2]))
            {
                bytes.Add(System.Convert.ToByte(stem.Substring(i + 1, 2), 16));
                i += 2;
            }
            else
            {
                return false;
            }
        }

        if (bytes.Count == 0 || !System.Text.Unicode.Utf8.IsValid(bytes.ToArray()))
        {
            return false;
        }

        // one spelling per name: "%41" is not how "A" is written
        return Escape(Encoding.UTF8.GetString(bytes.ToArray())) == stem;
    }

    private static bool IsHex(char c) => c is (>= '0' and <= '9') or (>= 'A' and <= 'F');
}
