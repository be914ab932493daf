/*
 * Plays a frame-by-frame script against a tab strip, a recycling list, a dialog and a sheet. Run
 * hosts the window; once it has booted, Build makes the canvas, gets the two controls from
 * TabStrip and List and hands them to the Driver. The Driver counts frames in Update, and its
 * steps print or save what earlier steps set in motion, so the gaps between frame numbers are part
 * of the test. SectionList is the data behind the list; when the Driver edits it, a notification
 * to the adapter has to follow.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Text;
using Engine.UI;
using TestSupport;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Layout;
using ZamoUI.RecyclerView.Model;
using ZamoUI.TabLayout;
using RecyclerList = ZamoUI.RecyclerView.RecyclerView;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace UIProbe;

/// <summary>
/// A tab strip over a sectioned list of 1,000 rows: the list is dragged by a script, a row is inserted and one
/// removed, a tab is clicked, then an alert dialog (list, password input, two buttons) and a bottom sheet open.
/// Prints LIVE max created head, MOVE name y (a row's top mid-slide and at rest), BLOCK x (the sliding block mid-glide
/// and at rest), DIALOG masked, SHEET y (the panel mid-slide and at rest), PIXEL name r g b (origin bottom-left),
/// and saves the screenshots &lt;shot&gt;-list.png, &lt;shot&gt;-dialog.png and &lt;shot&gt; (the sheet).
/// </summary>
internal static class ListScene
{
    public const int Width = 392;
    public const int Height = 825;
    /// <summary>
    /// Each section takes its rows plus one header position: 20 * (49 + 1) = 1,000 adapter
    /// positions.
    /// </summary>
    public const int Sections = 20;
    public const int RowsPerSection = 49;
    private const float TabHeight = 48f;

    private static readonly List<RecyclerSection> SectionList = [];

    /// <summary>
    /// Returns 0 when the final screenshot is on disk, 3 when it is not and 2 on an
    /// InvalidOperationException; other exceptions leave through the finally block.
    /// </summary>
    public static int Run(string shot)
    {
        ContentRegistry.Current = ZamoUIContent.Register(new ContentRegistry());
        // Assigned inside CreateRenderer, which has to run before Booted reads it. It stays null
        // if the host fails earlier, hence the null check in the finally block.
        RaylibDrawing? drawing = null;
        try
        {
            // The last step of the script is at frame 230, so a limit of 260 leaves 30 spare
            // frames; a later step would need a higher limit. At 1/60 s a frame, ten frames are a
            // sixth of a second of game time.
            RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "UIProbe lists",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 260,
                // the report lines read animations at fixed frames: game time must not depend on how busy the machine is
                FixedFrameTime = 1.0 / 60,
                CreateRenderer = () => (drawing = new RaylibDrawing(new Color(0.1f, 0.1f, 0.12f))).Renderer,
                Booted = () => Build(drawing!.Renderer, shot),
            });
            return File.Exists(shot) ? 0 : 3;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            drawing?.Dispose();
        }
    }

    private static void Build(RaylibRenderer renderer, string shot)
    {
        Application.RunInBackground = true;
        var canvas = new GameObject("UIRoot").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        new GameObject("Events").AddComponent<EventSystem>();
        var tabs = TabStrip(canvas.Transform);
        var list = List(canvas.Transform);
        new GameObject("ProbeDriver").AddComponent<Driver>().Setup(canvas, renderer, shot, tabs, list);
    }

    private static RectTransform Node(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // a fresh rectangle takes its first place from its anchors, not from where the object happened to be
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Makes an object as large as its FrameLayout parent. The object must already have a
    /// RectTransform, as one made by Node does, or the cast throws.
    /// </summary>
    private static void Fill(GameObject go)
    {
        // the layout engine places children by their top-left corner
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        var p = go.AddComponent<FrameLayoutParameter>();
        p.WidthMode = SizeMode.MatchParent;
        p.HeightMode = SizeMode.MatchParent;
    }

    private static ProbeTabs TabStrip(Transform parent)
    {
        var root = Node(parent, "Tabs");
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = Vector2.One;
        root.Pivot = new Vector2(0.5f, 1);
        root.SizeDelta = new Vector2(0, TabHeight);
        root.GameObject.AddComponent<Image>().Color = Color.White;
        root.GameObject.AddComponent<FrameLayout>();
        var blockLayer = Node(root, "SlidingBlockLayer");
        blockLayer.GameObject.AddComponent<ZamoUI.BetterLayout.View>();
        Fill(blockLayer.GameObject);
        var block = Node(blockLayer, "SlidingBlock");
        block.AnchorMin = Vector2.Zero;
        block.AnchorMax = new Vector2(0, 1);
        block.Pivot = new Vector2(0, 0.5f);
        // With vertical anchors at 0 and 1, -10 leaves 48 - 10 = 38 units of height, 5 clear above
        // and below.
        block.SizeDelta = new Vector2(10, -10);
        block.GameObject.AddComponent<Image>().Color = UIConfig.Defaults.PrimaryColor;
        var dividers = Node(root, "DividerLayer");
        dividers.GameObject.AddComponent<ZamoUI.BetterLayout.View>();
        Fill(dividers.GameObject);
        var tabLayer = Node(root, "TabLayer").GameObject.AddComponent<LinearLayout>();
        tabLayer.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        Fill(tabLayer.GameObject);

        var template = Node(root, "TabTemplate");
        template.GameObject.AddComponent<ZamoUI.BetterLayout.View>();
        var label = Node(template, "Label");
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.GameObject.AddComponent<Engine.UI.Text>();
        text.FontSize = 16;
        text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        var tab = template.GameObject.AddComponent<ProbeTab>();
        tab.Label = text;
        // Switched off so that the template does not show up as a fourth tab beside the three made
        // from the data.
        template.GameObject.SetActive(false);

        var strip = root.GameObject.AddComponent<TabLayout>();
        strip.Template = tab;
        strip.SlidingBlockWidthOffset = -8;
        strip.SlidingBlockSprite = SdfSprites.NineSliceButton(32, 32, 12, Color.White, Color.White, 0);
        var controller = root.GameObject.AddComponent<ProbeTabs>();
        controller.SetData(["List", "Dialog", "Sheet"], 0);
        return controller;
    }

    private static RecyclerList List(Transform parent)
    {
        var rect = Node(parent, "List");
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = new Vector2(0, -TabHeight);
        // Cuts rows off at the list's own edge, so that one half scrolled out does not draw over
        // the tab strip.
        rect.GameObject.AddComponent<RectMask2D>();
        var content = Node(rect, "Content");
        var scroll = rect.GameObject.AddComponent<RecyclerScrollRect>();
        scroll.Content = content;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        var list = rect.GameObject.AddComponent<RecyclerList>();
        list.ScrollRect = scroll;
        list.LayoutManager = new LinearLayoutManager(LayoutManager.ScrollOrientation.Vertical);
        for (var s = 0; s < Sections; s++)
        {
            var section = new RecyclerSection("Section " + (s + 1), true);
            for (var r = 0; r < RowsPerSection; r++)
            {
                // Two kinds of row are mixed: r = 3, 10, 17, 24, 31, 38 and 45 become switches, 7
                // in a section of 49. The number on an ordinary row counts rows across sections
                // without their headers, so Row 2.1 shows 1 * 49 + 0 = 49.
                section.AddItem(r % 7 == 3
                    ? new RecyclerItemToggle($"Switch {s + 1}.{r + 1}", r % 2 == 0, null, null)
                    : new RecyclerItemOperation($"Row {s + 1}.{r + 1}", (s * RowsPerSection + r).ToString(CultureInfo.InvariantCulture), null));
            }

            SectionList.Add(section);
        }

        // The adapter is set last, when the scroll area, the layout manager and all the sections
        // it will show are in place.
        list.Adapter = new MaterialRecyclerViewAdapter(SectionList);
        return list;
    }

    public sealed class ProbeTab : TabLayout.Tab
    {
        [SerializeField] private Engine.UI.Text? label;

        public Engine.UI.Text? Label
        {
            get => label;
            set => label = value;
        }

        protected override void OnInitialize(bool isActive) => Paint(isActive);

        protected override void OnActiveStateChanged(bool isActive) => Paint(isActive);

        private void Paint(bool isActive)
        {
            // White suits the active tab, which stands on the coloured block; the others need the
            // title colour against the white strip.
            if (Label is not null)
            {
                Label.Color = isActive ? Color.White : UIConfig.Defaults.TitleTextColor;
            }
        }
    }

    public sealed class ProbeTabs : SimpleTabLayoutController<TabLayout, ProbeTab, string>
    {
        public override void OnTabCreated(ProbeTab tab, int tabIndex)
        {
            if (tab.Label is not null)
            {
                tab.Label.Text = DataList[tabIndex];
            }
        }
    }

    /// <summary>
    /// Fields filled by one step are read by later ones without a null check, so a step moved ahead
    /// of the one that fills its field ends in a NullReferenceException: _moved is set at frame 80
    /// and read at 83 and 100, _dialog is set at 140 and read at 165, _sheet is set at 190 and read
    /// at 193 and 230.
    /// </summary>
    private sealed class Driver : ScriptBehaviour
    {
        private Canvas _canvas = null!;
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private ProbeTabs _tabs = null!;
        private RecyclerList _list = null!;
        private PointerEventData? _drag;
        private RecyclerItemView? _moved;
        private AlertDialogController? _dialog;
        private BottomSheetController? _sheet;
        private int _frame;
        private int _maxLive;
        /// <summary>
        /// Row views that existed just before the drag, inactive ones included; LIVE subtracts it
        /// to show how many were added since.
        /// </summary>
        private int _created;

        public void Setup(Canvas canvas, RaylibRenderer renderer, string shot, ProbeTabs tabs, RecyclerList list)
        {
            (_canvas, _renderer, _shot, _tabs, _list) = (canvas, renderer, shot, tabs, list);
            // Measured inside the scroll callback, so a peak in the middle of the drag counts even
            // if the pool has shrunk by the time LIVE is printed.
            _list.ScrollRect.OnScrolledCallback = _ => _maxLive = Math.Max(_maxLive, _list.ScrollRect.ItemViewsPool.Count);
        }

        private RecyclerScrollRect Scroll => _list.ScrollRect;

        // the first frame after the click that finds the block on its way: a slow machine takes fewer, longer frames
        private void ReportBlockOnce()
        {
            if (_blockStart is not { } start || _blockReported)
            {
                return;
            }

            var x = _tabs.View.SlidingBlock!.Transform.LocalPosition.X;
            // More than half a unit from the start counts as moving. Frame 139 is the last chance:
            // the line is printed even if the block never moved, and so still comes before BLOCK
            // rest at 140.
            if (Math.Abs(x - start) > 0.5f || _frame >= 139)
            {
                _blockReported = true;
                PrintF($"BLOCK mid {x:0.0}");
            }
        }

        private float? _blockStart;
        private bool _blockReported;

        protected override void Update()
        {
            // Raised first, so the first Update is frame 1. The block is checked before the
            // switch, so the click at frame 120 is first looked at in frame 121.
            _frame++;
            ReportBlockOnce();
            if (_frame == 10)
            {
                _created = CountRows();
                var start = new Vector2(Width / 2f, 200f);
                // One event object serves the whole gesture and only its Position changes, while
                // PressPosition keeps the starting point. The handlers are called directly, so no
                // real mouse is needed and the pointer may leave the window.
                _drag = new PointerEventData(EventSystem.Current)
                {
                    Button = PointerEventData.InputButton.Left,
                    Position = start,
                    PressPosition = start,
                };
                Scroll.OnInitializePotentialDrag(_drag);
                Scroll.OnBeginDrag(_drag);
            }
            else if (_frame is > 10 and <= 70)
            {
                // a steady upward drag: the content follows the pointer, the list recycles as it goes
                _drag!.Position += new Vector2(0, 45f);
                Scroll.OnDrag(_drag);
            }
            else if (_frame == 71)
            {
                Scroll.OnEndDrag(_drag!);
                // The end of a drag can leave a list gliding; it is stopped here so that the head
                // position holds still for the insert at frame 80.
                Scroll.StopMovement();
            }

            switch (_frame)
            {
                case 80:
                    PrintF($"LIVE {_maxLive} {CountRows() - _created} {Scroll.HeadAdapterPosition}");
                    Insert();
                    break;
                // Three frames, or 0.05 s, after the insert the old row is read mid-slide; frame
                // 100 reads the same view after 20 frames, a third of a second.
                case 83:
                    PrintF($"MOVE mid {TopOf(_moved!):0.0}");
                    break;
                case 100:
                    PrintF($"MOVE rest {TopOf(_moved!):0.0}");
                    // Comes after the resting position is printed, since taking out a row higher
                    // up would move the one being measured.
                    Remove();
                    break;
                case 120:
                    Pixel("row", new Vector2(Width - 30, Height - TabHeight - 60));
                    Save("-list");
                    _blockStart = _tabs.View.SlidingBlock!.Transform.LocalPosition.X;
                    _tabs.View.GetTabAt(1)!.OnClickItem!(1);
                    break;
                case 140:
                    PrintF($"BLOCK rest {_tabs.View.SlidingBlock!.Transform.LocalPosition.X:0.0}");
                    // The middle tab's centre column, at y = 825 - 24 - 16 = 785. Being 16 below
                    // the strip's middle, the point misses the label of font size 16 yet stays
                    // inside a block 38 high, which reaches 19 from the middle.
                    Pixel("block", new Vector2(Width / 2f, Height - TabHeight / 2f - 16));
                    OpenDialog();
                    break;
                case 165:
                    PrintF($"DIALOG {_dialog!.View.InputField!.DisplayText}");
                    Pixel("dialog_panel", new Vector2(Width / 2f, Height / 2f));
                    Pixel("dialog_back", new Vector2(8, 8));
                    Save("-dialog");
                    _dialog.View.NegativeButton!.OnClick.Invoke();
                    break;
                case 190:
                    var content = new GameObject("SheetContent").AddComponent<RectTransform>();
                    for (var i = 0; i < 6; i++)
                    {
                        var line = Node(content, "Line" + i);
                        line.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48;
                        line.GameObject.AddComponent<Image>().Color = i % 2 == 0 ? new Color(0.93f, 0.93f, 1f) : Color.White;
                    }

                    var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
                    // The column sizes its lines from their preferred height and does not stretch
                    // them, so six lines of 48 fill the 288 given to the content below.
                    column.ChildControlHeight = column.ChildControlWidth = true;
                    column.ChildForceExpandHeight = false;
                    content.GameObject.AddComponent<LayoutElement>().PreferredHeight = 6 * 48;
                    _sheet = new BottomSheetController.Builder().SetContentView(content).Show(_canvas);
                    break;
                case 193:
                    PrintF($"SHEET mid {_sheet!.View.MainLayout!.AnchoredPosition.Y:0.0} {_sheet.View.MainLayout.Rect.Height:0.0}");
                    break;
                case 230:
                    PrintF($"SHEET rest {_sheet!.View.MainLayout!.AnchoredPosition.Y:0.0} {_sheet.View.MainLayout.Rect.Height:0.0}");
                    Pixel("sheet", new Vector2(Width / 2f, 100));
                    Pixel("sheet_mask", new Vector2(Width / 2f, Height - 100));
                    if (!_renderer.TrySaveScreenshot(_shot))
                    {
                        Console.Error.WriteLine("ERROR screenshot not saved");
                    }

                    break;
            }
        }

        private int CountRows() => FindObjectsByType<RecyclerItemView>(FindObjectsInactive.Include).Length;

        private float TopOf(RecyclerItemView view) => Scroll.GetRelativeMaxY((RectTransform)view.Transform);

        // the row now at the window's fifth place gets a new row before it, which slides the rest down
        private void Insert()
        {
            // The index is looked up before the data changes, and the adapter is told after it.
            // The view kept in _moved is the one that held this position before the insert, so it
            // shows the row that is pushed down by one.
            var adapter = (MaterialRecyclerViewAdapter)_list.Adapter!;
            var at = ChildAt(adapter, Scroll.HeadAdapterPosition + 4);
            _moved = Scroll.ItemViewsPool.GetAtAdapterPosition(at)!.ItemView;
            var index = adapter.ItemPositionToSectionedItemIndex(at);
            SectionList[index.Section].Items.Insert(index.Item, new RecyclerItemOperation("Inserted row", "new", null));
            adapter.NotifyItemInserted(at);
        }

        private void Remove()
        {
            var adapter = (MaterialRecyclerViewAdapter)_list.Adapter!;
            var at = ChildAt(adapter, Scroll.HeadAdapterPosition + 2);
            var index = adapter.ItemPositionToSectionedItemIndex(at);
            SectionList[index.Section].Items.RemoveAt(index.Item);
            adapter.NotifyItemRemoved(at);
        }

        /// <summary>
        /// Steps over a section header, which is not an entry in the section's Items. Before any
        /// edit the header of section 2 is at position 50, so 50 gives 51, while 51 stays 51. One
        /// step is enough because a section's first row follows its header.
        /// </summary>
        private static int ChildAt(MaterialRecyclerViewAdapter adapter, int position) =>
            adapter.ItemPositionToSectionedItemIndex(position).Type == SectionedItemIndex.ItemType.Child ? position : position + 1;

        private void OpenDialog()
        {
            _dialog = new AlertDialogController.Builder()
                .SetTitle("Developer access")
                .SetMessage("Pick a server and enter the password.")
                .ShowInputText("password", "tentacle", InputField.ContentType.Password)
                .SetListItems([new AlertDialogController.ListItem("Local"), new AlertDialogController.ListItem("Staging"),
                    new AlertDialogController.ListItem("Live")])
                .SetPositiveButton("OK")
                .SetNegativeButton("Cancel")
                .Show(_canvas);
        }

        private void Save(string suffix)
        {
            // With shot out/ui.png and suffix -list this gives out/ui-list.png. A bare file name
            // has an empty directory part, which Combine ignores, so the picture lands in the
            // current directory.
            var path = Path.Combine(Path.GetDirectoryName(_shot) ?? ".", Path.GetFileNameWithoutExtension(_shot) + suffix + ".png");
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved: " + path);
            }
        }

        private void Pixel(string name, Vector2 at) => ProbeUI.Pixel(_renderer, name, at);

        /// <summary>
        /// Takes a FormattableString so that the numbers arrive unformatted; the invariant culture
        /// then prints 12.5 and not 12,5, whatever the machine's locale.
        /// </summary>
        private static void PrintF(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
    }
}
