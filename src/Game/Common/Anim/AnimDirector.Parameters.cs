/*
 * Passes parameters, triggers and layer weights to the state-machine animator and does nothing to
 * it when the driver mode leaves it out. Typed setters wrap their value in a CachedParam and meet
 * in one private method, which applies it and, while this component is inactive, also records it
 * for OnEnable to replay. Triggers and layer weights are never recorded. The longer trigger
 * overloads also start an event clock, since a trigger alone does not say which animation's
 * markers to follow.
 */
using Engine.Animation;

namespace Common.Anim;

public partial class AnimDirector
{
    public void SetParameter(string key, int value) => SetParameter(key, new CachedParam(CachedParamKind.Int, value, 0f));

    public void SetParameter(string key, float value) =>
        SetParameter(key, new CachedParam(CachedParamKind.Float, 0, value));

    /// <summary>
    /// A bool travels in the integer slot as 1 or 0, and ApplyParameter turns any nonzero value
    /// back into true.
    /// </summary>
    public void SetParameter(string key, bool value) =>
        SetParameter(key, new CachedParam(CachedParamKind.Bool, value ? 1 : 0, 0f));

    public void SetParameterSpeed(string key, float speed) => SetParameter(key, speed);

    public void SetAnimatorTrigger(string triggerName, float speed = 1f)
    {
        if (!UseAnimator || string.IsNullOrEmpty(triggerName))
        {
            return;
        }

        // Speed belongs to the whole animator, so it affects every layer and stays until something
        // sets it again.
        targetAnimator!.Speed = speed;
        targetAnimator.SetTrigger(triggerName);
    }

    public void SetAnimatorTrigger(int triggerHash, float speed = 1f)
    {
        if (!UseAnimator)
        {
            return;
        }

        targetAnimator!.Speed = speed;
        targetAnimator.SetTrigger(triggerHash);
    }

    /// <summary>Sets the trigger and starts the event clock of <paramref name="trackAnimName"/> now, whenever the
    /// state machine actually enters its state.</summary>
    public void SetAnimatorTrigger(string triggerName, string trackAnimName, float speed, int layer,
        float normalizedTime)
    {
        if (!UseAnimator)
        {
            return;
        }

        // An empty trigger name is ignored by the inner call, yet the event clock below still
        // starts.
        SetAnimatorTrigger(triggerName, speed);
        Track(trackAnimName, speed, layer, normalizedTime);
    }

    public void SetAnimatorTrigger(int triggerHash, string trackAnimName, float speed, int layer, float normalizedTime)
    {
        if (!UseAnimator)
        {
            return;
        }

        SetAnimatorTrigger(triggerHash, speed);
        Track(trackAnimName, speed, layer, normalizedTime);
    }

    public void ResetAnimatorTrigger(string triggerName)
    {
        if (UseAnimator && !string.IsNullOrEmpty(triggerName))
        {
            targetAnimator!.ResetTrigger(triggerName);
        }
    }

    public void ResetAnimatorTrigger(int triggerHash)
    {
        if (UseAnimator)
        {
            targetAnimator!.ResetTrigger(triggerHash);
        }
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (UseAnimator && ValidLayer(layer))
        {
            targetAnimator!.SetLayerWeight(layer, weight);
        }
    }

    /// <summary>
    /// An empty name stops tracking on the layer and keeps the last animation name. Otherwise the
    /// name is remembered, so OnEnable can play it again.
    /// </summary>
    private void Track(string animName, float speed, int layer, float normalizedTime)
    {
        if (string.IsNullOrEmpty(animName))
        {
            _runtimeByLayer.Remove(layer);
            return;
        }

        BeginRuntime(animName, speed, layer, normalizedTime);
        _lastAnimName = animName;
    }

    private void SetParameter(string key, CachedParam value)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        // Applied at once even while inactive; the record is an addition for the next enable. Only
        // the latest value per key is kept.
        ApplyParameter(key, value);
        if (!IsActiveAndEnabled)
        {
            _cachedInactiveParam[key] = value;
        }
        else
        {
            // a newer value set while active wins over one recorded earlier while inactive
            _cachedInactiveParam.Remove(key);
        }
    }

    private void ApplyParameter(string key, CachedParam value)
    {
        if (!UseAnimator)
        {
            return;
        }

        var animator = targetAnimator!;
        switch (value.Kind)
        {
            case CachedParamKind.Int:
                animator.SetInteger(key, value.Int);
                break;
            case CachedParamKind.Float:
                animator.SetFloat(key, value.Float);
                break;
            // Covers Bool, the one remaining kind.
            default:
                animator.SetBool(key, value.Int != 0);
                break;
        }
    }

    private enum CachedParamKind
    {
        Int,
        Float,
        Bool,
    }

    private readonly record struct CachedParam(CachedParamKind Kind, int Int, float Float);
}
