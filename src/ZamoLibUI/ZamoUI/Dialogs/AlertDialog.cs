/*
 * Drives an alert popup through properties that write straight into its widgets and hide what has
 * no content. OnEnable finds the label widgets and wires the clicks, so button and placeholder
 * texts reach the screen only when set after it; OnDisable unwires the clicks. A tap on a button
 * or list row runs the caller's callback first and then dismisses the dialog if the matching
 * auto-dismiss flag is set. OnShow and OnDismiss fade the dialog and pass on to the base class
 * when that fade completes. The separator lines are recomputed whenever a part they depend on
 * changes.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Layout;
using RecyclerList = ZamoUI.RecyclerView.RecyclerView;

namespace ZamoUI;

/// <summary>
/// A dialog with a title, a message, an optional text input, an optional list of choices and up to two buttons;
/// each part hides while it has nothing to show. A tap on the background dismisses it.
/// </summary>
public class AlertDialog : PopupUIView
{
    public const float ListRowHeight = 50f;
    public const float MaxListHeight = 550f;

    [SerializeField] private CanvasGroup? blurBackground;
    [SerializeField] private CanvasGroup? dialogLayout;
    [SerializeField] private TextWidget? titleText;
    [SerializeField] private TextWidget? messageText;
    [SerializeField] private InputField? inputField;
    [SerializeField] private RecyclerList? recyclerView;
    [SerializeField] private Button? positiveButton;
    [SerializeField] private Button? negativeButton;
    [SerializeField] private GameObject? titleLine;
    [SerializeField] private GameObject? contentLine;
    [SerializeField] private GameObject? buttonsLine;

    private readonly Action _onBackgroundClick;
    private readonly Action _onPositiveClick;
    private readonly Action _onNegativeClick;
    /// <summary>
    /// These three widgets are looked up in OnEnable and stay null until then; the setters that use
    /// them skip a missing one.
    /// </summary>
    private TextWidget? _inputFiledPlaceHolderText;
    private TextWidget? _positiveButtonText;
    private TextWidget? _negativeButtonText;
    private bool _listItemsAutoDismiss = true;
    private bool _positiveButtonAutoDismiss = true;
    private bool _negativeButtonAutoDismiss = true;
    private Action<AlertDialog, int, AlertDialogController.ListItem>? _listItemClick;
    /// <summary>
    /// The caller's own list, not a copy. OnRowClick indexes it at tap time, so its order has to
    /// stay that of the rows built from it.
    /// </summary>
    private List<AlertDialogController.ListItem>? _listItems;
    /// <summary>
    /// Both button texts are remembered because the buttons line depends on the pair, while each
    /// setter receives only one.
    /// </summary>
    private string? _positiveText;
    private string? _negativeText;

    public AlertDialog()
    {
        _onBackgroundClick = () => Dismiss(null);
        // The callback and the flag are read at tap time, so assigning either later works without
        // wiring the listener again.
        _onPositiveClick = () => OnButton(PositiveButtonClick, _positiveButtonAutoDismiss);
        _onNegativeClick = () => OnButton(NegativeButtonClick, _negativeButtonAutoDismiss);
    }

    /// <summary>The template's parts, set where the template is built.</summary>
    public void SetParts(CanvasGroup background, CanvasGroup dialog, TextWidget title, TextWidget message, InputField input,
        RecyclerList list, Button positive, Button negative, GameObject titleRow, GameObject contentRow, GameObject buttonsRow)
    {
        (blurBackground, dialogLayout, titleText, messageText, inputField, recyclerView) = (background, dialog, title, message, input, list);
        (positiveButton, negativeButton, titleLine, contentLine, buttonsLine) = (positive, negative, titleRow, contentRow, buttonsRow);
    }

    public InputField? InputField => inputField;

    public RecyclerList? RecyclerView => recyclerView;

    public Button? PositiveButton => positiveButton;

    public Button? NegativeButton => negativeButton;

    public GameObject? TitleLine => titleLine;

    public GameObject? ContentLine => contentLine;

    public GameObject? ButtonsLine => buttonsLine;

    public string? TitleText
    {
        set
        {
            if (titleText.Exists())
            {
                titleText.Text = value ?? string.Empty;
            }

            // Null and empty both hide the title line; the text widget's own active flag is left
            // alone.
            SetShown(titleLine, !string.IsNullOrEmpty(value));
        }
    }

    public string? MessageText
    {
        set
        {
            if (messageText.Exists())
            {
                messageText.Text = value ?? string.Empty;
                SetShown(messageText.GameObject, !string.IsNullOrEmpty(value));
            }

            // Has to follow the SetShown call above, since it reads the message object's active
            // flag.
            UpdateContentLine();
        }
    }

    public bool ShowInputField
    {
        set
        {
            if (inputField.Exists())
            {
                SetShown(inputField.GameObject, value);
            }

            UpdateContentLine();
        }
    }

    public string? InputFieldPlaceHolder
    {
        set
        {
            if (_inputFiledPlaceHolderText.Exists())
            {
                _inputFiledPlaceHolderText.Text = value ?? string.Empty;
            }
        }
    }

    public string InputFieldText
    {
        // Reads as an empty string when there is no input field, so callers need no null check.
        get => inputField.Exists() ? inputField.Text : string.Empty;
        set
        {
            if (inputField.Exists())
            {
                inputField.Text = value ?? string.Empty;
            }
        }
    }

    public InputField.ContentType InputFieldContentType
    {
        set
        {
            if (inputField.Exists())
            {
                inputField.Type = value;
            }
        }
    }

    public List<AlertDialogController.ListItem>? ListItems
    {
        set => ApplyListItems(value);
    }

    public bool ListItemsAutoDismiss
    {
        set => _listItemsAutoDismiss = value;
    }

    public Action<AlertDialog, int, AlertDialogController.ListItem>? ListItemClick
    {
        set => _listItemClick = value;
    }

    public string? PositiveButtonText
    {
        set
        {
            // Stored before UpdateButtonsLine runs, because that method decides from the stored
            // texts and not from the widgets.
            _positiveText = value;
            SetLabel(positiveButton, _positiveButtonText, value);
            UpdateButtonsLine();
        }
    }

    public string? NegativeButtonText
    {
        set
        {
            _negativeText = value;
            SetLabel(negativeButton, _negativeButtonText, value);
            UpdateButtonsLine();
        }
    }

    public bool PositiveButtonAutoDismiss
    {
        set => _positiveButtonAutoDismiss = value;
    }

    public bool NegativeButtonAutoDismiss
    {
        set => _negativeButtonAutoDismiss = value;
    }

    public Action<AlertDialog>? PositiveButtonClick { get; set; }

    public Action<AlertDialog>? NegativeButtonClick { get; set; }

    /// <summary>Shakes the input sideways once to flag a wrong entry.</summary>
    public void TrembleInputText()
    {
        if (inputField.Exists())
        {
            // Only the X strength is non-zero, which keeps the input from moving up or down.
            inputField.Transform.DOShakePosition(0.3f, new Vector3(10f, 0f, 0f), 20, 0f, true);
        }
    }

    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        // Without a dialog group there is no fade to wait for, so the base class takes over at
        // once and the background is not faded either.
        if (!dialogLayout.Exists())
        {
            base.OnShow(onShown);
            return;
        }

        var duration = UIConfig.Config.TransitionDuration;
        if (blurBackground.Exists())
        {
            // The current alpha is read as the end value before From(0f) applies, so a background
            // set to 0.8 fades from 0 to 0.8 and not to full opacity.
            blurBackground.DOFade(blurBackground.Alpha, duration).From(0f).SetEase(Ease.InOutSine);
        }

        // Only the dialog's fade carries the completion callback. The background runs for the same
        // duration, and onShown reaches the base class once, after the fade.
        dialogLayout.DOFade(dialogLayout.Alpha, duration).From(0f).SetEase(Ease.InOutSine)
            .SetOnComplete(() => base.OnShow(onShown));
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (!dialogLayout.Exists())
        {
            base.OnDismiss(onDismissed);
            return;
        }

        var duration = UIConfig.Config.TransitionDuration;
        if (blurBackground.Exists())
        {
            blurBackground.DOFade(0f, duration).SetEase(Ease.InOutSine);
        }

        // The base dismissal waits for the end of the fade; calling it earlier would start it
        // while the dialog is still visible.
        dialogLayout.DOFade(0f, duration).SetEase(Ease.InOutSine).SetOnComplete(() => base.OnDismiss(onDismissed));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The background is tappable only if its object also has a Button; without one the dialog
        // still shows but ignores taps there.
        if (blurBackground.Exists() && blurBackground.GetComponent<Button>() is { } background)
        {
            background.OnClick.AddListener(_onBackgroundClick);
        }

        positiveButton?.OnClick.AddListener(_onPositiveClick);
        negativeButton?.OnClick.AddListener(_onNegativeClick);
        // A placeholder that is not a TextWidget gives null here, and InputFieldPlaceHolder then
        // changes nothing.
        _inputFiledPlaceHolderText = inputField.Exists() ? inputField.Placeholder as TextWidget : null;
        _positiveButtonText = positiveButton.Exists() ? positiveButton.GetComponentInChildren<TextWidget>(true) : null;
        _negativeButtonText = negativeButton.Exists() ? negativeButton.GetComponentInChildren<TextWidget>(true) : null;
        if (recyclerView.Exists())
        {
            // A layout manager that is already set is kept, also when the dialog is enabled again;
            // the movement type below is written on each enable.
            recyclerView.LayoutManager ??= new LinearLayoutManager(LayoutManager.ScrollOrientation.Vertical);
            recyclerView.ScrollMovementType = ScrollRect.MovementType.Clamped;
        }
    }

    protected override void OnDisable()
    {
        if (blurBackground.Exists() && blurBackground.GetComponent<Button>() is { } background)
        {
            // Balances the AddListener calls in OnEnable: if they stayed, the next enable would
            // add the same handler again and one tap would run it twice. Listeners a caller added
            // to these buttons are cleared too.
            background.OnClick.RemoveAllListeners();
        }

        positiveButton?.OnClick.RemoveAllListeners();
        negativeButton?.OnClick.RemoveAllListeners();
        base.OnDisable();
    }

    private void OnButton(Action<AlertDialog>? click, bool autoDismiss)
    {
        // The callback runs before the dismissal, so it can still read InputFieldText. autoDismiss
        // was passed by value, so a callback that changes the flag affects the next tap, not this
        // one.
        click?.Invoke(this);
        if (autoDismiss)
        {
            Dismiss(null);
        }
    }

    private void ApplyListItems(List<AlertDialogController.ListItem>? items)
    {
        _listItems = items;
        if (!recyclerView.Exists())
        {
            return;
        }

        // Null and an empty list both hide the list; the old adapter stays in place but is out of
        // sight.
        if (items is null || items.Count == 0)
        {
            SetShown(recyclerView.GameObject, false);
            return;
        }

        SetShown(recyclerView.GameObject, true);
        // Rows plus 10 units, up to the cap: 3 items give 160, 10 give 510, and 11 would give 560
        // but are held to 550, beyond which the list has to scroll.
        var height = MathF.Min(ListRowHeight * items.Count + 10f, MaxListHeight);
        // The height goes to whichever layout component the list carries, LayoutElement or
        // BaseLayoutParameter, or to both.
        if (recyclerView.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight = height;
        }

        if (recyclerView.GetComponent<BaseLayoutParameter>() is { } parameter)
        {
            parameter.IntrinsicHeight = height;
        }

        // A new adapter is built on each assignment, so rows from an earlier list do not linger.
        // Changing the list in place does not rebuild the rows.
        var builder = new MaterialRecyclerViewAdapter.Builder();
        foreach (var item in items)
        {
            // the rows sit under one untitled section, whose header is position 0
            builder.AddOperation(item.Title, null, OnRowClick);
        }

        recyclerView.Adapter = builder.Build();
    }

    private void OnRowClick(int position, RecyclerView.Model.SectionedItemIndex index)
    {
        var items = _listItems;
        // Position 0 is the section header, so position 1 maps to item 0. The upper check covers a
        // list that has become shorter since its rows were built.
        if (items is null || position - 1 < 0 || position - 1 >= items.Count)
        {
            return;
        }

        _listItemClick?.Invoke(this, position - 1, items[position - 1]);
        if (_listItemsAutoDismiss)
        {
            Dismiss(null);
        }
    }

    private void UpdateContentLine()
    {
        // ActiveSelf is the object's own flag, so the result does not depend on whether the dialog
        // around it is active.
        var message = messageText.Exists() && messageText.GameObject.ActiveSelf;
        var input = inputField.Exists() && inputField.GameObject.ActiveSelf;
        SetShown(contentLine, message || input);
    }

    /// <summary>
    /// One non-empty text is enough: "OK" with null shows the line, null with an empty string hides
    /// it.
    /// </summary>
    private void UpdateButtonsLine() =>
        SetShown(buttonsLine, !string.IsNullOrEmpty(_positiveText) || !string.IsNullOrEmpty(_negativeText));

    private static void SetLabel(Button? button, TextWidget? label, string? text)
    {
        // Label and button are checked separately, so a button without a label is still shown or
        // hidden by its text.
        if (label.Exists())
        {
            label.Text = text ?? string.Empty;
        }

        if (button.Exists())
        {
            SetShown(button.GameObject, !string.IsNullOrEmpty(text));
        }
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        // Skips a missing object, and one already in the wanted state, so repeated setter calls do
        // not toggle it needlessly.
        if (go.Exists() && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }
}
