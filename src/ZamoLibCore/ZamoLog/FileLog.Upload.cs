/*
 * Sends the packed logs in two requests: a POST to the upload service, whose JSON reply names a
 * target address and headers, then a PUT of the archive to that target. Upload on the builder
 * enters through StartUpload and RunUpload, and UpLoadLogFile drives packing, both requests and
 * cleanup in that order. The private overloads turn the expected network and parse failures into
 * an empty string or false, and UpLoadLogFile catches what else they throw. Both addresses are
 * checked against the upload settings before anything is sent to them.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Debug = Engine.Debug;

namespace ZamoLog;

// Upload lines name the status and the host only: replies carry pre-signed addresses and their headers, and the
// request carries the user's token, and these log files are themselves what gets uploaded.
public sealed partial class FileLog
{
    /// <summary>
    /// Bounds only the POST for the address; the archive's PUT keeps HttpClient's default timeout,
    /// since a large file may need longer.
    /// </summary>
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public static UpLoadBuilder UploadLogFile(string platform, string userToken, string uploadUrl) =>
        new(platform, userToken, uploadUrl);

    /// <summary>An upload to the service address from <see cref="UploadSettings"/>.</summary>
    public static UpLoadBuilder UploadLogFile(string platform, string userToken) =>
        new(platform, userToken, Instance.UploadSettings.UploadUrl);

    /// <summary>
    /// Packs the logs, asks the service where to put them, then PUTs the archive there. The callback hears false
    /// on every failure, the archive is removed and the file log runs again whatever happened.
    /// </summary>
    public async Task UpLoadLogFile(UpLoadBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Log.I("=====> UpLoadLogFile start.");
        // Handled before the try block because nothing has been packed or stopped yet, so there is
        // nothing to clean up and the callback is called directly.
        if (string.IsNullOrEmpty(builder.UploadUrl))
        {
            Log.E("=====> UpLoadLogFile: the upload address is empty.");
            builder.UploadCallback?.Invoke(false);
            return;
        }

        // Read once, so the address check and both requests go by the same settings object.
        var settings = UploadSettings;
        // Stays false unless the PUT succeeds, so each early return inside the try reports failure
        // through the finally block.
        var result = false;
        string? archive = null;
        try
        {
            // Checked before packing, so a refused address does not stop the file log or write an
            // archive.
            if (!settings.IsSecureAddress(builder.UploadUrl))
            {
                Log.E("=====> UpLoadLogFile: refused insecure upload address, host " +
                      LogUploadSettings.HostOf(builder.UploadUrl));
                return;
            }

            // Packing is synchronous and comes before the first await, so the caller of Upload
            // waits for it; only the network part runs on afterwards.
            archive = CreatLogArchiveFile();
            if (!File.Exists(archive))
            {
                Log.E("=====> UpLoadLogFile: the log archive is missing: " + archive);
                return;
            }

            var reply = await GetOssUpLoadUrl(builder, Path.GetFileName(archive), settings);
            if (string.IsNullOrEmpty(reply))
            {
                Debug.LogError("=====> GetOssUpLoadUrl failed, host " + LogUploadSettings.HostOf(builder.UploadUrl));
                return;
            }

            Log.I("=====> GetOssUpLoadUrl success");
            result = await UploadLogFileAsync(reply, archive, settings);
            Log.I(string.Format(CultureInfo.InvariantCulture, "=====> Is upload successfully : {0}", result));
        }
        catch (Exception e)
        {
            // Covers an exception thrown after the PUT had already set the result to true.
            result = false;
            // Only the exception's type is logged, because its message could carry an address.
            Log.E("=====> UpLoadLogFile failed: " + e.GetType().Name);
        }
        finally
        {
            // Still null when the upload was refused or packing threw, in which case nothing is
            // deleted.
            DeleteArchive(archive);
            // Packing normally restarts the log itself; this starts it if it is still down and a
            // log folder is known.
            if (!_initialized && !string.IsNullOrEmpty(_logDir))
            {
                InitializeLogManager();
            }

            // Comes last, so the callback finds the archive handled and the log restarted. It runs
            // wherever the last await resumed, and what it throws reaches whoever awaits this
            // method.
            builder.UploadCallback?.Invoke(result);
        }
    }

    /// <summary>Asks the log-upload service for an upload address; the reply text, or empty on any failure.</summary>
    public static Task<string> GetOssUpLoadUrl(UpLoadBuilder builder, string fileName) =>
        GetOssUpLoadUrl(builder, fileName, Instance.UploadSettings);

    /// <summary>PUTs the archive to the address in <paramref name="reply"/>; true on a 2xx answer.</summary>
    public static Task<bool> UploadLogFileAsync(string reply, string filePath) =>
        UploadLogFileAsync(reply, filePath, Instance.UploadSettings);

    /// <summary>
    /// The task is dropped on purpose; RunUpload catches its exceptions, so none is left
    /// unobserved.
    /// </summary>
    internal void StartUpload(UpLoadBuilder builder) => _ = RunUpload(builder);

    private async Task RunUpload(UpLoadBuilder builder)
    {
        try
        {
            await UpLoadLogFile(builder);
        }
        catch (Exception e)
        {
            // only the caller's own callback can land here
            Log.E("=====> UpLoadLogFile callback failed", e);
        }
    }

    private static async Task<string> GetOssUpLoadUrl(UpLoadBuilder builder, string fileName, LogUploadSettings settings)
    {
        var host = LogUploadSettings.HostOf(builder.UploadUrl);
        // Repeated here because the public overload reaches this method without passing through
        // UpLoadLogFile.
        if (!settings.IsSecureAddress(builder.UploadUrl))
        {
            Debug.LogError("=====> GetOssUpLoadUrl refused insecure address, host " + host);
            return string.Empty;
        }

        var body = new JsonObject
        {
            [UpLoadBuilder.PlatformKey] = builder.Platform,
            [UpLoadBuilder.FileNameKey] = fileName,
        };
        // Optional fields are left out when empty rather than sent as empty strings; with neither
        // set, the body holds just platform and filename.
        if (!string.IsNullOrEmpty(builder.ContentType))
        {
            body[UpLoadBuilder.ContentTypeKey] = builder.ContentType;
        }

        if (!string.IsNullOrEmpty(builder.Remark))
        {
            body[UpLoadBuilder.RemarkKey] = builder.Remark;
        }

        try
        {
            using var client = NewClient();
            client.Timeout = RequestTimeout;
            using var request = new HttpRequestMessage(HttpMethod.Post, builder.UploadUrl);
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            // Added without validation, so a token in a form the header parser would reject does
            // not throw here.
            request.Headers.TryAddWithoutValidation(UpLoadBuilder.UserTokenKey, builder.UserToken);
            using var response = await client.SendAsync(request);
            if (!response.IsSuccessStatusCode)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                    "=====> GetOssUpLoadUrl status {0}, host {1}", (int)response.StatusCode, host));
                return string.Empty;
            }

            // The body is returned unparsed; an empty one counts as failure in UpLoadLogFile, just
            // like the empty string of the error paths.
            return await response.Content.ReadAsStringAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A timeout arrives as TaskCanceledException and ends here too.
            Debug.LogError("=====> GetOssUpLoadUrl failed: " + e.GetType().Name + ", host " + host);
            return string.Empty;
        }
    }

    private static async Task<bool> UploadLogFileAsync(string reply, string filePath, LogUploadSettings settings)
    {
        string? url;
        List<KeyValuePair<string, string>> headers = [];
        try
        {
            using var doc = JsonDocument.Parse(reply);
            // The kind is tested before each lookup because TryGetProperty throws on an element
            // that is not an object, for example when the reply is a JSON array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("parse json error: error=data is null.");
                return false;
            }

            // A missing or non-text url becomes null and goes on to the target check below.
            // GetString copies the text, so it outlives the disposed document.
            url = data.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            if (data.TryGetProperty("headers", out var h) && h.ValueKind == JsonValueKind.Object)
            {
                foreach (var header in h.EnumerateObject())
                {
                    // A value that is not a string keeps its JSON spelling, so the number 5 is
                    // sent as "5".
                    headers.Add(new(header.Name, header.Value.ValueKind == JsonValueKind.String
                        ? header.Value.GetString() ?? string.Empty
                        : header.Value.GetRawText()));
                }
            }
        }
        catch (JsonException e)
        {
            Debug.LogError("parse json error: error=" + e.GetType().Name);
            return false;
        }

        var host = LogUploadSettings.HostOf(url);
        // The target comes from the service's reply, not from the caller, so it gets its own check
        // before the file is opened.
        if (!settings.IsAllowedTarget(url))
        {
            Debug.LogError("=====> upload refused: the target is not https on an allowed host, host " + host);
            return false;
        }

        try
        {
            using var client = NewClient();
            // Disposed when the method returns, so the archive is closed by the time UpLoadLogFile
            // deletes it.
            await using var file = File.OpenRead(filePath);
            using var request = new HttpRequestMessage(HttpMethod.Put, url);
            var content = new StreamContent(file);
            request.Content = content;
            foreach (var (name, value) in headers)
            {
                // Content-Type belongs to the content, not the request. Removing it first leaves
                // one value, the last, if the reply names it twice.
                if (name == "Content-Type")
                {
                    content.Headers.Remove(name);
                    content.Headers.TryAddWithoutValidation(name, value);
                }
                else if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    // The request's header collection returns false for content headers such as
                    // Content-MD5, which are then put on the content instead.
                    content.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var response = await client.SendAsync(request);
            var status = StatusName(response.StatusCode);
            // With redirects turned off, a 307 lands in the failure branch like any other status
            // outside 2xx.
            if (response.IsSuccessStatusCode)
            {
                Log.I(string.Format(CultureInfo.InvariantCulture, "=====> upload success！StatusCode: {0}, host {1}",
                    status, host));
                return true;
            }

            Log.E(string.Format(CultureInfo.InvariantCulture, "=====> upload fail！StatusCode:: {0}, host {1}",
                status, host));
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException
                                      or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Debug.LogError("=====> upload error: " + e.GetType().Name + ", host " + host);
            return false;
        }
    }

    private static HttpClient NewClient() =>
        // a redirect could carry the archive to a host nobody allowed
        new(new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true);

    /// <summary>
    /// A known code gives its name, so 403 becomes "Forbidden"; one the enum lacks gives its
    /// digits, such as "599".
    /// </summary>
    private static string StatusName(HttpStatusCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

    private void DeleteArchive(string? archive)
    {
        if (archive is null || !File.Exists(archive))
        {
            return;
        }

        try
        {
            File.Delete(archive);
            Log.I("=====> zip file " + archive + " delete success.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged rather than thrown, so a locked file does not keep the finally block in
            // UpLoadLogFile from restarting the log and calling back.
            Log.E("=====> zip file " + archive + " could not be deleted: " + e.GetType().Name);
        }
    }
}
