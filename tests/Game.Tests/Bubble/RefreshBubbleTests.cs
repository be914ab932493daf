/*
 * Checks the refresh bubbles that hang over monster nests: the countdown text, the pool they come
 * from, what a bound bubble shows and how its nodes are laid out. Most tests first step 40 frames,
 * because the pool grows by one bubble a frame and counts are only settled once it has stopped at
 * thirty. A test then makes nests, sets their State, asks Manager for a bubble and reads the
 * result from its View. State is a plain value that can be replaced at any time; a later frame or
 * a second add carries it into the view.
 */
using System.Numerics;
using Bubble;
using Engine;
using Engine.UI;
using MainBattle._3d.Entity.Nest;
using MainBattle.UI.View;

namespace Game.Tests.Bubble;

public sealed class RefreshBubbleTests() : BubbleFixture(launch: true)
{
    /// <summary>
    /// Rounding up comes before the split into units: 59.2 becomes 60 whole seconds and so reads
    /// "1m 0s", never "59s". From an hour on the seconds are dropped, so 3725 (1 h 2 min 5 s) reads
    /// "1h 2m", and hours run past 24 instead of turning into days.
    /// </summary>
    [Theory]
    [InlineData(0f, "0s")]
    [InlineData(0.4f, "1s")]
    [InlineData(59f, "59s")]
    [InlineData(59.2f, "1m 0s")]
    [InlineData(61f, "1m 1s")]
    [InlineData(3599f, "59m 59s")]
    [InlineData(3600f, "1h 0m")]
    [InlineData(3725f, "1h 2m")]
    [InlineData(90061f, "25h 1m")]
    public void Countdown_reads_whole_seconds_rounded_up(float remaining, string text) =>
        Assert.Equal(text, MonsterRefreshBubble.FormatCountdown(MonsterRefreshBubble.CountdownSeconds(remaining)));

    [Fact]
    public void The_prewarm_made_one_bubble_a_frame_and_stopped_at_thirty_then_refills_after_a_new_run()
    {
        Game.Step(40);
        Assert.Equal(BubbleManager.PrewarmCount, Manager.MonsterRefreshBubbleInstanceCount);
        Assert.Equal(BubbleManager.PrewarmCount, Manager.PooledMonsterRefreshBubbleCount);
        Assert.False(Manager.IsPrewarming);
        // Nothing has been handed out yet, so every instance must still hang under the pool's
        // root.
        Assert.Equal(BubbleManager.PrewarmCount, Manager.PoolRoot!.ChildCount);

        // one a frame: stepping frame by frame from a fresh start shows every count once
        Game.Dispose();
        using var next = new TestSupport.HeadlessGame();
        var seen = new List<int>();
        // The wait condition doubles as the sampler: each poll records the count before testing
        // it, so the list holds the whole climb.
        next.WaitFor("the second launch did not prewarm the refresh bubbles", () =>
        {
            seen.Add(Manager.MonsterRefreshBubbleInstanceCount);
            return Manager.MonsterRefreshBubbleInstanceCount >= BubbleManager.PrewarmCount;
        });
        // Stepping on after the target is reached would show a prewarm that overshoots; the
        // maximum is checked below.
        next.Step(40);
        seen.Add(Manager.MonsterRefreshBubbleInstanceCount);
        // Zeros before the first bubble are dropped. A count may repeat between polls, hence
        // Distinct, but a jump of two would fail the neighbour check.
        var rising = seen.SkipWhile(c => c == 0).ToList();
        Assert.Equal(Enumerable.Range(1, BubbleManager.PrewarmCount), rising.Distinct());
        Assert.All(rising.Zip(rising.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.Equal(BubbleManager.PrewarmCount, rising.Max());
    }

    /// <summary>
    /// Pooled bubbles are used up first: 1 request leaves 29 of 30, while 31 requests empty the
    /// pool and make one more, so 31 exist and none is pooled.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 29)]
    [InlineData(30, 30, 0)]
    [InlineData(31, 31, 0)]
    [InlineData(35, 35, 0)]
    public void Requests_beyond_the_prewarmed_pool_are_made_on_demand(int requested, int instances, int pooled)
    {
        Game.Step(40);
        var nests = Nests(requested);
        var bubbles = nests.Select(Manager.AddMonsterRefreshBubble).ToList();
        Assert.All(bubbles, b => Assert.NotNull(b));
        Assert.Equal(requested, bubbles.Distinct().Count());
        Assert.Equal(instances, Manager.MonsterRefreshBubbleInstanceCount);
        Assert.Equal(pooled, Manager.PooledMonsterRefreshBubbleCount);

        // Clearing gives back the extra bubbles too: after 35 requests the pool holds 35 and is
        // not cut down to thirty.
        Manager.ClearMonsterRefreshBubbles();
        Assert.Equal(instances, Manager.PooledMonsterRefreshBubbleCount);
        Assert.All(bubbles, b => Assert.Equal(MonsterRefreshBubbleController.PooledName, b!.GameObject.Name));
    }

    [Fact]
    public void An_empty_nest_shows_its_countdown_and_nodes_and_a_second_add_refreshes_without_rebinding()
    {
        Game.Step(40);
        var nest = Nests(1)[0];
        // Three nodes with one already refreshed, and 59.2 s left of 120 s, which fills the
        // progress to about 0.493.
        nest.State = new MonsterNestRefreshState(3, 1, true, 59.2f, 120f);
        var bubble = Manager.AddMonsterRefreshBubble(nest)!;
        var view = bubble.View;
        Assert.Equal("MainBattleScene://MonsterRefreshBubble/" + nest.GameObject.GetInstanceID(), bubble.GameObject.Name);
        Assert.Equal("1m 0s", view.CdText!.Text);
        Assert.True(view.Cd!.ActiveSelf);
        Assert.Equal(59.2f / 120f, view.Progress!.FillAmount, 3);
        Assert.Equal(3, view.Nodes.Count);
        Assert.Equal([MonsterRefreshBubble.DefaultRefreshedColor, MonsterRefreshBubble.DefaultWaitingColor,
            MonsterRefreshBubble.DefaultWaitingColor], view.Nodes.Select(n => n.Color));
        // Taken as a baseline, since only the growth matters: going from 3 to 5 nodes may cost one
        // layout rebuild, and the idle frames after it none.
        var rebuilds = view.NodeLayoutRebuilds;

        nest.State = new MonsterNestRefreshState(5, 1, true, 3725f, 4000f);
        Assert.Same(bubble, Manager.AddMonsterRefreshBubble(nest));
        Assert.Equal("1h 2m", view.CdText.Text);
        Assert.Equal(5, view.Nodes.Count(n => n.GameObject.ActiveSelf));
        Assert.Equal(rebuilds + 1, view.NodeLayoutRebuilds);
        Game.Step(3);
        Assert.Equal(rebuilds + 1, view.NodeLayoutRebuilds);

        // the cooldown over, the countdown goes; nothing left today hides the bubble
        nest.State = new MonsterNestRefreshState(5, 2, false, 0f, 4000f);
        // No second add here: the bubble has to pick up the nest's new state by itself within a
        // frame.
        Game.Step();
        Assert.False(view.Cd.ActiveSelf);
        Assert.Equal(0f, view.Progress.FillAmount);
        nest.State = new MonsterNestRefreshState(0, 0, false, 0f, 0f);
        Game.Step();
        Assert.False(bubble.GameObject.ActiveSelf);

        // The add must refuse a nest that no longer wants a bubble even though it had one, and the
        // removal after it must leave no active bubble behind.
        nest.ShouldShowRefreshBubble = false;
        Assert.Null(Manager.AddMonsterRefreshBubble(nest));
        Manager.RemoveMonsterRefreshBubble(nest);
        Assert.Null(Manager.GetActiveMonsterRefreshBubble(nest));
    }

    [Fact]
    public void The_bubble_sits_over_its_nest()
    {
        Game.Step(40);
        var nest = Nests(1)[0];
        nest.Transform.Position = new Vector3(-3, -1, 0);
        nest.State = new MonsterNestRefreshState(2, 0, true, 10f, 20f);
        var bubble = Manager.AddMonsterRefreshBubble(nest)!;
        Game.Step();
        // Only the side is checked, so the exact projection from world to canvas can change
        // without breaking this.
        Assert.True(((RectTransform)bubble.Transform).AnchoredPosition.X < 0);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]    // a boss's day: smaller, still one row
    [InlineData(100, 5)]   // the training post's: the least size, in rows
    public void However_many_refreshes_a_day_their_nodes_stand_in_centred_rows_inside_the_bubble(int total, int rows)
    {
        Game.Step(40);
        var nest = Nests(1)[0];
        nest.State = new MonsterNestRefreshState(total, 2, true, 6f, 10f);
        var bubble = Manager.AddMonsterRefreshBubble(nest)!;
        Game.Step();

        // in the row's own units: the bubble is as wide as its strip of nodes
        var times = bubble.View.TimesBg!;
        Assert.Equal(((RectTransform)bubble.Transform).Rect.Width, times.Rect.Width);
        var (left, right) = (times.Rect.XMin, times.Rect.XMax);
        var nodes = bubble.View.Nodes.Where(n => n.GameObject.ActiveSelf).Select(n => InRow((RectTransform)n.Transform)).ToList();
        Assert.Equal(total, nodes.Count);
        const float e = 0.01f;
        Assert.All(nodes, n => Assert.True(n.Min.X >= left - e && n.Max.X <= right + e, $"a node at {n} leaves the bubble {left}..{right}"));
        // round and all one size, at least the least size a dot reads at; the full size while one row holds them
        var size = nodes[0].Max.X - nodes[0].Min.X;
        Assert.All(nodes, n => Assert.Equal((size, size), (n.Max.X - n.Min.X, n.Max.Y - n.Min.Y), new Close()));
        Assert.InRange(size, 4f - e, 12f + e);
        // Compares two truths, so it fails both ways: nodes must be 12 wide exactly when a single
        // row with gaps of 3 fits. Five need 5 * 12 + 4 * 3 = 72 units, ten need 147.
        Assert.Equal((total * 12f) + ((total - 1) * 3f) <= right - left, Math.Abs(size - 12f) < e);
        // rows of nodes left to right with even gaps, each row's middle under the bubble's, the first row the fullest
        var lines = nodes.GroupBy(n => MathF.Round(n.Min.Y, 2)).OrderByDescending(g => g.Key).Select(g => g.ToList()).ToList();
        Assert.Equal(rows, lines.Count);
        // The rows, read from the top and left to right, must give back the order of the node
        // list.
        Assert.Equal(nodes, lines.SelectMany(l => l));
        var gap = nodes.Count > 1 ? nodes[1].Min.X - nodes[0].Max.X : 0f;
        Assert.True(gap >= 0f, "the nodes overlap");
        foreach (var line in lines)
        {
            Assert.True(line.Count <= lines[0].Count);
            Assert.All(line.Zip(line.Skip(1)), p => Assert.Equal(gap, p.Second.Min.X - p.First.Max.X, 3));
            // Holds for a part-filled row as well, so such a row may not simply start at the left
            // edge.
            Assert.Equal((left + right) / 2f, (line[0].Min.X + line[^1].Max.X) / 2f, 2);
        }

        // rows below one another, apart
        Assert.All(lines.Zip(lines.Skip(1)), p => Assert.True(p.Second[0].Max.Y <= p.First[0].Min.Y + e, "rows overlap"));
    }

    private sealed class Close : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.001f && MathF.Abs(a.Item2 - b.Item2) < 0.001f;

        /// <summary>
        /// Values equal within a tolerance must share a hash, and no hash computed from the numbers
        /// could promise that, so it is constant.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    // a node's box in its row's space
    private static (Vector2 Min, Vector2 Max) InRow(RectTransform node)
    {
        // Rect is relative to the pivot, so adding the local position gives the box in the
        // parent's space. Scale is not counted: a node shrunk by its scale would still measure
        // full size.
        var at = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        return (at + node.Rect.Min, at + node.Rect.Max);
    }

    /// <summary>
    /// Each nest gets its own GameObject, which matters because a bubble is named after that
    /// object's instance id.
    /// </summary>
    private static List<TestNest> Nests(int count) => Enumerable.Range(0, count).Select(i =>
    {
        var nest = new GameObject("Nest" + i).AddComponent<TestNest>();
        nest.State = new MonsterNestRefreshState(2, 1, true, 30f, 60f);
        return nest;
    }).ToList();
}
