/*
 * Keeps the hero's weapon objects in step with the saved weapon slots. RefreshHeroWeaponsFromModel
 * rebuilds everything from the hero model, while TryEquipTentacleWeapon and
 * TryUnequipTentacleWeapon change one tentacle and write the saved slot before switching objects.
 * A tentacle weapon counts as worn while its game object is switched on;
 * RefreshActiveTentacleWeaponControllers derives the entity's worn list from that, and the binding
 * passes walk this list, so it has to be rebuilt before them. The hand weapon is kept apart as an
 * instance, its data and a computed attack context, which the combat half of the class reads.
 */
using Common.Business;
using Common.Model;
using Engine;
using MainBattle._3d.Particle;
using MainBattle.Model;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// Weapon equipment: the hand weapon from hero slot 1 (its object made from its own template in the right hand) and
/// the tentacle weapons of slots 2..5 (the template's controller for that tentacle and weapon switched on, its weapon
/// on the tentacle tip, bound with the weapon's context). The player's saved slots are the reference.
/// </summary>
public partial class MainBattleHeroEntityController
{
    private const string ClassName = nameof(MainBattleHeroEntityController);

    /// <summary>
    /// Created by TryEquipHandleWeapon and destroyed by ClearHandleWeaponInstance; it can also be
    /// destroyed from elsewhere, hence the IsDestroyed checks.
    /// </summary>
    private GameObject? _handleWeaponInstance;
    private WeaponModel? _currentHandleWeapon;
    /// <summary>
    /// A snapshot with the hero's bonuses worked in, so it has to be refreshed when stats change.
    /// Valid only while _hasCurrentHandleAttackContext is true.
    /// </summary>
    private MainBattleAttackContext _currentHandleAttackContext;
    private int _currentHandleWeaponId;
    private MainBattleWeaponParticleController? _currentHandleWeaponParticleController;
    private bool _hasCurrentHandleAttackContext;

    public GameObject? HandleWeaponInstance => _handleWeaponInstance;

    public int CurrentHandleWeaponId => _currentHandleWeaponId;

    public bool HasCurrentHandleAttackContext => _hasCurrentHandleAttackContext;

    public MainBattleAttackContext CurrentHandleAttackContext => _currentHandleAttackContext;

    /// <summary>
    /// Tentacles 1 to 4 map to weapon slots 2 to 5, because slot 1 belongs to the hand.
    /// </summary>
    public static int GetTentacleWeaponIndex(int tentacleIndex) => tentacleIndex + 1;

    public static int GetTentacleIndexByWeaponIndex(int weaponIndex) => weaponIndex - 1;

    public static bool IsValidTentacleIndex(int tentacleIndex) =>
        tentacleIndex is >= MinTentacleIndex and <= MaxTentacleIndex;

    /// <summary>
    /// The controller's own Slot wins; the search through its parents is the fallback, and a null
    /// controller gives null.
    /// </summary>
    public static MainBattleHeroWeaponSlot? GetHeroWeaponSlot(MainBattleHeroWeaponController? weaponController) =>
        weaponController is null ? null
            : weaponController.Slot ?? weaponController.GetComponentInParent<MainBattleHeroWeaponSlot>(true);

    /// <summary>
    /// The candidates set up on the hero, switched on or not, in contrast to
    /// entity.WeaponControllers, which holds the worn ones. Without an entity the list is empty and
    /// the loops over it do nothing.
    /// </summary>
    private List<MainBattleHeroWeaponController> ConfiguredTentacleWeapons =>
        UnitEntity?.WeaponControllersForTentacle ?? [];

    public void RefreshHeroWeaponsFromModel()
    {
        // Without a hero model everything comes off. No binding pass is needed, since deactivating
        // a controller also unbinds it.
        if (UnitModel is not MainBattleHeroModel model)
        {
            ClearCurrentHandleWeapon();
            foreach (var controller in ConfiguredTentacleWeapons)
            {
                DeactivateTentacleWeaponController(controller);
            }

            RefreshActiveTentacleWeaponControllers();
            return;
        }

        RefreshHandleWeaponFromHeroModel(model);
        // All candidates go off before the saved ones go on, so a weapon that has left the saved
        // slots does not stay visible.
        foreach (var controller in ConfiguredTentacleWeapons)
        {
            DeactivateTentacleWeaponController(controller);
        }

        for (var weaponIndex = 2; weaponIndex <= 5; weaponIndex++)
        {
            // An empty slot leaves its tentacle bare.
            if (model.GetWeaponByIndex(weaponIndex) is not { } weapon)
            {
                continue;
            }

            var tentacle = GetTentacleIndexByWeaponIndex(weaponIndex);
            if (FindTentacleWeaponController(tentacle, weapon.Id) is { } controller)
            {
                TryActivateTentacleWeaponController(controller);
            }
            else
            {
                // A missing controller costs this one weapon; the loop goes on with the remaining
                // slots.
                WarnMissingTentacleWeaponController(tentacle, weapon.Id);
            }
        }

        // Must come before BindHeroWeapons, which walks the list rebuilt here.
        RefreshActiveTentacleWeaponControllers();
        BindHeroWeapons();
    }

    // ---- hand weapon ----

    public void RefreshHandleWeaponFromHeroModel(MainBattleHeroModel? heroModel)
    {
        // Whatever makes the equip fail, the hand ends up empty here, so a weapon from an earlier
        // slot state is not kept.
        if (heroModel?.GetWeaponByIndex(MainHandWeaponIndex) is { } weapon && TryEquipHandleWeapon(weapon.Id))
        {
            return;
        }

        ClearCurrentHandleWeapon();
    }

    /// <summary>
    /// An id below 1 empties the hand. The later failures return before anything is changed and
    /// keep the current weapon, leaving the caller to decide whether to clear it.
    /// </summary>
    public bool TryEquipHandleWeapon(int weaponId)
    {
        if (weaponId < 1)
        {
            ClearCurrentHandleWeapon();
            return false;
        }

        var weapon = PlayerManager.Instance.WeaponModels.FirstOrDefault(w => w.Id == weaponId);
        if (weapon is null)
        {
            Debug.LogWarning(ClassName + " cannot equip handle weapon " + weaponId + ", weapon data not found.", this);
            return false;
        }

        if (!Common.ResourcesHelper.HandleWeaponPath.TryGetValue(weaponId, out var path) || string.IsNullOrEmpty(path))
        {
            Debug.LogWarning(ClassName + " cannot equip handle weapon " + weaponId + ", no handle weapon path.", this);
            return false;
        }

        // The same weapon with a living instance keeps its object and takes over only the data and
        // context. A stat refresh after a reward comes through here without rebuilding the model
        // in the hand.
        if (_currentHandleWeaponId == weaponId && _handleWeaponInstance is { IsDestroyed: false })
        {
            SetCurrentHandleWeapon(weaponId, weapon);
            return true;
        }

        // Loaded before the old instance is removed, so a missing template does not cost the hero
        // the weapon in hand.
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Debug.LogWarning(ClassName + " cannot equip handle weapon, template " + path + " is missing.", this);
            return false;
        }

        SetCurrentHandleWeapon(weaponId, weapon);
        ClearHandleWeaponInstance();
        // Without a hand root the weapon hangs on the hero's own transform.
        var parent = UnitEntity?.HandleWeaponRoot ?? Transform;
        var instance = EngineObject.Instantiate(template, parent, false);
        // Overrides whatever pose the template was stored with, so the weapon sits exactly on its
        // root.
        instance.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        _handleWeaponInstance = instance;
        // May be null for a weapon without particles; its users check for that.
        _currentHandleWeaponParticleController = instance.GetComponentInChildren<MainBattleWeaponParticleController>(true);
        return true;
    }

    public void SetCurrentHandleWeapon(int weaponId, WeaponModel? weapon)
    {
        _currentHandleWeaponId = weaponId;
        _currentHandleWeapon = weapon;
        // Comes after the weapon is stored, because the context is computed from it.
        RefreshCurrentHandleAttackContext();
    }

    /// <summary>
    /// Computes the context from the stored weapon and the present hero stats; without a weapon it
    /// resets the context and lowers the flag.
    /// </summary>
    public void RefreshCurrentHandleAttackContext()
    {
        if (_currentHandleWeapon is not { } weapon)
        {
            _currentHandleAttackContext = default;
            _hasCurrentHandleAttackContext = false;
            return;
        }

        ZamoUtils.HugeNumber power = weapon.AttackPower;
        if (UnitModel is MainBattleHeroModel hero)
        {
            // The flat bonus is added before the factor is applied: power 100, bonus 20 and factor
            // 1.5 give 180, not 170. A unit model that is no hero model leaves the weapon's bare
            // power.
            power = (power + hero.GetAttackPowerBonus(weapon.AttackType)) * hero.GetAttackPowerPercent(weapon.AttackType);
        }

        _currentHandleAttackContext = MainBattleAttackContext.FromWeapon(MainHandWeaponIndex, weapon.AttackType, power);
        _hasCurrentHandleAttackContext = true;
    }

    public void ClearCurrentHandleWeapon()
    {
        _currentHandleWeapon = null;
        _currentHandleWeaponId = 0;
        _currentHandleAttackContext = default;
        _hasCurrentHandleAttackContext = false;
        ClearHandleWeaponInstance();
    }

    /// <summary>
    /// Removes the object only; id, data and context stay, because TryEquipHandleWeapon has already
    /// set the new weapon's values when it calls this.
    /// </summary>
    public void ClearHandleWeaponInstance()
    {
        // Cancelled while the reference is still held, so a pending release does not outlive its
        // weapon.
        _currentHandleWeaponParticleController?.CancelPendingRelease();
        _currentHandleWeaponParticleController = null;
        if (_handleWeaponInstance is { } instance)
        {
            _handleWeaponInstance = null;
            if (!instance.IsDestroyed)
            {
                EngineObject.Destroy(instance);
            }
        }
    }

    // ---- tentacle weapons ----

    public MainBattleHeroWeaponController? FindTentacleWeaponController(int tentacleIndex, int weaponId)
    {
        foreach (var controller in ConfiguredTentacleWeapons)
        {
            if (GetHeroWeaponSlot(controller) is { } slot && slot.MatchesTentacleWeapon(tentacleIndex, weaponId))
            {
                return controller;
            }
        }

        return null;
    }

    /// <summary>The first switched-on controller worn on the tentacle.</summary>
    public MainBattleHeroWeaponController? FindActiveTentacleWeaponController(int tentacleIndex)
    {
        foreach (var controller in ConfiguredTentacleWeapons)
        {
            // The destroyed check stands first so that the game object of a destroyed controller
            // is not read.
            if (controller is { IsDestroyed: false } && controller.GameObject.ActiveSelf
                && GetHeroWeaponSlot(controller) is { SlotType: MainBattleHeroWeaponSlotType.Tentacle } slot
                && slot.TentacleIndex == tentacleIndex)
            {
                return controller;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds where a weapon is worn, leaving out one tentacle: the one it is about to be put on.
    /// </summary>
    private MainBattleHeroWeaponController? FindActiveTentacleWeaponControllerByWeaponId(int weaponId,
        int ignoredTentacleIndex)
    {
        foreach (var controller in ConfiguredTentacleWeapons)
        {
            if (controller is { IsDestroyed: false } && controller.GameObject.ActiveSelf
                && GetHeroWeaponSlot(controller) is { SlotType: MainBattleHeroWeaponSlotType.Tentacle } slot
                && slot.WeaponId == weaponId && slot.TentacleIndex != ignoredTentacleIndex)
            {
                return controller;
            }
        }

        return null;
    }

    /// <summary>
    /// Asks the saved slots first and the switched-on objects second; 0 means worn nowhere else. A
    /// weapon saved in slot 4 gives tentacle 3, but with tentacle 3 ignored the answer comes from
    /// the objects.
    /// </summary>
    public int GetEquippedTentacleIndexByWeaponId(int weaponId, int ignoredTentacleIndex)
    {
        var saved = PlayerManager.Instance.FindMainHeroWeaponSlotById(weaponId, 2, 5);
        if (saved >= 2 && saved != GetTentacleWeaponIndex(ignoredTentacleIndex))
        {
            return GetTentacleIndexByWeaponIndex(saved);
        }

        return GetHeroWeaponSlot(FindActiveTentacleWeaponControllerByWeaponId(weaponId, ignoredTentacleIndex))
            ?.TentacleIndex ?? 0;
    }

    /// <summary>
    /// The checks come first, then the order is: free the weapon's former tentacle, save the slot,
    /// switch off the previous weapon, switch on the new one, rebuild the worn list and refresh the
    /// contexts.
    /// </summary>
    public bool TryEquipTentacleWeapon(int tentacleIndex, int weaponId)
    {
        if (!IsValidTentacleIndex(tentacleIndex))
        {
            Debug.LogWarning(ClassName + " cannot equip tentacle weapon, tentacle index " + tentacleIndex
                             + " is out of range.", this);
            return false;
        }

        if (weaponId < 1)
        {
            Debug.LogWarning(ClassName + " cannot equip tentacle " + tentacleIndex + ", weapon id is invalid.", this);
            return false;
        }

        var player = PlayerManager.Instance;
        if (!player.WeaponModels.Any(w => w.Id == weaponId))
        {
            Debug.LogWarning(ClassName + " cannot equip tentacle weapon " + weaponId + ", weapon is not owned.", this);
            return false;
        }

        // The candidate depends on both tentacle and weapon, so the same weapon needs a separate
        // controller for each tentacle it may go on.
        var controller = FindTentacleWeaponController(tentacleIndex, weaponId);
        if (controller is null)
        {
            WarnMissingTentacleWeaponController(tentacleIndex, weaponId);
            return false;
        }

        if (GetHeroWeaponSlot(controller) is not { } slot)
        {
            Debug.LogWarning(ClassName + " cannot equip tentacle " + tentacleIndex + " weapon " + weaponId
                             + ", configured slot not found.", this);
            return false;
        }

        if (!slot.CanAttachWeaponToRotationTransform())
        {
            slot.TryAttachWeaponToRotationTransform();
            return false;
        }

        // a locked slot refuses before anything moves, so the weapon stays where it was
        if (!player.IsMainHeroWeaponSlotUnlocked(GetTentacleWeaponIndex(tentacleIndex)))
        {
            Debug.LogWarning(ClassName + " cannot equip tentacle " + tentacleIndex + ", its weapon slot is locked.",
                this);
            return false;
        }

        // A weapon sits on one tentacle at a time. Moving it from tentacle 3 to tentacle 1 first
        // clears slot 4 and then saves it in slot 2.
        var wornOn = GetEquippedTentacleIndexByWeaponId(weaponId, tentacleIndex);
        if (wornOn >= 1 && !TryUnequipTentacleWeapon(wornOn, true))
        {
            return false;
        }

        if (!player.TryEquipMainHeroWeaponSlot(GetTentacleWeaponIndex(tentacleIndex), weaponId))
        {
            RefreshActiveTentacleWeaponControllers();
            RefreshHeroWeaponAttackContexts();
            return false;
        }

        var previous = FindActiveTentacleWeaponController(tentacleIndex);
        // The previous weapon goes off before the new one goes on, because the lookup returns the
        // first switched-on controller and two would hide one another. Equipping the same
        // controller again skips this.
        if (previous is not null && previous != controller)
        {
            DeactivateTentacleWeaponController(previous);
        }

        if (!TryActivateTentacleWeaponController(controller))
        {
            // Takes the save back, so the saved slot does not name a weapon that could not be put
            // on.
            player.TryClearMainHeroWeaponSlot(GetTentacleWeaponIndex(tentacleIndex));
            RefreshActiveTentacleWeaponControllers();
            return false;
        }

        RefreshActiveTentacleWeaponControllers();
        RefreshHeroWeaponAttackContexts();
        return true;
    }

    public bool TryUnequipTentacleWeapon(int tentacleIndex) => TryUnequipTentacleWeapon(tentacleIndex, true);

    private bool TryUnequipTentacleWeapon(int tentacleIndex, bool save)
    {
        if (!IsValidTentacleIndex(tentacleIndex))
        {
            Debug.LogWarning(ClassName + " cannot unequip tentacle weapon, tentacle index " + tentacleIndex
                             + " is out of range.", this);
            return false;
        }

        // Clearing the saved slot comes first; if that is refused, the worn weapon stays on and
        // the two still agree.
        if (save && !PlayerManager.Instance.TryClearMainHeroWeaponSlot(GetTentacleWeaponIndex(tentacleIndex)))
        {
            return false;
        }

        // A tentacle without a switched-on weapon is no failure; the method still refreshes and
        // returns true.
        if (FindActiveTentacleWeaponController(tentacleIndex) is { } controller)
        {
            DeactivateTentacleWeaponController(controller);
        }

        RefreshActiveTentacleWeaponControllers();
        RefreshHeroWeaponAttackContexts();
        return true;
    }

    /// <summary>
    /// Updates the worn controllers after a change of stats or equipment. Bound ones receive the
    /// new context and cooldown in place and newly worn ones are bound, whereas BindHeroWeapons
    /// calls Bind for them all.
    /// </summary>
    public void RefreshHeroWeaponAttackContexts()
    {
        if (UnitModel is not MainBattleHeroModel model || UnitEntity is not { } entity)
        {
            return;
        }

        foreach (var controller in entity.WeaponControllers)
        {
            var slot = GetHeroWeaponSlot(controller);
            // A missing slot gives 0, which falls under the limit of 2 and leads to Unbind, as
            // does a slot the model has no context for.
            var index = slot?.WeaponIndex ?? 0;
            if (slot is null || index < 2 || !model.TryGetWeaponAttackContext(index, out var context))
            {
                controller.Unbind(slot);
            }
            else if (controller.IsBound)
            {
                controller.RefreshBoundAttackContext(context, model.GetWeaponAttackCoolDown(index));
            }
            else
            {
                controller.Bind(this, slot, context, model.GetWeaponAttackCoolDown(index));
            }
        }
    }

    /// <summary>
    /// The full binding pass after a rebuild from the model: each worn controller is bound anew or,
    /// lacking a slot or context, unbound.
    /// </summary>
    private void BindHeroWeapons()
    {
        if (UnitEntity is not { } entity)
        {
            return;
        }

        var model = UnitModel as MainBattleHeroModel;
        foreach (var controller in entity.WeaponControllers)
        {
            var slot = GetHeroWeaponSlot(controller);
            var index = slot?.WeaponIndex ?? 0;
            if (model is null || slot is null || index < 2 || !model.TryGetWeaponAttackContext(index, out var context))
            {
                controller.Unbind(slot);
            }
            else
            {
                controller.Bind(this, slot, context, model.GetWeaponAttackCoolDown(index));
            }
        }
    }

    /// <summary>
    /// Puts the weapon on its tentacle and switches it on, but does not bind it; callers follow up
    /// with the worn list and a binding pass.
    /// </summary>
    private bool TryActivateTentacleWeaponController(MainBattleHeroWeaponController controller)
    {
        if (GetHeroWeaponSlot(controller) is not { } slot)
        {
            Debug.LogWarning(ClassName + " cannot activate " + controller.GameObject.Name + ", weapon slot is missing.",
                this);
            return false;
        }

        // Attached before it is switched on, so a failed attachment leaves the object's on or off
        // state untouched.
        if (!slot.TryAttachWeaponToRotationTransform())
        {
            return false;
        }

        if (!controller.GameObject.ActiveSelf)
        {
            controller.GameObject.SetActive(true);
        }

        // Clears any attack left from earlier use, so the weapon starts from rest.
        controller.CancelAttack(true);
        return true;
    }

    /// <summary>
    /// Undoes an activation: unbind, move the weapon back to its slot root, then switch off. Null
    /// and destroyed controllers are ignored, so whole lists can be passed through.
    /// </summary>
    private static void DeactivateTentacleWeaponController(MainBattleHeroWeaponController? controller)
    {
        if (controller is not { IsDestroyed: false })
        {
            return;
        }

        var slot = GetHeroWeaponSlot(controller);
        controller.Unbind(slot);
        slot?.ReturnWeaponToSlotRoot();
        if (controller.GameObject.ActiveSelf)
        {
            controller.GameObject.SetActive(false);
        }
    }

    /// <summary>The worn list: the first switched-on controller per tentacle, and exactly their tentacles shown.</summary>
    private void RefreshActiveTentacleWeaponControllers()
    {
        if (UnitEntity is not { } entity)
        {
            return;
        }

        var worn = entity.WeaponControllers;
        // The entity's own list is refilled in place, in tentacle order, so its readers see the
        // change at once. For that reason this must not run inside a foreach over the same list.
        worn.Clear();
        for (var tentacle = MinTentacleIndex; tentacle <= MaxTentacleIndex; tentacle++)
        {
            var controller = FindActiveTentacleWeaponController(tentacle);
            // A tentacle without a weapon is hidden as well.
            entity.SetTentacleActive(tentacle, controller is not null);
            if (controller is not null)
            {
                worn.Add(controller);
            }
        }
    }

    private void WarnMissingTentacleWeaponController(int tentacleIndex, int weaponId) =>
        Debug.LogWarning(ClassName + " cannot equip tentacle " + tentacleIndex + " weapon " + weaponId
                         + ", no weapon controller is configured for it: the hero template needs a "
                         + nameof(MainBattleHeroWeaponController) + " with a " + nameof(MainBattleHeroWeaponSlot)
                         + " of tentacle " + tentacleIndex + " and WeaponId " + weaponId + ".", this);
}
