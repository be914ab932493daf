/*
 * Pairs an item type with the view to clone for it, set through serialized fields or the
 * constructor; CreateItemView in SimpleAdaptiveViewController looks it up by type.
 */
using Engine;

namespace ZamoUI.AdaptiveView;

/// <summary>The item view to clone for one type.</summary>
[Serializable]
public sealed class AdaptiveItemViewTemplate
{
    [SerializeField] private int type;
    [SerializeField] private AdaptiveItemView? adaptiveItemView;

    public AdaptiveItemViewTemplate()
    {
    }

    public AdaptiveItemViewTemplate(int type, AdaptiveItemView adaptiveItemView)
    {
        this.type = type;
        this.adaptiveItemView = adaptiveItemView;
    }

    public int Type => type;

    public AdaptiveItemView? ItemView => adaptiveItemView;
}
