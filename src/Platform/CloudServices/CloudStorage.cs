/*
 * Stores and fetches objects of a bucket over HTTP on behalf of the signed-in user. A caller takes
 * `CloudStorage.DefaultInstance`, turns a bucket address into a root `StorageReference`, and steps
 * to an object with `Child`. Requests are built by `CloudStorage.Request`, which adds the user's
 * token, and sent through the client shared with `CloudAuth`. An unsuccessful status becomes a
 * `StorageException` through `Failure`; metadata answers go through `ReadMetadata`.
 * `CloudAuth.Configure` has to succeed first, and sign-in has to precede requests that need a
 * token.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Platform.CloudServices;

/// <summary>
/// Raised for refused requests, oversized downloads and metadata that is not an object; connection
/// errors reach the caller as the HTTP client's own exceptions.
/// </summary>
public sealed class StorageException(int errorCode, string message) : Exception(message)
{
    public const int ObjectNotFound = -13010;
    public const int Unauthorized = -13020;
    public const int DownloadSizeExceeded = -13032;
    public const int Unknown = -13000;

    public int ErrorCode { get; } = errorCode;
}

/// <summary>What the bucket knows of a stored object. <see cref="UpdatedTime"/> is UTC.</summary>
public sealed record StorageMetadata(string Path, long SizeBytes, string Md5Hash, DateTime UpdatedTime);

/// <summary>
/// Cloud storage over HTTP, signed in through <see cref="CloudAuth"/>: objects of a bucket under
/// "{bucket address}/o/{path}", written with PUT, read with GET (the bytes with "?alt=media").
/// </summary>
public sealed class CloudStorage
{
    /// <summary>
    /// `CloudAuth.Configure` installs a new instance, so storage obtained earlier keeps reading the
    /// user of the old one.
    /// </summary>
    private readonly CloudAuth _auth;

    private CloudStorage(CloudAuth auth)
    {
        _auth = auth;
    }

    /// <summary>Present while the authentication is configured.</summary>
    public static CloudStorage? DefaultInstance => CloudAuth.DefaultInstance is { } auth ? new CloudStorage(auth) : null;

    /// <summary>A reference to the bucket at the address, or null when it is not an http(s) address.</summary>
    public StorageReference? GetReferenceFromUrl(string? bucketUrl) =>
        Uri.TryCreate(bucketUrl?.TrimEnd('/'), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? new StorageReference(this, uri.ToString().TrimEnd('/'), string.Empty)
            : null;

    /// <summary>
    /// The user is read anew for each request, so a sign-in or sign-out counts from the next one.
    /// With nobody signed in the request goes out without an Authorization header.
    /// </summary>
    internal HttpRequestMessage Request(HttpMethod method, string url)
    {
        var request = new HttpRequestMessage(method, url);
        if (_auth.CurrentUser is { } user)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.IdToken);
        }

        return request;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, hence `throw await` at the callers. A 404
    /// gives `ObjectNotFound`, a 500 falls to `Unknown`; the message quotes at most 200 characters
    /// of the answer.
    /// </summary>
    internal static async Task<StorageException> Failure(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        var code = response.StatusCode switch
        {
            HttpStatusCode.NotFound => StorageException.ObjectNotFound,
            HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => StorageException.Unauthorized,
            HttpStatusCode.RequestEntityTooLarge => StorageException.DownloadSizeExceeded,
            _ => StorageException.Unknown,
        };
        return new StorageException(code, string.Format(CultureInfo.InvariantCulture, "storage answered {0}: {1}",
            (int)response.StatusCode, text.Length > 200 ? text[..200] : text));
    }

    internal static StorageMetadata ReadMetadata(string text)
    {
        var json = JsonNode.Parse(text) as JsonObject
                   ?? throw new StorageException(StorageException.Unknown, "metadata is not an object");
        // Unlike the other fields, "updated" has no fallback: without it the parse throws
        // `FormatException`. An offset is converted, so 12:00+02:00 becomes 10:00 UTC, and a time
        // without one is taken as UTC.
        var updated = DateTime.Parse(json["updated"]?.GetValue<string>() ?? string.Empty, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        return new StorageMetadata(json["name"]?.GetValue<string>() ?? string.Empty,
            json["size"]?.GetValue<long>() ?? 0, json["md5Hash"]?.GetValue<string>() ?? string.Empty, updated);
    }
}

/// <summary>
/// An immutable address; making one sends nothing and does not show that the object exists.
/// </summary>
public sealed class StorageReference
{
    private readonly CloudStorage _storage;
    /// <summary>
    /// Kept without a trailing slash, because `ObjectUrl` appends "/o/" directly.
    /// </summary>
    private readonly string _bucketUrl;

    internal StorageReference(CloudStorage storage, string bucketUrl, string path)
    {
        _storage = storage;
        _bucketUrl = bucketUrl;
        Path = path;
    }

    public string Path { get; }

    public string Bucket => _bucketUrl;

    /// <summary>
    /// Leading slashes are dropped so that joints stay single: "/a" under the root gives "a", and
    /// "/b" under that gives "a/b".
    /// </summary>
    public StorageReference Child(string path) =>
        new(_storage, _bucketUrl, string.IsNullOrEmpty(Path) ? path.TrimStart('/') : Path + "/" + path.TrimStart('/'));

    /// <summary>
    /// Escaping turns the path into one URL segment: "a/b c" becomes "a%2Fb%20c".
    /// </summary>
    private string ObjectUrl => _bucketUrl + "/o/" + Uri.EscapeDataString(Path);

    public async Task<StorageMetadata> PutBytesAsync(byte[] bytes, CancellationToken cancellation = default)
    {
        using var request = _storage.Request(HttpMethod.Put, ObjectUrl);
        request.Content = new ByteArrayContent(bytes);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var response = await CloudAuth.Client.SendAsync(request, cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw await CloudStorage.Failure(response).ConfigureAwait(false);
        }

        // The result is the server's account of the stored object, not computed from the bytes
        // sent.
        return CloudStorage.ReadMetadata(await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
    }

    /// <summary>The object's bytes; more than <paramref name="maxDownloadSizeBytes"/> is a failure, not a cut.</summary>
    public async Task<byte[]> GetBytesAsync(long maxDownloadSizeBytes, CancellationToken cancellation = default)
    {
        using var request = _storage.Request(HttpMethod.Get, ObjectUrl + "?alt=media");
        // Returning at the headers lets the size be checked before the body is buffered. The
        // client's timeout stops there too; the body read is bounded by the cancellation token.
        using var response = await CloudAuth.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead,
            cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw await CloudStorage.Failure(response).ConfigureAwait(false);
        }

        // An undeclared length is null and compares false, leaving the limit to the loop below.
        if (response.Content.Headers.ContentLength > maxDownloadSizeBytes)
        {
            throw new StorageException(StorageException.DownloadSizeExceeded, "object larger than the download limit");
        }

        await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the copy never exceeds the limit: with a limit of 100 and
            // 80 held, 20 more bytes pass and 21 throw.
            if (copy.Length + read > maxDownloadSizeBytes)
            {
                throw new StorageException(StorageException.DownloadSizeExceeded,
                    "object larger than the download limit");
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }

    public async Task<StorageMetadata> GetMetadataAsync(CancellationToken cancellation = default)
    {
        using var request = _storage.Request(HttpMethod.Get, ObjectUrl);
        using var response = await CloudAuth.Client.SendAsync(request, cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw await CloudStorage.Failure(response).ConfigureAwait(false);
        }

        return CloudStorage.ReadMetadata(await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
    }
}
