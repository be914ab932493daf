namespace Zamo3D;

/// <summary>Marks a controller that owns a presenter; the presenter's link back to it has this type.</summary>
#pragma warning disable CA1040 // a marker by design
public interface ITDEntityWithPresenter
#pragma warning restore CA1040
{
}
