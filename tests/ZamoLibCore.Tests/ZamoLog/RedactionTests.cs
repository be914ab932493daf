/*
 * Pins down which key names count as credentials and how their values are masked inside free text.
 * IsCredentialKey is tried with names that must match and with near misses that must not, and
 * RedactText with whole messages in which only the credential values may turn into ***.
 */
using global::ZamoLog;

namespace ZamoLibCore.Tests.ZamoLog;

public sealed class RedactionTests
{
    /// <summary>
    /// Words may be set apart by a hyphen, an underscore, a dot or a capital letter, and some
    /// run-together forms such as apikey and accesstoken count too. Case does not matter.
    /// </summary>
    [Theory]
    [InlineData("api-key")]
    [InlineData("x-api-key")]
    [InlineData("APIKey")]
    [InlineData("apikey")]
    [InlineData("Authorization")]
    [InlineData("auth")]
    [InlineData("X-Auth-Token")]
    [InlineData("bearer")]
    [InlineData("passwd")]
    [InlineData("db_pwd")]
    [InlineData("private_key")]
    [InlineData("privateKey")]
    [InlineData("credentials")]
    [InlineData("Set-Cookie")]
    [InlineData("session_id")]
    [InlineData("sessionId")]
    [InlineData("push_token")]
    [InlineData("accesstoken")]
    [InlineData("client_secret")]
    [InlineData("user.password")]
    [InlineData("PASSWORD")]
    public void Credential_keys_are_known_by_their_words(string key)
    {
        Assert.True(Redaction.IsCredentialKey(key));
    }

    /// <summary>
    /// Containing a credential word is not enough: author begins with auth and tokenizer with
    /// token. A bare key is no credential either, and empty and null names give false.
    /// </summary>
    [Theory]
    [InlineData("author")]
    [InlineData("monkey")]
    [InlineData("keyboard")]
    [InlineData("key")]
    [InlineData("tokenizer")]
    [InlineData("passport")]
    [InlineData("battle_pass")]
    [InlineData("session_length")]
    [InlineData("authority")]
    [InlineData("scene")]
    [InlineData("")]
    [InlineData(null)]
    public void Innocent_keys_stay_in_clear(string? key)
    {
        Assert.False(Redaction.IsCredentialKey(key));
    }

    /// <summary>
    /// Quotes and separators stay in place. Quoted values are masked whole, so 'a b c' becomes
    /// '***', while the unquoted hunter2 ends at the space.
    /// </summary>
    [Theory]
    [InlineData("login failed password=hunter2 for kim", "login failed password=*** for kim")]
    [InlineData("pwd = 'a b c', next", "pwd = '***', next")]
    [InlineData("""{"api_key":"k-123","author":"ann"}""", """{"api_key":"***","author":"ann"}""")]
    [InlineData("GET https://h/x?a=1&access_token=abc&b=2", "GET https://h/x?a=1&access_token=***&b=2")]
    [InlineData("Authorization: Bearer eyJhbGciOi.x-y_z", "Authorization: ***")]
    [InlineData("sent with bearer abc.def== ok", "sent with bearer *** ok")]
    [InlineData("sessionId:42;monkey=3;author=me", "sessionId:***;monkey=3;author=me")]
    [InlineData("(Store.cs:12) time=3 key=k", "(Store.cs:12) time=3 key=k")]
    [InlineData("no pairs here", "no pairs here")]
    public void Credential_pairs_inside_texts_are_masked(string text, string masked)
    {
        Assert.Equal(masked, Redaction.RedactText(text));
        // masking again changes nothing
        Assert.Equal(masked, Redaction.RedactText(masked));
    }
}
