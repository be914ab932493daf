/*
 * Places one marker on the mini-map and gives it a size and icon that depend on the monster's
 * point type. Refresh runs Configure, which moves the marker on every call but picks size and icon
 * just when the model instance changes, and then RefreshState, which sets visibility from the
 * nest. Subclasses can override both steps and reuse the protected helpers, which skip writes that
 * would change nothing.
 */
using System.Numerics;
using Common;
using Engine;
using Engine.UI;
using Generated;
using MainBattle._3d.Entity.Nest;
using MainBattle.Model;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>A nest on the mini-map: a red tip for ordinary nests, a boss icon, or a weapon's quality tag for elites.</summary>
public class MiniMapMonsterNestMarker : UIView
{
    public const float TipRedMonsterNestIconSize = 8f;
    public const float EliteMonsterNestIconSize = 15f;
    public const float BossMonsterNestIconSize = 20f;
    public const string TipRedIconPath = RImagesExtension.Path_re_MiniMap_tip_red;

    /// <summary>
    /// Squared distance, so changes shorter than about 0.00001 units are ignored.
    /// </summary>
    internal const float MinChangeSqr = 1e-10f;

    [SerializeField] private RectTransform? root;
    [SerializeField] private Image? icon;

    private Image? _resolvedIcon;
    private string _currentIconPath = string.Empty;
    private MonsterModel.IReadOnly? _configuredMonsterModel;
    /// <summary>
    /// Needed because null is a legal model: it tells "configured with null" apart from "not
    /// configured yet", so the first Configure with null still sets an icon.
    /// </summary>
    private bool _hasConfiguredMonsterModel;

    /// <summary>
    /// Falls back to the marker's own transform when no root is assigned.
    /// </summary>
    public RectTransform? MarkerRect => root.Exists() ? root : Transform as RectTransform;

    /// <summary>
    /// An assigned icon wins; otherwise the image on this object is looked up and remembered. A
    /// lookup that finds nothing is tried again next time.
    /// </summary>
    public Image? MarkerImage => icon.Exists() ? icon : _resolvedIcon ??= GameObject.GetComponent<Image>();

    public RectTransform? Root
    {
        get => root;
        set => root = value;
    }

    public Image? Icon
    {
        get => icon;
        set => icon = value;
    }

    public string CurrentIconPath => _currentIconPath;

    /// <summary>
    /// Reads the marker's own active flag, so it can be true while a parent is hidden.
    /// </summary>
    public bool IsVisible => MarkerRect is { } rect && rect.GameObject.ActiveSelf;

    protected MonsterModel.IReadOnly? ConfiguredMonsterModel => _configuredMonsterModel;

    /// <summary>The weapon quality tag of the monster's level-up reward weapon; the red tip when there is none.</summary>
    public static string GetWeaponQualityIconPath(MonsterModel.IReadOnly? model)
    {
        if (MiniMapMonsterNestIconPolicy.TryGetWeaponLevelUpData(model, out var weapon) && weapon is not null)
        {
            var path = ResourcesHelper.GetWeaponQualityTypeIconPath(weapon.WeaponType, weapon.Rarity);
            if (path.Length > 0)
            {
                return path;
            }
        }

        return TipRedIconPath;
    }

    public virtual void Configure(MonsterModel.IReadOnly? model, Vector2 mapPosition)
    {
        // Done before the model check because the position may change while the model stays the
        // same.
        SetPosition(mapPosition);
        if (!Adopt(model))
        {
            return;
        }

        // The guarded red boss arm must stay above the plain one, which would otherwise catch
        // those bosses first. A red boss killed once with a weapon level-up reward gets size 15
        // and the weapon's quality tag; another red boss gets size 20 and the boss icon. A null
        // model falls to the last arm: size 8, red tip.
        var (size, path) = model?.PointType switch
        {
            MainBattlePointType.EliteMonster => (EliteMonsterNestIconSize, GetWeaponQualityIconPath(model)),
            MainBattlePointType.OrangeIconBoss => (BossMonsterNestIconSize, RImagesExtension.Path_re_MiniMap_ic_boss_orange),
            MainBattlePointType.RedIconBoss when MiniMapMonsterNestIconPolicy.ShouldUseEliteIconForRedIconBoss(model) =>
                (EliteMonsterNestIconSize, GetWeaponQualityIconPath(model)),
            MainBattlePointType.RedIconBoss => (BossMonsterNestIconSize, RImagesExtension.Path_re_MiniMap_ic_boss_red),
            _ => (TipRedMonsterNestIconSize, TipRedIconPath),
        };
        SetSize(new Vector2(size, size));
        ApplyIcon(path);
    }

    /// <summary>Shows the marker while the nest has living monsters; a normal marker never cools down.</summary>
    public virtual bool RefreshState(MonsterNestEntityController? nest)
    {
        SetVisible(nest.Exists() && nest.HasAliveMonsters);
        return false;
    }

    public void Refresh(MonsterNestEntityController? nest, MonsterModel.IReadOnly? model, Vector2 mapPosition)
    {
        Configure(model, mapPosition);
        RefreshState(nest);
    }

    /// <summary>
    /// Makes the next Configure choose size and icon again even for the same model. Needed when
    /// something outside the model changes the choice, such as a red boss's first kill.
    /// </summary>
    public void InvalidateConfiguration()
    {
        _configuredMonsterModel = null;
        _hasConfiguredMonsterModel = false;
    }

    public void SetVisible(bool visible)
    {
        if (MarkerRect is { } rect && rect.GameObject.ActiveSelf != visible)
        {
            rect.GameObject.SetActive(visible);
        }
    }

    /// <summary>True when the model is new to this marker (and is now its configured one).</summary>
    protected bool Adopt(MonsterModel.IReadOnly? model)
    {
        // Compared by reference: a different instance with equal contents counts as new, and a
        // model altered in place does not.
        if (_hasConfiguredMonsterModel && ReferenceEquals(_configuredMonsterModel, model))
        {
            return false;
        }

        _configuredMonsterModel = model;
        _hasConfiguredMonsterModel = true;
        return true;
    }

    protected void SetPosition(Vector2 position)
    {
        // Avoids rewriting an unchanged position, as Configure calls this on each refresh.
        if (MarkerRect is { } rect && Vector2.DistanceSquared(rect.AnchoredPosition, position) >= MinChangeSqr)
        {
            rect.AnchoredPosition = position;
        }
    }

    protected void SetSize(Vector2 size)
    {
        if (MarkerRect is { } rect && Vector2.DistanceSquared(rect.SizeDelta, size) >= MinChangeSqr)
        {
            rect.SizeDelta = size;
        }
    }

    protected void ApplyIcon(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            path = TipRedIconPath;
        }

        // The same path again needs no sprite load. The field starts empty and an empty path was
        // replaced above, so the first call gets past this check.
        if (string.Equals(path, _currentIconPath, StringComparison.Ordinal))
        {
            return;
        }

        if (MarkerImage is { } image)
        {
            image.Sprite = ResourcesHelper.Load<Sprite>(path);
        }

        _currentIconPath = path;
    }
}
