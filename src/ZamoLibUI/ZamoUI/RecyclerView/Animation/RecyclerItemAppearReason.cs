namespace ZamoUI.RecyclerView.Animation;

public enum RecyclerItemAppearReason
{
    /// <summary>The list was built.</summary>
    Rebuild = 0,

    /// <summary>The list scrolled.</summary>
    Scroll = 1,
}
