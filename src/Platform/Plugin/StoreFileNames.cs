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
}
