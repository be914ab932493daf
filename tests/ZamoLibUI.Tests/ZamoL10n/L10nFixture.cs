using System.Security;
using Engine;
using TestSupport;
using ZamoEventBus;
using ZamoL10n;
using ZamoPreferences;

namespace ZamoLibUI.Tests.ZamoL10n;

/// <summary>
/// A clean localisation service over string files registered in code, a store of its own, a captured log, recorded
/// tracker reports and recorded language events. The device language is English unless a test says otherwise.
/// </summary>
public sealed class L10nFixture : IDisposable
{
    private readonly TempHome _home = new();
    private readonly ContentRegistry _previousContent = ContentRegistry.Current;
    private readonly EventRecorder _events = new();

    public L10nFixture()
    {
        L10n.Reset();
        L10n.ReportException = Reports.Add;
        // each test gets its own store: stores of earlier tests may still be cached in the registry
        Store = new Preferences(L10nPreferences.StoreName + Guid.NewGuid().ToString("N")[..8]);
        L10nPreferences.Store = Store;
        Content = new ContentRegistry();
        ContentRegistry.Current = Content;
        Application.SystemLanguage = SystemLanguage.English;
        EventBus.Instance.Register(_events);
        Log = new LogCapture();
    }

    public ContentRegistry Content { get; }

    public Preferences Store { get; }

    public LogCapture Log { get; }

    public List<Exception> Reports { get; } = [];

    public List<SwitchLanguageEvent> Events => _events.Events;

    /// <summary>A string file holding the pairs, in order.</summary>
    public static string Xml(params (string Key, string Value)[] entries) =>
        "<resources>" + string.Concat(entries.Select(e =>
            "<string name=\"" + SecurityElement.Escape(e.Key) + "\">" + SecurityElement.Escape(e.Value) + "</string>")) +
        "</resources>";

    /// <summary>Registers a string file at a resource path such as "Strings/en/main".</summary>
    public L10nFixture File(string path, string text)
    {
        Content.Asset(path, () => new TextAsset(text));
        return this;
    }

    public L10nFixture File(string path, params (string Key, string Value)[] entries) => File(path, Xml(entries));

    public IEnumerable<string> ErrorsStartingWith(string prefix) =>
        Log.Errors.Where(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Dispose();
        EventBus.Instance.Unregister(_events);
        ContentRegistry.Current = _previousContent;
        Application.SystemLanguage = SystemLanguage.English;
        L10n.Reset();
        L10n.ReportException = static _ => { };
        _home.Dispose();
    }

    public sealed class EventRecorder
    {
        public List<SwitchLanguageEvent> Events { get; } = [];

        [SubscribeEvent]
        public void OnSwitch(SwitchLanguageEvent evt) => Events.Add(evt);
    }
}
