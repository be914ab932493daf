/*
 * Provides two popups shown on a canvas: an alert dialog and a bottom sheet that holds a given
 * view. Each has a view with widget references, a controller, and a Builder that callers set up
 * before Show, which opens the template through UIHelper and wires the controller, or returns null
 * when no controller comes back. The alert's controller keeps its Builder and reads it again on
 * each click, and widgets and direct callers go through the same Click and PickItem methods. Where
 * a choice closes the dialog, it is dismissed before the caller's action runs.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace ZamoDevConsole.Lists;

/// <summary>The alert dialog's parts; the controller fills them when it is shown.</summary>
public class AlertDialog : PopupUIView
{
    public const string TemplatePath = "Prefabs/DevAlertDialog";
    public const string ListItemTemplatePath = "Prefabs/DevAlertDialogItem";

    /// <summary>
    /// Any part may be missing from a template; the controller checks for null and leaves out what
    /// isn't there.
    /// </summary>
    [SerializeField] private TextWidget? titleText;
    [SerializeField] private TextWidget? messageText;
    [SerializeField] private RectTransform? listContent;
    [SerializeField] private Button? positiveButton;
    [SerializeField] private Button? negativeButton;
    [SerializeField] private Button? background;

    public TextWidget? TitleText { get => titleText; set => titleText = value; }

    public TextWidget? MessageText { get => messageText; set => messageText = value; }

    public RectTransform? ListContent { get => listContent; set => listContent = value; }

    public Button? PositiveButton { get => positiveButton; set => positiveButton = value; }

    public Button? NegativeButton { get => negativeButton; set => negativeButton = value; }

    public Button? Background { get => background; set => background = value; }
}

/// <summary>A modal dialog with a title, a message, a list of picks and up to two buttons.</summary>
public sealed class AlertDialogController : PopupUIViewController<AlertDialog, IUIPresenter>
{
    /// <summary>
    /// Null until Fill runs, and clicks do nothing before that. Button specs are read from it at
    /// click time, so changing the builder after Show changes what a click does but not the labels
    /// already set.
    /// </summary>
    private Builder? _builder;

    public override bool IsInteractive => true;

    /// <summary>The list rows made for the items, in order; for probes and tests.</summary>
    public List<Button> ListButtons { get; } = [];

    public void ClickPositive() => Press(_builder?._positive);

    public void ClickNegative() => Press(_builder?._negative);

    public void PickItem(int position)
    {
        // Does nothing without a builder or an item list, or when the position is outside it.
        if (_builder is not { _items: { } items } b || position < 0 || position >= items.Count)
        {
            return;
        }

        // Dismissal comes first, so the callback already runs with the dialog told to close; it
        // still receives this controller.
        if (b._itemsAutoDismiss)
        {
            DismissView(null);
        }

        b._onItem?.Invoke(this, position, items[position]);
    }

    /// <summary>
    /// Show calls this once for a new controller. It adds listeners without removing old ones, so a
    /// second call would make each click act twice.
    /// </summary>
    private void Fill(Builder builder)
    {
        _builder = builder;
        SetText(View.TitleText, builder._title);
        SetText(View.MessageText, builder._message);
        Wire(View.PositiveButton, builder._positive, ClickPositive);
        Wire(View.NegativeButton, builder._negative, ClickNegative);
        // A tap on the background closes the dialog without running a button or item action.
        View.Background?.OnClick.AddListener(() => DismissView(null));
        if (View.ListContent is not { } content)
        {
            return;
        }

        // Hides the list area when there are no items. This comes before the template check, so it
        // also holds when no row can be made.
        content.GameObject.SetActive(builder._items is { Count: > 0 });
        if (builder._items is null || Resources.Load<GameObject>(AlertDialog.ListItemTemplatePath) is not { } template)
        {
            return;
        }

        for (var i = 0; i < builder._items.Count; i++)
        {
            // A copy for each pass, because the lambda would otherwise share i and read it after
            // the loop. With three items, each row would then pick position 3, which PickItem
            // ignores.
            var position = i;
            var row = EngineObject.Instantiate(template, content, false);
            if (row.GetComponentInChildren<TextWidget>() is { } label)
            {
                label.Text = builder._items[i].Title;
            }

            if (row.GetComponent<Button>() is { } button)
            {
                button.OnClick.AddListener(() => PickItem(position));
                // The rows are copies of one template, so they either all have a button or none
                // has, and the list index matches the item position.
                ListButtons.Add(button);
            }
        }
    }

    private static void SetText(TextWidget? text, string? value)
    {
        if (text is null)
        {
            return;
        }

        text.Text = value ?? string.Empty;
        // A null or empty value hides the widget, so a dialog without a title or message shows no
        // blank line for it.
        text.GameObject.SetActive(!string.IsNullOrEmpty(value));
    }

    /// <summary>
    /// Shows the button only if its spec was set. The listener is the controller's Click method and
    /// not the spec's action, so real taps and calls from code both pass through Press and its
    /// dismissal rule.
    /// </summary>
    private static void Wire(Button? button, ButtonSpec? spec, Action click)
    {
        if (button is null)
        {
            return;
        }

        button.GameObject.SetActive(spec is not null);
        if (spec is null)
        {
            return;
        }

        if (button.GetComponentInChildren<TextWidget>() is { } label)
        {
            label.Text = spec.Text;
        }

        button.OnClick.AddListener(click);
    }

    private void Press(ButtonSpec? spec)
    {
        if (spec is null)
        {
            return;
        }

        // Closes before the action runs. Without AutoDismiss, the dialog stays open after the
        // action unless something else dismisses it.
        if (spec.AutoDismiss)
        {
            DismissView(null);
        }

        spec.Action?.Invoke(this);
    }

    /// <summary>
    /// The dialog shows the title and never reads the id; the callback gets the whole item back and
    /// can tell picks apart by it.
    /// </summary>
    public sealed record ListItem(int Id, string Title);

    internal sealed record ButtonSpec(string Text, bool AutoDismiss, Action<AlertDialogController>? Action);

    public sealed class Builder
    {
#pragma warning disable IDE1006 // read by the controller
        internal string? _title;
        internal string? _message;
        internal List<ListItem>? _items;
        internal bool _itemsAutoDismiss;
        internal Action<AlertDialogController, int, ListItem>? _onItem;
        internal ButtonSpec? _positive;
        internal ButtonSpec? _negative;
#pragma warning restore IDE1006

        public Builder SetTitle(string? title)
        {
            _title = title;
            return this;
        }

        public Builder SetMessage(string? message)
        {
            _message = message;
            return this;
        }

        /// <summary>
        /// Keeps the caller's list itself. Rows are made once in Show, but PickItem reads the list
        /// at tap time, so reordering it while the dialog is open changes what a row returns.
        /// </summary>
        public Builder SetListItems(List<ListItem> items, bool autoDismiss,
            Action<AlertDialogController, int, ListItem>? onItem)
        {
            _items = items;
            _itemsAutoDismiss = autoDismiss;
            _onItem = onItem;
            return this;
        }

        public Builder SetPositiveButton(string text, bool autoDismiss, Action<AlertDialogController>? action)
        {
            _positive = new ButtonSpec(text, autoDismiss, action);
            return this;
        }

        public Builder SetNegativeButton(string text, bool autoDismiss, Action<AlertDialogController>? action)
        {
            _negative = new ButtonSpec(text, autoDismiss, action);
            return this;
        }

        public AlertDialogController? Show(Canvas canvas)
        {
            ArgumentNullException.ThrowIfNull(canvas);
            // The controller must exist before Fill can reach its view; when there is none,
            // nothing is filled and null is returned.
            var controller = UIHelper.Show<AlertDialogController>(canvas.Transform, AlertDialog.TemplatePath);
            controller?.Fill(this);
            return controller;
        }
    }
}

/// <summary>The bottom sheet's parts: a mask and the panel the content goes into.</summary>
public class BottomSheet : PopupUIView
{
    public const string TemplatePath = "Prefabs/DevBottomSheet";

    [SerializeField] private Button? mask;
    [SerializeField] private RectTransform? contentHolder;

    public Button? Mask { get => mask; set => mask = value; }

    public RectTransform? ContentHolder { get => contentHolder; set => contentHolder = value; }
}

/// <summary>A panel at the bottom of the screen holding a given view; a tap outside or the back key closes it.</summary>
public sealed class BottomSheetController : PopupUIViewController<BottomSheet, IUIPresenter>
{
    public override bool IsInteractive => true;

    /// <summary>
    /// The view passed to the builder, or null if none was set. It is recorded even when the
    /// template has no holder to put it in.
    /// </summary>
    public RectTransform? Content { get; private set; }

    public sealed class Builder
    {
        private RectTransform? _content;

        /// <summary>
        /// Holds one view, and a later call replaces it. Show moves this view into the sheet
        /// instead of copying it, so showing the same builder again takes it out of the earlier
        /// sheet.
        /// </summary>
        public Builder SetContentView(RectTransform content)
        {
            _content = content;
            return this;
        }

        public BottomSheetController? Show(Canvas canvas)
        {
            ArgumentNullException.ThrowIfNull(canvas);
            var controller = UIHelper.Show<BottomSheetController>(canvas.Transform, BottomSheet.TemplatePath);
            if (controller is null)
            {
                return null;
            }

            controller.Content = _content;
            // Without a holder the content stays under the parent it had.
            if (_content is not null && controller.View.ContentHolder is { } holder)
            {
                // Moves the content in, then stretches it to all four edges of the holder. This
                // overrides the anchors and offsets the caller gave it, so the holder decides its
                // size.
                _content.SetParent(holder, false);
                _content.AnchorMin = System.Numerics.Vector2.Zero;
                _content.AnchorMax = System.Numerics.Vector2.One;
                _content.OffsetMin = System.Numerics.Vector2.Zero;
                _content.OffsetMax = System.Numerics.Vector2.Zero;
            }

            // Added after the null check above, so the lambda always has a controller to dismiss.
            controller.View.Mask?.OnClick.AddListener(() => controller.DismissView(null));
            return controller;
        }
    }
}
