/*
 * Stores each player's save slots on disk and reports the outcome as a status passed to a
 * callback. Opening, committing and reading all start in TryFolder, which checks the sign-in and
 * the slot name and works out the player's folder, so a refused request touches no slot file.
 * Opening reads only the metadata, reading fetches only the data, and committing writes both.
 * Between calls only the profile source and the optional root are kept; the metadata object's file
 * name is what leads a later call back to the slot.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;

namespace Platform.Games;

/// <summary>
/// The desktop's saved games: one folder per signed-in player under "SavedGames" in the user data folder, a slot
/// as "name.bin" with "name.meta.json" beside it. Writes go through a temporary file, so a slot is the old copy or
/// the new one, never half of each. Answers arrive inside the call, on the caller's thread.
/// </summary>
public sealed partial class SavedGamesFolder : ISavedGamesClient
{
    public const string FolderName = "SavedGames";

    /// <summary>
    /// Asked again on each request, so a change of player takes effect with the next call.
    /// </summary>
    private readonly Func<DesktopGamesProfile> _profile;
    /// <summary>
    /// When set, it replaces the whole "SavedGames" path: root "/tmp/s" and player "p1" give
    /// "/tmp/s/p1".
    /// </summary>
    private readonly string? _root;

    public SavedGamesFolder(Func<DesktopGamesProfile>? profile = null, string? root = null)
    {
        _profile = profile ?? (() => DesktopGamesProfile.Default);
        _root = root;
    }

    public void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source,
        SavedGameConflictStrategy strategy, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!TryFolder(filename, out var folder, out var status))
        {
            callback(status, null);
            return;
        }

        try
        {
            callback(SavedGameRequestStatus.Success, ReadMetadata(folder, filename));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError("[SavedGames] open failed: " + e.Message);
            callback(SavedGameRequestStatus.InternalError, null);
        }
    }

    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(update);
        ArgumentNullException.ThrowIfNull(callback);
        if (!TryFolder(metadata.Filename, out var folder, out var status))
        {
            callback(status, null);
            return;
        }

        try
        {
            // A player's first commit finds no folder yet, and creating a file does not create its
            // parent.
            Directory.CreateDirectory(folder);
            // One reading of the clock serves both the file and the answer, so a later open
            // reports the same modified time.
            var now = DateTime.UtcNow;
            // Data goes first: if this write throws, the metadata write is not reached and the old
            // metadata stays.
            WriteAtomically(Path.Combine(folder, metadata.Filename + ".bin"), data);
            // Times are kept as 100-nanosecond ticks, so 1.5 seconds played is stored as 15000000.
            // ReadMetadata looks up these same key names.
            var meta = new JsonObject
            {
                ["modified_ticks"] = now.Ticks,
                ["played_ticks"] = update.PlayedTime.Ticks,
                ["description"] = update.Description,
            };
            WriteAtomically(Path.Combine(folder, metadata.Filename + ".meta.json"),
                System.Text.Encoding.UTF8.GetBytes(meta.ToJsonString()));
            callback(SavedGameRequestStatus.Success, new SavedGameMetadata(metadata.Filename,
                new DateTime(now.Ticks, DateTimeKind.Unspecified), update.PlayedTime, update.Description));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[SavedGames] commit failed: " + e.Message);
            callback(SavedGameRequestStatus.InternalError, null);
        }
    }

    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> callback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(callback);
        if (!TryFolder(metadata.Filename, out var folder, out var status))
        {
            callback(status, []);
            return;
        }

        var path = Path.Combine(folder, metadata.Filename + ".bin");
        try
        {
            // A null result from the read is answered as Success with an empty array, not as an
            // error.
            callback(SavedGameRequestStatus.Success, PlainFile.ReadAllBytes(path, Array.MaxLength) ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[SavedGames] read failed: " + e.Message);
            callback(SavedGameRequestStatus.InternalError, []);
        }
    }

    /// <summary>
    /// Sign-in is checked before the name, so a bad name while signed out gives
    /// AuthenticationError. On false, the folder is empty and the status is the one to pass on.
    /// </summary>
    private bool TryFolder(string filename, out string folder, out SavedGameRequestStatus status)
    {
        folder = string.Empty;
        var profile = _profile();
        if (!profile.IsAuthenticated)
        {
            status = SavedGameRequestStatus.AuthenticationError;
            return false;
        }

        // slot names come from code, but a name is still never allowed to reach outside the player's folder
        if (string.IsNullOrEmpty(filename) || !SlotName().IsMatch(filename))
        {
            status = SavedGameRequestStatus.BadInputError;
            return false;
        }

        folder = Path.Combine(_root ?? Path.Combine(UserDataFolder.Resolve(), FolderName), profile.PlayerId);
        status = SavedGameRequestStatus.Success;
        return true;
    }

    private static SavedGameMetadata ReadMetadata(string folder, string filename)
    {
        var metaPath = Path.Combine(folder, filename + ".meta.json");
        if (PlainFile.ReadAllText(metaPath) is not { } text)
        {
            // Without metadata text the slot still opens, with the default date, no play time and
            // an empty description.
            return new SavedGameMetadata(filename, default, TimeSpan.Zero, string.Empty);
        }

        // Valid JSON of another shape, such as "[]" or "null", also ends here; the open call turns
        // the exception into InternalError.
        var meta = JsonNode.Parse(text) as JsonObject
                   ?? throw new JsonException("slot metadata is not an object");
        var modified = meta["modified_ticks"]?.GetValue<long>() ?? 0;
        var played = meta["played_ticks"]?.GetValue<long>() ?? 0;
        return new SavedGameMetadata(filename, new DateTime(modified, DateTimeKind.Unspecified),
            TimeSpan.FromTicks(played), meta["description"]?.GetValue<string>() ?? string.Empty);
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        // The temporary file sits beside its target, so the move stays within one folder; the
        // process id keeps two processes from sharing it.
        var temp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            stream.Write(bytes);
            // Forces the bytes to disk before the rename, so a power cut should not leave the
            // final name on unwritten content.
            stream.Flush(true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Dots and slashes do not match, so "../x" and "a.b" are refused, as is a name of 101 letters.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex SlotName();
}
