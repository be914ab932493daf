/*
 * Shows the captured log lines as a scrolling list and keeps it in step with the log buffer.
 * Enabling the page creates a LogsAdapter, attaches it to the list, fills it from the buffer and
 * then registers it as a buffer observer; disabling unregisters it. The adapter holds its own
 * filtered copy of the lines, and a row position is an index into that copy, not into the buffer.
 * Each change to the copy is followed by a list notification and a new count in the title. Row
 * taps and menu choices come back to the controller, which opens the detail sheet, changes the
 * filter, scrolls or clears the buffer.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using ZamoDevConsole;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;
using ZamoUtils;

namespace ZamoUI.LogView;

// the list class, not its namespace, which shares the name here
using RecyclerView = ZamoUI.RecyclerView.RecyclerView;
using RecyclerItemView = ZamoUI.RecyclerView.RecyclerItemView;
using LinearLayoutManager = ZamoUI.RecyclerView.Layout.LinearLayoutManager;
using ScrollOrientation = ZamoUI.RecyclerView.Layout.LayoutManager.ScrollOrientation;
using OperationRecyclerItemView = ZamoUI.RecyclerView.View.OperationRecyclerItemView;
using SectionedItemIndex = ZamoUI.RecyclerView.Model.SectionedItemIndex;

/// <summary>The log page: the captured lines under a level filter, a detail sheet per line and an operations menu.</summary>
public sealed class LogViewPageController : PopupUIViewController<LogViewPage, IUIPresenter>
{
    public const string RowTemplatePath = "Prefabs/LogListItem";

    private LogsAdapter? _adapter;

    public override bool IsInteractive => true;

    public LogsAdapter? Adapter => _adapter;

    /// <summary>The detail sheet last opened; for probes and tests.</summary>
    public BottomSheetController? LastDetail { get; private set; }

    /// <summary>The menu or filter dialog last opened; for probes and tests.</summary>
    public AlertDialogController? LastDialog { get; private set; }

    /// <summary>
    /// Dialogs and sheets open on the canvas the page was given; the console's shared canvas is
    /// used while none has been assigned.
    /// </summary>
    private Canvas Canvas => View.ContainerCanvas ?? UIManager.UIManager.Instance.DevConsoleCanvas;

    /// <summary>
    /// Throws on a null canvas, and returns null when UIHelper produces no controller, so callers
    /// must check the result.
    /// </summary>
    public static LogViewPageController? Show(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var controller = UIHelper.Show<LogViewPageController>(canvas.Transform, LogViewPage.TemplatePath);
        if (controller is not null)
        {
            // Assigned only after the page has been created, so code running during creation may
            // still get the fallback from Canvas.
            controller.View.ContainerCanvas = canvas;
        }

        return controller;
    }

    public void ShowLogLines(int linesCount)
    {
        if (View.TitleBar is { } bar)
        {
            bar.TitleText = "Log View - " + linesCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The handler receives the position of the tapped entry, so the order of this list must match
    /// the case numbers in OnOperation; moving an entry here without moving its case would run the
    /// wrong action.
    /// </summary>
    public void ShowOperationsDialog() => LastDialog = new AlertDialogController.Builder()
        .SetTitle("Logs")
        .SetListItems(
        [
            new AlertDialogController.ListItem(0, "Clear"),
            new AlertDialogController.ListItem(1, "Filter Log Level"),
            new AlertDialogController.ListItem(2, "Move to Head"),
            new AlertDialogController.ListItem(3, "Move to Tail"),
        ], true, (_, position, _) => OnOperation(position))
        .Show(Canvas);

    public void ShowFilterLogTypeDialog() => LastDialog = new AlertDialogController.Builder()
        .SetTitle("Filter Log Level")
        .SetListItems(
        [
            new AlertDialogController.ListItem(0, "Debug"),
            new AlertDialogController.ListItem(1, "Warning"),
            new AlertDialogController.ListItem(2, "Error"),
        ], true, (_, position, _) =>
        {
            if (_adapter is { } adapter)
            {
                // Position 0 falls to the default arm, LogType.Log, which lets every line through.
                // The setter rebuilds the rows only if the level really changes.
                adapter.FilterLogType = position switch
                {
                    1 => LogType.Warning,
                    2 => LogType.Error,
                    _ => LogType.Log,
                };
            }
        })
        .Show(Canvas);

    /// <summary>Opens the detail sheet of the filtered line at a position.</summary>
    public void OnOperationClick(int position)
    {
        // The position counts filtered rows: with 10 lines captured and 3 passing the filter, only
        // 0 to 2 are valid. Anything outside that range is ignored rather than thrown.
        if (_adapter is not { } adapter || position < 0 || position >= adapter.Filtered.Count)
        {
            return;
        }

        var line = adapter.Filtered[position];
        if (Resources.Load<GameObject>(LogLineDetailView.TemplatePath) is not { } template)
        {
            return;
        }

        var go = EngineObject.Instantiate(template, Canvas.Transform, false);
        // The template must carry a LogLineDetailView, since the result is used without a null
        // check.
        var detail = go.GetComponent<LogLineDetailView>()!;
        var (icon, colour, level) = LogsAdapter.Presentation(line.LogType);
        detail.LogLevelImage = LogsAdapter.LoadIcon(icon);
        detail.LogLevelColor = colour;
        detail.LogLevelText = level;
        detail.LogMessage = line.Message;
        detail.CallStack = line.StackTrace;
        detail.LogTime = line.Timestamp.ToString("hh:mm:ss", CultureInfo.InvariantCulture);
        LastDetail = new BottomSheetController.Builder().SetContentView((RectTransform)go.Transform).Show(Canvas);
    }

    /// <summary>
    /// Order matters here: the adapter is attached before loading so that the list hears the reset
    /// notification, and loading copies the lines already captured while the observer delivers
    /// those that follow. The adapter is new on each enable, so the filter starts again at
    /// LogType.Log.
    /// </summary>
    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        if (View.TitleBar is { } bar)
        {
            bar.LeftButtonClick = () => DismissView(null);
            bar.SetRightButtonVisible(true);
            bar.RightButtonClick = ShowOperationsDialog;
        }

        _adapter = new LogsAdapter(this);
        if (View.RecyclerView is { } list)
        {
            // A layout manager already set on the list is kept; a vertical one is supplied only
            // when there is none.
            list.LayoutManager ??= new LinearLayoutManager(ScrollOrientation.Vertical);
            list.LayoutAnimation = null;
            list.Adapter = _adapter;
        }

        _adapter.LoadData();
        LogViewManager.Instance.LogBuffer.AddObserver(_adapter);
    }

    /// <summary>
    /// Without the removal the buffer would go on holding the adapter, and through it this page,
    /// and the next enable would add a second observer beside it.
    /// </summary>
    protected override void OnWillDisable()
    {
        if (_adapter is not null)
        {
            LogViewManager.Instance.LogBuffer.RemoveObserver(_adapter);
        }

        base.OnWillDisable();
    }

    private void OnOperation(int position)
    {
        switch (position)
        {
            case 0:
                // Only the buffer is cleared here; the rows go when it calls the adapter's
                // OnLogCleared.
                LogViewManager.Instance.LogBuffer.Clear();
                break;
            case 1:
                ShowFilterLogTypeDialog();
                break;
            case 2:
                View.RecyclerView?.ScrollToPosition(0);
                break;
            case 3:
                if (_adapter is { } adapter)
                {
                    // Positions start at zero, so with 40 rows the last one is 39.
                    View.RecyclerView?.ScrollToPosition(adapter.ItemsCount - 1);
                }

                break;
        }
    }

    /// <summary>The filtered lines as rows; follows the buffer while the page is enabled.</summary>
    public sealed class LogsAdapter : RecyclerView.ViewAdapter, LogBuffer.IObserver
    {
        public const string InfoIcon = "Images/ic_info";
        public const string WarningIcon = "Images/ic_warning";
        public const string ErrorIcon = "Images/ic_error";
        public const string ExceptionIcon = "Images/ic_exception";

        private static readonly Color InfoColour = ColorUtils.FromHex(0xFFDBDBDB);
        private static readonly Color WarningColour = ColorUtils.FromHex(0xFFFFC10A);
        private static readonly Color ErrorColour = ColorUtils.FromHex(0xFFFF7141);

        private static readonly SectionedItemIndex NoSection = SectionedItemIndex.ChildIndex(0, 0);

        private readonly LogViewPageController _page;
        /// <summary>
        /// Holds just the lines that pass the current filter, in buffer order; OnLogDequeued
        /// depends on that order.
        /// </summary>
        private readonly List<LogLine> _filtered = [];
        /// <summary>
        /// Caches failed loads too: a path stored with null counts as found and is not loaded
        /// again.
        /// </summary>
        private readonly Dictionary<string, Sprite?> _icons = [];
        private LogType _filterLogType = LogType.Log;

        public LogsAdapter(LogViewPageController page) => _page = page;

        public IReadOnlyList<LogLine> Filtered => _filtered;

        public LogType FilterLogType
        {
            get => _filterLogType;
            set
            {
                if (value == _filterLogType)
                {
                    return;
                }

                // Stored before reloading, because LoadData filters by this field.
                _filterLogType = value;
                LoadData();
            }
        }

        /// <summary>
        /// The chosen level acts as a minimum: under Warning, a Log line is dropped while Warning,
        /// Error and Exception lines stay.
        /// </summary>
        public static bool Passes(LogType filter, LogType type) => filter switch
        {
            LogType.Log => true,
            LogType.Warning => type is LogType.Error or LogType.Warning or LogType.Exception,
            LogType.Error => type is LogType.Error or LogType.Exception,
            _ => false,
        };

        /// <summary>
        /// Error has no arm of its own and takes the default one. Assert shares its icon and colour
        /// and differs only in the level text.
        /// </summary>
        public static (string Icon, Color Colour, string Level) Presentation(LogType type) => type switch
        {
            LogType.Assert => (ErrorIcon, ErrorColour, "Assert"),
            LogType.Warning => (WarningIcon, WarningColour, "Warning"),
            LogType.Log => (InfoIcon, InfoColour, "Log"),
            LogType.Exception => (ExceptionIcon, ErrorColour, "Exception"),
            _ => (ErrorIcon, ErrorColour, "Error"),
        };

        internal static Sprite? LoadIcon(string path) => Resources.Load<Sprite>(path);

        /// <summary>
        /// Rebuilds the copy from the whole buffer, and notifies only once it is complete so that
        /// the list never reads a half-filled one.
        /// </summary>
        public void LoadData()
        {
            _filtered.Clear();
            foreach (var line in LogViewManager.Instance.LogBuffer.Logs)
            {
                if (Passes(_filterLogType, line.LogType))
                {
                    _filtered.Add(line);
                }
            }

            NotifyDataSetChanged();
            _page.ShowLogLines(_filtered.Count);
        }

        public override int GetItemsCount() => _filtered.Count;

        public override RecyclerItemView CreateItemView(int type)
        {
            var row = DevConsoleContent.Instantiate<OperationRecyclerItemView>(RowTemplatePath);
            // Attached once per row: the position arrives with the tap, so a row bound again to
            // another line needs no new handler.
            row.OnClickCallback = (position, _) => _page.OnOperationClick(position);
            return row;
        }

        public override void BindItem(RecyclerItemView itemView, int position)
        {
            if (itemView is not OperationRecyclerItemView row)
            {
                return;
            }

            // the row reports taps only with an index; these rows have no sections, so one index serves all
            row.ItemIndex = NoSection;
            var line = _filtered[position];
            var (icon, colour, _) = Presentation(line.LogType);
            row.IconImage = Icon(icon);
            row.IconColor = colour;
            row.TitleText = string.Format(CultureInfo.InvariantCulture, "[{0:hh:mm:ss}] {1}", line.Timestamp, line.Message);
        }

        /// <summary>
        /// A line the filter rejects changes neither rows nor title. An accepted one goes last, so
        /// with 5 rows present the insertion is reported at index 5.
        /// </summary>
        public void OnLogEnqueued(List<LogLine> allLogs, LogLine enqueuedLogLine)
        {
            if (!Passes(_filterLogType, enqueuedLogLine.LogType))
            {
                return;
            }

            _filtered.Add(enqueuedLogLine);
            NotifyItemInserted(_filtered.Count - 1);
            _page.ShowLogLines(_filtered.Count);
        }

        /// <summary>
        /// Relies on the buffer dropping its oldest line first, which makes a passing line row 0
        /// without a search. Under the Error filter with Log, Error, Error captured, dropping the
        /// Log line changes nothing and dropping the next removes row 0. The count check keeps
        /// RemoveAt from throwing on an empty list.
        /// </summary>
        public void OnLogDequeued(List<LogLine> allLogs, LogLine dequeuedLogLine)
        {
            if (!Passes(_filterLogType, dequeuedLogLine.LogType) || _filtered.Count == 0)
            {
                return;
            }

            _filtered.RemoveAt(0);
            NotifyItemRemoved(0);
            _page.ShowLogLines(_filtered.Count);
        }

        /// <summary>
        /// Empties the copy directly instead of reading the buffer again.
        /// </summary>
        public void OnLogCleared()
        {
            _filtered.Clear();
            NotifyDataSetChanged();
            _page.ShowLogLines(0);
        }

        private Sprite? Icon(string path)
        {
            if (!_icons.TryGetValue(path, out var sprite))
            {
                _icons[path] = sprite = LoadIcon(path);
            }

            return sprite;
        }
    }
}
