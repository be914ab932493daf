/*
 * Implements the account, token and storage endpoints on top of the database and the token signer.
 * Three credentials are in play: a platform proof opens Login, Bind and Token, a session token in
 * a header opens the user endpoints, and a signed "id" token opens Storage. The path to storage
 * runs from a proof through Token to a "custom" token, then through CustomTokenSignIn to the "id"
 * token. Account endpoints answer in the envelope, the others in plain JSON. The helpers Proven
 * and SessionUser write the error answer themselves, so a caller returns at once when they fail.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace AccountServer;

/// <summary>The endpoints. Answers follow the game API's envelope: {"code", "message", "data"}.</summary>
internal sealed class Handlers(AccountDatabase db, TokenSigner signer, AccountServerOptions options)
{
    private const string DesktopGamesPlatform = "googleplay";
    /// <summary>
    /// ReadJson holds this against the declared length in bytes and then against the decoded text
    /// in characters.
    /// </summary>
    private const int MaxJsonBytes = 64 * 1024;

    private string AccountAudience => options.PackageName + "/account";

    private string CloudAudience => options.PackageName + "/cloud";

    public async Task Login(HttpContext context)
    {
        var body = await ReadJson(context);
        if (body is null)
        {
            await Envelope(context, 400, 400000, "bad request", null);
            return;
        }

        var platform = Text(body["platform"]);
        var openId = Text(body["platform_openid"]);
        // Runs before the database is touched, so a failed proof creates neither a user nor a
        // session.
        if (!await Proven(context, platform, openId, Text(body["platform_token"]), AccountAudience))
        {
            return;
        }

        // The non-null marks hold because Proven accepts only the one known platform and a
        // non-empty id.
        var userId = db.LoginUser(platform!, openId!, Text(body["nickname"]), Text(body["avatar"]));
        var token = db.NewSession(userId, options.SessionLifetime);
        await Envelope(context, 200, 200, "ok", new JsonObject { ["token"] = token, ["user"] = db.UserJson(userId) });
    }

    public async Task Info(HttpContext context)
    {
        if (await SessionUser(context) is { } userId)
        {
            await Envelope(context, 200, 200, "ok", new JsonObject { ["user"] = db.UserJson(userId) });
        }
    }

    public async Task Update(HttpContext context)
    {
        if (await SessionUser(context) is not { } userId)
        {
            return;
        }

        var body = await ReadJson(context);
        if (body is null)
        {
            await Envelope(context, 400, 400000, "bad request", null);
            return;
        }

        // Only the strings "True" and "False" count. A JSON true or false is not a string, so Text
        // gives null and the flag stays as it was.
        bool? guest = Text(body["is_guest"]) switch
        {
            "True" => true,
            "False" => false,
            _ => null,
        };
        // the id and the login time belong to the server; a client cannot set them
        if (!db.Update(userId, Text(body["nickname"]), Text(body["avatar"]), guest))
        {
            // The refusal travels as HTTP 200 with its own code in the envelope, so a client has
            // to read "code" and not only the status.
            await Envelope(context, 200, 400002, "nickname not allowed", new JsonObject());
            return;
        }

        await Envelope(context, 200, 200, "ok", new JsonObject { ["user"] = db.UserJson(userId) });
    }

    public async Task Bind(HttpContext context)
    {
        if (await SessionUser(context) is not { } userId)
        {
            return;
        }

        var body = await ReadJson(context);
        var platform = Text(body?["platform"]);
        var openId = Text(body?["platform_openid"]);
        if (body is null || !await Proven(context, platform, openId, Text(body["platform_token"]), AccountAudience))
        {
            return;
        }

        if (!db.Bind(userId, platform!, openId!))
        {
            await Envelope(context, 200, 400000, "the platform account belongs to another user", new JsonObject());
            return;
        }

        await Envelope(context, 200, 200, "ok", new JsonObject
        {
            ["user"] = db.UserJson(userId),
            ["bound_platform"] = new JsonObject { ["platform"] = platform, ["openid"] = openId },
        });
    }

    public async Task Cancel(HttpContext context)
    {
        if (await SessionUser(context) is not { } userId)
        {
            return;
        }

        // Ends the caller's own session as well: this answer still goes out, but the next request
        // with the same token gets 401.
        db.Cancel(userId);
        // The user row survives cancelling, so the answer shows is_canceled as true and an empty
        // oauth_list.
        await Envelope(context, 200, 200, "ok", new JsonObject { ["user"] = db.UserJson(userId) });
    }

    /// <summary>The token service: a custom token for the proven platform account, never for a bare "uid".</summary>
    public async Task Token(HttpContext context)
    {
        var body = await ReadJson(context);
        var uid = Text(body?["uid"]);
        // The proof is spent here, before the uid is compared, so a request with the wrong uid
        // needs a new proof for its next try.
        var proven = VerifyOnce(Text(body?["id_token"]), CloudAudience, out var reason);
        if (string.IsNullOrEmpty(uid) || proven != uid)
        {
            await Json(context, 401, new JsonObject { ["error"] = proven is null ? reason : "uid does not match the proof" });
            return;
        }

        // The kind "custom" is what CustomTokenSignIn asks for; Storage asks for "id", so the
        // exchange in between is a required step.
        await Json(context, 200, new JsonObject { ["token"] = signer.Issue("custom", uid, TimeSpan.FromMinutes(5)) });
    }

    public async Task CustomTokenSignIn(HttpContext context)
    {
        var body = await ReadJson(context);
        // The uid comes from the checked token, not from a field of the body.
        if (signer.Check(Text(body?["token"]), "custom") is not { } uid)
        {
            await Json(context, 401, new JsonObject { ["error"] = "invalid custom token" });
            return;
        }

        await Json(context, 200, new JsonObject
        {
            ["id_token"] = signer.Issue("id", uid, TimeSpan.FromHours(1)),
            ["uid"] = uid,
            ["display_name"] = uid,
        });
    }

    /// <summary>"/storage/b/{bucket}/o/{path}": PUT writes, GET reads the metadata, GET "?alt=media" the bytes.</summary>
    public async Task Storage(HttpContext context)
    {
        // Serve calls this only for paths with that prefix; without it the slice could throw.
        var rest = (context.Request.Path.Value ?? string.Empty)["/storage/b/".Length..];
        var split = rest.IndexOf("/o/", StringComparison.Ordinal);
        // Covers a missing "/o/" (-1) and an empty bucket name (0).
        if (split <= 0)
        {
            context.Response.StatusCode = 404;
            return;
        }

        var bucket = rest[..split];
        // Skips the three characters of "/o/": "/storage/b/saves/o/42/slot1" gives the bucket
        // "saves" and the path "42/slot1". Only the first "/o/" splits, so an object path may
        // contain another.
        var path = Uri.UnescapeDataString(rest[(split + 3)..]);
        var header = context.Request.Headers.Authorization.ToString();
        // The 7 is the length of "Bearer " with its space. A missing header reads as an empty
        // string and ends in the 401 below.
        var uid = header.StartsWith("Bearer ", StringComparison.Ordinal) ? signer.Check(header[7..], "id") : null;
        if (uid is null)
        {
            await Json(context, 401, new JsonObject { ["error"] = "sign in first" });
            return;
        }

        // a user reaches only the objects under its own id
        if (!path.StartsWith(uid + "/", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal))
        {
            await Json(context, 403, new JsonObject { ["error"] = "not your object" });
            return;
        }

        if (HttpMethods.IsPut(context.Request.Method))
        {
            using var copy = new MemoryStream();
            await context.Request.Body.CopyToAsync(copy);
            // Counts the bytes received, so the limit also holds when the request declares no
            // length.
            if (copy.Length > options.MaxObjectBytes)
            {
                await Json(context, 413, new JsonObject { ["error"] = "object too large" });
                return;
            }

            var stored = db.PutObject(bucket, path, copy.ToArray());
            await Json(context, 200, Metadata(stored.Name, stored.Size, stored.Md5, stored.Updated));
            return;
        }

        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.StatusCode = 405;
            return;
        }

        // Both kinds of GET load the whole object, and the metadata takes its size from those
        // bytes.
        if (db.GetObject(bucket, path) is not { } found)
        {
            await Json(context, 404, new JsonObject { ["error"] = "not found" });
            return;
        }

        if (context.Request.Query["alt"] == "media")
        {
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength = found.Data.Length;
            await context.Response.Body.WriteAsync(found.Data);
            return;
        }

        await Json(context, 200, Metadata(path, found.Data.LongLength, found.Md5, found.Updated));
    }

    /// <summary>
    /// The "O" format keeps all seven decimals of a second, one per tick, so the one-tick steps
    /// made by PutObject stay visible to clients.
    /// </summary>
    private static JsonObject Metadata(string name, long size, string md5, DateTime updated) => new()
    {
        ["name"] = name,
        ["size"] = size,
        ["md5Hash"] = md5,
        ["updated"] = updated.ToString("O", CultureInfo.InvariantCulture),
    };

    /// <summary>The proven player id of a proof not seen before; null with the reason otherwise.</summary>
    private string? VerifyOnce(string? proof, string audience, out string reason)
    {
        var proven = ProofVerifier.Verify(proof, audience, out reason, out var proofId, out var expires);
        // Only a verified proof is recorded, since the second test is skipped when proven is null;
        // the reason is then the verifier's own.
        if (proven is null || db.FirstUseOfProof(proofId, expires))
        {
            return proven;
        }

        reason = "proof already used";
        return null;
    }

    private async Task<bool> Proven(HttpContext context, string? platform, string? openId, string? proof, string audience)
    {
        // Checked before the proof, so a request refused here does not use it up.
        if (platform != DesktopGamesPlatform || string.IsNullOrEmpty(openId))
        {
            await Envelope(context, 401, 4000, "platform not supported", null);
            return false;
        }

        var proven = VerifyOnce(proof, audience, out var reason);
        // Covers both failures, as null never equals the non-empty openId. The answer then tells a
        // bad proof from a good one for another account.
        if (proven != openId)
        {
            await Envelope(context, 401, 4000, proven is null ? reason : "the proof is for another account", null);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Null means that the 401 is already written, and the caller must not write a second answer.
    /// </summary>
    private async Task<long?> SessionUser(HttpContext context)
    {
        if (db.SessionUser(context.Request.Headers["KV-USER-TOKEN"].ToString()) is { } userId)
        {
            return userId;
        }

        await Envelope(context, 401, 401000, "not logged in", null);
        return null;
    }

    private static async Task<JsonObject?> ReadJson(HttpContext context)
    {
        // A request without a declared length passes this test, as comparing null gives false; the
        // text length is checked after reading for that case.
        if (context.Request.ContentLength > MaxJsonBytes)
        {
            return null;
        }

        try
        {
            using var reader = new StreamReader(context.Request.Body);
            var text = await reader.ReadToEndAsync();
            // Valid JSON that is not an object, such as an array or a bare null, also gives null.
            // An empty body makes Parse throw and ends in the catch.
            return text.Length > MaxJsonBytes ? null : JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Numbers, booleans, objects and absent fields all give null, so a wrong type is treated like
    /// a missing field.
    /// </summary>
    private static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// The HTTP status and the envelope's code are set separately and may differ. Null data goes
    /// out as an empty object, so "data" is present in each envelope.
    /// </summary>
    private static Task Envelope(HttpContext context, int status, int code, string message, JsonObject? data) =>
        Json(context, status, new JsonObject { ["code"] = code, ["message"] = message, ["data"] = data ?? new JsonObject() });

    /// <summary>
    /// Status and content type are set first, because headers can no longer change once the body
    /// has begun to go out.
    /// </summary>
    private static async Task Json(HttpContext context, int status, JsonObject body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body.ToJsonString());
    }
}
