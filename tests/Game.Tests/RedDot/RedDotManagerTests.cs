/*
 * Checks the shared RedDotManager, in which slash-separated keys form a tree and a key is active
 * while some provider at or below it answers true. Providers are asked on registration and on
 * refresh, listeners are told when the state of their key changes, and a RedDotNode shows or hides
 * its dot accordingly. The manager outlives each test, so OnInit resets it both before and after.
 * Listeners write to _told and errors land in _log, and the tests compare both with exact
 * expectations.
 */
using Engine;
using Engine.Hosting;
using RedDot;
using TestSupport;

namespace Game.Tests.RedDot;

public sealed class RedDotManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already open when
    /// OnInit first runs.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly RedDotManager _dots = RedDotManager.Instance;
    private readonly List<string> _told = [];

    public RedDotManagerTests() => _dots.OnInit();

    public void Dispose()
    {
        // The reset drops this test's providers and listeners, which hold on to its locals. The
        // log is closed after it, so messages from the reset are still captured.
        _dots.OnInit();
        _log.Dispose();
    }

    /// <summary>
    /// Depth is the number of segments, so "Shop/FreeGoods/Attribute/5" gives 4. A space inside a
    /// segment is allowed; one at either end of a segment makes the whole key invalid, as does an
    /// empty segment.
    /// </summary>
    [Theory]
    [InlineData("Vip", true, 1)]
    [InlineData("Vip/DailyChest", true, 2)]
    [InlineData("Shop/FreeGoods/Attribute/5", true, 4)]
    [InlineData("Shop/Free Goods", true, 2)]
    [InlineData("/Vip", false, 0)]
    [InlineData("Vip/", false, 0)]
    [InlineData("Shop//FreeGoods", false, 0)]
    [InlineData("Shop/ FreeGoods", false, 0)]
    [InlineData("Shop/FreeGoods ", false, 0)]
    [InlineData("   ", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void Keys_are_valid_only_as_trimmed_non_empty_segments(string? path, bool valid, int depth)
    {
        Assert.Equal(valid, RedDotKey.TryCreate(path, out var key));
        Assert.Equal(valid, key.IsValid);
        Assert.Equal(depth, key.Depth);
        // An invalid key has an empty Path, neither null nor the refused text.
        Assert.Equal(valid ? path : string.Empty, key.Path);
    }

    /// <summary>
    /// "Shop/FreeGoodsX" starts with the same characters as "Shop/FreeGoods" but is another
    /// segment, so a plain prefix test would get it wrong. A key counts as below itself, and case
    /// matters.
    /// </summary>
    [Theory]
    [InlineData("Shop/FreeGoods/Attribute", "Shop/FreeGoods", true)]
    [InlineData("Shop/FreeGoods", "Shop/FreeGoods", true)]
    [InlineData("Shop/FreeGoodsX", "Shop/FreeGoods", false)]
    [InlineData("Vip", "Vip/DailyChest", false)]
    [InlineData("vip/DailyChest", "Vip", false)]
    public void Descent_follows_whole_segments_ordinally(string path, string ancestor, bool below) =>
        Assert.Equal(below, Key(path).IsSelfOrDescendantOf(Key(ancestor)));

    [Fact]
    public void Free_goods_keys_need_a_positive_id()
    {
        Assert.Equal("Shop/FreeGoods/Attribute/12", RedDotKeys.CreateFreeAttributeGoodsKey(12).Path);
        foreach (var id in new[] { 0, -3 })
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => RedDotKeys.CreateFreeAttributeGoodsKey(id));
            Assert.Equal("shopGoodsId", e.ParamName);
            // Only the start is compared, because ArgumentOutOfRangeException adds the parameter
            // name to its message.
            Assert.StartsWith("Shop goods id must be positive.", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_change_is_told_deepest_first_and_only_where_the_state_changed()
    {
        var five = RedDotKeys.CreateFreeAttributeGoodsKey(5);
        var six = RedDotKeys.CreateFreeAttributeGoodsKey(6);
        // Listeners are added from the root downwards and before any provider, so the
        // deepest-first order seen later cannot come from the order of adding.
        foreach (var path in new[] { "Shop", "Shop/FreeGoods", "Shop/FreeGoods/Attribute", five.Path, six.Path, "Vip" })
        {
            var p = path;
            _dots.AddListener(Key(p), on => _told.Add(p + "=" + on));
        }

        var fiveOn = true;
        var vipRuns = 0;
        // Answers false each time and counts its runs on the way, which shows later whether a
        // refresh elsewhere touched this provider.
        _dots.RegisterProvider(RedDotKeys.Vip, () => ++vipRuns > 0 && false);
        _dots.RegisterProvider(six, () => false);
        _dots.RegisterProvider(five, () => fiveOn);
        // Registering is enough to ask a provider and tell the listeners. Six and Vip answer
        // false, the state they started in, so neither appears in the list.
        Assert.Equal(
            [five.Path + "=True", "Shop/FreeGoods/Attribute=True", "Shop/FreeGoods=True", "Shop=True"], _told);
        Assert.True(_dots.IsActive(Key("Shop")));

        _told.Clear();
        var runsBefore = vipRuns;
        // Returns the state of the refreshed key, here still true. Nothing changed, so nobody is
        // told, and Vip lies outside the refreshed branch, so its provider does not run.
        Assert.True(_dots.Refresh(RedDotKeys.ShopFreeGoods));
        Assert.Empty(_told);
        Assert.Equal(runsBefore, vipRuns);

        fiveOn = false;
        Assert.False(_dots.Refresh(five));
        Assert.Equal(
            [five.Path + "=False", "Shop/FreeGoods/Attribute=False", "Shop/FreeGoods=False", "Shop=False"], _told);
    }

    [Fact]
    public void A_parent_stays_active_while_any_provider_below_it_is_true()
    {
        // Held in a variable because UnregisterProvider needs the delegate that was registered.
        // Once it is gone, the second attempt returns false.
        Func<bool> a = () => true;
        _dots.RegisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(1), a);
        _dots.RegisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(2), () => true);
        Assert.True(_dots.UnregisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(1), a));
        Assert.True(_dots.IsActive(RedDotKeys.ShopFreeGoods));
        Assert.False(_dots.IsActive(RedDotKeys.CreateFreeAttributeGoodsKey(1)));
        Assert.False(_dots.UnregisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(1), a));
    }

    [Fact]
    public void Registration_refuses_bad_input_keeps_the_first_provider_and_survives_throwing_providers()
    {
        var calls = 0;
        // True from its first call on, with calls counting the runs. Registering the same delegate
        // again succeeds without asking it again, so the count stays at 1.
        Func<bool> first = () => ++calls > 0;
        Assert.True(_dots.RegisterProvider(RedDotKeys.VipDailyChest, first));
        Assert.True(_dots.RegisterProvider(RedDotKeys.VipDailyChest, first));
        Assert.Equal(1, calls);
        // A different delegate for a taken key is refused and the first one stays, which keeps the
        // parent Vip active.
        Assert.False(_dots.RegisterProvider(RedDotKeys.VipDailyChest, () => false));
        Assert.True(_dots.IsActive(RedDotKeys.Vip));
        Assert.False(_dots.RegisterProvider(RedDotKeys.Vip, null));
        Assert.False(_dots.RegisterProvider(default, () => true));
        Assert.False(_dots.AddListener(Key("Vip"), null));

        // Added ahead of the listener that records, so "second True" can only arrive if the
        // exception stops neither the loop nor the refresh.
        _dots.AddListener(RedDotKeys.ShopFreeGoods, _ => throw new InvalidOperationException("listener"));
        _dots.AddListener(RedDotKeys.ShopFreeGoods, on => _told.Add("second " + on));
        // A provider that throws counts as false and is logged. Key 4 then turns the branch on,
        // and RefreshAll finds no further change, so the listener hears exactly one message.
        _dots.RegisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(3), () => throw new InvalidOperationException("boom"));
        _dots.RegisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(4), () => true);
        _dots.RefreshAll();
        Assert.True(_dots.IsActive(RedDotKeys.ShopFreeGoods));
        Assert.Equal(["second True"], _told);

        var errors = _log.Errors.ToList();
        Assert.Contains("RedDotManager cannot register a null provider. key:Vip", errors);
        Assert.Contains("RedDotManager already has a provider registered for key:Vip/DailyChest", errors);
        Assert.Contains("RedDotManager RegisterProvider failed, key is invalid. path:", errors);
        // Only the text up to the line break is fixed; the details of the exception follow it.
        Assert.Contains(errors, e => e.StartsWith("RedDotManager provider failed. key:Shop/FreeGoods/Attribute/3\n", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("RedDotManager listener failed. key:Shop/FreeGoods\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_node_shows_its_dot_while_its_key_is_active()
    {
        using var host = new HeadlessHost();
        var active = true;
        _dots.RegisterProvider(RedDotKeys.VipDailyChest, () => active);
        // The node watches Vip while the provider sits on Vip/DailyChest, so the dot lights
        // through the child key.
        var (node, dot) = VipNodeComingIntoView();
        Assert.True(dot.ActiveSelf);

        active = false;
        _dots.Refresh(RedDotKeys.VipDailyChest);
        Assert.False(dot.ActiveSelf);

        // a run-time key replaces the static type for good; an empty one hides the dot without a message
        Assert.True(node.Configure(RedDotKeys.ShopFreeGoods));
        Assert.False(node.Configure(default));
        Assert.False(dot.ActiveSelf);
        Assert.False(node.HasKey);
        // Clearing a node with a default key is silent, whereas RegisterProvider logs an error for
        // the same key.
        Assert.Empty(_log.Errors);
        host.Step();
    }

    [Fact]
    public void A_node_coming_into_view_asks_its_provider_afresh()
    {
        using var host = new HeadlessHost();
        var active = false;
        _dots.RegisterProvider(RedDotKeys.VipDailyChest, () => active);
        // Leaves the manager with a known state of false, so a node that merely read that state
        // would stay dark.
        Assert.False(_dots.Refresh(RedDotKeys.VipDailyChest));
        // the chest became claimable with nobody refreshing, as when the day turns while the screen is closed
        active = true;
        var (_, dot) = VipNodeComingIntoView();

        Assert.True(dot.ActiveSelf);
        host.Step();
    }

    // a VIP node built while hidden, then shown, as a screen opening brings one into view
    private static (RedDotNode Node, GameObject Dot) VipNodeComingIntoView()
    {
        var go = new GameObject("Node");
        // Hidden before the component is added, so that Type and VisualRoot are set by the time
        // SetActive(true) brings the node into view.
        go.SetActive(false);
        var dot = new GameObject("Dot");
        dot.Transform.SetParent(go.Transform, false);
        var node = go.AddComponent<RedDotNode>();
        node.Type = RedDotType.Vip;
        node.VisualRoot = dot;
        go.SetActive(true);
        return (node, dot);
    }

    /// <summary>
    /// Drops the result of TryCreate: a malformed path yields an invalid key, not an exception.
    /// </summary>
    private static RedDotKey Key(string path)
    {
        RedDotKey.TryCreate(path, out var key);
        return key;
    }
}
