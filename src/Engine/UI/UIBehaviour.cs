namespace Engine.UI;

/// <summary>
/// Base of the canvas components. Besides the script hooks it hears about its rectangle changing size and about
/// its parent changing. Overrides of the hooks must call the base, since the components keep their registrations there.
/// </summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>The object's rectangle changed size or moved against its pivot.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>The object was moved under another parent.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>The canvas above the object may have changed.</summary>
    protected virtual void OnCanvasHierarchyChanged()
    {
    }

    protected virtual void OnDidApplyAnimationProperties()
    {
    }

    internal void RunRectTransformDimensionsChange()
    {
        try
        {
            OnRectTransformDimensionsChange();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunTransformParentChanged()
    {
        try
        {
            OnTransformParentChanged();
            OnCanvasHierarchyChanged();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
