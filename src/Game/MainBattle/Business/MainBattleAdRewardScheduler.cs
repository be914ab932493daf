namespace MainBattle.Business;

/// <summary>
/// When the battle offers an ad reward and for how long, on a battle clock that runs only while the player is
/// eligible and the scenario ticks it: a periodic offer 180 s after eligibility or after the previous periodic offer
/// ended, a doubled offer at a death at most every 120 s, each visible for 30 s. At most one offer is visible.
/// </summary>
public sealed class MainBattleAdRewardScheduler
{
    public const double DeathCooldownSeconds = 120.0;
    public const double PeriodicCooldownSeconds = 180.0;
    public const double OfferDurationSeconds = 30.0;
    public const float PeriodicDoubleRewardProbability = 0.2f;
    public const double NoScheduledTime = double.PositiveInfinity;

    private readonly Func<MainBattleAdRewardOffer>? _rewardFactory;
    private readonly Func<float> _randomValueFactory;

    private bool _isEligible;
    private double _elapsedTime;
    private double _deathReadyAt;
    private double _periodicDueAt;
    private double _offerExpiresAt;
    private OfferSource _offerSource;
    private MainBattleAdRewardOffer _currentOffer;

    public MainBattleAdRewardScheduler(Func<MainBattleAdRewardOffer>? rewardFactory)
        : this(rewardFactory, null)
    {
    }

    public MainBattleAdRewardScheduler(Func<MainBattleAdRewardOffer>? rewardFactory, Func<float>? randomValueFactory)
    {
        _rewardFactory = rewardFactory;
        _randomValueFactory = randomValueFactory ?? (static () => Engine.Random.Value);
        ResetState();
    }

    public enum OfferSource
    {
        None = 0,
        Death = 1,
        Periodic = 2,
    }

    public bool IsOfferVisible => _offerSource != OfferSource.None;

    public MainBattleAdRewardOffer CurrentOffer => _currentOffer;

    /// <summary>1 when the offer appears, falling to 0 when it ends; 0 without an offer.</summary>
    public float OfferProgress =>
        IsOfferVisible ? (float)Math.Clamp((_offerExpiresAt - _elapsedTime) / OfferDurationSeconds, 0, 1) : 0f;

    public void ResetState()
    {
        _isEligible = false;
        _elapsedTime = 0;
        _deathReadyAt = 0;
        _periodicDueAt = NoScheduledTime;
        RemoveOffer();
    }

    /// <summary>Becoming eligible starts a fresh battle clock; losing eligibility forgets everything.</summary>
    public void SetEligible(bool eligible)
    {
        if (eligible && _isEligible)
        {
            return;
        }

        _isEligible = eligible;
        _elapsedTime = 0;
        _deathReadyAt = 0;
        RemoveOffer();
        _periodicDueAt = eligible ? PeriodicCooldownSeconds : NoScheduledTime;
    }

    /// <summary>Advances the battle clock, handling every expiry and periodic offer inside the step in time order.</summary>
    public void Tick(float deltaTime)
    {
        if (!_isEligible || !float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            return;
        }

        var start = _elapsedTime;
        var end = start + deltaTime;
        while (true)
        {
            var expiry = IsOfferVisible ? _offerExpiresAt : NoScheduledTime;
            var next = Math.Min(expiry, _periodicDueAt);
            if (end < next)
            {
                break;
            }

            _elapsedTime = next;
            if (expiry <= _periodicDueAt)
            {
                var source = _offerSource;
                RemoveOffer();
                if (source == OfferSource.Periodic)
                {
                    _periodicDueAt = next + PeriodicCooldownSeconds;
                }
                else
                {
                    _deathReadyAt = next + DeathCooldownSeconds;
                }
            }
            else
            {
                HandlePeriodicDue();
            }
        }

        _elapsedTime = end;
    }

    public void NotifyMainHeroDied()
    {
        if (!_isEligible || _elapsedTime < _deathReadyAt || _offerSource == OfferSource.Death)
        {
            return;
        }

        if (_offerSource == OfferSource.Periodic || !TryBeginOffer(OfferSource.Death))
        {
            _deathReadyAt = _elapsedTime + DeathCooldownSeconds;
        }
    }

    /// <summary>Hands out the visible offer and ends it, starting its source's cool-down.</summary>
    public bool TryConsumeOffer(out MainBattleAdRewardOffer offer)
    {
        offer = default;
        if (!IsOfferVisible)
        {
            return false;
        }

        offer = _currentOffer;
        EndOfferNow();
        return true;
    }

    public void CompleteCurrentOffer()
    {
        if (IsOfferVisible)
        {
            EndOfferNow();
        }
    }

    /// <summary>Removes the visible offer without rescheduling anything.</summary>
    public void ClearOffer() => RemoveOffer();

    private void EndOfferNow()
    {
        var source = _offerSource;
        RemoveOffer();
        if (source == OfferSource.Periodic)
        {
            _periodicDueAt = _elapsedTime + PeriodicCooldownSeconds;
        }
        else
        {
            _deathReadyAt = _elapsedTime + DeathCooldownSeconds;
        }
    }

    private void HandlePeriodicDue()
    {
        switch (_offerSource)
        {
            case OfferSource.Death:
                _periodicDueAt += PeriodicCooldownSeconds;
                return;
            case OfferSource.Periodic:
                _periodicDueAt = NoScheduledTime;
                return;
        }

        if (!TryBeginOffer(OfferSource.Periodic))
        {
            _periodicDueAt += PeriodicCooldownSeconds;
        }
    }

    private bool TryBeginOffer(OfferSource source)
    {
        var offer = _rewardFactory?.Invoke() ?? default;
        if (!offer.HasReward)
        {
            return false;
        }

        if (source == OfferSource.Death || _randomValueFactory() < PeriodicDoubleRewardProbability)
        {
            offer = offer.AsDoubleReward();
        }

        _currentOffer = offer;
        _offerSource = source;
        if (source == OfferSource.Periodic)
        {
            _periodicDueAt = NoScheduledTime;
        }

        _offerExpiresAt = _elapsedTime + OfferDurationSeconds;
        return true;
    }

    private void RemoveOffer()
    {
        _offerExpiresAt = NoScheduledTime;
        _offerSource = OfferSource.None;
        _currentOffer = default;
    }
}
