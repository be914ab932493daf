/*
 * Anchors a panel to the safe part of the screen by expressing the safe rectangle as fractions of
 * the screen size. Awake makes the first fit; nothing polls afterwards, so an owner must call
 * Refresh when the screen may have changed. ApplySafeArea records the panel's size before and
 * after the fit, and GetWidth, GetHeight and CheckSafeArea work from the difference.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZamoUI;

/// <summary>Fits its panel into the screen's safe area, when created and on each <see cref="Refresh"/>.</summary>
public sealed class SafeArea : UIBehaviour
{
    private RectTransform? _panelTransform;
    private ScreenRect _lastSafeArea;
    private Vector2 _lastScreenSize;
    private float _originHeight;
    private float _afterHeight;
    private float _tempHeight;
    private float _originWidth;
    private float _afterWidth;
    private float _tempWidth;
    [SerializeField] private bool conformX = true;
    [SerializeField] private bool conformY = true;

    public bool ConformX
    {
        get => conformX;
        set => conformX = value;
    }

    public bool ConformY
    {
        get => conformY;
        set => conformY = value;
    }

    public void Refresh()
    {
        var area = Screen.SafeArea;
        // The screen size counts as well as the area, because the same area on another screen size
        // gives other anchors.
        if (area != _lastSafeArea || MathF.Abs(Screen.Width - _lastScreenSize.X) >= 0.001f ||
            MathF.Abs(Screen.Height - _lastScreenSize.Y) >= 0.001f)
        {
            _lastScreenSize = new Vector2(Screen.Width, Screen.Height);
            ApplySafeArea(area);
        }
    }

    public float GetWidth() => MathF.Abs(_originWidth - _afterWidth) < 0.001f ? 0f : MathF.Abs(_originWidth - _afterWidth);

    public float GetHeight() =>
        MathF.Abs(_originHeight - _afterHeight) < 0.001f ? 0f : MathF.Abs(_originHeight - _afterHeight);

    /// <summary>Centres another element and hands it the size change the fit made.</summary>
    public void CheckSafeArea(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (_panelTransform is null || other.Transform is not RectTransform rect)
        {
            return;
        }

        _tempWidth = MathF.Min(GetWidth(), 100f);
        _tempHeight = GetHeight();
        var panel = _panelTransform.Rect.Size;
        // With both anchors at one point, SizeDelta is the element's size itself and not an offset
        // from a stretched size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(panel.X - _tempWidth, panel.Y + _tempHeight);
        // Converts the bottom inset from screen pixels to panel units. On a 2400 pixel screen with
        // a safe area at Y 60 and height 2200, a panel fitted from 1200 to 1100 units gives a
        // shift of 60 * 1100 / 2200 = 30. The element becomes 1100 + 100 = 1200 high and moves by
        // 50 - 30 = 20, which centres it on the full screen.
        var shift = _lastSafeArea.Height > 0f ? _lastSafeArea.Y * _afterHeight / _lastSafeArea.Height : 0f;
        rect.AnchoredPosition = new Vector2(0f, _tempHeight * 0.5f - shift);
    }

    protected override void Awake()
    {
        base.Awake();
        _panelTransform = Transform as RectTransform;
        if (_panelTransform is not null)
        {
            Refresh();
        }
    }

    private void ApplySafeArea(ScreenRect r)
    {
        // Stored before the axes are adjusted below, so that Refresh compares the raw area with
        // the raw area.
        _lastSafeArea = r;
        float sw = Screen.Width, sh = Screen.Height;
        if (_panelTransform is null || sw <= 0f || sh <= 0f)
        {
            return;
        }

        // An axis that does not conform spans the whole screen, giving anchors 0 and 1.
        if (!conformX)
        {
            r = r with { X = 0f, Width = sw };
        }

        if (!conformY)
        {
            r = r with { Y = 0f, Height = sh };
        }

        // Must be measured before the anchors move, as the fit changes the panel's size.
        var size = _panelTransform.Rect.Size;
        _originWidth = size.X;
        _originHeight = size.Y;
        // On a 1000 by 2000 screen, an area at Y 100 with height 1800 and full width gives anchors
        // (0, 0.05) and (1, 0.95).
        _panelTransform.AnchorMin = new Vector2(r.X / sw, r.Y / sh);
        _panelTransform.AnchorMax = new Vector2((r.X + r.Width) / sw, (r.Y + r.Height) / sh);
        size = _panelTransform.Rect.Size;
        _afterWidth = size.X;
        _afterHeight = size.Y;
    }
}
