/*
 * Holds the serialized references and the radius that the joystick's controller reads; it has no
 * behaviour, and both references may be null, so the controller checks them before use.
 */
using Engine;
using Engine.UI;
using ZamoUI.PopupView;

namespace MainBattle.UI;

/// <summary>The joystick's base and knob; the knob travels within the handle radius.</summary>
public sealed class MainBattleJoystickView : PopupUIView
{
    [SerializeField] private RectTransform? touchArea;
    [SerializeField] private RectTransform? handle;
    /// <summary>
    /// Divides pointer offsets and scales the knob's travel; the controller raises values below 1
    /// to 1 in both places.
    /// </summary>
    [SerializeField] private float handleRadius = 56f;

    public RectTransform? TouchArea
    {
        get => touchArea;
        set => touchArea = value;
    }

    public RectTransform? Handle
    {
        get => handle;
        set => handle = value;
    }

    public float HandleRadius
    {
        get => handleRadius;
        set => handleRadius = value;
    }
}
