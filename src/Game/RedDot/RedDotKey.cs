namespace RedDot;

/// <summary>A slash-separated red-dot key ("Vip/DailyChest").</summary>
public readonly struct RedDotKey(string path) : IEquatable<RedDotKey>
{
    public const char Separator = '/';

    public string Path => path ?? string.Empty;

    public bool IsValid => !string.IsNullOrWhiteSpace(path);

    public bool IsSelfOrDescendantOf(RedDotKey ancestor) =>
        IsValid && ancestor.IsValid && (Path == ancestor.Path
            || (Path.Length > ancestor.Path.Length && Path.StartsWith(ancestor.Path, StringComparison.Ordinal)
                && Path[ancestor.Path.Length] == Separator));

    public bool Equals(RedDotKey other) => string.Equals(Path, other.Path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is RedDotKey other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Path);

    public override string ToString() => Path;

    public static bool operator ==(RedDotKey left, RedDotKey right) => left.Equals(right);

    public static bool operator !=(RedDotKey left, RedDotKey right) => !left.Equals(right);
}
