using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace AccountServer;

/// <summary>
/// Checks a desktop games profile's identity token: "base64url(payload).base64url(signature)", an ECDSA P-256
/// signature over the payload text by the key the payload names, whose hash is the player id. Only a holder of
/// the profile's private key can make one, so knowing a player id is not enough to act as that player. A proof
/// lives as long as the client makes it live (ten minutes) and no longer; each is taken once (see
/// <see cref="AccountDatabase.FirstUseOfProof"/>), by the id <see cref="Verify"/> gives it.
/// </summary>
public static class ProofVerifier
{
    public const string Issuer = "tentacle-isles-desktop-games";
    public static readonly TimeSpan MaxLifetime = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(2);

    /// <summary>The proven player id, or null with the reason.</summary>
    public static string? Verify(string? token, string audience, out string reason) =>
        Verify(token, audience, out reason, out _, out _);

    /// <summary>
    /// The proven player id with the proof's id (the hash of its signed payload, so a re-encoded signature is the
    /// same proof) and the last instant it is accepted; null with the reason.
    /// </summary>
    public static string? Verify(string? token, string audience, out string reason, out string proofId,
        out DateTimeOffset expires)
    {
        reason = string.Empty;
        proofId = string.Empty;
        expires = default;
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            reason = "no proof";
            return null;
        }

        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot != token.LastIndexOf('.'))
        {
            reason = "malformed proof";
            return null;
        }

        try
        {
            var body = token[..dot];
            var payload = JsonNode.Parse(Encoding.UTF8.GetString(Base64Url.Decode(body))) as JsonObject;
            var publicKey = Base64Url.Decode(payload?["pk"]?.GetValue<string>() ?? string.Empty);
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(publicKey, out _);
            if (key.KeySize != 256
                || !key.VerifyData(Encoding.ASCII.GetBytes(body), Base64Url.Decode(token[(dot + 1)..]), HashAlgorithmName.SHA256))
            {
                reason = "bad signature";
                return null;
            }

            var now = DateTimeOffset.UtcNow;
            var subject = payload!["sub"]?.GetValue<string>();
            if (payload["iss"]?.GetValue<string>() != Issuer || payload["aud"]?.GetValue<string>() != audience)
            {
                reason = "wrong issuer or audience";
                return null;
            }

            var expiry = DateTimeOffset.FromUnixTimeSeconds(payload["exp"]?.GetValue<long>() ?? 0);
            var issued = DateTimeOffset.FromUnixTimeSeconds(payload["iat"]?.GetValue<long>() ?? long.MaxValue / 2);
            if (expiry < now - ClockSkew || issued > now + ClockSkew)
            {
                reason = "expired proof";
                return null;
            }

            // a long-lived proof would let whoever sees it once act as the player for its whole life
            if (expiry - issued > MaxLifetime + ClockSkew || expiry > now + MaxLifetime + ClockSkew)
            {
                reason = "proof lifetime too long";
                return null;
            }

            var expected = "dg" + Convert.ToHexStringLower(SHA256.HashData(publicKey)[..16]);
            if (subject != expected)
            {
                reason = "subject does not match the key";
                return null;
            }

            proofId = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(body)));
            expires = expiry + ClockSkew;
            return subject;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or System.Text.Json.JsonException
                                      or InvalidOperationException or ArgumentException)
        {
            reason = "unreadable proof";
            return null;
        }
    }
}

internal static class Base64Url
{
    public static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Decode(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
