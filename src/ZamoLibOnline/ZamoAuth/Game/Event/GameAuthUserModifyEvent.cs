/*
 * Announces the stored user after GameAuth's modify callbacks have run.
 */
namespace ZamoAuth.Game.Event;

public sealed class GameAuthUserModifyEvent(GameUser currentUser)
{
    public GameUser CurrentUser { get; } = currentUser;
}
