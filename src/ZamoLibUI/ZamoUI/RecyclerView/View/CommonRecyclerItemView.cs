/*
 * Holds the parts that list rows share and lets binding code fill them through write-only
 * properties. Each part may be missing, and its setters then do nothing, so the same binding code
 * can serve rows with different layouts. OnEnable hides the icon, so an icon must be bound after
 * the row is enabled. Subclasses with a button call Listen when enabled and StopListening when
 * disabled.
 */
using Engine;
using Engine.Text;
using Engine.UI;

namespace ZamoUI.RecyclerView.View;

/// <summary>A row with an optional icon, a title and an optional divider. A reused row shows no icon until bound with one.</summary>
public class CommonRecyclerItemView : RecyclerItemView
{
    [SerializeField] private Image? iconImage;
    [SerializeField] private TextWidget? titleText;
    [SerializeField] private GameObject? divider;

    public Image? Icon
    {
        get => iconImage;
        set => iconImage = value;
    }

    public TextWidget? Title
    {
        get => titleText;
        set => titleText = value;
    }

    public GameObject? Divider
    {
        get => divider;
        set => divider = value;
    }

    public Sprite? IconImage
    {
        set
        {
            if (!iconImage.Exists())
            {
                return;
            }

            iconImage.Sprite = value;
            // A null sprite switches the whole icon object off, and a later sprite switches it on
            // again.
            iconImage.GameObject.SetActive(value is not null);
        }
    }

    public Color IconColor
    {
        set
        {
            if (iconImage.Exists())
            {
                iconImage.Color = value;
            }
        }
    }

    public virtual string? TitleText
    {
        set
        {
            if (titleText.Exists())
            {
                // Null becomes empty text, which clears what the previous item left in a reused
                // row.
                titleText.Text = value ?? string.Empty;
            }
        }
    }

    public Color TitleTextColor
    {
        set
        {
            if (titleText.Exists())
            {
                titleText.Color = value;
            }
        }
    }

    public bool ShowDivider
    {
        set
        {
            // Compared first, so binding the same value again makes no activation call.
            if (divider.Exists() && divider.ActiveSelf != value)
            {
                divider.SetActive(value);
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (iconImage.Exists())
        {
            iconImage.GameObject.SetActive(false);
        }
    }

    /// <summary>Hooks a row's tap without allocating: the framework button takes one handler, a plain button a listener.</summary>
    protected static void Listen(Button? button, Action handler)
    {
        if (!button.Exists())
        {
            return;
        }

        if (button is BetterButton better)
        {
            better.SetOnClickListener(handler);
        }
        else
        {
            button.OnClick.AddListener(handler);
        }
    }

    protected static void StopListening(Button? button)
    {
        if (!button.Exists())
        {
            return;
        }

        // Clears both ways of hooking, whichever Listen used. It removes all listeners added to
        // OnClick in code, including those added by others.
        button.OnClick.RemoveAllListeners();
        (button as BetterButton)?.SetOnClickListener(null);
    }
}
