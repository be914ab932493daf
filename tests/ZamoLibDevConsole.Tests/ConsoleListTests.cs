/*
 * Opens console pages on a canvas in a headless engine host and checks what their lists, dialogs
 * and sheets show. A test shows a page, steps the host so the page can build its rows, finds a row
 * by title or position and invokes its click handler, then steps again before it looks at the
 * result. FakeCallback holds the state the pages read and write, so a test prepares it beforehand
 * and checks it afterwards. The log buffer belongs to a singleton and outlives a test, so the log
 * tests clear it before filling it and Dispose clears it again.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoDevConsole;
using ZamoDevConsole.Pages;
using ZamoUI;
using ZamoUI.LogView;
using ZamoUI.RecyclerView.View;
using RecyclerItemView = ZamoUI.RecyclerView.RecyclerItemView;
using RecyclerList = ZamoUI.RecyclerView.RecyclerView;

namespace ZamoLibDevConsole.Tests;

/// <summary>Console pages on the framework's list and dialogs, stepped headless: rows, switches and picks as a finger uses them.</summary>
public sealed class ConsoleListTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;
    private readonly FakeCallback _callback = new();

    public ConsoleListTests()
    {
        // Both sets of content go in before the host is built, because the host takes the registry
        // in its constructor.
        var content = ZamoUIContent.Register(new ContentRegistry());
        DevConsoleContent.Register(content);
        _host = new HeadlessHost(392, 825, content);
        _canvas = new GameObject("Console").AddComponent<Canvas>();
        // The raycaster and the event system carry pointer input to the widgets, which the wheel
        // test needs; taps call the handlers directly.
        _canvas.GameObject.AddComponent<GraphicRaycaster>();
        new GameObject("Events").AddComponent<EventSystem>();
        DevConsole.Instance.Initialize(_callback);
        _host.Step();
    }

    public void Dispose()
    {
        LogViewManager.Instance.LogBuffer.Clear();
        _host.Dispose();
    }

    /// <summary>
    /// Goes through the pool's views and keeps the active ones of type T, so views waiting for
    /// reuse don't count. It sees views, not data: an entry scrolled out of sight may have none. A
    /// null list gives no rows.
    /// </summary>
    private static IEnumerable<T> Rows<T>(RecyclerList? list) where T : RecyclerItemView => list is null
        ? []
        : list.ScrollRect.ItemViewsPool.ItemViews().Select(w => w.ItemView).OfType<T>().Where(r => r.IsActiveAndEnabled);

    /// <summary>
    /// Single throws when the title is missing or appears twice, so a test stops here and not on a
    /// wrong row.
    /// </summary>
    private static T Row<T>(RecyclerList? list, string title) where T : CommonRecyclerItemView =>
        Rows<T>(list).Single(r => r.Title?.Text == title);

    /// <summary>
    /// Raises the click event itself, without pointer or raycast, so it doesn't show that the
    /// button can be reached on screen.
    /// </summary>
    private static void Tap(Button? button) => button!.OnClick.Invoke();

    [Fact]
    public void A_switch_writes_through_the_callback_and_a_dialog_pick_sets_the_override_the_row_then_shows()
    {
        DevConsole.ShowPage<AdsDevPageController>(_canvas);
        _host.Step(30);
        var page = _canvas.GetComponentInChildren<AdsDevPageController>()!;
        var list = page.View.RecyclerView;

        var toggle = Row<ToggleRecyclerItemView>(list, "Disable Ads - Rewarded");
        Assert.False(toggle.IsOn);
        Tap(toggle.Button);
        // The host isn't stepped after the tap, so the callback and the sprite must both change
        // within the click.
        Assert.True(_callback.DisableAdsRewarded);
        Assert.Same(ToggleRecyclerItemView.ToggleButtonOnSprite, toggle.ToggleImage!.Sprite);

        Tap(Row<OperationRecyclerItemView>(list, "No Ads Override").Button);
        _host.Step(30);
        var dialog = _canvas.GetComponentInChildren<AlertDialogController>()!;
        // the choices sit under an untitled header row, so a pick must not be off by one
        Tap(Row<OperationRecyclerItemView>(dialog.View.RecyclerView, "Disable No Ads (Force Ads)").Button);
        _host.Step(30);

        // The override is nullable and starts as null, on which Assert.False fails too; passing
        // means the pick really stored false.
        Assert.False(_callback.NoAdsOverride);
        Assert.False(dialog.Exists());
        // the page built its rows again from the callback: both changes show
        Assert.Equal("Disabled (Force Ads)", Row<OperationRecyclerItemView>(list, "No Ads Override").Value!.Text);
        Assert.True(Row<ToggleRecyclerItemView>(list, "Disable Ads - Rewarded").IsOn);
    }

    [Fact]
    public void The_token_row_and_its_dialog_show_the_token_whole_and_copy_copies_it()
    {
        const string token = "dGVzdC10b2tlbi1mb3ItcHVzaC1tZXNzYWdpbmc";
        using var log = new TestSupport.LogCapture();
        _callback.CloudMessageToken = token;
        var row = OpenInfoPageRow("Cloud Message Token");
        Assert.Equal(token, row.Value);

        // Calls the handler on the adapter's item, not on a row view, so the handler must manage
        // with null as its second argument.
        row.Click!(0, null!);
        _host.Step(30);
        var dialog = _canvas.GetComponentInChildren<AlertDialogController>()!;
        Assert.Contains("Cloud Message Token", Texts(dialog.View.TitleLine));
        Assert.Contains(token, Texts(dialog.View.ContentLine));
        // "Copy" reads the token again when tapped
        _callback.CloudMessageToken = token + "-renewed";
        // The copy action sits on the dialog's negative button.
        Tap(dialog.View.NegativeButton);
        _host.Step(30);

        Assert.Equal(token + "-renewed", _host.Clipboard.Text);
        Assert.False(dialog.Exists());
        // The renewed token starts with the old one, so this one search covers both.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void Tapping_the_token_row_without_a_token_does_nothing()
    {
        // FakeCallback starts with a null token; the row must still be listed, only without a
        // value.
        var row = OpenInfoPageRow("Cloud Message Token");
        Assert.Null(row.Value);

        row.Click!(0, null!);
        _host.Step(30);

        Assert.Null(_canvas.GetComponentInChildren<AlertDialogController>());
        Assert.Empty(_host.Clipboard.Text);
    }

    /// <summary>
    /// Inactive text widgets are left out, so a text that is present but hidden can't satisfy a
    /// check.
    /// </summary>
    private static IEnumerable<string> Texts(GameObject? line) =>
        line!.GetComponentsInChildren<Engine.Text.TextWidget>().Where(t => t.IsActiveAndEnabled).Select(t => t.Text);

    /// <summary>
    /// Shows the info page and searches its adapter's items instead of the row views, so a row is
    /// found wherever the list is scrolled. It throws unless exactly one operation item has the
    /// title.
    /// </summary>
    private ZamoUI.RecyclerView.Model.RecyclerItemOperation OpenInfoPageRow(string title)
    {
        DevConsole.ShowPage<InfoDevPageController>(_canvas);
        _host.Step(30);
        var adapter = _canvas.GetComponentInChildren<InfoDevPageController>()!.Adapter!;
        // Walks the sections in order and the items within each: sections of 2 and 1 items give
        // the indexes (0, 0), (0, 1) and (1, 0).
        return Enumerable.Range(0, adapter.SectionsCount)
            .SelectMany(s => Enumerable.Range(0, adapter.GetItemsCountInSection(s))
                .Select(i => adapter.GetItem(ZamoUI.RecyclerView.Model.SectionedItemIndex.ChildIndex(s, i))))
            .OfType<ZamoUI.RecyclerView.Model.RecyclerItemOperation>().Single(r => r.Title == title);
    }

    [Fact]
    public void Tapping_a_log_line_opens_its_detail_in_a_bottom_sheet_that_scrolls_a_long_stack()
    {
        var buffer = LogViewManager.Instance.LogBuffer;
        buffer.Clear();
        // Eighty frames, Frame0 to Frame79, make the detail taller than the sheet; with a short
        // stack the height check below would fail.
        var stack = string.Join('\n', Enumerable.Range(0, 80).Select(i => "  at Frame" + i + "() in /a/long/path/File.cs:line " + i));
        buffer.AppendLog("first line", "at First()", LogType.Log);
        buffer.AppendLog("second line", stack, LogType.Warning);
        var page = LogViewPageController.Show(_canvas)!;
        _host.Step(30);

        // Position 1 must be the warning, which the detail's texts confirm below.
        var row = Rows<OperationRecyclerItemView>(page.View.RecyclerView).Single(r => r.AdapterPosition == 1);
        Tap(row.Button);
        _host.Step(30);

        var detail = page.LastDetail!.View.GetComponentInChildren<LogLineDetailView>()!;
        Assert.Equal(("Warning", "second line", stack),
            (detail.LogLevelTextComponent!.Text, detail.LogMessageText!.Text, detail.CallStackText!.Text));
        // the whole stack is there to scroll to, not cut at the sheet's edge
        var sheet = page.LastDetail.View;
        Assert.True(((RectTransform)detail.Transform).Rect.Height > sheet.MainLayout!.Rect.Height);
        Assert.Equal(ScrollRect.MovementType.Elastic, sheet.ScrollRect!.Movement);
    }

    [Fact]
    public void The_wheel_scrolls_a_console_list_a_desktop_step_a_notch_and_rows_follow()
    {
        var buffer = LogViewManager.Instance.LogBuffer;
        buffer.Clear();
        // Sixty lines are more than the screen holds, which leaves room to scroll.
        for (var i = 0; i < 60; i++)
        {
            buffer.AppendLog("line " + i, "at Frame()", LogType.Log);
        }

        var page = LogViewPageController.Show(_canvas)!;
        _host.Step(30);
        var list = page.View.RecyclerView!;
        var content = list.ScrollRect.Content!;
        // The distance is measured from here, so the test doesn't depend on where the list starts.
        var start = content.AnchoredPosition.Y;
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)list.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so half their sum is the centre: (0, 0) and
        // (392, 800) give (196, 400). The pointer must be over the list for the wheel to reach it.
        _host.Input.MoveTo(RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) * 0.5f));
        // Lets the host take in the new pointer position before the wheel turns.
        _host.Step();

        // three notches down, the way a desktop scrolls, and the rows recycle to show what came into view
        _host.Input.Scroll(new System.Numerics.Vector2(0, -3));
        _host.Step(5);
        // Three notches of 40 to 60 units make 120 to 180. The wheel value is negative, yet the
        // content's Y grows, since the content moves up as the list scrolls down.
        Assert.InRange(content.AnchoredPosition.Y - start, 3 * 40f, 3 * 60f);
        // The distance alone would only show that the content moved; this shows that the list's
        // own idea of its first row followed.
        Assert.True(list.FirstVisibleItemAdapterPosition > 0, "no row scrolled out of view");
    }

    [Fact]
    public void The_data_table_page_lists_each_table_of_a_named_class_with_its_row_count_and_nothing_unnamed()
    {
        DevConsole.ShowPage<DicDataDevPageController>(_canvas);
        _host.Step(30);
        var empty = _canvas.GetComponentInChildren<DicDataDevPageController>()!;
        // No adapter and an adapter without sections both count as an empty page.
        Assert.Equal(0, empty.Adapter?.SectionsCount ?? 0);
        _host.Step(30);

        using (var bytes = new MemoryStream())
        {
            // Monsters gets two rows and Weapons one. Props is null, so nothing is written for it
            // and it is null again after loading, yet the page must list it with 0.
            ProtoBuf.Serializer.Serialize(bytes, new SampleTables { Monsters = [new SampleRow(), new SampleRow()], Weapons = [new SampleRow()] });
            // The page finds the data by the class's name, here Protos/SampleTables.bytes. It is
            // registered before the class is added to the callback, so it is there when the page
            // looks for it.
            StreamingAssets.Register("Protos/" + nameof(SampleTables) + ".bytes", bytes.ToArray());
        }

        _callback.DicDataMainClasses.Add(typeof(SampleTables));
        DevConsole.ShowPage<DicDataDevPageController>(_canvas);
        // The test never closed the first, empty page, so the canvas may hold two; the newer one
        // is taken as the last.
        var page = _canvas.GetComponentsInChildren<DicDataDevPageController>().Last();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Loading may take any number of steps, so the host is stepped until a section appears.
        // After 30 seconds the loop gives up and the checks below fail, so the test can't hang.
        while ((page.Adapter?.SectionsCount ?? 0) == 0 && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            _host.Step();
        }

        var shown = page.Adapter!;
        Assert.Equal(1, shown.SectionsCount);
        var rows = Enumerable.Range(0, shown.GetItemsCountInSection(0))
            .Select(i => shown.GetItem(ZamoUI.RecyclerView.Model.SectionedItemIndex.ChildIndex(0, i)))
            .OfType<ZamoUI.RecyclerView.Model.RecyclerItemOperation>().Select(r => r.Title + "=" + r.Value);
        // an empty table still counts, a list never filled counts 0, a plain value is no table
        Assert.Equal(["Monsters=2", "Weapons=1", "Props=0"], rows);
    }

    /// <summary>
    /// The rows keep their default Id, since the page is checked only for how many there are.
    /// </summary>
    [ProtoBuf.ProtoContract]
    public sealed class SampleRow
    {
        [ProtoBuf.ProtoMember(1)]
        public int Id { get; set; }
    }

    /// <summary>
    /// The type's name is part of the asset path and the property names are the expected row
    /// titles, so renaming a property or changing their order affects the test.
    /// </summary>
    [ProtoBuf.ProtoContract]
    public sealed class SampleTables
    {
        [ProtoBuf.ProtoMember(1)]
        public List<SampleRow> Monsters { get; set; } = [];

        [ProtoBuf.ProtoMember(2)]
        public List<SampleRow> Weapons { get; set; } = [];

        /// <summary>
        /// Unlike the two lists above it has no initializer, which is what makes it the never
        /// filled case.
        /// </summary>
        [ProtoBuf.ProtoMember(3)]
        public List<SampleRow>? Props { get; set; }

        [ProtoBuf.ProtoMember(4)]
        public int Version { get; set; }
    }

    /// <summary>
    /// Settable properties simply keep what a page writes, so a test can read it back; the others
    /// return fixed values. The empty methods let a page call them without any effect.
    /// </summary>
    private sealed class FakeCallback : DevConsole.ICallback
    {
        public DateTime BuildTime => DateTime.UnixEpoch;

        public DateTime FreshInstallTime => DateTime.UnixEpoch;

        public int FreshInstallVersionCode => 1;

        public string? InstallReferrer => null;

        public int LaunchTimes { get; set; }

        public bool DebugEnabled { get; set; }

        public bool LogViewEnabled { get; set; }

        public int RemoteConfigVersion => 0;

        public DateTime RemoteConfigVersionRefreshedTime => DateTime.UnixEpoch;

        /// <summary>
        /// Has three states: null for no override, false for the forced ads picked in the dialog
        /// test, and true.
        /// </summary>
        public bool? NoAdsOverride { get; set; }

        public bool UseTestAds { get; set; }

        public bool ToastAdInfo { get; set; }

        public bool DisableAdsRewarded { get; set; }

        public bool DisableAdsInterstitial { get; set; }

        public bool DisableAdsBanner { get; set; }

        public bool DisableAdsAppOpen { get; set; }

        public string FacebookAppId => string.Empty;

        public string FacebookAppClientToken => string.Empty;

        public bool RemoteConfigTestMode { get; set; }

        public bool RemoteConfigNullInstanceTestMode { get; set; }

        public bool ForceRightToLeftLayout { get; set; }

        public bool DevIndicatorEnabled { get; set; }

        public string? CloudMessageToken { get; set; }

        /// <summary>
        /// Null, so the info page has to open without any versions to list.
        /// </summary>
        public Dictionary<string, string>? SdkVersions => null;

        /// <summary>
        /// Has no setter, so a test adds classes to this list; left empty, the data table page
        /// shows nothing.
        /// </summary>
        public List<Type> DicDataMainClasses { get; } = [];

        public bool IsTestAdsUmpEnabled { get; set; }

        public string? AdsUmpTCString => null;

        public string AppInstaller => string.Empty;

        public string Manufacturer => string.Empty;

        public void ShowLogView(Canvas canvas) => LogViewPageController.Show(canvas);

        /// <summary>
        /// The task is already complete, so a caller that awaits it goes on at once, with false as
        /// the result.
        /// </summary>
        public Task<bool> RefreshRemoteConfig() => Task.FromResult(false);

        public void ShowInterstitialAd()
        {
        }

        public void ShowRewardedAd()
        {
        }

        public void ShowAppOpenAd()
        {
        }

        public void ShowBannerAd()
        {
        }

        public void DestroyBannerAd()
        {
        }

        public void OpenAdMediationTestSuite()
        {
        }

        public void MakeNativeCrash()
        {
        }

        public void ShowGameDevPage(Canvas canvas)
        {
        }

        public void ResetAdsUmp()
        {
        }
    }
}
