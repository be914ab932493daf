using ZamoUtils;

namespace MainBattle.Business;

/// <summary>A hero-attribute reward offered for watching a rewarded ad; the default value is no offer.</summary>
public readonly struct MainBattleAdRewardOffer
{
    public MainBattleAdRewardOffer(MainBattleHeroAttributeType attributeType, MainBattleReward reward)
        : this(attributeType, reward, false)
    {
    }

    public MainBattleAdRewardOffer(MainBattleHeroAttributeType attributeType, MainBattleReward reward,
        bool isDoubleReward)
    {
        _attributeType = attributeType;
        Reward = reward;
        IsDoubleReward = isDoubleReward;
    }

    // null in the default value, which is no offer
    private readonly MainBattleHeroAttributeType? _attributeType;

    /// <summary>None means no offer.</summary>
    public MainBattleHeroAttributeType AttributeType => _attributeType ?? MainBattleHeroAttributeType.None;

    public MainBattleReward Reward { get; }

    public bool IsDoubleReward { get; }

    public bool HasReward => AttributeType != MainBattleHeroAttributeType.None && Reward.Type != MainBattleRewardType.None;

    /// <summary>The offer with its amount doubled (integer counts stay as they are); once only.</summary>
    public MainBattleAdRewardOffer AsDoubleReward() =>
        !HasReward || IsDoubleReward
            ? this
            : new MainBattleAdRewardOffer(AttributeType,
                new MainBattleReward(Reward.Type, Reward.Value * new HugeNumber(2), Reward.IntValue), true);
}
