namespace ZamoUtils;

/// <summary>Coarse kinds of HTTP status codes.</summary>
public enum ZamoHttpStatus
{
    Success = 0,
    ClientError = 1,
    ServerError = 2,
    Redirection = 3,
    Informational = 4,
    NetworkError = 5,
    AuthorizationError = 6,
    NotFound = 7,
    BadRequest = 8,
    Unknown = 9,
}
