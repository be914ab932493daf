namespace ZamoUI.MVP;

/// <summary>Marks a controller that owns a presenter.</summary>
#pragma warning disable CA1040 // a marker the presenters' view contracts extend
public interface IUIViewWithPresenter
{
}
#pragma warning restore CA1040
