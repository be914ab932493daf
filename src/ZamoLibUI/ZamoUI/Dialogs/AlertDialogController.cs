/*
 * Collects the settings of an alert dialog in a fluent Builder and shows them in an AlertDialog
 * view. The Builder's methods fill one AlertDialogConfig; Show has UIHelper create the controller
 * from the template, then Init copies the config into the view property by property. Callbacks and
 * auto-dismiss flags are only stored by the view and come into play when the user taps.
 */
using Engine;
using Engine.UI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace ZamoUI;

/// <summary>Opens the packaged alert dialog from a fluent builder; the back key dismisses it.</summary>
public sealed class AlertDialogController : PopupUIViewController<AlertDialog, IUIPresenter>
{
    public const string TemplatePath = "Prefabs/AlertDialog";

    public override bool IsInteractive => true;

    /// <summary>
    /// Needs a View that is already in place. It overwrites all the settings listed here, so a
    /// value left unset in the config replaces the view's own default.
    /// </summary>
    public void Init(AlertDialogConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var view = View;
        view.TitleText = config.Title;
        view.MessageText = config.Message;
        view.InputFieldPlaceHolder = config.InputFieldPlaceHolder;
        view.InputFieldContentType = config.InputFieldContentType;
        // The view's property is a non-null string, so a missing text becomes empty.
        view.InputFieldText = config.InputFieldText ?? string.Empty;
        // MessageText and ShowInputField each recompute the content line, so it comes out right
        // whichever of them is set last.
        view.ShowInputField = config.ShowInputField;
        view.ListItems = config.ListItems;
        view.ListItemsAutoDismiss = config.ListItemsAutoDismiss;
        view.ListItemClick = config.ListItemClick;
        view.PositiveButtonText = config.PositiveButtonText;
        view.PositiveButtonAutoDismiss = config.PositiveButtonAutoDismiss;
        view.PositiveButtonClick = config.PositiveButtonClick;
        view.NegativeButtonText = config.NegativeButtonText;
        view.NegativeButtonAutoDismiss = config.NegativeButtonAutoDismiss;
        view.NegativeButtonClick = config.NegativeButtonClick;
    }

    /// <summary>One choice of the dialog's list.</summary>
    public sealed class ListItem
    {
        /// <summary>
        /// Items made this way all have Id 0; tell them apart by the index that the click callback
        /// receives.
        /// </summary>
        public ListItem(string? title)
            : this(0, title)
        {
        }

        public ListItem(int id, string? title)
        {
            Id = id;
            Title = title;
        }

        /// <summary>
        /// Not used for display or for finding the tapped row; it comes back to the caller with the
        /// item in ListItemClick.
        /// </summary>
        public int Id { get; }

        public string? Title { get; }
    }

    public sealed class AlertDialogConfig
    {
        public string? Title { get; set; }

        public string? Message { get; set; }

        public bool ShowInputField { get; set; }

        public string? InputFieldPlaceHolder { get; set; }

        public InputField.ContentType InputFieldContentType { get; set; }

        public string? InputFieldText { get; set; }

        public List<ListItem>? ListItems { get; set; }

        /// <summary>
        /// False unless set, whereas the Builder's methods default to true. A config filled by hand
        /// must set this and the two button flags to get a dialog that closes on a tap.
        /// </summary>
        public bool ListItemsAutoDismiss { get; set; }

        public Action<AlertDialog, int, ListItem>? ListItemClick { get; set; }

        public string? PositiveButtonText { get; set; }

        public bool PositiveButtonAutoDismiss { get; set; }

        public Action<AlertDialog>? PositiveButtonClick { get; set; }

        public string? NegativeButtonText { get; set; }

        public bool NegativeButtonAutoDismiss { get; set; }

        public Action<AlertDialog>? NegativeButtonClick { get; set; }
    }

    public sealed class Builder
    {
        /// <summary>
        /// One config serves the whole life of the builder, so a second Show reuses the settings
        /// and the same list instance.
        /// </summary>
        private readonly AlertDialogConfig _alertDialogConfig = new();

        public Builder SetTitle(string? title)
        {
            _alertDialogConfig.Title = title;
            return this;
        }

        public Builder SetMessage(string? message)
        {
            _alertDialogConfig.Message = message;
            return this;
        }

        public Builder ShowInputText(string? placeHolder = null, string? text = null,
            InputField.ContentType contentType = InputField.ContentType.Standard)
        {
            // Calling this method is what makes the input appear, even with no arguments;
            // otherwise it stays hidden.
            _alertDialogConfig.ShowInputField = true;
            _alertDialogConfig.InputFieldPlaceHolder = placeHolder;
            _alertDialogConfig.InputFieldText = text;
            _alertDialogConfig.InputFieldContentType = contentType;
            return this;
        }

        public Builder SetListItems(List<ListItem>? items, bool autoDismiss = true,
            Action<AlertDialog, int, ListItem>? onItemClick = null)
        {
            // The list is kept by reference, and a null or empty one leaves the dialog without a
            // list. A second call replaces the items, flag and callback of the first.
            _alertDialogConfig.ListItems = items;
            _alertDialogConfig.ListItemsAutoDismiss = autoDismiss;
            _alertDialogConfig.ListItemClick = onItemClick;
            return this;
        }

        public Builder SetPositiveButton(string? buttonText, bool autoDismiss = true, Action<AlertDialog>? onClick = null)
        {
            // The text decides whether the button is visible: with null or empty text it stays
            // hidden, even if onClick is given.
            _alertDialogConfig.PositiveButtonText = buttonText;
            _alertDialogConfig.PositiveButtonAutoDismiss = autoDismiss;
            _alertDialogConfig.PositiveButtonClick = onClick;
            return this;
        }

        public Builder SetNegativeButton(string? buttonText, bool autoDismiss = true, Action<AlertDialog>? onClick = null)
        {
            _alertDialogConfig.NegativeButtonText = buttonText;
            _alertDialogConfig.NegativeButtonAutoDismiss = autoDismiss;
            _alertDialogConfig.NegativeButtonClick = onClick;
            return this;
        }

        /// <summary>Shows the dialog under the canvas; null (and an error line) when the template is missing.</summary>
        public AlertDialogController? Show(Canvas canvas)
        {
            ArgumentNullException.ThrowIfNull(canvas);
            var controller = UIHelper.Show<AlertDialogController>(canvas.Transform, TemplatePath);
            // Init follows UIHelper.Show because it needs the created view. With no controller it
            // is skipped and the caller gets null.
            controller?.Init(_alertDialogConfig);
            return controller;
        }
    }
}
