using Engine;
using ZamoEventBus;
using ZamoLog;
using ZamoUtils;

namespace ZamoL10n;

/// <summary>
/// Writes the text of its key into its object whenever it is enabled and whenever the language changes. A key that
/// neither the current language nor its fallback knows leaves the text as it was.
/// </summary>
public abstract class L10nCom : ScriptBehaviour, IL10nWordingDisplay
{
    [SerializeField]
    private string _key = string.Empty;

    /// <summary>The string key, set where the object is laid out.</summary>
    public string Key
    {
        get => _key;
        set => _key = value ?? string.Empty;
    }

    public virtual string GetWordingKey() => _key;

    /// <summary>Puts the text on screen.</summary>
    public abstract void UpdateL10NString(string newText);

    /// <summary>True when the text was handed over (or handing it over failed and was logged).</summary>
    public bool OnSwitchLanguage()
    {
        if (string.IsNullOrEmpty(_key))
        {
            Log.E("L10nTextCom: " + GameObject.Name + " key is empty");
            return false;
        }

        // the fallback counts: asking the current table alone would leave a stale text for keys only it lacks
        if (!L10n.TryGetStr(_key, true, out var text))
        {
            return false;
        }

        try
        {
            UpdateL10NString(text);
        }
        catch (Exception e)
        {
            if (GameObject.Exists())
            {
                Log.E(string.Format(Extend.CultureInfo, "L10nTextCom: {0} UpdateL10NString error: {1}",
                    GameObject.Name, e.Message));
            }
        }

        return true;
    }

    [SubscribeEvent]
    public void OnSwitchLanguageEvent(SwitchLanguageEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        try
        {
            OnSwitchLanguage();
        }
        catch (Exception e)
        {
            L10n.ReportException(e);
            Log.E(string.Format(Extend.CultureInfo, "OnSwitchLanguageEvent() Fail to switch language, from: {0}, to: {1}",
                evt.FromLanguage, evt.ToLanguage));
        }
    }

    // a text shown after a switch made while disabled is still right: refresh at every enabling
    protected override void OnEnable()
    {
        OnSwitchLanguage();
        EventBus.Instance.Register(this);
    }

    protected override void OnDisable() => EventBus.Instance.Unregister(this);
}
