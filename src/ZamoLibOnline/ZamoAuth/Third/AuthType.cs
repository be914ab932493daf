/*
 * Identifies sign-in providers; ThirdAuth keys its registry by these values.
 */
namespace ZamoAuth.Third;

public enum AuthType
{
    None = 0,
    GooglePlayGames = 1,
    AppleGameCenter = 2,
    Facebook = 3,
    Editor = 10,
}
