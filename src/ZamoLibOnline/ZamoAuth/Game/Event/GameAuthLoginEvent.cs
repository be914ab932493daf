/*
 * Tells bus listeners about a login, after GameAuth's own login callbacks have run.
 */
namespace ZamoAuth.Game.Event;

public sealed class GameAuthLoginEvent(GameAuthLoginEvent.LoginStatus currentStatus)
{
    public enum LoginStatus
    {
        Login = 0,
        Logout = 1,
    }

    public LoginStatus CurrentStatus { get; } = currentStatus;
}
