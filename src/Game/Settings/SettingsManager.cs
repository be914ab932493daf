using Common.Business;

namespace Settings;

/// <summary>The player's settings; the first manager to start. There are no stored settings to apply yet.</summary>
public sealed class SettingsManager : IBusinessManager
{
    private SettingsManager()
    {
    }

    public static SettingsManager Instance { get; } = new();

    /// <summary>Applies the stored settings, before the data tables load.</summary>
    public void Init()
    {
    }

    public void OnInit()
    {
    }
}
