using ZamoUI.MVP;

namespace Settings.UI;

#pragma warning disable CA1040 // the settings dialog's logic all lives in its controller; the contracts stay empty
/// <summary>The settings dialog's view and presenter contracts.</summary>
public static class SettingsDialogUIContract
{
    public interface IV : IUIViewWithPresenter
    {
    }

    public interface IP : IUIPresenter
    {
    }
}
#pragma warning restore CA1040

/// <summary>Does nothing: every change goes straight from the controller to the settings manager.</summary>
public sealed class SettingsDialogUIPresenter : UIBasePresenter<SettingsDialogUIContract.IV>, SettingsDialogUIContract.IP;
