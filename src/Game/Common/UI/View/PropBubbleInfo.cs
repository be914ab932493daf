/*
 * Carries the data of one reward fly-in, either from ready-made texts or from a PropModel, whose
 * quantity becomes the title.
 */
using System.Numerics;
using Common.Business;
using Common.Model;

namespace Common.UI.View;

/// <summary>One reward to fly in: its icon, its amount text and the world point it flies to.</summary>
public struct PropBubbleInfo
{
    public PropBubbleInfo(string icon, string title, Vector3 endPosition, bool showTarget)
    {
        PropModel = null;
        // Null texts become empty ones here, whereas a default struct, which skips the
        // constructors, holds null.
        Icon = icon ?? string.Empty;
        Title = title ?? string.Empty;
        EndPosition = endPosition;
        ShowTarget = showTarget;
    }

    public PropBubbleInfo(PropModel prop, bool showTarget) : this(prop, Vector3.Zero)
    {
        // Overrides the false that the chained constructor has just set.
        ShowTarget = showTarget;
    }

    public PropBubbleInfo(PropModel prop, Vector3 endPosition)
    {
        ArgumentNullException.ThrowIfNull(prop);
        PropModel = prop;
        Icon = prop.IconPath;
        Title = "+ " + HugeNumberDisplayFormatter.ToDisplayString(prop.Quantity, true);
        EndPosition = endPosition;
        ShowTarget = false;
    }

    public PropModel? PropModel { get; }

    public string Icon { get; }

    public string Title { get; }

    /// <summary>
    /// Settable, so a caller who gave no point, and got zero, can fill it in later.
    /// </summary>
    public Vector3 EndPosition { get; set; }

    public bool ShowTarget { get; }
}
