/*
 * Derives a spin and a scale pulse from one elapsed time, so each pose is computed from the
 * captured rest pose and not added to the last frame's. Restart captures that pose, zeroes the
 * time and applies it at once; Update then advances the time, and Pause leaves the transform as it
 * stands.
 */
using System.Numerics;
using Engine;

namespace Common.UI.View;

/// <summary>
/// A looped animation set up on a template (a slow spin and a breathing scale), restarted from its beginning and
/// paused on command; it runs on unscaled time.
/// </summary>
public sealed class TweenAnimation : ScriptBehaviour
{
    [SerializeField] private float spinDegreesPerSecond = 30f;
    [SerializeField] private float pulseScale = 1.08f;
    [SerializeField] private float pulseSeconds = 1.2f;
    [SerializeField] private bool playOnEnable;

    private Vector3 _restScale = Vector3.One;
    private float _restAngle;
    private float _elapsed;
    private bool _captured;

    public bool IsPlaying { get; private set; }

    public float SpinDegreesPerSecond { get => spinDegreesPerSecond; set => spinDegreesPerSecond = value; }

    public float PulseScale { get => pulseScale; set => pulseScale = value; }

    public bool PlayOnEnable { get => playOnEnable; set => playOnEnable = value; }

    public void Restart()
    {
        Capture();
        _elapsed = 0f;
        Apply();
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Restart();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Capture()
    {
        // Captured once only: a later restart would take an already spun and scaled transform for
        // the rest pose, and the changes would pile up.
        if (_captured)
        {
            return;
        }

        _captured = true;
        _restScale = Transform.LocalScale;
        _restAngle = Transform.LocalEulerAngles.Z;
    }

    private void Apply()
    {
        // Maps the sine to 0..1, so time zero gives 0.5: with the defaults the scale starts at
        // 1.04 and peaks at 1.08 after 0.3 seconds. A period of zero or less holds the rest scale.
        var phase = pulseSeconds > 0f ? MathF.Sin(_elapsed / pulseSeconds * MathF.Tau) * 0.5f + 0.5f : 0f;
        Transform.LocalScale = _restScale * (1f + ((pulseScale - 1f) * phase));
        Transform.LocalEulerAngles = new Vector3(0f, 0f, _restAngle - (spinDegreesPerSecond * _elapsed % 360f));
    }
}
