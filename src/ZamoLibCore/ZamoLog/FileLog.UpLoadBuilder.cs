/*
 * Collects the inputs of one log upload through chained setters and hands itself to the shared
 * FileLog, which sends nothing until Upload is called. The constants are the names used on the
 * wire: the token key is a request header, the others are fields of the JSON body.
 */
namespace ZamoLog;

public sealed partial class FileLog
{
    /// <summary>One log upload: who asks, where to, and whom to tell.</summary>
    public sealed class UpLoadBuilder
    {
        public const string UserTokenKey = "KV-USER-TOKEN";
        public const string PlatformKey = "platform";
        public const string FileNameKey = "filename";
        public const string ContentTypeKey = "content_type";
        public const string RemarkKey = "remark";

        public UpLoadBuilder(string platform, string userToken, string uploadUrl)
        {
            // Nulls become empty strings here and in the text setters, so the uploader tests only
            // for empty; an empty upload address makes the upload fail through the callback.
            Platform = platform ?? string.Empty;
            UserToken = userToken ?? string.Empty;
            UploadUrl = uploadUrl ?? string.Empty;
        }

        public string Platform { get; }

        public string UserToken { get; }

        public string UploadUrl { get; }

        public string ContentType { get; private set; } = string.Empty;

        public string Remark { get; private set; } = string.Empty;

        public Action<bool>? UploadCallback { get; private set; }

        public UpLoadBuilder SetContentType(string contentType)
        {
            ContentType = contentType ?? string.Empty;
            return this;
        }

        public UpLoadBuilder SetRemark(string remark)
        {
            Remark = remark ?? string.Empty;
            return this;
        }

        /// <summary>
        /// Replaces the earlier callback rather than adding to it; null means nobody is told.
        /// </summary>
        public UpLoadBuilder SetUploadCallback(Action<bool>? callback)
        {
            UploadCallback = callback;
            return this;
        }

        /// <summary>Starts the upload; the outcome arrives through the callback.</summary>
        public void Upload() => Instance.StartUpload(this);

        // the token never shows in a debugger or a log line by accident
        public override string ToString() => $"UpLoadBuilder(platform={Platform}, host={LogUploadSettings.HostOf(UploadUrl)})";
    }
}
