namespace ZamoNotification;

/// <summary>Cloud messaging until the online library is in: it keeps the callback and has no push token.</summary>
public sealed class CloudNotification
{
    private static CloudNotification? s_instance;

    private CloudNotification()
    {
    }

    public interface ICallback
    {
        /// <summary>The ISO code of localisation's current language.</summary>
        string CurrentLanguageIsoCode { get; }
    }

    public static CloudNotification Instance => s_instance ??= new CloudNotification();

    public ICallback? Callback { get; private set; }

    public string? Token => null;

    public void Initialize(ICallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Callback ??= callback;
    }
}
