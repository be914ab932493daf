namespace ZamoAuth.Game;

/// <summary>The middle digit of a composed error code.</summary>
public enum ErrorCodeMainReason
{
    Unknown = 0,
    ServerError = 1,
    ClientError = 2,
    NetworkError = 3,
    GameError = 9,
}
