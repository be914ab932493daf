namespace Engine.Raylib;

/// <summary>Opens web and mail links through raylib, which hands them to the system's opener.</summary>
public static class RaylibUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when it is a plain http(s) or mailto link; anything else is refused with a warning.</summary>
    public static bool Open(string url)
    {
        if (!IsSafe(url))
        {
            Debug.LogWarning("OpenURL refused: not a plain http(s) link");
            return false;
        }

        Raylib_cs.Raylib.OpenURL(url);
        return true;
    }

    /// <summary>
    /// True for an absolute http or https link without quotes, spaces or control characters: the link ends up on
    /// a shell command line, so nothing that could break out of it gets through.
    /// </summary>
    public static bool IsSafe(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048)
        {
            return false;
        }

        foreach (var c in url)
        {
            if (c <= ' ' || c == '\'' || c == '"' || c == '`' || c == '\\' || c == '$' || c == ';' || c == '|'
                || c == '<' || c == '>' || c > '~')
            {
                return false;
            }
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto)
            && !string.IsNullOrEmpty(uri.Host);
    }
}
