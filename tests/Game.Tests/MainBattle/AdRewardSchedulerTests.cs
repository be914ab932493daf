/*
 * Checks when the battle's ad offers appear, run out and return, with time, chance and rewards all
 * under the test's control. Scheduler() builds the object under test around a reward factory that
 * counts its calls and a queue of random draws. Run ticks it to chosen moments and adds a line to
 * _timeline for each, so a test can compare a whole course of events at once. The last test needs
 * no scheduler and covers the doubling of an offer by itself.
 */
using MainBattle;
using MainBattle.Business;
using ZamoUtils;

namespace Game.Tests.MainBattle;

public sealed class AdRewardSchedulerTests
{
    /// <summary>
    /// Worth 50, so that Describe can tell a plain offer from a doubled one, which is worth 100.
    /// </summary>
    private static readonly MainBattleAdRewardOffer MaxHp =
        new(MainBattleHeroAttributeType.MaxHp, new MainBattleReward(MainBattleRewardType.MaxHp, new HugeNumber(50), 0));

    /// <summary>
    /// Once the queue is empty each draw is 0.5, which gives a plain offer; 0.1 gives a doubled
    /// one.
    /// </summary>
    private readonly Queue<float> _draws = new();
    private readonly List<string> _timeline = [];
    private MainBattleAdRewardOffer _nextOffer = MaxHp;
    private int _asked;
    private double _clock;

    private MainBattleAdRewardScheduler Scheduler()
    {
        // Both delegates read the fields when called, so a test can change _nextOffer or add draws
        // after the scheduler is built.
        var scheduler = new MainBattleAdRewardScheduler(() =>
        {
            _asked++;
            return _nextOffer;
        }, () => _draws.Count > 0 ? _draws.Dequeue() : 0.5f);
        // Eligibility starts the scheduler's waiting time, so _clock goes back to 0 with it.
        // _timeline is not emptied here.
        scheduler.SetEligible(true);
        _clock = 0;
        return scheduler;
    }

    /// <summary>
    /// Progress is the share of the 30 s still left: 15 s into an offer reads 50 0.5, and 20 s into
    /// a doubled one reads double 100 0.33. The invariant culture keeps the decimal point on every
    /// machine.
    /// </summary>
    private static string Describe(MainBattleAdRewardScheduler s) =>
        !s.IsOfferVisible ? "none" : (s.CurrentOffer.IsDoubleReward ? "double " : string.Empty) +
                                      (s.CurrentOffer.Reward.Value == new HugeNumber(100) ? "100" : s.CurrentOffer.Reward.Value == new HugeNumber(50) ? "50" : "?") + " " + s.OfferProgress.ToString("0.##",
                                          System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Ticks in whole seconds up to each probe (battle-clock seconds) and notes what is visible there.</summary>
    private void Run(MainBattleAdRewardScheduler s, params (double At, Action? Before)[] probes)
    {
        // The action runs after the ticks up to its time and before the note, so its effect shows
        // in the same line. Times must rise, as an earlier one adds no ticks; a second Run goes on
        // from where the first stopped.
        foreach (var (at, before) in probes)
        {
            while (_clock < at)
            {
                var step = Math.Min(1.0, at - _clock);
                s.Tick((float)step);
                _clock += step;
            }

            before?.Invoke();
            _timeline.Add(at + ": " + Describe(s));
        }
    }

    [Fact]
    public void Periodic_offers_come_at_180_s_stay_30_s_and_return_180_s_after_each_ends()
    {
        var s = Scheduler();
        // One draw goes to each offer: 0.5 at 180 s, 0.1 at 390 s, and the default 0.5 at 600 s.
        _draws.Enqueue(0.5f);
        _draws.Enqueue(0.1f);    // the second is doubled
        Run(s, (179, null), (180, null), (195, null), (210, null), (389, null), (390, null), (405, null),
            (420, null), (599, null), (600, null));
        Assert.Equal(
        [
            "179: none", "180: 50 1", "195: 50 0.5", "210: none", "389: none", "390: double 100 1", "405: double 100 0.5",
            "420: none", "599: none", "600: 50 1",
        ], _timeline);
    }

    [Fact]
    public void One_long_frame_handles_every_event_inside_it_in_order()
    {
        var s = Scheduler();
        s.Tick(400f);
        Assert.True(s.IsOfferVisible);
        // Within 400 s the first offer runs from 180 to 210 and the second starts at 390, so the
        // factory is asked twice and 20 of 30 s are left.
        Assert.Equal(2, _asked);
        Assert.Equal(20f / 30f, s.OfferProgress, 4);
    }

    [Fact]
    public void Deaths_offer_a_doubled_reward_at_most_every_120_s_and_never_over_a_periodic_offer()
    {
        var s = Scheduler();
        // The wait counts from the offer's end, not from the death: it runs out at 130, so 250 is
        // the first chance. Taking the next offer at 260 ends it early and makes that 380.
        Run(s,
            (100, s.NotifyMainHeroDied),
            (120, s.NotifyMainHeroDied),        // while the death offer is up: nothing
            (130, null),
            (249, s.NotifyMainHeroDied),        // within 120 s of the offer's end
            (250, s.NotifyMainHeroDied),
            (260, () => s.TryConsumeOffer(out _)),
            (379, s.NotifyMainHeroDied),
            (380, s.NotifyMainHeroDied));
        Assert.Equal(
        [
            "100: double 100 1", "120: double 100 0.33", "130: none", "249: none", "250: double 100 1", "260: none",
            "379: none", "380: double 100 1",
        ], _timeline);

        // a death while a periodic offer is up only starts the death wait
        _timeline.Clear();
        var p = Scheduler();
        // The death at 185 shows nothing new but starts the 120 s wait, so 304 is too early and
        // 305 is not.
        Run(p, (180, null), (185, p.NotifyMainHeroDied), (210, null), (304, p.NotifyMainHeroDied),
            (305, p.NotifyMainHeroDied));
        Assert.Equal(["180: 50 1", "185: 50 0.83", "210: none", "304: none", "305: double 100 1"], _timeline);
    }

    [Fact]
    public void No_reward_from_the_factory_moves_both_clocks_on()
    {
        _nextOffer = default;
        var s = Scheduler();
        // The empty offer shows nothing, yet each try counts: the next periodic one is due at 360
        // and the next death offer at 320.
        Run(s, (180, null), (200, s.NotifyMainHeroDied));
        _nextOffer = MaxHp;
        Run(s, (319, s.NotifyMainHeroDied), (320, s.NotifyMainHeroDied));
        Run(s, (350, null), (359, null), (360, null));
        // The death offer that ends at 350 does not push back the periodic one due at 360.
        Assert.Equal(["180: none", "200: none", "319: none", "320: double 100 1", "350: none", "359: none", "360: 50 1"],
            _timeline);
        // Asked at 180, 200, 320 and 360; the death at 319 falls within the wait and does not
        // reach the factory.
        Assert.Equal(4, _asked);
    }

    [Fact]
    public void Eligibility_restarts_the_clock_and_losing_it_forgets_the_offer()
    {
        var s = Scheduler();
        s.Tick(180f);
        Assert.True(s.IsOfferVisible);
        // Setting the same state again must not restart anything, so the offer stays.
        s.SetEligible(true);
        Assert.True(s.IsOfferVisible);
        s.SetEligible(false);
        Assert.False(s.IsOfferVisible);
        // Time and deaths while not eligible count for nothing; the full 180 s are needed again
        // afterwards.
        s.Tick(500f);
        s.NotifyMainHeroDied();
        Assert.False(s.IsOfferVisible);
        s.SetEligible(true);
        s.Tick(179.5f);
        // Neither NaN nor a negative step may move the clock: 179.5 and 0.5 must still add up to
        // exactly 180.
        s.Tick(float.NaN);
        s.Tick(-5f);
        Assert.False(s.IsOfferVisible);
        s.Tick(0.5f);
        Assert.True(s.IsOfferVisible);
        s.ClearOffer();
        s.Tick(1000f);
        Assert.False(s.IsOfferVisible);     // cleared without a reschedule: no periodic offer is due any more
        Assert.False(s.TryConsumeOffer(out var none));
        Assert.Equal(MainBattleHeroAttributeType.None, none.AttributeType);
    }

    [Theory]
    [InlineData(MainBattleRewardType.MoveSpeedLevel)]
    [InlineData(MainBattleRewardType.WeaponLevelUp)]
    public void Doubling_keeps_integer_counts_and_happens_once(MainBattleRewardType type)
    {
        var offer = new MainBattleAdRewardOffer(MainBattleHeroAttributeType.MoveSpeed,
            new MainBattleReward(type, new HugeNumber(3), 3));
        var doubled = offer.AsDoubleReward();
        // Only the HugeNumber value doubles, from 3 to 6; the integer count stays 3.
        Assert.Equal((true, 3, true), (doubled.Reward.Value == new HugeNumber(6), doubled.Reward.IntValue, doubled.IsDoubleReward));
        // A second doubling leaves 6 rather than 12, and an empty offer does not become a doubled
        // one.
        Assert.True(doubled.AsDoubleReward().Reward.Value == new HugeNumber(6));
        Assert.False(default(MainBattleAdRewardOffer).AsDoubleReward().IsDoubleReward);
    }
}
