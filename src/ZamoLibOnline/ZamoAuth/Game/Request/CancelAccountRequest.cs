/*
 * Supplies the cancel address and a non-null body, so Send posts.
 */
namespace ZamoAuth.Game.Request;

public sealed class CancelAccountRequest : BaseAuthRequest
{
    public override string GetRequestUrl() => Join(GameAuthConfig.CancelAccountUrl);

    public static string GetCancelJson() => string.Empty;
}
