namespace RedDot;

/// <summary>A slash-separated red-dot path such as "Vip/DailyChest"; ordinal and case-sensitive.</summary>
public readonly struct RedDotKey : IEquatable<RedDotKey>
{
    public const char Separator = '/';

    private readonly string? path;

    private RedDotKey(string path)
    {
        this.path = path;
    }

    public string Path => path ?? string.Empty;

    public bool IsValid => IsValidPath(path);

    /// <summary>0 for an invalid key, else the number of segments.</summary>
    public int Depth
    {
        get
        {
            if (!IsValid)
            {
                return 0;
            }

            var depth = 1;
            foreach (var c in path!)
            {
                if (c == Separator)
                {
                    depth++;
                }
            }

            return depth;
        }
    }

    /// <summary>Non-blank segments without leading or trailing white space, joined by single slashes.</summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path[0] == Separator || path[^1] == Separator)
        {
            return false;
        }

        foreach (var segment in path.Split(Separator))
        {
            if (string.IsNullOrWhiteSpace(segment) || segment.Length != segment.Trim().Length)
            {
                return false;
            }
        }

        return true;
    }

    public static bool TryCreate(string? path, out RedDotKey key)
    {
        if (IsValidPath(path))
        {
            key = new RedDotKey(path!);
            return true;
        }

        key = default;
        return false;
    }

    public bool TryGetParent(out RedDotKey parent)
    {
        // read before writing: the out argument may be this very key
        var self = path;
        var last = IsValidPath(self) ? self!.LastIndexOf(Separator) : -1;
        if (last <= 0)
        {
            parent = default;
            return false;
        }

        parent = new RedDotKey(self![..last]);
        return true;
    }

    /// <summary>True for the key itself and for keys below it; "Shop/FreeGoodsX" is not below "Shop/FreeGoods".</summary>
    public bool IsSelfOrDescendantOf(RedDotKey ancestor)
    {
        if (!IsValid || !ancestor.IsValid)
        {
            return false;
        }

        var self = path!;
        var other = ancestor.path!;
        if (string.Equals(self, other, StringComparison.Ordinal))
        {
            return true;
        }

        return other.Length < self.Length && self.StartsWith(other, StringComparison.Ordinal) &&
               self[other.Length] == Separator;
    }

    public bool Equals(RedDotKey other) => string.Equals(Path, other.Path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is RedDotKey other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Path);

    public override string ToString() => Path;

    public static bool operator ==(RedDotKey left, RedDotKey right) => left.Equals(right);

    public static bool operator !=(RedDotKey left, RedDotKey right) => !left.Equals(right);
}
