namespace Platform.Games;

public enum SavedGameRequestStatus
{
    Success,
    InternalError,
    AuthenticationError,
    TimeoutError,
    BadInputError,
}

public enum SavedGameDataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

public enum SavedGameConflictStrategy
{
    UseLongestPlaytime,
    UseMostRecentlySaved,
}

/// <summary>An open saved-games slot. The timestamp carries UTC ticks, as the service reports it, without a kind.</summary>
public sealed record SavedGameMetadata(string Filename, DateTime LastModifiedTimestamp, TimeSpan TotalTimePlayed,
    string Description);

public sealed record SavedGameMetadataUpdate(TimeSpan PlayedTime, string Description);

/// <summary>The saved-games service of the games platform: named slots of bytes with metadata.</summary>
public interface ISavedGamesClient
{
    void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source,
        SavedGameConflictStrategy strategy, Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> callback);
}
