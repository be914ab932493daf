using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Platform.Security;

/// <summary>
/// Encrypts small secrets (login tokens, the games profile's signing key) with a key that belongs to the user:
/// 32 random bytes in "Keys/user.key" under the user data folder, readable by the owner only, and never part of a
/// preference store, a cloud save or a log upload. A copied store without that key holds nothing usable.
/// </summary>
public static class UserSecretProtector
{
    public const string KeyFolderName = "Keys";
    public const string KeyFileName = "user.key";

    private const string Prefix = "enc1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly Lock Gate = new();

    public static string KeyFilePath => Path.Combine(UserDataFolder.Resolve(), KeyFolderName, KeyFileName);

    /// <summary>The secret sealed for one purpose; an empty secret stays empty.</summary>
    public static string Protect(string? secret, string purpose)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return string.Empty;
        }

        var plain = Encoding.UTF8.GetBytes(secret);
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(LoadOrCreateKey(), TagSize))
        {
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize),
                Encoding.UTF8.GetBytes(purpose));
        }

        CryptographicOperations.ZeroMemory(plain);
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>
    /// The secret, or null when the text was not sealed by this user's key for this purpose (another user, another
    /// device, a changed key, tampered text).
    /// </summary>
    public static string? Unprotect(string? sealedText, string purpose)
    {
        if (string.IsNullOrEmpty(sealedText))
        {
            return string.Empty;
        }

        if (!sealedText.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        byte[] sealedBytes;
        try
        {
            sealedBytes = Convert.FromBase64String(sealedText[Prefix.Length..]);
        }
        catch (FormatException)
        {
            return null;
        }

        if (sealedBytes.Length < NonceSize + TagSize)
        {
            return null;
        }

        var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(LoadOrCreateKey(), TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize),
                sealedBytes.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(purpose));
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private static byte[] LoadOrCreateKey()
    {
        var path = KeyFilePath;
        lock (Gate)
        {
            byte[]? existing;
            try
            {
                existing = PlainFile.ReadAllBytes(path, moveAside: true);
            }
            catch (NotAPlainFileException e)
            {
                Debug.LogError("[Secrets] " + e.Message + "; a new user key is made, sealed secrets are lost");
                existing = null;
            }

            if (existing is not null)
            {
                if (existing.Length == 32)
                {
                    return existing;
                }

                // a damaged key cannot open anything sealed before; keep it aside rather than overwrite it
                File.Move(path, path + ".corrupt-" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Debug.LogError("[Secrets] the user key was damaged and was replaced; sealed secrets are lost");
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var key = RandomNumberGenerator.GetBytes(32);
            var temp = path + ".tmp";
            if (PlainFile.MakeRoom(temp) is { } moved)
            {
                Debug.LogWarning("[Secrets] " + moved);
            }

            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                stream.Flush(true);
            }

            File.Move(temp, path, overwrite: true);
            return key;
        }
    }
}
