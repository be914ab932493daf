namespace Engine.Tweening;

/// <summary>Tweens one value of type <typeparamref name="T"/> from where it is (or <see cref="From"/>) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private T _end;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        Duration = duration;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Plays from <paramref name="value"/> to the end value instead of from the current value; applies it now.</summary>
    public Tweener<T> From(T value)
    {
        if (!IsActive)
        {
            return this;
        }

        _start = value;
        _hasFrom = true;
        Set(value);
        return this;
    }

    /// <summary>
    /// Retargets to <paramref name="end"/>. With <paramref name="snapStart"/> the tween restarts from the current value
    /// over <paramref name="newDuration"/> seconds, or over the time left in this loop when it is negative. Without it
    /// the start and the elapsed time stay, and a non-negative <paramref name="newDuration"/> replaces the duration.
    /// </summary>
    public void ChangeEndValue(T end, float newDuration = -1f, bool snapStart = false)
    {
        if (!IsActive)
        {
            Debug.LogWarning("[Tween] ChangeEndValue on a killed tween ignored");
            return;
        }

        _end = end;
        if (snapStart)
        {
            float remaining = Duration - LoopPosition;
            if (IsStarted)
            {
                _start = _getter();
                _hasFrom = true;
            }

            Duration = newDuration >= 0f ? newDuration : Math.Max(0f, remaining);
            RestartLoopAtZero();
        }
        else if (newDuration >= 0f)
        {
            Duration = newDuration;
            ClampLoopPosition();
        }
    }

    private protected override void CaptureStart()
    {
        if (!_hasFrom)
        {
            _start = _getter();
        }
    }

    private protected override void Render(float eased, int loopIndex, bool fire) =>
        Set(_lerp(_start, _end, loopIndex + eased));

    private protected override void ResetToStart() => Set(_lerp(_start, _end, Eased(0f)));

    private void Set(T value)
    {
        try
        {
            _setter(value);
        }
        catch (Exception ex)
        {
            // the object behind the setter is usually gone; stop instead of failing every frame
            Debug.LogException(ex);
            KillSilently();
        }
    }
}
