/*
 * Reads the user from a user-info answer, on first access.
 */
namespace ZamoAuth.Game.Response;

public sealed class GetUserInfoResponse(string? text) : BaseAuthResponse(text)
{
    private GameUser? _user;

    public GameUser User => _user ??= ReadUser("user");
}
