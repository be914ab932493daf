/*
 * Adds a kill reward and resistance icons to the HP bubble, both worked out in OnStart rather than
 * per frame. OnStart takes the monster from the unit's model and hands it, possibly null, to
 * ShowReward and ShowResistances, which hide their parts when there is nothing to show.
 * CollectResistanceIcons chooses the icons and ShowResistances lays them over the view's slots.
 * Keeping the HP current stays with the base class.
 */
using Common;
using Common.Business;
using Engine;
using Engine.UI;
using MainBattle.Business;
using MainBattle.Model;

namespace MainBattle.UI.View;

/// <summary>A monster's HP bubble, with its kill reward and its weakness and resistance icons.</summary>
public sealed class MonsterHpBubbleController : HpBubbleController
{
    public const int MaxResistanceIcons = 3;

    private readonly List<(MainBattleAttackType Type, MainBattleWeaponResistanceIconKind Kind)> _icons =
        new(MaxResistanceIcons);

    /// <summary>Weaknesses, lesser weaknesses, resistances, lesser resistances, in that order, at most three.</summary>
    public static void CollectResistanceIcons(MonsterModel.IReadOnly monster,
        List<(MainBattleAttackType Type, MainBattleWeaponResistanceIconKind Kind)> into)
    {
        into.Clear();
        Add(monster.WeaknessTypes, MainBattleWeaponResistanceIconKind.Weakness);
        Add(monster.LessWeaknessTypes, MainBattleWeaponResistanceIconKind.LessWeakness);
        Add(monster.ResistanceTypes, MainBattleWeaponResistanceIconKind.Resistance);
        Add(monster.LessResistanceTypes, MainBattleWeaponResistanceIconKind.LessResistance);

        // The calls above fill one shared list, so the limit spans all kinds and the call order
        // decides who gets a place. With two weaknesses and two resistances, the first resistance
        // takes the third place and the second is dropped.
        void Add(IReadOnlyList<MainBattleAttackType>? types, MainBattleWeaponResistanceIconKind kind)
        {
            if (types is null)
            {
                return;
            }

            foreach (var type in types)
            {
                if (into.Count >= MaxResistanceIcons)
                {
                    return;
                }

                // A value the enum does not define is skipped and uses up no place.
                if (Enum.IsDefined(type))
                {
                    into.Add((type, kind));
                }
            }
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (View is not MonsterHpBubble view)
        {
            return;
        }

        // Null when there is no unit or its model is not a MainBattleMonsterModel; both methods
        // below accept that.
        var monster = (Unit?.UnitModel as MainBattleMonsterModel)?.Monster;
        ShowReward(view, monster);
        ShowResistances(view, monster);
    }

    private static void ShowReward(MonsterHpBubble view, MonsterModel.IReadOnly? monster)
    {
        if (monster is null || !MainBattleReward.TryParse(monster.Reward, out var reward))
        {
            SetActive(view.RewardNumber, false);
            if (view.AttributeIcon.Exists())
            {
                view.AttributeIcon.Sprite = null;
                view.AttributeIcon.GameObject.SetActive(false);
            }

            return;
        }

        string iconPath;
        string amount;
        if (reward.Type == MainBattleRewardType.WeaponLevelUp)
        {
            // For a weapon level-up IntValue selects the weapon's icon and is not an amount, so
            // the number shown is a fixed 1.
            amount = HugeNumberDisplayFormatter.ToDisplayString(1, true);
            iconPath = ResourcesHelper.GetWeaponIconPath(reward.IntValue);
        }
        else
        {
            amount = HugeNumberDisplayFormatter.ToDisplayString(reward.Value, true);
            // A reward type without a hero attribute yields an empty path: the number still shows,
            // and the icon's sprite is cleared below.
            iconPath = ResourcesHelper.TryGetHeroAttributeType(reward.Type, out var attribute)
                ? ResourcesHelper.GetHeroAttributeIconPath(attribute)
                : string.Empty;
        }

        if (view.RewardNumber.Exists())
        {
            view.RewardNumber.GameObject.SetActive(true);
            view.RewardNumber.Text = "+" + amount;
        }

        if (view.AttributeIcon.Exists())
        {
            view.AttributeIcon.Sprite = string.IsNullOrEmpty(iconPath) ? null : ResourcesHelper.Load<Sprite>(iconPath);
            view.AttributeIcon.GameObject.SetActive(true);
        }
    }

    private void ShowResistances(MonsterHpBubble view, MonsterModel.IReadOnly? monster)
    {
        _icons.Clear();
        if (monster is not null)
        {
            CollectResistanceIcons(monster, _icons);
        }

        var slots = view.WeaponResistanceTypeIcons;
        // Bounded by the slots the view really has as well as by the limit. With one icon and
        // three slots, slot 0 is shown while slots 1 and 2 lose their sprite and are hidden, so no
        // earlier icon stays visible.
        for (var i = 0; i < MaxResistanceIcons && i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Exists())
            {
                continue;
            }

            var shown = i < _icons.Count;
            slot.Sprite = shown
                ? ResourcesHelper.Load<Sprite>(ResourcesHelper.GetWeaponResistanceIconPath(_icons[i].Type, _icons[i].Kind))
                : null;
            slot.GameObject.SetActive(shown);
        }
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component.Exists() && component.GameObject.ActiveSelf != active)
        {
            component.GameObject.SetActive(active);
        }
    }
}
