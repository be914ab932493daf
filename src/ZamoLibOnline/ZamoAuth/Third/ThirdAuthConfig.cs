namespace ZamoAuth.Third;

public static class ThirdAuthConfig
{
    /// <summary>The remote-config key naming the token service for the back-end sign-in.</summary>
    public const string FirebaseAuthUrlKey = "auth_FirebaseUrl";

    /// <summary>
    /// The token service used when remote configuration names none. Nothing is built in, so the cloud sign-in stays
    /// off until an address is configured.
    /// </summary>
    public static string DefaultFirebaseAuthUrl { get; set; } = string.Empty;
}
