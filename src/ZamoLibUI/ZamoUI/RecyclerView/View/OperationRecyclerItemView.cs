/*
 * Adds a value text to a section row and passes its taps to OnClickCallback. The tap is hooked on
 * enable and unhooked on disable, so a reused row does not gather listeners. Binding must set
 * ItemIndex, or taps are ignored.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.View;

/// <summary>A row with a value text that reports taps with its position and index.</summary>
public class OperationRecyclerItemView : SectionChildRecyclerItemView
{
    [SerializeField] private TextWidget? valueText;
    [SerializeField] private Button? button;
    private readonly Action _onClick;

    public OperationRecyclerItemView()
    {
        _onClick = Click;
    }

    public TextWidget? Value
    {
        get => valueText;
        set => valueText = value;
    }

    public Button? Button
    {
        get => button;
        set => button = value;
    }

    public Action<int, SectionedItemIndex>? OnClickCallback { get; set; }

    public string? ValueText
    {
        set
        {
            if (valueText.Exists())
            {
                valueText.Text = value ?? string.Empty;
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TitleTextColor = UIConfig.Config.TitleTextColor;
        if (valueText.Exists())
        {
            valueText.Color = UIConfig.Config.ContentTextColor;
        }

        // The button is read at this moment, so one assigned later is not hooked until the row is
        // next enabled.
        Listen(button, _onClick);
    }

    protected override void OnDisable()
    {
        StopListening(button);
        base.OnDisable();
    }

    private void Click()
    {
        // The callback takes a non-null index, so a tap on a row not yet bound is dropped.
        if (ItemIndex is not null)
        {
            OnClickCallback?.Invoke(AdapterPosition, ItemIndex);
        }
    }
}
