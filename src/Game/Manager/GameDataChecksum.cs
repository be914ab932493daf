using System.Security.Cryptography;
using Generated.DicData;
using ProtoBuf;

namespace Manager;

/// <summary>
/// The data file's seal: SHA-256 of the container serialised without its checksum. The compiler writes it; the game
/// refuses a file whose tables no longer hash to it, so a damaged byte stops the start-up instead of loading
/// wrong rows.
/// </summary>
public static class GameDataChecksum
{
    public static byte[] Compute(GameDicData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var kept = data.Checksum;
        data.Checksum = null;
        try
        {
            using var stream = new MemoryStream();
            Serializer.Serialize(stream, data);
            return SHA256.HashData(stream.ToArray());
        }
        finally
        {
            data.Checksum = kept;
        }
    }

    public static void Seal(GameDicData data) => data.Checksum = Compute(data);

    public static bool IsIntact(GameDicData data) =>
        data.Checksum is { Length: 32 } checksum && CryptographicOperations.FixedTimeEquals(checksum, Compute(data));
}
