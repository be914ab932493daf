/*
 * Row views for the scrolling list. The base class carries what the list needs to know about a
 * row: its position, its item type and its height. RecyclerView writes the first two when it
 * makes, places or parks a view and reads the height to stack the rows. The derived rows wrap
 * widgets that may be missing, so their setters check for the widget before touching it. Taps
 * travel from the button through a stored delegate to Click or Flip, which hand the row's position
 * and index to the callbacks set on the view.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI.UIManager;

namespace ZamoDevConsole.Lists;

/// <summary>The base of a list row: the position it shows and its height.</summary>
public class RecyclerItemView : UIView
{
    [SerializeField] private float height = 48f;

    /// <summary>−1 while parked.</summary>
    public int AdapterPosition { get; set; } = -1;

    /// <summary>The item type the view was made for.</summary>
    public int ItemType { get; set; }

    /// <summary>
    /// RecyclerView reads this once per item type to compute the offsets of all rows of that type,
    /// and again when it sizes a placed row. Views of one type therefore need the same height, set
    /// before CreateItemView returns.
    /// </summary>
    public float Height
    {
        get => height;
        set => height = value;
    }
}

/// <summary>A section title.</summary>
public class SectionHeaderRecyclerItemView : RecyclerItemView
{
    [SerializeField] private TextWidget? title;

    public TextWidget? Title
    {
        get => title;
        set => title = value;
    }

    /// <summary>
    /// Null text is shown as an empty title. Upper-casing is culture-independent, so "ui" becomes
    /// "UI" on a Turkish device too.
    /// </summary>
    public void SetTitleText(string? text, bool upperCase)
    {
        if (title.Exists())
        {
            title.Text = upperCase ? (text ?? string.Empty).ToUpperInvariant() : text ?? string.Empty;
        }
    }
}

/// <summary>A row with an optional icon, a title and a value, reporting taps with its position and index.</summary>
public class OperationRecyclerItemView : RecyclerItemView
{
    [SerializeField] private TextWidget? title;
    [SerializeField] private TextWidget? valueText;
    [SerializeField] private Image? icon;
    [SerializeField] private Button? button;
    /// <summary>
    /// Created once, so OnEnable and OnDisable add and remove the same delegate.
    /// </summary>
    private readonly Action _onClick;

    public OperationRecyclerItemView() => _onClick = Click;

    public TextWidget? Title
    {
        get => title;
        set => title = value;
    }

    public TextWidget? Value
    {
        get => valueText;
        set => valueText = value;
    }

    public Image? Icon
    {
        get => icon;
        set => icon = value;
    }

    /// <summary>
    /// Assign it before the view is enabled: the setter does not subscribe, only OnEnable does.
    /// </summary>
    public Button? Button
    {
        get => button;
        set => button = value;
    }

    /// <summary>
    /// Click passes this on as it is, so a callback has to expect null for a row without an index.
    /// </summary>
    public SectionedItemIndex? ItemIndex { get; set; }

    public Action<int, SectionedItemIndex?>? OnClickCallback { get; set; }

    /// <summary>
    /// Reads null when there is no title widget; a write is then dropped, and a null value clears
    /// the text.
    /// </summary>
    public string? TitleText
    {
        get => title?.Text;
        set
        {
            if (title.Exists())
            {
                title.Text = value ?? string.Empty;
            }
        }
    }

    public string? ValueText
    {
        get => valueText?.Text;
        set
        {
            if (valueText.Exists())
            {
                valueText.Text = value ?? string.Empty;
            }
        }
    }

    /// <summary>The icon shows only for a sprite.</summary>
    public Sprite? IconImage
    {
        // Views are reused, so a row without an icon must set null here to hide the one left by
        // the previous row.
        set
        {
            if (!icon.Exists())
            {
                return;
            }

            icon.Sprite = value;
            icon.GameObject.SetActive(value is not null);
        }
    }

    public Color IconColor
    {
        set
        {
            if (icon.Exists())
            {
                icon.Color = value;
            }
        }
    }

    /// <summary>Runs the tap as a finger would.</summary>
    public void Click() => OnClickCallback?.Invoke(AdapterPosition, ItemIndex);

    protected override void OnEnable()
    {
        base.OnEnable();
        button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(_onClick);
        base.OnDisable();
    }
}

/// <summary>An on/off row; the switch asks the pre-toggle veto, then flips and reports.</summary>
public class ToggleRecyclerItemView : RecyclerItemView
{
    [SerializeField] private TextWidget? title;
    [SerializeField] private Image? track;
    [SerializeField] private RectTransform? knob;
    [SerializeField] private Button? button;
    private readonly Action _onClick;
    /// <summary>
    /// Holds the state apart from the widgets, so a row without track or knob still toggles.
    /// </summary>
    private bool _isOn;

    public ToggleRecyclerItemView() => _onClick = Flip;

    public static Color OnColour { get; } = new(0.16f, 0.55f, 0.95f, 1f);

    public static Color OffColour { get; } = new(0.75f, 0.75f, 0.78f, 1f);

    public TextWidget? Title
    {
        get => title;
        set => title = value;
    }

    public Image? Track
    {
        get => track;
        set => track = value;
    }

    public RectTransform? Knob
    {
        get => knob;
        set => knob = value;
    }

    public Button? Button
    {
        get => button;
        set => button = value;
    }

    /// <summary>
    /// While this is null, Flip does nothing.
    /// </summary>
    public SectionedItemIndex? ItemIndex { get; set; }

    /// <summary>Position, index, state before; false refuses the flip.</summary>
    public Func<int, SectionedItemIndex, bool, bool>? PreToggle { get; set; }

    /// <summary>Position, index, new state.</summary>
    public Action<int, SectionedItemIndex, bool>? PostToggle { get; set; }

    public string? TitleText
    {
        get => title?.Text;
        set
        {
            if (title.Exists())
            {
                title.Text = value ?? string.Empty;
            }
        }
    }

    /// <summary>
    /// Setting it repaints track and knob but runs neither callback, so a row can be given its
    /// state without reporting a toggle. The knob sits 11 units right of its anchor for on and 11
    /// left for off.
    /// </summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            if (track.Exists())
            {
                track.Color = value ? OnColour : OffColour;
            }

            if (knob.Exists())
            {
                knob.AnchoredPosition = new System.Numerics.Vector2(value ? 11f : -11f, 0f);
            }
        }
    }

    /// <summary>Flips as a finger would.</summary>
    public void Flip()
    {
        if (ItemIndex is not { } index)
        {
            return;
        }

        // The veto gets the state before the flip; without a veto the flip goes ahead.
        if (PreToggle is { } veto && !veto(AdapterPosition, index, _isOn))
        {
            return;
        }

        // State and colours change before the report. From off, the veto hears false and
        // PostToggle then hears true.
        IsOn = !_isOn;
        PostToggle?.Invoke(AdapterPosition, index, _isOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(_onClick);
        base.OnDisable();
    }
}
