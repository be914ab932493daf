using System.Security.Cryptography;
using Generated.DicData;
using ProtoBuf;

namespace Manager;

/// <summary>
/// The data file's seal: SHA-256 of the container serialised without its checksum. The compiler writes it; the game
/// refuses a file whose tables no longer hash to it, so a damaged byte stops the start-up instead of loading
/// wrong rows. The seal is our own addition to the seven-list format: a file written without it (by another tool)
/// is taken as it stands.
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

    /// <summary>True when the container carries no seal, or one its tables still hash to.</summary>
    public static bool IsIntact(GameDicData data) =>
        data.Checksum is not { } checksum
        || (checksum.Length == 32 && CryptographicOperations.FixedTimeEquals(checksum, Compute(data)));
}
