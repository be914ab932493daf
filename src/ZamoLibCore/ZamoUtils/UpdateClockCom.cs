using Engine;

namespace ZamoUtils;

/// <summary>
/// A pausable step clock driven by its owner's per-frame <see cref="OnUpdate"/>: the callback runs each time more
/// than the gap has passed, less the delay, since the last step.
/// </summary>
public sealed class UpdateClockCom
{
    private readonly float _gap;
    private readonly Action? _onStepCallback;
    private readonly float _delay;
    private float _lastActionTime;
    private bool _pause;

    public UpdateClockCom(float secGap, Action? onStepCb, float delay = 0f)
    {
        _gap = secGap;
        _onStepCallback = onStepCb;
        // the delay lies within 0 and the gap
        _delay = Math.Max(0f, Math.Min(delay, secGap));
    }

    public static UpdateClockCom CreateInstance(float secGap, Action? onStepCb, float delay = 0f) =>
        new(secGap, onStepCb, delay);

    public bool IsPaused => _pause;

    public void OnUpdate()
    {
        if (_pause)
        {
            return;
        }

        var now = Time.GameTime;
        if (_gap < now + _delay - _lastActionTime)
        {
            _lastActionTime = now;
            _onStepCallback?.Invoke();
        }
    }

    public void Pause() => _pause = true;

    public void Resume() => _pause = false;
}
