/*
 * Shows one minimap marker for a nest in one of three looks: cooldown ring, weapon quality tag or
 * hidden. Configure places it and, when Adopt accepts the model, caches the two icon paths that
 * RefreshState later applies. RefreshState picks the look from the nest's condition and reports
 * whether a cooldown is running. While it runs, RefreshCooldownProgress can move the fill alone,
 * and it hands back to RefreshState when the cooldown is over.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Generated;
using MainBattle._3d.Entity.Nest;
using MainBattle.Model;

namespace MainBattle.UI;

/// <summary>
/// A nest whose monster grants a weapon level-up: the reward weapon's quality tag while the monster lives, a ring
/// with the weapon type's icon that empties while the nest waits to respawn, hidden otherwise.
/// </summary>
public sealed class MiniMapWeaponUpMonsterNestMarker : MiniMapMonsterNestMarker
{
    [SerializeField] private Image? progress;
    [SerializeField] private Vector2 cooldownMarkerSize = new(18f, 18f);
    [SerializeField] private Vector2 weaponUpMarkerSize = new(14f, 14.95f);

    private Image? _resolvedProgress;
    /// <summary>
    /// Set before the search, so a marker without a "Progress" child is searched once and the null
    /// result is kept.
    /// </summary>
    private bool _progressLookedUp;
    private string _weaponQualityIconPath = TipRedIconPath;
    private string _cooldownIconPath = TipRedIconPath;

    public Image? Progress
    {
        get
        {
            if (progress.Exists())
            {
                return progress;
            }

            if (!_progressLookedUp)
            {
                _progressLookedUp = true;
                _resolvedProgress = Transform.Find("Progress")?.GameObject.GetComponent<Image>();
            }

            return _resolvedProgress;
        }
        set => progress = value;
    }

    public Vector2 CooldownMarkerSize
    {
        get => cooldownMarkerSize;
        set => cooldownMarkerSize = value;
    }

    public Vector2 WeaponUpMarkerSize
    {
        get => weaponUpMarkerSize;
        set => weaponUpMarkerSize = value;
    }

    public string WeaponQualityIconPath => _weaponQualityIconPath;

    public string CooldownIconPath => _cooldownIconPath;

    /// <summary>The ring icon of the reward weapon's type; the red tip without a row or for another type.</summary>
    public static string GetCooldownIconPath(MonsterModel.IReadOnly? model) =>
        MiniMapMonsterNestIconPolicy.TryGetWeaponLevelUpData(model, out var weapon) && weapon is not null
            ? weapon.WeaponType switch
            {
                1 => RImagesExtension.Path_re_MiniMap_pro_axe,
                2 => RImagesExtension.Path_re_MiniMap_pro_knife,
                3 => RImagesExtension.Path_re_MiniMap_pro_hammer,
                _ => TipRedIconPath,
            }
            : TipRedIconPath;

    public override void Configure(MonsterModel.IReadOnly? model, Vector2 mapPosition)
    {
        SetPosition(mapPosition);
        // The position changes on every call, but the icon paths are worked out again only when
        // Adopt returns true.
        if (Adopt(model))
        {
            _weaponQualityIconPath = GetWeaponQualityIconPath(model);
            _cooldownIconPath = GetCooldownIconPath(model);
        }
    }

    public override bool RefreshState(MonsterNestEntityController? nest)
    {
        if (!nest.Exists())
        {
            SetVisible(false);
            SetFill(false, 0f);
            return false;
        }

        // Cooldown is tested before living monsters, so a nest that reports both shows the ring.
        if (nest.TryGetMiniMapCooldownProgress(out var amount))
        {
            SetVisible(true);
            SetSize(cooldownMarkerSize);
            ApplyIcon(_cooldownIconPath);
            SetFill(true, amount);
            return true;
        }

        if (nest.HasAliveMonsters)
        {
            SetVisible(true);
            SetSize(weaponUpMarkerSize);
            ApplyIcon(_weaponQualityIconPath);
        }
        else
        {
            SetVisible(false);
        }

        // The tag and the hidden look both empty the ring, so false means that no cooldown runs,
        // not that the marker is hidden.
        SetFill(false, 0f);
        return false;
    }

    /// <summary>Moves only the fill while the nest still cools down; otherwise settles the marker and answers false.</summary>
    public bool RefreshCooldownProgress(MonsterNestEntityController? nest)
    {
        if (!nest.Exists() || !nest.TryGetMiniMapCooldownProgress(out var amount))
        {
            // A missing nest also lands here, and RefreshState hides the marker for it.
            RefreshState(nest);
            return false;
        }

        SetFill(true, amount);
        return true;
    }

    private void SetFill(bool visible, float amount)
    {
        if (Progress is not { } fill)
        {
            return;
        }

        if (fill.GameObject.ActiveSelf != visible)
        {
            fill.GameObject.SetActive(visible);
        }

        // An amount outside the range is cut to it, so 1.3 fills the ring fully; a hidden ring is
        // always set to 0.
        var target = visible ? Math.Clamp(amount, 0f, 1f) : 0f;
        var current = fill.FillAmount;
        // The tolerance grows with the values: for 0.5 against 0.4 it is 0.0000005, so the fill is
        // written. With both at 0 the small floor keeps it above zero, so equal values cause no
        // write.
        var tolerance = MathF.Max(0.000001f * MathF.Max(MathF.Abs(target), MathF.Abs(current)), 8f * float.Epsilon);
        if (MathF.Abs(target - current) >= tolerance)
        {
            fill.FillAmount = target;
        }
    }
}
