/*
 * Reads an account-cancellation answer, which counts as successful when the server code says so
 * and the returned user is marked canceled.
 */
namespace ZamoAuth.Game.Response;

public sealed class CancelAccountResponse(string? text) : BaseAuthResponse(text)
{
    private GameUser? _user;

    public GameUser User => _user ??= ReadUser("user");

    public override bool IsSuccess => base.IsSuccess && User.IsCanceled;
}
