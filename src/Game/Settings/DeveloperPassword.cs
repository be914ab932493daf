using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Settings;

/// <summary>
/// The check behind the hidden developer button. The expected digest and its salt are settings: the environment
/// (<c>TENTACLE_ISLES_GM_PASSWORD_HASH</c>, 64 lower-case hex digits; <c>TENTACLE_ISLES_GM_PASSWORD_SALT</c>,
/// 8 digits) overrides the build's values. Malformed values fall back to the build's, without being logged.
/// </summary>
public static class DeveloperPassword
{
    public const string DefaultPasswordHash = "a6504422836632b1492ec36c62c6c81832929218a80328469628dc20dbf565b8";
    public const string DefaultSalt = "58132046";
    public const string HashVariableSuffix = "GM_PASSWORD_HASH";
    public const string SaltVariableSuffix = "GM_PASSWORD_SALT";

    private static string? s_hashOverride;
    private static string? s_saltOverride;

    /// <summary>The expected digest: the setting's, else the build's.</summary>
    public static string PasswordHash
    {
        get => s_hashOverride ?? FromEnvironment(HashVariableSuffix, IsDigest) ?? DefaultPasswordHash;
        internal set => s_hashOverride = value;
    }

    public static string Salt
    {
        get => s_saltOverride ?? FromEnvironment(SaltVariableSuffix, IsSalt) ?? DefaultSalt;
        internal set => s_saltOverride = value;
    }

    /// <summary>SHA-256 of the input, the salt and the input reversed, as 64 lower-case hex digits.</summary>
    public static string Digest(string input, string salt)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(salt);
        var reversed = input.ToCharArray();
        Array.Reverse(reversed);
        var bytes = Encoding.UTF8.GetBytes(input + salt + new string(reversed));
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    /// <summary>False for an empty input; the digests are compared in constant time.</summary>
    public static bool Matches(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return false;
        }

        var actual = Encoding.ASCII.GetBytes(Digest(input, Salt));
        var expected = Encoding.ASCII.GetBytes(PasswordHash);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static string? FromEnvironment(string suffix, Func<string, bool> isWellFormed)
    {
        var value = Environment.GetEnvironmentVariable(Application.Product.EnvironmentVariable(suffix))?.Trim();
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        if (isWellFormed(value))
        {
            return value;
        }

        Debug.LogWarning("The developer password setting " + suffix + " is malformed; the build's value is used");
        return null;
    }

    private static bool IsDigest(string value) =>
        value.Length == 64 && value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static bool IsSalt(string value) => value.Length == 8 && value.All(char.IsAsciiDigit);
}
