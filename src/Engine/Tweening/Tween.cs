namespace Engine.Tweening;

/// <summary>
/// A timed animation driven by <see cref="TweenRunner"/> or, when nested, by the <see cref="Sequence"/> that owns it.
/// Tweens are created through <see cref="Tweens"/>; settings are read when the tween starts (after its delay).
/// </summary>
public abstract partial class Tween
{
    private float _duration;
    private float _delay;
    private int _loops = 1;

    private protected Tween()
    {
    }

    /// <summary>What the tween animates; used by <see cref="Tweens.Kill"/> and to stop tweens of destroyed objects.</summary>
    public object? Target { get; set; }

    /// <summary>Optional handle for <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/>.</summary>
    public object? Id { get; set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration
    {
        get => _duration;
        private protected set => _duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds to wait before the first loop starts.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>When set, replaces <see cref="Ease"/>; maps 0..1 to the eased progress.</summary>
    public Func<float, float>? CustomEase { get; set; }

    /// <summary>Advance on unscaled time, so the tween runs while the game is paused by time scale.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Number of loops; −1 loops without end. Zero counts as one.</summary>
    public int Loops
    {
        get => _loops;
        set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; set; }

    /// <summary>Kill the tween once it completes (default). Turn off to keep it for <see cref="Restart"/>.</summary>
    public bool AutoKill { get; set; } = true;

    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnStepComplete { get; set; }

    public Action? OnComplete { get; set; }

    public Action? OnKill { get; set; }

    /// <summary>False once killed.</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => _playing && !_killed && !_complete;

    public bool IsComplete => _complete;

    public bool IsBackwards => _backwards;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _complete ? LoopCount : _loop;

    /// <summary>Seconds played, across loops, not counting the delay.</summary>
    public float Elapsed => _loop * _duration + _loopPos;

    /// <summary>Length of all loops (one loop for endless tweens).</summary>
    public float FullDuration => _duration * LoopCount;

    /// <summary>True while the tween belongs to a sequence (the sequence plays it).</summary>
    public bool IsNested => _nested;

    private int LoopCount => _loops < 0 ? 1 : _loops;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || RefuseNested(nameof(Kill)))
        {
            return;
        }

        if (complete && !_complete)
        {
            JumpToEnd();
            if (_killed)
            {
                return;
            }
        }

        KillNow();
    }

    /// <summary>Jumps to the end and completes; auto-killing tweens are then killed.</summary>
    public void Complete()
    {
        if (_killed || _complete || RefuseNested(nameof(Complete)))
        {
            return;
        }

        JumpToEnd();
        if (!_killed && AutoKill)
        {
            KillNow();
        }
    }

    public void Pause()
    {
        if (!_killed && !RefuseNested(nameof(Pause)))
        {
            _playing = false;
        }
    }

    /// <summary>Resumes in the current direction.</summary>
    public void Play()
    {
        if (!_killed && !RefuseNested(nameof(Play)))
        {
            _playing = true;
        }
    }

    public void PlayForward()
    {
        if (!_killed && !RefuseNested(nameof(PlayForward)))
        {
            _backwards = false;
            _playing = true;
        }
    }

    /// <summary>Plays towards the start; at the start the tween pauses (it is not completed or killed).</summary>
    public void PlayBackwards()
    {
        if (_killed || RefuseNested(nameof(PlayBackwards)))
        {
            return;
        }

        _backwards = true;
        _playing = true;
        _complete = false;
    }

    /// <summary>Back to the start value and playing forward; the delay runs again when asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || RefuseNested(nameof(Restart)))
        {
            return;
        }

        if (!_started)
        {
            StartUp();
            if (_killed)
            {
                return;
            }
        }

        _complete = false;
        _backwards = false;
        _playing = true;
        _delayElapsed = includeDelay ? 0f : _delay;
        JumpToStart();
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind()
    {
        if (_killed || RefuseNested(nameof(Rewind)))
        {
            return;
        }

        if (_started)
        {
            _complete = false;
            JumpToStart();
        }

        _delayElapsed = 0f;
        _playing = false;
    }

    /// <summary>
    /// Moves to <paramref name="time"/> seconds (across loops, delay excluded) without firing step callbacks;
    /// reaching the end completes the tween.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (_killed || RefuseNested(nameof(Goto)))
        {
            return;
        }

        if (!_started)
        {
            StartUp();
            if (_killed)
            {
                return;
            }
        }

        _delayElapsed = _delay;
        float full = _loops < 0 ? float.PositiveInfinity : FullDuration;
        time = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, full);
        if (time >= full)
        {
            JumpToEnd();
            if (!_killed && AutoKill)
            {
                KillNow();
            }

            return;
        }

        _complete = false;
        SetPosition(time);
        RenderAt(_loopPos, _loop, fire: false);
        if (_killed)
        {
            return;
        }

        Fire(OnUpdate);
        _playing = andPlay;
    }

    private bool RefuseNested(string what)
    {
        if (!_nested)
        {
            return false;
        }

        Debug.LogWarning("[Tween] " + what + " ignored: the tween is played by its sequence");
        return true;
    }
}
