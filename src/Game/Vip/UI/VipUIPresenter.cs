/*
 * Gathers the VIP state from VipManager and PlayerManager and pushes it to the view in one
 * SetVipState call. Refresh does this on awake, when the experience or the UTC day changes, and
 * after a successful claim. The live hero is only kept to be passed on with a claim.
 */
using App;
using Common.Business;
using MainBattle._3d.Entity.Unit;
using ZamoUI.MVP;

namespace Vip.UI;

/// <summary>The VIP screen's logic: collects the VIP state and forwards the daily chest's claim.</summary>
public sealed class VipUIPresenter : UIBasePresenter<VipUIContract.IV>, VipUIContract.IP
{
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegate that was added; a new lambda in
    /// OnDestroy would remove nothing.
    /// </summary>
    private readonly Action<decimal> _onVipExpChanged;
    private readonly Action<DateTime> _onUtcDayChanged;
    private MainBattleHeroEntityController? _liveHero;

    public VipUIPresenter()
    {
        _onVipExpChanged = _ => Refresh();
        _onUtcDayChanged = _ => Refresh();
    }

    public override void OnAwake()
    {
        base.OnAwake();
        PlayerManager.Instance.VipExpChanged += _onVipExpChanged;
        AppManager.Instance.UtcDayChanged += _onUtcDayChanged;
        Refresh();
    }

    public override void OnDestroy()
    {
        PlayerManager.Instance.VipExpChanged -= _onVipExpChanged;
        AppManager.Instance.UtcDayChanged -= _onUtcDayChanged;
        _liveHero = null;
        base.OnDestroy();
    }

    public void BindMainHero(MainBattleHeroEntityController? hero) => _liveHero = hero;

    public bool ClaimDailyChest()
    {
        // The hero may be null and is passed on as it is. A refused claim leaves the screen
        // unchanged.
        var claimed = VipManager.Instance.TryClaimDailyChest(_liveHero, out _);
        if (claimed)
        {
            Refresh();
        }

        return claimed;
    }

    public void Refresh()
    {
        if (View is not { } view)
        {
            return;
        }

        var vip = VipManager.Instance;
        var player = PlayerManager.Instance;
        // The last flag is not just unlocked and unclaimed: it also needs a loaded player, a clock
        // that has been read and an island with valid values.
        view.SetVipState(vip.Models, vip.GetVipProgress(player.VipExp), player.VipLevel,
            vip.HasCurrentReward(VipRewardType.DailyChest), vip.IsDailyChestClaimed, vip.CanClaimDailyChestNow());
    }
}
