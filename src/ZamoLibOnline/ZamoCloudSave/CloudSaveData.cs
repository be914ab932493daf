/*
 * Holds one stored copy as bytes plus an update time, compared by value: equality and hash code
 * both go by the ticks and the byte contents.
 */
namespace ZamoCloudSave;

/// <summary>A stored copy: the compressed document and the service's update time (ticks 0: no time).</summary>
public struct CloudSaveData : IEquatable<CloudSaveData>
{
    public CloudSaveData(byte[]? data, DateTime lastModifyTime)
    {
        Data = data;
        LastModifyTime = lastModifyTime;
    }

    public byte[]? Data { get; set; }

    public DateTime LastModifyTime { get; set; }

    public readonly bool IsEmpty => Data is null || Data.Length == 0;

    public readonly bool Equals(CloudSaveData other)
    {
        if (LastModifyTime.Ticks != other.LastModifyTime.Ticks)
        {
            return false;
        }

        // A null array equals only another null array, so null and an empty array are unequal
        // although IsEmpty is true for both; their hash codes still agree at equal ticks, which
        // the hashing contract allows.
        if (Data is null || other.Data is null)
        {
            return Data is null && other.Data is null;
        }

        return Data.AsSpan().SequenceEqual(other.Data);
    }

    public override readonly bool Equals(object? obj) => obj is CloudSaveData other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(LastModifyTime.Ticks);
        foreach (var b in Data ?? [])
        {
            hash.Add(b);
        }

        return hash.ToHashCode();
    }

    public static bool operator ==(CloudSaveData left, CloudSaveData right) => left.Equals(right);

    public static bool operator !=(CloudSaveData left, CloudSaveData right) => !left.Equals(right);
}
