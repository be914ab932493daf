namespace ZamoUI.UIManager;

/// <summary>Posted when a tagged popup's show animation has completed.</summary>
public readonly struct UIShowEvent
{
    public UIShowEvent(string uiTag)
    {
        UITag = uiTag;
    }

    public string UITag { get; }
}
