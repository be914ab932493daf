/*
 * Tests the LRU cache and the linked list type that goes with it. The cache keeps entries in order
 * of last use: adding, updating and a successful lookup make an entry the newest, and a full cache
 * drops the oldest. Expiry depends on time, so the tests hand the cache a clock that reads _now
 * and move it by hand instead of sleeping.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class LruCacheTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the clock starts at this moment every time.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The lambda reads the field on every call, so a later change to _now reaches a cache that
    /// already exists.
    /// </summary>
    private LruCache<string, string?> Cache(int capacity) => new(capacity, () => _now);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Capacity_must_be_positive(int capacity)
    {
        var error = Assert.Throws<ArgumentException>(() => new LruCache<string, int>(capacity));
        Assert.StartsWith("capacity must be greater than zero.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Least_recently_used_entry_is_evicted()
    {
        var cache = Cache(2);
        cache.AddOrUpdate("A", "a");
        cache.AddOrUpdate("B", "b");
        // This lookup is part of the setup: it makes A newer than B, so C pushes out B.
        Assert.True(cache.TryGetValue("A", out _));
        cache.AddOrUpdate("C", "c");

        Assert.False(cache.TryGetValue("B", out var missing));
        Assert.Null(missing);
        Assert.True(cache.TryGetValue("A", out _));
        Assert.True(cache.TryGetValue("C", out _));
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void Update_replaces_and_refreshes_without_eviction()
    {
        var cache = Cache(2);
        cache.AddOrUpdate("A", "a");
        cache.AddOrUpdate("B", "b");
        // Updating must not count as a new entry; otherwise the full cache would drop something
        // here.
        cache.AddOrUpdate("A", "a2");
        Assert.Equal(2, cache.Count);
        cache.AddOrUpdate("C", "c");
        Assert.True(cache.TryGetValue("A", out var a));
        Assert.Equal("a2", a);
        Assert.False(cache.TryGetValue("B", out _));
    }

    [Fact]
    public void A_miss_does_not_change_the_order()
    {
        var cache = Cache(2);
        cache.AddOrUpdate("A", "a");
        cache.AddOrUpdate("B", "b");
        Assert.False(cache.TryGetValue("Z", out _));
        // A is still the oldest, since the miss on Z neither added an entry nor moved one.
        cache.AddOrUpdate("C", "c");
        Assert.False(cache.TryGetValue("A", out _));
    }

    [Fact]
    public void GetOrAdd_stores_a_null_result_and_calls_the_factory_once()
    {
        var cache = Cache(3);
        var calls = 0;
        Assert.Null(cache.GetOrAdd("k", _ =>
        {
            calls++;
            return null;
        }));
        Assert.True(cache.TryGetValue("k", out var value));
        Assert.Null(value);
        // The factory would throw if called, which proves that a stored null counts as a hit.
        Assert.Null(cache.GetOrAdd("k", _ => throw new InvalidOperationException()));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Expired_entries_go_from_the_old_end_and_the_walk_stops_at_a_fresh_one()
    {
        var cache = Cache(5);
        cache.AddOrUpdate("old", "1");
        _now = _now.AddSeconds(10);
        cache.AddOrUpdate("middle", "2");
        _now = _now.AddSeconds(10);
        cache.AddOrUpdate("fresh", "3");
        // touching "old" makes it the freshest
        _now = _now.AddSeconds(1);
        Assert.True(cache.TryGetValue("old", out _));

        // The clock stands at 21 seconds. "middle" is 11 seconds old and goes; "fresh" is 1 second
        // old and stays, as does "old", which was touched just now.
        cache.EvictExpiredLRUListItems(5);
        Assert.Equal(2, cache.Count);
        Assert.False(cache.TryGetValue("middle", out _));

        // With a limit of 0, "fresh" at age 1 goes but "old" at age 0 stays, so an entry must be
        // older than the limit to expire.
        cache.EvictExpiredLRUListItems(0);
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGetValue("old", out _));

        cache.Clear();
        cache.EvictExpiredLRUListItems(0);
        Assert.Equal(0, cache.Count);
        // Evicting an unknown key must do nothing, not throw.
        cache.Evict("absent");
    }

    [Fact]
    public void List_links_stay_consistent()
    {
        var list = new LruList<string, int>();
        Assert.Null(list.EvictOldest());
        var a = new LruListItem<string, int>("a", 1);
        var b = new LruListItem<string, int>("b", 2);
        var c = new LruListItem<string, int>("c", 3);
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Remove(b);
        // New items go in at the head, so Next leads to older ones; with b gone, c links straight
        // to a.
        Assert.Same(a, c.Next);
        Assert.Same(c, a.Previous);
        // The removed item lets go of its neighbours, so it cannot lead back into the list.
        Assert.Null(b.Next);
        list.Touch(a);
        Assert.Same(a, list.Head);
        Assert.Same(c, list.Tail);
        Assert.Equal("c", list.EvictOldest());
        Assert.Equal("a", list.EvictOldest());
        // Removing the last item has to clear both ends, or a later Add would link to an evicted
        // item.
        Assert.Null(list.Head);
        Assert.Null(list.Tail);
    }
}
