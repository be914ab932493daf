using System.Globalization;

namespace ZamoUtils;

/// <summary>A sound request: the clip's resource path and whether it loops. Keys per-sound state.</summary>
public readonly struct SoundConfig : IEquatable<SoundConfig>
{
    private readonly string? _audioPath;

    public SoundConfig(string audioPath, bool isLoop = false)
    {
        _audioPath = audioPath;
        IsLoop = isLoop;
    }

    /// <summary>Never null; a default config has the empty path.</summary>
    public string AudioPath => _audioPath ?? string.Empty;

    public bool IsLoop { get; }

    public bool Equals(SoundConfig other) =>
        IsLoop == other.IsLoop && string.Equals(AudioPath, other.AudioPath, StringComparison.Ordinal);

    // field comparison: two paths whose hashes collide are still different sounds
    public override bool Equals(object? obj) => obj is SoundConfig other && Equals(other);

    public override int GetHashCode() =>
        string.Format(CultureInfo.InvariantCulture, "SoundConfig://path={0}&loop={1}", AudioPath, IsLoop).GetHashCode();

    public override string ToString() => $"{AudioPath} (loop {IsLoop})";

    public static bool operator ==(SoundConfig left, SoundConfig right) => left.Equals(right);

    public static bool operator !=(SoundConfig left, SoundConfig right) => !left.Equals(right);
}
