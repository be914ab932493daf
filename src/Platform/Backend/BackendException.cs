/*
 * Carries a numeric code beside the message, so callers can tell failures apart without parsing
 * text.
 */
namespace Platform.Backend;

/// <summary>A failure the back-end SDK reports, with its error code.</summary>
public sealed class BackendException : Exception
{
    public const int ErrorUnknown = 1;
    public const int ErrorNetwork = 2;
    public const int ErrorTimeout = 3;
    public const int ErrorServer = 4;
    public const int ErrorMalformedDocument = 5;
    public const int ErrorInvalidAddress = 6;

    public BackendException()
    {
    }

    public BackendException(string message)
        : base(message)
    {
    }

    public BackendException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public BackendException(int errorCode, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        ErrorCode = errorCode;
    }

    /// <summary>
    /// The initializer runs before the constructor bodies, so the constructors that take no code
    /// leave ErrorUnknown (1), and only the one with errorCode replaces it.
    /// </summary>
    public int ErrorCode { get; } = ErrorUnknown;
}
