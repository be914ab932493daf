/*
 * Handles damage, the two steps of death and the white flash on a hit. TakeDamage lowers the
 * model's health and calls Dead at zero health; Dead enters Dying, and the "Die" animation event
 * completes it and reports to the battle. The flash stores each material's value, is advanced by
 * Update and puts the values back at the end.
 */
using Engine;
using Engine.Rendering;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

public partial class MainBattleUnitEntityController
{
    /// <summary>
    /// Parallel to the list of values below: entry i of both belongs together, so they are filled
    /// and cleared as a pair.
    /// </summary>
    private readonly List<Material> _beHitFlashMaterials = [];
    private readonly List<float> _beHitFlashOriginalValues = [];
    private bool _isFlashing;
    private float _flashElapsed;

    public bool IsBeHitFlashing => _isFlashing;

    public virtual void TakeDamage(HugeNumber damage)
    {
        if (!CanBeAttacked || UnitModel is not { } model)
        {
            return;
        }

        // The model changes first, so the presenter and the recovery registration see the new
        // health; death comes last, after the final value was reported.
        model.ApplyDamage(damage);
        TryPlayBeHitFlash();
        Presenter?.OnHpChanged(model.CurrentHp, model.MaxHp);
        RefreshHpRecoveryRegistration();
        if (model.IsDead)
        {
            Dead();
        }
    }

    /// <summary>
    /// First step of death; repeated calls are ignored. The battle hears of it later, from
    /// DeadAnimCallback.
    /// </summary>
    public virtual void Dead()
    {
        if (battleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
        {
            return;
        }

        // Cancelled first, so late events of the interrupted swing deliver no hit.
        CancelCurrentAttack();
        StopMove();
        RefreshHpRecoveryRegistration();
        SetBattleUnitState(MainBattleUnitState.Dying);
    }

    protected virtual void DeadAnimCallback()
    {
        if (battleUnitState != MainBattleUnitState.Dying)
        {
            return;
        }

        CancelCurrentAttack();
        StopMove();
        // Dead is set before the battle is told, so UnitDead finds the final state. A second "Die"
        // event fails the check above and is not reported again.
        SetBattleUnitState(MainBattleUnitState.Dead);
        BattleTDInterface?.UnitDead(this);
    }

    protected void NotifyHpChanged()
    {
        if (UnitModel is { } model)
        {
            Presenter?.OnHpChanged(model.CurrentHp, model.MaxHp);
        }
    }

    /// <summary>Whitens the listed renderers for 0.18 s; a hit during a flash does not restart it.</summary>
    public void TryPlayBeHitFlash()
    {
        if (_isFlashing || Entity is not { } entity || entity.BeHitMesh.Count == 0)
        {
            return;
        }

        var id = FlashWhitePropertyId;
        foreach (var renderer in entity.BeHitMesh)
        {
            if (!renderer.IsAlive())
            {
                continue;
            }

            foreach (var material in renderer.Materials)
            {
                // Materials without the flash property are left out. The current value is saved,
                // as it need not be zero.
                if (material is not null && material.HasProperty(id))
                {
                    _beHitFlashMaterials.Add(material);
                    _beHitFlashOriginalValues.Add(material.GetFloat(id));
                }
            }
        }

        if (_beHitFlashMaterials.Count == 0)
        {
            return;
        }

        _isFlashing = true;
        _flashElapsed = 0f;
        ApplyFlashWeight(0f);
    }

    /// <summary>
    /// With resetMaterial false the materials keep their momentary whiteness. Restoring has to come
    /// before the lists are cleared.
    /// </summary>
    public void StopBeHitFlash(bool resetMaterial)
    {
        if (_isFlashing && resetMaterial)
        {
            RestoreFlashMaterials();
        }

        _isFlashing = false;
        _beHitFlashMaterials.Clear();
        _beHitFlashOriginalValues.Clear();
    }

    /// <summary>
    /// At 0.045 s the weight is 0.5, at 0.09 s it is 1, and at 0.135 s it is 0.5 again.
    /// </summary>
    private void TickBeHitFlash(float deltaTime)
    {
        if (!_isFlashing)
        {
            return;
        }

        // up to white over the first 0.09 s, back over the next 0.09 s
        _flashElapsed += deltaTime;
        if (_flashElapsed < BeHitFlashPeakTime)
        {
            ApplyFlashWeight(_flashElapsed / BeHitFlashPeakTime);
            return;
        }

        if (_flashElapsed < BeHitFlashDuration)
        {
            ApplyFlashWeight(1f - ((_flashElapsed - BeHitFlashPeakTime) / BeHitFlashPeakTime));
            return;
        }

        ApplyFlashWeight(0f);
        StopBeHitFlash(true);
    }

    private void ApplyFlashWeight(float weight)
    {
        var w = Mathf.Clamp01(weight);
        var id = FlashWhitePropertyId;
        for (var i = 0; i < _beHitFlashMaterials.Count; i++)
        {
            var stored = _beHitFlashOriginalValues[i];
            // Blends from the stored value towards 1: stored 0.2 at weight 0.5 gives 0.6, and
            // weight 0 gives back 0.2.
            _beHitFlashMaterials[i].SetFloat(id, stored + (w * (1f - stored)));
        }
    }

    private void RestoreFlashMaterials()
    {
        var id = FlashWhitePropertyId;
        for (var i = 0; i < _beHitFlashMaterials.Count; i++)
        {
            // Also runs from OnDestroy, when a material may already be gone.
            if (_beHitFlashMaterials[i].IsAlive())
            {
                _beHitFlashMaterials[i].SetFloat(id, _beHitFlashOriginalValues[i]);
            }
        }
    }
}
