/*
 * Plays named clips on a legacy animation component at once, without waiting for the end of the
 * frame. Calls that need a clip's state go through Clip, which answers null for a missing
 * component or an empty name, and then they do nothing or return zero. The base class's record of
 * layer 0 tells SetTime and GetAnimRemainTime which clip is meant.
 */
using Engine;
using Engine.Animation;

namespace Zamo3D;

/// <summary>The adapter over clip animation: named clips played directly; layers and parameters do not apply.</summary>
public sealed class AnimationAdapter : AnimAdapter
{
    private readonly LegacyAnimation? _animation;

    public AnimationAdapter(LegacyAnimation? animation)
    {
        _animation = animation;
    }

    public override void Play(string name, float speed, int layer)
    {
        // The base marks the layer as pending. Once the clip is found the play happens right here,
        // so the pending list is emptied again.
        base.Play(name, speed, layer);
        if (Clip(name) is { } state)
        {
            LastPlayLayers.Clear();
            state.Speed = speed;
            _animation!.Play(name);
        }
    }

    public override void Rewind(string name, float speed, int layer, float normalizedTime)
    {
        base.Rewind(name, speed, layer, normalizedTime);
        if (Clip(name) is { } state)
        {
            LastPlayLayers.Clear();
            state.Speed = speed;
            _animation!.Rewind(name);
        }
    }

    public override void Stop()
    {
        if (_animation.Exists())
        {
            _animation.Stop();
        }
    }

    public override void SetTime(float time)
    {
        if (CurrentAnimStates.TryGetValue(0, out var current) && !string.IsNullOrEmpty(current.animName)
            && Clip(current.animName) is { } state)
        {
            state.Time = time;
        }
    }

    public override bool IsPlaying(string name, int layer = 0) => _animation.Exists() && _animation.IsPlaying(name);

    public override float GetAnimLength(string name, int layer = 0) => Clip(name)?.Length ?? 0f;

    public override float GetAnimRemainTime()
    {
        if (!CurrentAnimStates.TryGetValue(0, out var current) || Clip(current.animName) is not { } state)
        {
            return 0f;
        }

        // A 2 s clip at normalized time 0.25 has (1 - 0.25) * 2 = 1.5 s left. Playback speed is
        // not counted.
        return (1f - state.NormalizedTime) * state.Length;
    }

    private AnimationState? Clip(string? name) =>
        _animation.Exists() && !string.IsNullOrEmpty(name) ? _animation[name] : null;
}
