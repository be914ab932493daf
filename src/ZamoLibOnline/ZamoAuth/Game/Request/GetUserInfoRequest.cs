/*
 * Supplies only the info address; without a body, Send uses GET.
 */
namespace ZamoAuth.Game.Request;

public sealed class GetUserInfoRequest : BaseAuthRequest
{
    public override string GetRequestUrl() => Join(GameAuthConfig.InfoUrl);
}
