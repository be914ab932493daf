using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Platform.Security;

namespace Platform.Games;

/// <summary>
/// The desktop's games service: one local player profile per install. The player id is derived from a signing key
/// made for this install (so it is neither the device name nor guessable), and the profile proves who it is to a
/// server with a short-lived identity token signed by that key. The key is kept sealed with the user's key
/// (<see cref="UserSecretProtector"/>). Sign-in asks the player in a dialog in the window; once signed in, later
/// sign-ins pass silently, as on a phone.
/// </summary>
public sealed class DesktopGamesProfile
{
    public const string FolderName = "GamesProfile";
    public const string FileName = "profile.json";
    public const string Issuer = "tentacle-isles-desktop-games";

    private const string KeyPurpose = "games-profile-key";
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);
    private static DesktopGamesProfile? s_default;

    private readonly string _path;
    private readonly ECDsa _key;
    private bool _rememberedSignIn;

    private DesktopGamesProfile(string path, ECDsa key, string displayName, string imageUrl, bool remembered)
    {
        _path = path;
        _key = key;
        DisplayName = displayName;
        ImageUrl = imageUrl;
        _rememberedSignIn = remembered;
        PublicKey = key.ExportSubjectPublicKeyInfo();
        PlayerId = PlayerIdOf(PublicKey);
    }

    /// <summary>The profile of the current user data folder, loaded (or made) on first use.</summary>
    public static DesktopGamesProfile Default => s_default ??= Load(Path.Combine(UserDataFolder.Resolve(), FolderName));

    /// <summary>Presents the sign-in question; replaced in the window by <see cref="SignInDialog"/>.</summary>
    public static Action<DesktopGamesProfile, Action<SignInStatus>> Presenter { get; set; } = SignInDialog.Show;

    /// <summary>The games service is always installed on the desktop.</summary>
    public bool IsPresent => true;

    public bool IsAuthenticated { get; private set; }

    /// <summary>Whether a sign-in request is waiting for the player.</summary>
    public bool IsAuthenticating { get; private set; }

    public string PlayerId { get; }

    public string DisplayName { get; }

    public string ImageUrl { get; }

    public byte[] PublicKey { get; }

    /// <summary>Whether this profile is the app's active games platform.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>Forgets the loaded default, so the next use reads the profile of the current user data folder.</summary>
    public static void ResetDefault() => s_default = null;

    /// <summary>Loads the profile in the folder, or makes a new one there.</summary>
    public static DesktopGamesProfile Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (TryRead(path, out var profile))
        {
            return profile;
        }

        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var suffix = RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
        var made = new DesktopGamesProfile(path, key, "Player " + suffix, string.Empty, false);
        made.Save();
        return made;
    }

    /// <summary>The id a public key stands for: "dg" and 32 hex digits of its hash.</summary>
    public static string PlayerIdOf(ReadOnlySpan<byte> publicKey) =>
        "dg" + Convert.ToHexStringLower(SHA256.HashData(publicKey)[..16]);

    /// <summary>
    /// Signs the player in and answers once. A remembered sign-in passes at once; otherwise the player is asked.
    /// A request while another waits is refused with <see cref="SignInStatus.InternalError"/>.
    /// </summary>
    public void Authenticate(Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsAuthenticated || _rememberedSignIn)
        {
            IsAuthenticated = true;
            callback(SignInStatus.Success);
            return;
        }

        if (IsAuthenticating)
        {
            callback(SignInStatus.InternalError);
            return;
        }

        IsAuthenticating = true;
        var answered = false;
        try
        {
            Presenter(this, status =>
            {
                if (answered)
                {
                    return;
                }

                answered = true;
                IsAuthenticating = false;
                if (status == SignInStatus.Success)
                {
                    IsAuthenticated = true;
                    _rememberedSignIn = true;
                    Save();
                }

                callback(status);
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            IsAuthenticating = false;
            Debug.LogError("[Games] sign-in could not be shown: " + e.Message);
            if (!answered)
            {
                answered = true;
                callback(SignInStatus.InternalError);
            }
        }
    }

    public void Activate() => IsActivated = true;

    /// <summary>Signs out and forgets the remembered sign-in.</summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        _rememberedSignIn = false;
        Save();
    }

    /// <summary>
    /// A proof of this player for one audience, valid for ten minutes: base64url(payload) "." base64url(signature),
    /// the payload a JSON object with the issuer, the player id, the public key, the audience and the times.
    /// Null while signed out.
    /// </summary>
    public string? CreateIdentityToken(string audience)
    {
        if (!IsAuthenticated)
        {
            return null;
        }

        var now = DateTimeOffset.UtcNow;
        var payload = new JsonObject
        {
            ["iss"] = Issuer,
            ["sub"] = PlayerId,
            ["pk"] = Base64Url(PublicKey),
            ["aud"] = audience,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = (now + TokenLifetime).ToUnixTimeSeconds(),
            ["nonce"] = Base64Url(RandomNumberGenerator.GetBytes(12)),
        };
        var body = Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        var signature = _key.SignData(Encoding.ASCII.GetBytes(body), HashAlgorithmName.SHA256);
        return body + "." + Base64Url(signature);
    }

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryRead(string path, out DesktopGamesProfile profile)
    {
        profile = null!;
        try
        {
            if (PlainFile.ReadAllText(path, moveAside: true) is not { } text)
            {
                return false;
            }

            var json = JsonNode.Parse(text) as JsonObject;
            var sealedKey = json?["key"]?.GetValue<string>();
            var keyText = UserSecretProtector.Unprotect(sealedKey, KeyPurpose);
            if (json is null || string.IsNullOrEmpty(keyText))
            {
                throw new InvalidDataException("the signing key cannot be opened with this user's key");
            }

            var key = ECDsa.Create();
            key.ImportPkcs8PrivateKey(Convert.FromBase64String(keyText), out _);
            profile = new DesktopGamesProfile(path, key, json["display_name"]?.GetValue<string>() ?? "Player",
                json["image_url"]?.GetValue<string>() ?? string.Empty, json["signed_in"]?.GetValue<bool>() ?? false);
            return true;
        }
        catch (NotAPlainFileException e)
        {
            Debug.LogError("[Games] " + e.Message + "; a new profile is made");
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException
                                      or FormatException or CryptographicException or IOException)
        {
            // never overwrite a profile we cannot read: it may be the player's only copy of the key
            var aside = path + ".corrupt-" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            File.Move(path, aside);
            Debug.LogError("[Games] the profile could not be read (" + e.Message + "); moved aside, a new one is made");
            return false;
        }
    }

    private void Save()
    {
        var keyText = Convert.ToBase64String(_key.ExportPkcs8PrivateKey());
        var json = new JsonObject
        {
            ["version"] = 1,
            ["player_id"] = PlayerId,
            ["display_name"] = DisplayName,
            ["image_url"] = ImageUrl,
            ["signed_in"] = _rememberedSignIn,
            ["key"] = UserSecretProtector.Protect(keyText, KeyPurpose),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var temp = _path + ".tmp";
        if (PlainFile.MakeRoom(temp) is { } moved)
        {
            Debug.LogWarning("[Games] " + moved);
        }

        File.WriteAllText(temp, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, _path, overwrite: true);
    }
}
