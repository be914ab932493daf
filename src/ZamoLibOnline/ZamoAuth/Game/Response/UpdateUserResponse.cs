/*
 * Reads the user from an update answer, on first access.
 */
namespace ZamoAuth.Game.Response;

public sealed class UpdateUserResponse(string? text) : BaseAuthResponse(text)
{
    private GameUser? _user;

    public GameUser User => _user ??= ReadUser("user");
}
