namespace ZamoCloudSave;

#pragma warning disable CA1069 // two names share the value 1 on purpose
public enum CloudSaveErrorCode
{
    Unknown = 0,
    FunctionNotSupported = 1,
    Timeout = 1,
    SDKInternalError = 2,
    IsLogging = 3,
    TaskCanceled = 4,
    SignInWithCustomTokenException = 5,
    GetTokenJsonParseException = 6,
    NetworkError = 7,
    TooShortTimeGap = 8,
    UploadSaveException = 9,
    NotSupportedPlatform = 10,
    ThirdAuthNotLoggedIn = 11,
    ThirdAuthInternalError = 12,
    FirebaseLoginException = 13,
    LoadFailedJsonParse = 14,
    LoadFailedIOException = 15,

    /// <summary>The cloud holds a copy written after this install last synchronised; it is kept, not overwritten.</summary>
    CloudCopyNewer = 16,
}
#pragma warning restore CA1069
