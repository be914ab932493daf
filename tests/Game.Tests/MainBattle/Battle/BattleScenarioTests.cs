using Common.Business;
using Common.Preference;
using Engine;
using Game.Tests.Launch;
using global::MainBattle.Business;
using ZamoAds;
using Manager;
using Platform.Ads;
using Platform.Plugin;
using Xunit;

namespace Game.Tests.MainBattle.Battle;

public sealed class BattleScenarioTests
{
    [Fact]
    public void AnOfferWhoseAdFailsToShowStaysWithAToastAndIsSpentOnceWhenAnAdRewards()
    {
        var toasts = new List<string>();
        // A named local function, so the very same handler can be taken off the static event in
        // the finally block.
        void OnToast(string message, bool longDuration) => toasts.Add(message);
        DeviceBridge.ToastRequested += OnToast;
        try
        {
            var ads = new SimMediationSdk(showsViews: false);
            using var battle = new BattleSession(ads: ads);
            var scheduler = battle.Scenario.AdRewardScheduler!;
            // no fight meanwhile: a death would open an offer of its own
            battle.Hero.SuppressTargetingUntilControlMove();
            MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
            battle.Step(1);
            // Hands the scheduler its whole cooldown in one tick instead of stepping through it
            // frame by frame.
            scheduler.Tick((float)MainBattleAdRewardScheduler.PeriodicCooldownSeconds + 1f);
            battle.Step(1);
            Assert.True(battle.Scenario.IsAdRewardOfferShown, "eligible " + global::MainBattle.MainBattleScenario.IsAdRewardEligible(true));
            Assert.Equal(1, PlayerPreference.MainBattleAdRewardOfferShownCount);
            // The click must meet a loaded ad, or it would end as "not ready" and never reach the
            // failing display.
            battle.Launch.Game.Host.RunUntil(() => global::Common.Business.AdsManager.Instance.IsRewardReady(), 600);

            ads.FailNextDisplay(SimAdFormat.Rewarded);
            // Read before the first click, so the bonus is compared across the failed ad and the
            // rewarded one.
            var hp = PlayerPreference.HeroMaxHpRewardBonus;
            battle.Scenario.OnAdRewardClicked();
            battle.Step(5);
            Assert.True(scheduler.IsOfferVisible);
            Assert.True(battle.Scenario.IsAdRewardOfferShown);
            // the player reads words, not the ads layer's reason names
            Assert.Contains("The video could not be shown. The offer is still yours.", toasts);
            Assert.DoesNotContain(toasts, t => t.Contains("FailToShow", StringComparison.Ordinal));

            // The second attempt needs a loaded ad again after the failed one.
            battle.Launch.Game.Host.RunUntil(() => global::Common.Business.AdsManager.Instance.IsRewardReady(), 600);
            battle.Scenario.OnAdRewardClicked();
            // Waits for the reward to be granted before the ad is closed below, so this run is a
            // fully watched ad.
            battle.Launch.Game.Host.RunUntil(() => ads.Showing is { RewardGranted: true }, 1200);
            Assert.True(ads.Showing is { RewardGranted: true }, "no rewarded ad came: " + string.Join(" | ", toasts));
            battle.Step(2);
            ads.Showing?.Close();
            battle.Step(5);
            Assert.False(scheduler.IsOfferVisible);
            Assert.False(battle.Scenario.IsAdRewardOfferShown);
            Assert.True(PlayerPreference.HeroMaxHpRewardBonus > hp);
        }
        finally
        {
            DeviceBridge.ToastRequested -= OnToast;
        }
    }

    [Fact]
    public void TheClickedOfferOutlastsItsTimeWhileItsAdIsOnScreenAndIsSpentOnceWhenItRewards()
    {
        // an ad watched longer than the offer's 30 s: the offer must neither expire under it nor make way for another
        var ads = new SimMediationSdk(showsViews: false) { RewardedCountdownSeconds = 40 };
        using var battle = new BattleSession(ads: ads);
        var scheduler = battle.Scenario.AdRewardScheduler!;
        battle.Hero.SuppressTargetingUntilControlMove();
        MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
        battle.Step(1);
        scheduler.Tick((float)MainBattleAdRewardScheduler.PeriodicCooldownSeconds);
        battle.Step(1);
        battle.Launch.Game.Host.RunUntil(() => global::Common.Business.AdsManager.Instance.IsRewardReady(), 600);
        // Kept to show later that the same offer is still held, not a new one in its place.
        var offer = scheduler.CurrentOffer;
        var hp = PlayerPreference.HeroMaxHpRewardBonus;

        battle.Scenario.OnAdRewardClicked();
        battle.Launch.Game.Host.Clock.DeltaTime = 0.1;
        // 350 frames of 0.1 s make 35 s: past the offer's 30 s, yet short of the ad's 40 s
        // countdown, so the ad is still on screen.
        battle.Step(350);
        Assert.NotNull(ads.Showing);
        Assert.True(scheduler.IsOfferVisible, "the clicked offer expired under its ad");
        Assert.Equal(offer, scheduler.CurrentOffer);
        // a death now meets the held offer and opens none of its own
        scheduler.NotifyMainHeroDied();
        Assert.Equal(offer, scheduler.CurrentOffer);

        // About 5 s of the countdown are left, some 50 frames.
        battle.Launch.Game.Host.RunUntil(() => ads.Showing is { RewardGranted: true }, 200);
        battle.Step(1);
        ads.Showing!.Close();
        battle.Step(3);
        Assert.False(scheduler.IsOfferVisible);
        Assert.False(battle.Scenario.IsAdRewardOfferShown);
        // An exact sum, so a reward applied twice would fail here.
        Assert.Equal(hp + offer.Reward.Value, PlayerPreference.HeroMaxHpRewardBonus);
        Assert.Equal(1, global::App.AppManager.Instance.AdWatchTimes);
    }

    [Fact]
    public void AClickedOfferIsGoneOnceItsAdHasRunWithOrWithoutRewardAndStaysWhenNoAdShows()
    {
        var toasts = new List<string>();
        void OnToast(string message, bool longDuration) => toasts.Add(message);
        DeviceBridge.ToastRequested += OnToast;
        try
        {
            using var battle = new BattleSession();
            var ads = new StandInRewardedAds();
            // Set before the first click, so no ad of the simulated network is shown in this test.
            battle.Scenario.RewardedAds = ads;
            var scheduler = battle.Scenario.AdRewardScheduler!;
            // Its active count tells whether an applied reward was also shown to the player.
            var rewardLines = battle.Scenario.UIDirector!.MainViewController!.View.MonsterRewardNodeContainer!;
            battle.Hero.SuppressTargetingUntilControlMove();
            MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
            battle.Step(1);

            // how the ad ends -> the clicked offer still up, its reward applied (and shown once), a toast
            var cases = new (string Ending, bool Kept, bool Applied, string? Toast)[]
            {
                ("not ready", true, false, global::ZamoL10n.L10n.GetStr(AdsManager.AdNotReadyKey)),
                ("fails", true, false, "The video could not be shown. The offer is still yours."),
                ("closes", false, false, null),
                ("rewards, closes", false, true, null),
                // a reward reported after the close spends nothing more: the offer a death opened meanwhile stays
                ("closes, death, rewards", false, true, null),
            };
            // The cases share one battle and build on each other: the offer kept by "not ready"
            // and "fails" is the one that "closes" then uses up.
            foreach (var (ending, kept, applied, toast) in cases)
            {
                // A new offer is brought up only when the case before has spent its own.
                if (!scheduler.IsOfferVisible)
                {
                    scheduler.Tick((float)MainBattleAdRewardScheduler.PeriodicCooldownSeconds + 1f);
                    battle.Step(1);
                }

                // Lines of the case before must be gone, or the count checked below would include
                // them.
                battle.Launch.Game.Host.RunUntil(() => rewardLines.ActiveCount == 0, 600);
                var offer = scheduler.CurrentOffer;
                // The HP bonus is how the test sees a reward applied, so the offer must be of that
                // type.
                Assert.Equal(MainBattleRewardType.MaxHp, offer.Reward.Type);
                Assert.True(battle.Scenario.IsAdRewardOfferShown, ending);
                var hp = PlayerPreference.HeroMaxHpRewardBonus;
                // Marks where this case's toasts begin in the shared list.
                var toastCount = toasts.Count;
                ads.Ready = ending != "not ready";
                // Stays the default, meaning no offer, unless the case has a death.
                var deathOffer = default(MainBattleAdRewardOffer);

                battle.Scenario.OnAdRewardClicked();
                // Plays the ending's parts in order, so "closes, death, rewards" closes the ad,
                // kills the hero and only then reports the reward. "not ready" matches no part
                // below: the click alone is that case.
                foreach (var step in ending.Split(", "))
                {
                    switch (step)
                    {
                        case "fails":
                            ads.Fail(AdNotShowReason.FailToShow);
                            break;
                        case "closes":
                            ads.Close();
                            break;
                        case "rewards":
                            ads.Reward();
                            break;
                        case "death":
                            // The close has already spent the clicked offer, which leaves room for
                            // the death to open its own.
                            Assert.False(scheduler.IsOfferVisible, ending);
                            scheduler.NotifyMainHeroDied();
                            deathOffer = scheduler.CurrentOffer;
                            Assert.True(deathOffer.HasReward, ending);
                            break;
                    }
                }

                // The ending is paired with the value so that a failure names its case.
                Assert.Equal((ending, applied ? 1 : 0), (ending, rewardLines.ActiveCount));
                battle.Step(2);
                var now = scheduler.IsOfferVisible ? scheduler.CurrentOffer : default;
                // A kept offer must be the clicked one; otherwise only an offer opened by a death
                // may be up, or none.
                Assert.True(now.Equals(kept ? offer : deathOffer), $"{ending}: {Describe(now)} is up");
                Assert.Equal(scheduler.IsOfferVisible, battle.Scenario.IsAdRewardOfferShown);
                // In the death case the bonus grows by the clicked offer's value, not by that of
                // the offer now up.
                Assert.Equal((ending, applied ? hp + offer.Reward.Value : hp), (ending, PlayerPreference.HeroMaxHpRewardBonus));
                // A null toast joins as an empty text, so a case that expects none fails on any
                // toast.
                Assert.Equal(ending + ": " + toast, ending + ": " + string.Join(" | ", toasts.Skip(toastCount)));
            }
        }
        finally
        {
            DeviceBridge.ToastRequested -= OnToast;
        }
    }

    private static string Describe(MainBattleAdRewardOffer offer) =>
        offer.HasReward ? $"{offer.Reward.Type} {offer.Reward.Value}{(offer.IsDoubleReward ? " doubled" : "")}" : "no offer";

    /// <summary>A rewarded ad that shows at once and ends as the test says: it may close without a reward, which
    /// the simulated network never does.</summary>
    private sealed class StandInRewardedAds : IRewardedAds
    {
        /// <summary>
        /// Callbacks of the latest show. They are kept after Close, which lets a test report a
        /// reward late; before any show they are null and the calls do nothing.
        /// </summary>
        private (Action? Rewarded, Action? Closed, Action<AdNotShowReason>? Failed) _show;

        public bool Ready { get; set; } = true;

        public bool IsRewardReady() => Ready;

        public bool ShowRewardedAd(string placement, Action? onUserRewarded, Action? onClosed,
            Action<AdNotShowReason>? onFailed)
        {
            // A show under any other placement fails the test at once.
            Assert.Equal(AdScenes.RMainBattleAdReward, placement);
            _show = (onUserRewarded, onClosed, onFailed);
            return true;
        }

        public void Reward() => _show.Rewarded?.Invoke();

        public void Close() => _show.Closed?.Invoke();

        public void Fail(AdNotShowReason reason) => _show.Failed?.Invoke(reason);
    }

    [Fact]
    public void UnlockingIslandTwoFliesTheCameraToItsGateOpensItBlocksInputAndComesBack()
    {
        using var battle = new BattleSession();
        var presentation = battle.Scenario.GateUnlockPresentation!;
        var ui = battle.Scenario.UIDirector!;
        var gate = battle.Director.SceneEntityController!.IslandGates.Single(g => g.IslandAId == 1 && g.IslandBId == 2);
        var camera = CameraManager.Instance.MainCamera.Transform;
        Assert.False(gate.IsOpen);

        Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112));
        battle.Step(2);
        Assert.True(presentation.IsPresenting);
        Assert.False(ui.IsMainBattleInputEnabled);
        // Together with the two frames above, long enough for the camera to reach the gate and the
        // gate to open.
        battle.Step(62);
        // The camera keeps its default offset from whatever it looks at, so over the gate it
        // stands at the gate's position plus that offset.
        Assert.True(System.Numerics.Vector3.Distance(gate.Transform.Position + CameraManager.Instance.DefaultCameraPosition,
            camera.Position) < 0.01f);
        Assert.True(gate.IsOpen);
        // The obstacle must go off with the gate, or agents would still be kept from passing.
        Assert.False(gate.NavMeshObstacle!.Enabled);
        Assert.Contains(GameLaunch.Events(battle.Launch.Home), e => e.Name == "island_unlock");

        battle.Launch.Game.Host.RunUntil(() => !presentation.IsPresenting, 600);
        Assert.True(ui.IsMainBattleInputEnabled);
        // The same offset, now measured from the hero: the camera has come back.
        Assert.True(System.Numerics.Vector3.Distance(battle.Hero.Position + CameraManager.Instance.DefaultCameraPosition,
            camera.Position) < 0.05f);
    }

    [Fact]
    public void TheIslandThreeVipGateStaysShutBelowItsVipLevelAndIsPresentedOpenAtIt()
    {
        // Both sessions use this folder, so the second loads the VIP level the first one saved.
        // The first is disposed before the second opens.
        using var home = new TestSupport.TempHome();
        using (var battle = new BattleSession(home.Folder))
        {
            ReachTheVipLevelThroughThePresentation(battle);
        }

        // a restart at that level starts with the gate open, nothing to present
        using (var again = new BattleSession(home.Folder))
        {
            var gate = again.Director.SceneEntityController!.IslandGates.Single(g => g.IsVipAreaGate);
            Assert.True(gate.IsOpen);
            Assert.False(gate.NavMeshObstacle!.Enabled);
            Assert.False(again.Scenario.GateUnlockPresentation!.IsPresenting);
            Assert.True(again.Scenario.UIDirector!.IsMainBattleInputEnabled);
        }
    }

    /// <summary>
    /// Needs a player below island 3's VIP level and leaves them exactly at it, with the gate open,
    /// as the restart in the calling test expects.
    /// </summary>
    private static void ReachTheVipLevelThroughThePresentation(BattleSession battle)
    {
        var presentation = battle.Scenario.GateUnlockPresentation!;
        var ui = battle.Scenario.UIDirector!;
        var gate = battle.Director.SceneEntityController!.IslandGates.Single(g => g.IsVipAreaGate);
        var required = MainBattleManager.Instance.GetIslandModel(3)!.VipAreaUnlockLv;
        Assert.Equal(3, gate.IslandAId);
        // The test first stops one level short, so there must be a level below the required one.
        Assert.True(required > 1, "the data's VIP level for island 3 is " + required);
        var player = PlayerManager.Instance;
        var vip = global::Vip.VipManager.Instance;
        Assert.True(player.VipLevel < required);
        Assert.False(gate.IsOpen);

        // one level short: the level event reaches the presentation, which refuses the gate
        player.AddVipExp(ExpToReach(vip, required - 1) - player.VipExp);
        Assert.Equal(required - 1, player.VipLevel);
        battle.Step(5);
        Assert.False(gate.CanOpen());
        Assert.False(presentation.IsPresenting);
        // Nothing waits in the queue either: the gate was refused, not put off.
        Assert.Equal(0, presentation.QueuedGateCount);
        Assert.False(gate.IsOpen);
        Assert.True(gate.NavMeshObstacle!.Enabled);
        Assert.True(ui.IsMainBattleInputEnabled);

        // RequiredExp is a total and AddVipExp takes an increase, so the exp already held is
        // subtracted: with 200 held and 500 required, 300 is added.
        player.AddVipExp(ExpToReach(vip, required) - player.VipExp);
        Assert.Equal(required, player.VipLevel);
        battle.Step(2);
        Assert.True(presentation.IsPresenting);
        Assert.Same(gate, presentation.CurrentGate);
        Assert.False(ui.IsMainBattleInputEnabled);
        battle.Launch.Game.Host.RunUntil(() => !presentation.IsPresenting, 900);
        Assert.True(gate.IsOpen);
        Assert.False(gate.NavMeshObstacle.Enabled);
        Assert.True(ui.IsMainBattleInputEnabled);
        // The camera must be released too, or it would stay on the gate.
        Assert.False(CameraManager.Instance.IsTemporaryFocusActive);
    }

    private static decimal ExpToReach(global::Vip.VipManager vip, int level) => vip.GetVipModel(level)!.RequiredExp;

    [Fact]
    public void StoppingTheBattleMidPresentationOpensTheGatesAtOnceAndReleasesInput()
    {
        using var battle = new BattleSession();
        var presentation = battle.Scenario.GateUnlockPresentation!;
        var completed = 0;
        MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
        // Asks for island 2's gates again with a callback, so the cancel below has a completion to
        // withhold.
        presentation.EnqueueIslandGates(2, () => completed++);
        // Twenty frames stop partway: the presentation has begun but has not ended.
        battle.Step(20);
        Assert.True(presentation.IsPresenting);

        presentation.Cancel();
        // Enough frames for a presentation that outlived the cancel to go on and call back, which
        // gives the zero below its meaning.
        battle.Step(200);
        // Only the plain gates between islands 1 and 2 are due; a VIP gate depends on the VIP
        // level instead.
        Assert.All(battle.Director.SceneEntityController!.IslandGates.Where(g => g.ContainsIsland(2) && !g.IsVipAreaGate &&
            g.ContainsIsland(1)), g => Assert.True(g.IsOpen));
        Assert.False(presentation.IsPresenting);
        Assert.True(battle.Scenario.UIDirector!.IsMainBattleInputEnabled);
        // Cancelling opens the gates but doesn't count as completion, so the callback is not run.
        Assert.Equal(0, completed);
        Assert.False(CameraManager.Instance.IsTemporaryFocusActive);
    }
}
