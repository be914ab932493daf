/*
 * Runs the battle HUD's two timed banners: the weapon reward or level-up banner and the banner
 * naming a newly entered island with its weapon hints. Each is played by stopping the running
 * sequence, filling in the content, building a new sequence and storing it in a field. When the
 * sequence completes, its hide method clears that field, returns the parts to their rest positions
 * and deactivates the root. The rest positions are shared by every placement here, so
 * TakeRestPositions has to run before any banner is hidden or played. The enable, disable and
 * destroy steps of the class reset both banners.
 */
using System.Numerics;
using Common.Business;
using Common.Model;
using Engine;
using MainBattle.UI.Bag;
using Engine.Tweening;
using Engine.UI;
using MainBattle.Business;
using MainBattle.Model;
using ZamoL10n;
using ZamoUtils;

namespace MainBattle.UI;

public sealed partial class MainBattleMainViewController
{
    public void ShowWeaponUp(MainBattleWeaponLevelUpInfo info)
    {
        // Kill the earlier banner first; its remaining fade would otherwise go on writing the same
        // alpha and positions as the new one.
        StopWeaponUpSequence();
        WeaponModel? weapon = null;
        if (PlayerManager.Instance.WeaponModels is { } owned)
        {
            for (var i = 0; i < owned.Count; i++)
            {
                if (owned[i].Id == info.WeaponId)
                {
                    weapon = owned[i];
                    break;
                }
            }
        }

        // A weapon the player does not own, or a current level of zero or below, has no attack
        // value to show. The banner is hidden rather than left with the previous weapon's content.
        if (weapon is null || info.CurrentLevel <= 0)
        {
            HideWeaponUpBanner();
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} cannot show weapon reward {1}, weapon data is missing or invalid.",
                nameof(MainBattleMainViewController), info.WeaponId));
            return;
        }

        FillWeaponUpBanner(weapon, info);
        PlayWeaponUpBanner();
    }

    /// <summary>
    /// Fills the banner without showing it; PlayWeaponUpBanner activates the root afterwards. Each
    /// view part is checked separately, so a template that lacks one still gets the others.
    /// </summary>
    private void FillWeaponUpBanner(WeaponModel weapon, MainBattleWeaponLevelUpInfo info)
    {
        var view = View;
        if (view.WeaponUpEquipmentNode.Exists())
        {
            view.WeaponUpEquipmentNode.Bind(weapon, null);
            view.WeaponUpEquipmentNode.SetSelected(false);
        }

        view.WeaponUpTitle?.SetTextByKey(info.IsNewWeapon ? NewWeaponTitleKey : WeaponLevelUpTitleKey);
        var current = FormatAttack(weapon.GetAttackPower(info.CurrentLevel));
        // A new weapon has no earlier level, so its only attack value goes into the first readout,
        // while the arrow and second readout are hidden below. Going from level 3 to 4 shows the
        // attack of level 3, the arrow, then the attack of level 4; a new weapon at level 1 shows
        // just the attack of level 1.
        var previous = info.IsNewWeapon ? current : FormatAttack(weapon.GetAttackPower(info.PreviousLevel));
        if (view.WeaponUpPrevAttackValue.Exists())
        {
            view.WeaponUpPrevAttackValue.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                L10n.GetStr(WeaponPrevAttackKey, true), previous);
        }

        SetActive(view.WeaponUpArrow, !info.IsNewWeapon);
        SetActive(view.WeaponUpCurrentAttackValue?.GameObject, !info.IsNewWeapon);
        if (view.WeaponUpCurrentAttackValue.Exists())
        {
            view.WeaponUpCurrentAttackValue.Text = current;
        }
    }

    private static string FormatAttack(float attack) =>
        HugeNumberDisplayFormatter.ToDisplayString(new HugeNumber(attack), true);

    /// <summary>
    /// Timeline with the present constants: both nodes drift from 0 to 2.0 s at full alpha, the
    /// group fades from 2.0 to 2.5 s, then HideWeaponUpBanner runs. ShowWeaponUp must have stopped
    /// the old sequence already, because this method overwrites the field without killing anything.
    /// </summary>
    private void PlayWeaponUpBanner()
    {
        var view = View;
        if (!view.WeaponUpRoot.Exists() || !view.WeaponUpCanvasGroup.Exists())
        {
            HideWeaponUpBanner();
            return;
        }

        SetOffset(view.WeaponUpLevelNode, _weaponUpLevelRestPosition, Vector2.Zero);
        SetOffset(view.WeaponUpDataNode, _weaponUpDataRestPosition, Vector2.Zero);
        SetActive(view.WeaponUpRoot.GameObject, true);
        var group = view.WeaponUpCanvasGroup;
        group.Alpha = 1f;

        var sequence = Tweens.Sequence();
        // Unscaled time keeps the banner moving at normal speed when the game's time scale is
        // lowered or set to zero.
        sequence.UnscaledTime = true;
        sequence.Target = view.WeaponUpRoot;
        // The interval holds the first 2.0 s open even if both drifting nodes are missing, so the
        // fade appended later still starts at that point.
        sequence.AppendInterval(WeaponUpMoveDuration);
        JoinDrift(sequence, view.WeaponUpLevelNode, _weaponUpLevelRestPosition);
        JoinDrift(sequence, view.WeaponUpDataNode, _weaponUpDataRestPosition);
        var fade = group.DOFade(0f, WeaponUpFadeDuration);
        fade.Ease = Ease.Linear;
        sequence.Append(fade);
        sequence.OnComplete = HideWeaponUpBanner;
        _weaponUpSequence = sequence;
    }

    /// <summary>
    /// Inserting at time 0 makes both drifts run side by side over the interval instead of one
    /// after the other. The end point is the rest position plus 10 on y, and a missing node adds
    /// nothing to the sequence.
    /// </summary>
    private static void JoinDrift(Sequence sequence, RectTransform? node, Vector2 rest)
    {
        if (!node.Exists())
        {
            return;
        }

        var drift = Tweens.To(() => node.AnchoredPosition, v => node.AnchoredPosition = v,
            rest + new Vector2(0f, WeaponUpAnimationOffsetY), WeaponUpMoveDuration);
        drift.Ease = Ease.Linear;
        sequence.Insert(0f, drift);
    }

    /// <summary>
    /// Stops the motion only: alpha, positions and the active state stay where the sequence left
    /// them. Callers follow it with a hide or a fresh play to bring the banner to a known state.
    /// </summary>
    private void StopWeaponUpSequence()
    {
        if (_weaponUpSequence is { IsActive: true } sequence)
        {
            sequence.Kill();
        }

        _weaponUpSequence = null;
    }

    /// <summary>
    /// Serves both as the sequence's completion callback and as a direct reset. It forgets the
    /// sequence without killing it, so a caller that may interrupt a running banner calls
    /// StopWeaponUpSequence first.
    /// </summary>
    private void HideWeaponUpBanner()
    {
        _weaponUpSequence = null;
        var view = View;
        SetOffset(view.WeaponUpLevelNode, _weaponUpLevelRestPosition, Vector2.Zero);
        SetOffset(view.WeaponUpDataNode, _weaponUpDataRestPosition, Vector2.Zero);
        if (view.WeaponUpCanvasGroup.Exists())
        {
            view.WeaponUpCanvasGroup.Alpha = 0f;
        }

        SetActive(view.WeaponUpRoot?.GameObject, false);
    }

    /// <summary>
    /// Ids of zero or below mean no island here: they skip the lookup and pass null, which clears
    /// and hides the banner.
    /// </summary>
    private void OnCurrentIslandChanged(int islandId) =>
        PlayIslandBanner(islandId > 0 ? MainBattleManager.Instance.GetIslandModel(islandId) : null);

    /// <summary>
    /// Timeline with the present constants: the root slides in from 40 on y while fading in over
    /// 0.2 s, stays for 2.0 s, fades out over 0.2 s and is hidden at 2.4 s.
    /// </summary>
    private void PlayIslandBanner(IslandModel.IReadOnly? island)
    {
        StopIslandSequence();
        var display = IslandWeaponDisplayPolicy.Create(island);
        // Refreshing comes before the check below so that a null island also wipes the old name
        // and icons.
        RefreshIslandBanner(island, display);
        var view = View;
        // An island without any weapon hint gets no banner, even though its name has just been
        // filled in.
        if (island is null || !display.HasAnyWeapon || !view.IslandDataRoot.Exists() || !view.IslandDataCanvasGroup.Exists())
        {
            HideIslandBanner();
            return;
        }

        var root = view.IslandDataRoot;
        var group = view.IslandDataCanvasGroup;
        SetActive(root.GameObject, true);
        // Set the start position and zero alpha before the sequence is built, so the banner does
        // not appear at rest before it slides in.
        SetOffset(root, _islandDataRestPosition, new Vector2(0f, IslandDataAnimationOffsetY));
        group.Alpha = 0f;

        var sequence = Tweens.Sequence();
        sequence.UnscaledTime = true;
        sequence.Target = root;
        var move = Tweens.To(() => root.AnchoredPosition, v => root.AnchoredPosition = v, _islandDataRestPosition,
            IslandDataAnimationDuration);
        move.Ease = Ease.InOutSine;
        sequence.Append(move);
        var fadeIn = group.DOFade(1f, IslandDataAnimationDuration);
        fadeIn.Ease = Ease.InOutSine;
        // Join starts the fade together with the move; the interval and fade-out that follow are
        // appended and wait for both.
        sequence.Join(fadeIn);
        sequence.AppendInterval(IslandDataVisibleDuration);
        var fadeOut = group.DOFade(0f, IslandDataAnimationDuration);
        fadeOut.Ease = Ease.InOutSine;
        sequence.Append(fadeOut);
        sequence.OnComplete = HideIslandBanner;
        _islandDataSequence = sequence;
    }

    private void RefreshIslandBanner(IslandModel.IReadOnly? island, IslandWeaponDisplayData display)
    {
        var view = View;
        if (view.IslandName.Exists())
        {
            // An empty name is not sent to the localisation lookup; it gives an empty label, as a
            // null island does.
            view.IslandName.Text = island is not null && island.Name.Length > 0 ? L10n.GetStr(island.Name, true) : string.Empty;
        }

        SetRow(view.IslandEnemyWeaponNode, view.IslandEnemyWeaponIcon, display.ShowEnemyWeapon, display.EnemyWeaponIconPath);
        SetRow(view.IslandWeaknessWeaponNode, view.IslandWeaknessWeaponIcon, display.ShowWeaknessWeapon,
            display.WeaknessWeaponIconPath);
    }

    /// <summary>
    /// A hidden row also drops its sprite, so a later show cannot bring back the previous island's
    /// icon. An empty path gives no sprite even when the row is shown.
    /// </summary>
    private static void SetRow(GameObject? row, Image? icon, bool show, string path)
    {
        SetActive(row, show);
        if (icon.Exists())
        {
            icon.Sprite = show && path.Length > 0 ? Common.ResourcesHelper.Load<Sprite>(path) : null;
        }
    }

    /// <summary>
    /// Brings the banner to its empty state: the sequence is killed first so it cannot write again,
    /// then the content is cleared through the null-island path and the root hidden.
    /// </summary>
    private void ResetIslandBanner()
    {
        StopIslandSequence();
        RefreshIslandBanner(null, IslandWeaponDisplayPolicy.Create(null));
        HideIslandBanner();
    }

    private void StopIslandSequence()
    {
        if (_islandDataSequence is { IsActive: true } sequence)
        {
            sequence.Kill();
        }

        _islandDataSequence = null;
    }

    /// <summary>
    /// Like its weapon counterpart, this clears the field without killing, since it also runs as
    /// the completion callback. Moving the root back to rest lets the next play start from the same
    /// place.
    /// </summary>
    private void HideIslandBanner()
    {
        _islandDataSequence = null;
        var view = View;
        if (view.IslandDataCanvasGroup.Exists())
        {
            view.IslandDataCanvasGroup.Alpha = 0f;
        }

        SetOffset(view.IslandDataRoot, _islandDataRestPosition, Vector2.Zero);
        SetActive(view.IslandDataRoot?.GameObject, false);
    }

    // the banners' parts drift as offsets from where the template placed them
    private void TakeRestPositions()
    {
        // Read the positions once only. A later read could take a half-finished drift as the new
        // rest position, and the banner would creep a little further each time.
        if (_restPositionsTaken)
        {
            return;
        }

        _restPositionsTaken = true;
        var view = View;
        // A missing node records zero, which has no effect because SetOffset skips missing nodes.
        _islandDataRestPosition = view.IslandDataRoot?.AnchoredPosition ?? Vector2.Zero;
        _weaponUpLevelRestPosition = view.WeaponUpLevelNode?.AnchoredPosition ?? Vector2.Zero;
        _weaponUpDataRestPosition = view.WeaponUpDataNode?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>
    /// Places the node absolutely from its rest position, so repeated calls do not add up: rest y
    /// 100 with offset 40 gives 140 however often it is called.
    /// </summary>
    private static void SetOffset(RectTransform? rect, Vector2 rest, Vector2 offset)
    {
        if (rect.Exists())
        {
            rect.AnchoredPosition = rest + offset;
        }
    }
}
