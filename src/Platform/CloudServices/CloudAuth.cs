using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Platform.CloudServices;

/// <summary>The signed-in user of the back-end authentication. The id token is what storage requests carry.</summary>
public sealed class CloudUser
{
    internal CloudUser(string userId, string displayName, string idToken)
    {
        UserId = userId;
        DisplayName = displayName;
        IdToken = idToken;
    }

    public string UserId { get; }

    public string DisplayName { get; }

    internal string IdToken { get; }

    // the id token is a credential: it never appears in a printed user
    public override string ToString() => "CloudUser(" + UserId + ")";
}

public sealed class CloudAuthException(string message, int statusCode = 0) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}

/// <summary>
/// The back-end authentication with custom tokens, over HTTP: the custom token that the token service issued is
/// exchanged for an id token at the configured sign-in address. No address is built in: until
/// <see cref="Configure"/> ran there is no default instance, as on a device whose back-end SDK did not start.
/// </summary>
public sealed class CloudAuth
{
    private static readonly Lock Gate = new();
    private static CloudAuth? s_default;

    private readonly Uri _signInUrl;
    private volatile CloudUser? _currentUser;

    private CloudAuth(Uri signInUrl)
    {
        _signInUrl = signInUrl;
    }

    public static CloudAuth? DefaultInstance
    {
        get
        {
            lock (Gate)
            {
                return s_default;
            }
        }
    }

    public CloudUser? CurrentUser => _currentUser;

    internal static HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Points the authentication at a sign-in address (http or https); false for anything else.</summary>
    public static bool Configure(string? signInUrl)
    {
        lock (Gate)
        {
            if (!Uri.TryCreate(signInUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp
                                                                          && uri.Scheme != Uri.UriSchemeHttps))
            {
                s_default = null;
                return false;
            }

            s_default = new CloudAuth(uri);
            return true;
        }
    }

    /// <summary>Forgets the configuration and the signed-in user.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            s_default = null;
        }
    }

    public async Task<CloudUser> SignInWithCustomTokenAsync(string customToken, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(customToken);
        using var response = await Client.PostAsJsonAsync(_signInUrl, new JsonObject { ["token"] = customToken },
            cancellation).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new CloudAuthException("custom token refused", (int)response.StatusCode);
        }

        var json = JsonNode.Parse(text) as JsonObject;
        var idToken = json?["id_token"]?.GetValue<string>();
        var uid = json?["uid"]?.GetValue<string>();
        if (string.IsNullOrEmpty(idToken) || string.IsNullOrEmpty(uid))
        {
            throw new CloudAuthException("sign-in answer without a user");
        }

        var user = new CloudUser(uid, json?["display_name"]?.GetValue<string>() ?? string.Empty, idToken);
        _currentUser = user;
        return user;
    }

    public void SignOut() => _currentUser = null;
}
