/*
 * Issues and checks tokens that carry their own state, so nothing is stored per token. Issue joins
 * the encoded JSON payload and its HMAC with a dot; Check recomputes that HMAC with the same key
 * before it parses the payload. A token therefore passes only under the key that signed it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace AccountServer;

/// <summary>The custom and id tokens the server issues: an HMAC-SHA256 signed payload with a kind, a user and an expiry.</summary>
public sealed class TokenSigner(byte[] key)
{
    public string Issue(string kind, string uid, TimeSpan lifetime)
    {
        // The random "n" makes tokens differ even for the same user, kind and second.
        var payload = new JsonObject
        {
            ["kind"] = kind,
            ["uid"] = uid,
            ["exp"] = (DateTimeOffset.UtcNow + lifetime).ToUnixTimeSeconds(),
            ["n"] = Base64Url.Encode(RandomNumberGenerator.GetBytes(8)),
        };
        var body = Base64Url.Encode(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url.Encode(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The user of a valid, unexpired token of that kind; null otherwise.</summary>
    public string? Check(string? token, string kind)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 2048)
        {
            return null;
        }

        // No dot gives -1 and an empty body gives 0; both are refused.
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
        {
            return null;
        }

        try
        {
            var body = token[..dot];
            // The HMAC covers the encoded text, not the JSON, so both sides must hash the same
            // characters.
            var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
            if (!CryptographicOperations.FixedTimeEquals(expected, Base64Url.Decode(token[(dot + 1)..])))
            {
                return null;
            }

            var payload = JsonNode.Parse(Encoding.UTF8.GetString(Base64Url.Decode(body))) as JsonObject;
            // A missing "exp" reads as 0, which is 1970, so the token counts as expired.
            if (payload?["kind"]?.GetValue<string>() != kind
                || DateTimeOffset.FromUnixTimeSeconds(payload["exp"]?.GetValue<long>() ?? 0) < DateTimeOffset.UtcNow)
            {
                return null;
            }

            return payload["uid"]?.GetValue<string>();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
