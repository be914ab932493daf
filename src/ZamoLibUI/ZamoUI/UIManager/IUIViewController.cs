namespace ZamoUI.UIManager;

/// <summary>What the view registry keeps of a controller.</summary>
public interface IUIViewController
{
    int Flag { get; set; }

    string? UITag { get; set; }

    bool IsInteractive { get; }

    /// <summary>True while the screen animates out: it is still on the stack but already leaving.</summary>
    bool IsDismissing => false;

    /// <summary>True when the press was handled.</summary>
    bool OnBackPressed();

    void Pause();

    void Resume(int flag);

    void ForceDismissView();
}
