/*
 * Holds one game account's user and converts it between the server's JSON, the stored JSON and the
 * list of changes for an update. FromJson accepts missing fields but answers malformed data with
 * the cleared user instead of an exception. DiffExceptOAuthList feeds UpdateUserRequest, and the
 * bindings in OauthList are read and written through OAuth. The three views differ in what they
 * cover: the cancelled flag is read from JSON, but neither stored, compared nor reported as a
 * change.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;

namespace ZamoAuth.Game;

/// <summary>
/// The user of a game account, copied by value. The default value is the empty user (no strings, no list); a
/// user whose id is empty counts as no user as well.
/// </summary>
public struct GameUser : IEquatable<GameUser>
{
    public string? UserId { get; set; }

    public bool IsGuest { get; set; }

    public string? NickName { get; set; }

    public string? Avatar { get; set; }

    public bool IsCanceled { get; set; }

    public long LastLoginTicks { get; set; }

    /// <summary>
    /// Copies of the struct share this list object, so adding an entry through one copy shows in
    /// the others. Null occurs in the default value; FromJson and Cleared supply a list.
    /// </summary>
    public List<OAuth>? OauthList { get; set; }

    /// <summary>
    /// Clamped because the DateTime constructor throws outside this range; a negative tick count
    /// gives the first of January of year 1.
    /// </summary>
    public readonly DateTime LastLoginTime => new(Math.Clamp(LastLoginTicks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    /// <summary>No user: the id is empty (the empty record counts too).</summary>
    public readonly bool IsNull => string.IsNullOrEmpty(UserId);

    /// <summary>
    /// Builds a new list at each call, so one caller's additions do not reach another. It counts as
    /// no user, yet does not equal the default value, whose strings and list are null.
    /// </summary>
    public static GameUser Cleared => new()
    {
        UserId = string.Empty,
        NickName = string.Empty,
        Avatar = string.Empty,
        OauthList = [],
    };

    public static bool IsStringLegal(string? text) => !string.IsNullOrEmpty(text);

    /// <summary>Reads a user object by the protocol's rules; a malformed one gives <see cref="Cleared"/>.</summary>
    public static GameUser FromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // A missing key is allowed and falls back to a default below, but a key that is
            // present with a JSON null makes the whole object malformed.
            foreach (var key in new[] { "user_id", "is_guest", "nickname", "avatar", "is_canceled", "last_login_time" })
            {
                if (json.TryGetPropertyValue(key, out var value) && value is null)
                {
                    throw new JsonException("null value for " + key);
                }
            }

            // Flags are true only for a JSON true; a missing flag or another kind of value reads
            // as false. As an example for the time, 1700000000 fits into 32 bits and becomes 0,
            // while 638000000000000000 is kept.
            var user = new GameUser
            {
                UserId = AuthJson.StringOrNumber(json["user_id"]) ?? string.Empty,
                IsGuest = AuthJson.Kind(json["is_guest"]) == JsonValueKind.True,
                NickName = AuthJson.StringOrNumber(json["nickname"]) ?? string.Empty,
                Avatar = AuthJson.StringOrNumber(json["avatar"]) ?? string.Empty,
                IsCanceled = AuthJson.Kind(json["is_canceled"]) == JsonValueKind.True,
                // values inside the 32-bit range are not tick counts
                LastLoginTicks = AuthJson.TryInt64(json["last_login_time"], out var ticks)
                                 && ticks is < int.MinValue or > int.MaxValue ? ticks : 0,
                OauthList = [],
            };
            // A missing or null list leaves the user without bindings. One bad entry makes
            // OAuth.Read throw, and the result is then Cleared rather than a user with some
            // bindings lost.
            switch (json["oauth_list"])
            {
                case null:
                    break;
                case JsonArray array:
                    foreach (var entry in array)
                    {
                        user.OauthList.Add(OAuth.Read(entry));
                    }

                    break;
                default:
                    throw new JsonException("oauth_list is not an array");
            }

            return user;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.E("bad json response: " + e.Message + ", " + json.ToJsonString(AuthJson.Compact));
            return Cleared;
        }
    }

    /// <summary>The stored form, with the keys in a fixed order.</summary>
    public readonly string ToJson()
    {
        var list = new JsonArray();
        foreach (var entry in OauthList ?? [])
        {
            if (!entry.Equals(default(OAuth)))
            {
                list.Add(entry.ToJsonData());
            }
        }

        return new JsonObject
        {
            ["user_id"] = UserId,
            ["nickname"] = NickName,
            ["avatar"] = Avatar,
            ["is_guest"] = IsGuest,
            ["last_login_time"] = LastLoginTicks,
            ["oauth_list"] = list,
        }.ToJsonString(AuthJson.Compact);
    }

    /// <summary>The fields the target changes, in update order; the OAuth list and the cancelled flag never count.</summary>
    public readonly OrderedDictionary<string, string> DiffExceptOAuthList(GameUser target)
    {
        // Keys keep the order in which they are added, and UpdateUserRequest writes its body in
        // that order. Values are text throughout, so a change to guest is stored as "True".
        var diff = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        AddIfChanged(diff, "user_id", UserId, target.UserId);
        AddIfChanged(diff, "nickname", NickName, target.NickName);
        AddIfChanged(diff, "avatar", Avatar, target.Avatar);
        if (IsGuest != target.IsGuest)
        {
            diff["is_guest"] = target.IsGuest ? "True" : "False";
        }

        if (LastLoginTicks != target.LastLoginTicks)
        {
            diff["last_login_time"] = AuthJson.Number(target.LastLoginTicks);
        }

        return diff;
    }

    public readonly bool Equals(GameUser other)
    {
        if (!string.Equals(UserId, other.UserId, StringComparison.Ordinal)
            || !string.Equals(NickName, other.NickName, StringComparison.Ordinal)
            || !string.Equals(Avatar, other.Avatar, StringComparison.Ordinal)
            || IsGuest != other.IsGuest || LastLoginTicks != other.LastLoginTicks)
        {
            return false;
        }

        // A null list equals only another null list, not an empty one. Otherwise the same bindings
        // must stand in the same order.
        if (OauthList is null || other.OauthList is null)
        {
            return OauthList is null && other.OauthList is null;
        }

        return OauthList.SequenceEqual(other.OauthList);
    }

    public override readonly bool Equals(object? obj) => obj is GameUser other && Equals(other);

    /// <summary>
    /// Leaves out the list, which can change in place. Users that differ only in their bindings
    /// share a hash code but are still unequal.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(UserId, NickName, Avatar, IsGuest, LastLoginTicks);

    // shown in messages by its type name only, as the protocol's messages expect
    public override readonly string ToString() => typeof(GameUser).FullName!;

    public static bool operator ==(GameUser left, GameUser right) => left.Equals(right);

    public static bool operator !=(GameUser left, GameUser right) => !left.Equals(right);

    /// <summary>
    /// A null or empty target means no change, not a deletion: going from "Ann" to an empty name
    /// adds nothing, so an update cannot clear a text field.
    /// </summary>
    private static void AddIfChanged(OrderedDictionary<string, string> diff, string key, string? current, string? target)
    {
        if (!string.Equals(current, target, StringComparison.Ordinal) && IsStringLegal(target))
        {
            diff[key] = target!;
        }
    }
}
