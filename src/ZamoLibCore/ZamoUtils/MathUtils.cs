/*
 * Hashes the UTF-8 bytes of a string into lowercase hex: 64 characters for SHA-256, 40 for SHA-1.
 */
using System.Security.Cryptography;
using System.Text;

namespace ZamoUtils;

/// <summary>Hex digests of UTF-8 text.</summary>
public static class MathUtils
{
    public static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
}
