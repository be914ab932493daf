/*
 * Moves a tween through its delay, loops and end, raising the user callbacks on the way.
 * TweenRunner steps a top-level tween through Advance, which spends the delay, starts the tween
 * and hands the remaining time to MoveForward or MoveBackward; a nested tween is instead placed at
 * an absolute time by NestedGoto. Position is the pair _loop and _loopPos, which RenderAt turns
 * into eased progress for the subclass's Render. Callbacks run in the middle of these methods and
 * may kill the tween, so _killed is checked again before further work.
 */
namespace Engine.Tweening;

public abstract partial class Tween
{
    private bool _killed;
    private bool _playing = true;
    private bool _complete;
    /// <summary>
    /// Restart and Rewind leave this set, so CaptureStart and OnStart are not run a second time.
    /// </summary>
    private bool _started;
    private bool _backwards;
    private bool _nested;
    private float _delayElapsed;
    /// <summary>
    /// Zero-based, and it stays on the last loop at the end: three finished loops leave 2 here,
    /// with _complete set.
    /// </summary>
    private int _loop;
    private float _loopPos;

    internal bool IsKilled => _killed;

    internal bool IsStarted => _started;

    /// <summary>Length inside a parent sequence: delay plus all loops (one loop for endless tweens).</summary>
    internal float NestedLength => _delay + FullDuration;

    /// <summary>True when a nested tween has moved off its start and must be put back on a rewind.</summary>
    internal bool HasProgress => _started && (_loop > 0 || _loopPos > 0f || _complete);

    /// <summary>Reads the start value (tweeners) when the tween starts.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Applies the eased progress of loop <paramref name="loopIndex"/>.</summary>
    private protected abstract void Render(float eased, int loopIndex, bool fire);

    /// <summary>Puts the tween's visible state back to its start, without callbacks.</summary>
    private protected abstract void ResetToStart();

    /// <summary>Called when a Restart or Incremental loop wraps; sequences put their children back.</summary>
    private protected virtual void LoopWrapped(bool forward)
    {
    }

    private protected virtual void Killed()
    {
    }

    /// <summary>
    /// From here on Advance returns at once and the public controls refuse, leaving NestedGoto to
    /// move the tween; the runner also drops it from its list.
    /// </summary>
    internal void MarkNested() => _nested = true;

    private protected float LoopPosition => _loopPos;

    private protected void RestartLoopAtZero()
    {
        _loopPos = 0f;
        _complete = false;
    }

    private protected void ClampLoopPosition()
    {
        if (_loopPos > _duration)
        {
            _loopPos = _duration;
        }
    }

    /// <summary>Kill from the engine side (destroyed target, failed callback): no completion.</summary>
    internal void KillSilently()
    {
        if (!_killed)
        {
            KillNow();
        }
    }

    /// <summary>One runner step of <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        // The negated comparison turns away NaN as well as negative steps.
        if (_killed || !_playing || _complete || _nested || !(dt >= 0f))
        {
            return;
        }

        if (!_started || _delayElapsed < _delay)
        {
            if (_delayElapsed < _delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < _delay)
                {
                    return;
                }

                // Time beyond the delay goes to the first loop: with a delay of 1, 0.9 elapsed and
                // a step of 0.3, 0.2 is left to play.
                dt = _delayElapsed - _delay;
                _delayElapsed = _delay;
            }

            if (!_started)
            {
                StartUp();
                if (_killed)
                {
                    return;
                }
            }
        }

        if (_backwards)
        {
            MoveBackward(dt);
        }
        else
        {
            MoveForward(dt);
        }
    }

    /// <summary>Places a nested tween at <paramref name="local"/> seconds of its parent's timeline for it.</summary>
    internal void NestedGoto(float local, bool fire)
    {
        if (_killed)
        {
            return;
        }

        // The runner checks the targets of top-level tweens only, so a nested one is checked here.
        if (TweenRunner.TargetIsGone(Target))
        {
            KillSilently();
            return;
        }

        float body = local - _delay;
        if (body < 0f)
        {
            // A child that has not started is left alone, so its start value is not captured
            // before its delay is over.
            if (HasProgress)
            {
                _loop = 0;
                _loopPos = 0f;
                _complete = false;
                RenderAt(0f, 0, fire);
                if (fire)
                {
                    Fire(OnUpdate);
                }
            }

            return;
        }

        if (!_started)
        {
            _started = true;
            CaptureStart();
            if (fire)
            {
                Fire(OnStart);
            }
        }

        float full = FullDuration;
        int count = LoopCount;
        int before = _loop;
        // A zero-length tween has full = 0 and always lands here, which keeps the division below
        // away from zero.
        bool atEnd = body >= full;
        if (atEnd)
        {
            _loop = count - 1;
            _loopPos = _duration;
        }
        else
        {
            // With a duration of 2 and three loops, body 5 gives loop 2 at position 1. The Min
            // holds the index in range if the division rounds up near the end.
            _loop = Math.Min((int)(body / _duration), count - 1);
            _loopPos = body - _loop * _duration;
        }

        RenderAt(_loopPos, _loop, fire);
        if (!fire || _killed)
        {
            _complete = atEnd;
            return;
        }

        Fire(OnUpdate);
        // One call per loop boundary crossed since the last placement; the final loop is reported
        // below. Moving backwards makes before the larger index, so nothing fires.
        for (int i = before; i < _loop; i++)
        {
            Fire(OnStepComplete);
        }

        if (atEnd && !_complete)
        {
            _complete = true;
            Fire(OnStepComplete);
            Fire(OnComplete);
        }
        else if (!atEnd)
        {
            _complete = false;
        }
    }

    private void StartUp()
    {
        _started = true;
        CaptureStart();
        Fire(OnStart);
    }

    private void MoveForward(float dt)
    {
        // A long step is spent loop by loop: from 0 with a duration of 1, a step of 2.5 renders
        // the ends of loops 0 and 1, then 0.5 into loop 2, with two OnStepComplete calls but one
        // OnUpdate.
        _loopPos += dt;
        while (true)
        {
            if (_duration > 0f && _loopPos < _duration)
            {
                RenderAt(_loopPos, _loop, fire: true);
                if (!_killed)
                {
                    Fire(OnUpdate);
                }

                return;
            }

            bool last = _loops >= 0 && _loop + 1 >= _loops;
            // Rendering the exact end before crossing it lets OnStepComplete see the final value
            // of the loop, however far the step overshot.
            RenderAt(_duration, _loop, fire: true);
            if (_killed)
            {
                return;
            }

            if (last)
            {
                _loopPos = _duration;
                Fire(OnUpdate);
                if (!_killed)
                {
                    Fire(OnStepComplete);
                }

                if (!_killed)
                {
                    Finish();
                }

                return;
            }

            Fire(OnStepComplete);
            if (_killed)
            {
                return;
            }

            _loop++;
            if (LoopType != LoopType.Yoyo)
            {
                LoopWrapped(forward: true);
            }

            // Subtracting a zero duration would make no headway, and an endless tween would never
            // leave this while. Finite ones also take this exit: Loops = 3 finishes on the third
            // step.
            if (_duration <= 0f)
            {
                // an endless zero-length tween takes one loop per step
                _loopPos = 0f;
                Fire(OnUpdate);
                return;
            }

            _loopPos -= _duration;
        }
    }

    private void MoveBackward(float dt)
    {
        // Going back 0.5 from 0.2 in loop 2, with a duration of 1, renders the start of loop 2 and
        // then 0.7 in loop 1. OnStepComplete is not raised in this direction.
        _loopPos -= dt;
        while (true)
        {
            if (_loopPos > 0f)
            {
                RenderAt(_loopPos, _loop, fire: true);
                if (!_killed)
                {
                    Fire(OnUpdate);
                }

                return;
            }

            RenderAt(0f, _loop, fire: true);
            if (_killed)
            {
                return;
            }

            if (_loop == 0 || _duration <= 0f)
            {
                // rewound: wait at the start
                _loop = 0;
                _loopPos = 0f;
                // Cleared before OnUpdate, so a callback that calls Play is not overruled.
                _playing = false;
                Fire(OnUpdate);
                return;
            }

            _loop--;
            _loopPos += _duration;
            if (LoopType != LoopType.Yoyo)
            {
                LoopWrapped(forward: false);
            }
        }
    }

    private void Finish()
    {
        _complete = true;
        _playing = false;
        Fire(OnComplete);
        if (!_killed && AutoKill && !_nested)
        {
            KillNow();
        }
    }

    /// <summary>
    /// Leaves AutoKill to its callers. Skipped loops raise no callbacks of their own, and an
    /// endless tween ends the loop it is in. A Yoyo tween with two loops finishes in loop 1, which
    /// runs in reverse, so it lands on its start value.
    /// </summary>
    private void JumpToEnd()
    {
        if (!_started)
        {
            StartUp();
            if (_killed)
            {
                return;
            }
        }

        _delayElapsed = _delay;
        if (_loops >= 0)
        {
            _loop = LoopCount - 1;
        }

        _loopPos = _duration;
        RenderAt(_duration, _loop, fire: true);
        if (_killed)
        {
            return;
        }

        Fire(OnUpdate);
        if (!_killed)
        {
            Fire(OnStepComplete);
        }

        if (!_killed)
        {
            _complete = true;
            _playing = false;
            Fire(OnComplete);
        }
    }

    private void JumpToStart()
    {
        _loop = 0;
        _loopPos = 0f;
        ResetToStart();
    }

    /// <summary>
    /// Goto has already clamped time and sent finite tweens at their end to JumpToEnd, so zero
    /// length gets here only when endless.
    /// </summary>
    private void SetPosition(float time)
    {
        if (_duration <= 0f)
        {
            _loop = 0;
            _loopPos = 0f;
            return;
        }

        int loop = (int)(time / _duration);
        if (_loops >= 0)
        {
            loop = Math.Min(loop, _loops - 1);
        }

        _loop = loop;
        _loopPos = time - loop * _duration;
    }

    private void KillNow()
    {
        // Set before the hook and OnKill, so a Kill call from inside either returns early and
        // OnKill runs once.
        _killed = true;
        _playing = false;
        Killed();
        Fire(OnKill);
    }

    private protected void RenderAt(float loopPos, int loop, bool fire)
    {
        float t = _duration > 0f ? loopPos / _duration : 1f;
        // Odd loops are mirrored before easing, so 0.25 into loop 1 becomes 0.75 and the way back
        // retraces the same curve.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        Render(Eased(t), LoopType == LoopType.Incremental ? loop : 0, fire);
    }

    private protected float Eased(float t)
    {
        if (CustomEase is not { } custom)
        {
            return Easing.Evaluate(Ease, t);
        }

        // NaN or infinity would poison the values and stall a sequence's timeline walk: play such a step linearly
        var eased = custom(t);
        return float.IsFinite(eased) ? eased : t;
    }

    private protected static void Fire(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        // An exception stops here because one that reached the runner would make it kill the
        // tween.
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }
}
