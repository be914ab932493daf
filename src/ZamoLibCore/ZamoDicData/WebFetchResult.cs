namespace ZamoDicData;

/// <summary>
/// The answer of a web fetch: the HTTP status (0 when no response came), the body, and the error text of a
/// connection failure.
/// </summary>
public readonly record struct WebFetchResult(int StatusCode, byte[]? Body, string? Error)
{
    public bool IsSuccess => Error is null && StatusCode is >= 200 and <= 299;
}
