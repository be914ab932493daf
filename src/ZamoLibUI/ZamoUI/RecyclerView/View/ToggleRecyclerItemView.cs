/*
 * Keeps an on/off state for a row and shows it with one of two sprites shared by the rows. A tap
 * asks the listener, flips IsOn and reports the new state; without a listener or an index it just
 * flips. Setting IsOn from code changes the picture but does not call the listener. The sprites
 * load on first use and are forgotten when the engine's state is reset.
 */
using Engine;
using Engine.UI;
using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.View;

/// <summary>An on/off row. Its listener may veto a flip; the sprite always shows the bound state.</summary>
public class ToggleRecyclerItemView : SectionChildRecyclerItemView
{
    public const string OffSpritePath = "Images/ic_toggle_button_off";
    public const string OnSpritePath = "Images/ic_toggle_button_on";

    private static Sprite? s_toggleButtonOffSprite;
    private static Sprite? s_toggleButtonOnSprite;

    [SerializeField] private Image? toggleButtonImage;
    [SerializeField] private Button? button;
    private readonly Action _onClick;
    private bool _isOn;

    /// <summary>
    /// A static constructor runs once, so the handler is registered a single time however many rows
    /// exist.
    /// </summary>
    static ToggleRecyclerItemView() => EngineRuntime.StateReset += ForgetSprites;

    public ToggleRecyclerItemView()
    {
        _onClick = Click;
    }

    public interface IOnToggleListener
    {
        bool OnPreToggle(int position, SectionedItemIndex index, bool isOnPrevious) => true;

        void OnPostToggle(int position, SectionedItemIndex index, bool isOnNow);
    }

    /// <summary>
    /// A load that yields null is not remembered, so the next read tries again.
    /// </summary>
    public static Sprite? ToggleButtonOffSprite => s_toggleButtonOffSprite ??= Resources.Load<Sprite>(OffSpritePath);

    public static Sprite? ToggleButtonOnSprite => s_toggleButtonOnSprite ??= Resources.Load<Sprite>(OnSpritePath);

    public Image? ToggleImage
    {
        get => toggleButtonImage;
        set => toggleButtonImage = value;
    }

    public Button? Button
    {
        get => button;
        set => button = value;
    }

    public IOnToggleListener? ToggleListener { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            // applied on every set: a fresh row bound to an off item must not keep its template's picture
            if (toggleButtonImage.Exists())
            {
                toggleButtonImage.Sprite = value ? ToggleButtonOnSprite : ToggleButtonOffSprite;
            }
        }
    }

    /// <summary>
    /// The on/off state is not reset here: a reused row keeps the last item's state until binding
    /// sets IsOn.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        TitleTextColor = UIConfig.Config.TitleTextColor;
        Listen(button, _onClick);
    }

    protected override void OnDisable()
    {
        StopListening(button);
        base.OnDisable();
    }

    private void Click()
    {
        if (ToggleListener is not { } listener || ItemIndex is null)
        {
            IsOn = !IsOn;
            return;
        }

        // For a row that is off, OnPreToggle receives false and, if it agrees, OnPostToggle
        // receives true. A refusal leaves state and picture untouched.
        if (!listener.OnPreToggle(AdapterPosition, ItemIndex, IsOn))
        {
            return;
        }

        IsOn = !IsOn;
        listener.OnPostToggle(AdapterPosition, ItemIndex, IsOn);
    }

    /// <summary>
    /// Rows already showing a sprite keep it until their IsOn is set again, which loads the sprites
    /// anew.
    /// </summary>
    private static void ForgetSprites()
    {
        s_toggleButtonOffSprite = null;
        s_toggleButtonOnSprite = null;
    }
}
