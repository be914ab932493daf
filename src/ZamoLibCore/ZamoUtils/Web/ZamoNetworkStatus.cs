namespace ZamoUtils;

/// <summary>Sorts HTTP status codes into <see cref="ZamoHttpStatus"/> categories.</summary>
public static class ZamoNetworkStatus
{
    public static ZamoHttpStatus Categorize(int statusCode) => statusCode switch
    {
        < 100 => ZamoHttpStatus.Unknown,
        < 200 => ZamoHttpStatus.Informational,
        < 300 => ZamoHttpStatus.Success,
        < 400 => ZamoHttpStatus.Redirection,
        400 => ZamoHttpStatus.BadRequest,
        401 or 402 or 403 or 407 => ZamoHttpStatus.AuthorizationError,
        404 or 405 or 410 => ZamoHttpStatus.NotFound,
        413 or 414 or 415 or 417 => ZamoHttpStatus.BadRequest,
        < 500 => ZamoHttpStatus.ClientError,
        < 600 => ZamoHttpStatus.ServerError,
        _ => ZamoHttpStatus.Unknown,
    };

    /// <summary>Codes that mean the network or a gateway failed rather than the request: 408, 502, 503, 504.</summary>
    public static bool IsNetworkError(int statusCode) => statusCode is 408 or 502 or 503 or 504;
}
