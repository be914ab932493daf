/*
 * Drives an animator on behalf of AnimCom. Play and Rewind only record the request and queue a
 * late-update callback, and Apply then walks the pending layers and starts their states. Triggers,
 * parameters and time go straight to the animator, so they can reach it before a play asked for
 * earlier in the same frame. Layer weights change through a coroutine run by SupportBehavior,
 * which is why a fade needs stopping on Dispose.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using ZamoUtils;

namespace Zamo3D;

/// <summary>
/// The adapter over a state-machine animator. Plays are recorded and applied together once after the frame, so
/// several plays in one frame cost one state change per layer.
/// </summary>
public sealed class AnimatorAdapter : AnimAdapter
{
    private const float LayerFadeSeconds = 0.15f;

    private readonly Animator? _animator;
    /// <summary>
    /// Held in a field so that removing and adding the callback both name the same delegate.
    /// </summary>
    private readonly Action _applyPlay;
    private readonly Action _applyRewind;
    /// <summary>
    /// One value for all pending layers: the last Rewind before the callback runs decides it.
    /// </summary>
    private float _rewindTime;
    private Coroutine? _fade;

    public AnimatorAdapter(Animator? animator)
    {
        _animator = animator;
        _applyPlay = () => Apply(rewind: false);
        _applyRewind = () => Apply(rewind: true);
    }

    private bool HasAnimator => _animator.Exists();

    public override void Play(string name, float speed, int layer)
    {
        base.Play(name, speed, layer);
        var support = SupportBehavior.Instance;
        // Removing first leaves one queued callback however often Play is called. Play "A" then
        // "B" on layer 0 in one frame gives a single Apply that starts "B", since the record for
        // the layer was overwritten.
        support.RemoveCallbackOnceNextLateUpdate(_applyPlay);
        support.AddCallbackOnceNextLateUpdate(_applyPlay);
    }

    public override void Rewind(string name, float speed, int layer, float normalizedTime)
    {
        base.Rewind(name, speed, layer, normalizedTime);
        _rewindTime = normalizedTime;
        var support = SupportBehavior.Instance;
        support.RemoveCallbackOnceNextLateUpdate(_applyRewind);
        support.AddCallbackOnceNextLateUpdate(_applyRewind);
    }

    public override void Stop()
    {
        if (HasAnimator)
        {
            // Stopping switches the whole animator off, on every layer. Apply switches it on again
            // at the next play.
            _animator!.Enabled = false;
        }
    }

    public override void SetParameterSpeed(string parameterName, float speed)
    {
        if (HasAnimator)
        {
            _animator!.SetFloat(parameterName, speed);
        }
    }

    public override bool IsInTransition(int layer) => HasAnimator && _animator!.IsInTransition(layer);

    public override void Trigger(int triggerHash, float speed)
    {
        if (HasAnimator)
        {
            // The speed belongs to the whole animator, so it also changes the pace of states
            // already running on other layers.
            _animator!.Speed = speed;
            _animator.SetTrigger(triggerHash);
        }
    }

    public override void SetTime(float time)
    {
        if (HasAnimator && _animator!.LayerCount > 0)
        {
            // An animator has no clock to set, so the current state is started again at the given
            // point. The time is normalized here: 0.5 is halfway through the state.
            _animator.Play(_animator.GetCurrentAnimatorStateInfo(0).FullPathHash, 0, time);
        }
    }

    /// <summary>Fades the layer's weight to the value over 0.15 s, from wherever a running fade left it.</summary>
    public override void SetLayerWeight(int layer, float weight)
    {
        // A single handle serves all layers, so the adapter keeps at most one fade running.
        StopFade();
        if (HasAnimator)
        {
            _fade = SupportBehavior.Instance.StartCoroutine(Fade(layer, weight));
        }
    }

    public override void ResetTrigger(int triggerHash)
    {
        if (HasAnimator)
        {
            _animator!.ResetTrigger(triggerHash);
        }
    }

    /// <summary>
    /// The layer is first asked whether it has the state, so an unknown hash answers false. The
    /// comparison uses the full path hash.
    /// </summary>
    public override bool IsPlaying(int hash, int layer) =>
        HasAnimator && _animator!.HasState(layer, hash) && _animator.GetCurrentAnimatorStateInfo(layer).FullPathHash == hash;

    public override bool IsPlaying(string name, int layer = 0) =>
        HasAnimator && _animator!.GetCurrentAnimatorStateInfo(layer).IsName(name);

    public override void SetParameter(string key, float value)
    {
        if (HasAnimator)
        {
            _animator!.SetFloat(key, value);
        }
    }

    public override void SetParameter(string key, bool value)
    {
        if (HasAnimator)
        {
            _animator!.SetBool(key, value);
        }
    }

    public override void SetParameter(string key, int value)
    {
        if (HasAnimator)
        {
            _animator!.SetInteger(key, value);
        }
    }

    /// <summary>The length of the layer's current state; the name is not consulted.</summary>
    public override float GetAnimLength(string name, int layer = 0) =>
        HasAnimator ? _animator!.GetCurrentAnimatorStateInfo(layer).Length : 0f;

    public override float GetAnimRemainTime()
    {
        if (!HasAnimator)
        {
            return 0f;
        }

        var info = _animator!.GetCurrentAnimatorStateInfo(0);
        var normalized = info.NormalizedTime;
        // Whole loops are dropped by taking the fraction. With length 2, normalized time 3.25 and
        // speeds 1 and 2, the fraction is 0.25 and the result is 2 * 0.75 / 2 = 0.75 s.
        return info.Length * (1f - (normalized - MathF.Floor(normalized))) / (info.Speed * _animator.Speed);
    }

    public override void Dispose() => StopFade();

    private void Apply(bool rewind)
    {
        if (!HasAnimator)
        {
            return;
        }

        var animator = _animator!;
        animator.Enabled = true;
        foreach (var layer in LastPlayLayers)
        {
            if (!CurrentAnimStates.TryGetValue(layer, out var state))
            {
                continue;
            }

            // one speed for the whole animator: the layer handled last sets it
            animator.Speed = state.speed;
            if (rewind)
            {
                animator.Play(state.animName, layer, _rewindTime);
            }
            else if (layer < animator.LayerCount)
            {
                animator.Play(state.animName, layer);
            }
        }

        // Emptied so that the next callback does not start these states again. If both a play and
        // a rewind were queued, the first to run handles all pending layers and the second finds
        // none.
        LastPlayLayers.Clear();
    }

    private IEnumerator Fade(int layer, float target)
    {
        var animator = _animator!;
        if (layer >= animator.LayerCount)
        {
            _fade = null;
            yield break;
        }

        var start = animator.GetLayerWeight(layer);
        var elapsed = 0f;
        while (elapsed < LayerFadeSeconds)
        {
            yield return null;
            // The fade runs on another object and outlives the animator's, so the animator must be
            // checked again after each wait.
            if (!animator.Exists())
            {
                yield break;
            }

            elapsed += Time.DeltaTime;
            // From 0.2 to 1, after 0.075 s: 0.2 + 0.8 * 0.5 = 0.6. The cap at 1 keeps a long last
            // frame from overshooting.
            animator.SetLayerWeight(layer, start + (target - start) * MathF.Min(elapsed / LayerFadeSeconds, 1f));
        }

        animator.SetLayerWeight(layer, target);
        _fade = null;
    }

    private void StopFade()
    {
        if (_fade is null)
        {
            return;
        }

        var fade = _fade;
        // Cleared before the stop, so the handle is gone even when the call throws.
        _fade = null;
        try
        {
            SupportBehavior.Instance.StopCoroutine(fade);
        }
        catch (InvalidOperationException)
        {
            // the scheduler is already gone (quitting): its routines stopped with it
        }
    }
}
