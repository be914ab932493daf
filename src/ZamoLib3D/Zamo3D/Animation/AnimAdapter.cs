namespace Zamo3D;

/// <summary>
/// One interface over clip animation and state-machine animation. The base records what is asked per layer and
/// otherwise answers neutral defaults.
/// </summary>
public class AnimAdapter
{
    /// <summary>The last animation asked for on each layer.</summary>
    public Dictionary<int, AnimState> CurrentAnimStates { get; } = [];

    /// <summary>Layers whose play is still to be applied, in the order first asked for.</summary>
    public List<int> LastPlayLayers { get; } = [];

    public virtual void Play(string name, float speed, int layer) => Record(name, speed, layer);

    public virtual void Rewind(string name, float speed, int layer, float normalizedTime) => Record(name, speed, layer);

    public virtual void Stop()
    {
    }

    public virtual void SetParameterSpeed(string parameterName, float speed)
    {
    }

    public virtual bool IsInTransition(int layer) => false;

    public virtual void Trigger(int triggerHash, float speed)
    {
    }

    public virtual void SetTime(float time)
    {
    }

    public virtual void SetLayerWeight(int layer, float weight)
    {
    }

    public virtual void ResetTrigger(int triggerHash)
    {
    }

    public virtual bool IsPlaying(int hash, int layer) => false;

    public virtual bool IsPlaying(string name, int layer = 0) =>
        CurrentAnimStates.TryGetValue(layer, out var state) && string.Equals(state.animName, name, StringComparison.Ordinal);

    public virtual void SetParameter(string key, float value)
    {
    }

    public virtual void SetParameter(string key, bool value)
    {
    }

    public virtual void SetParameter(string key, int value)
    {
    }

    public virtual float GetAnimLength(string name, int layer = 0) => 0f;

    public virtual float GetAnimRemainTime() => 0f;

    public virtual void Dispose()
    {
    }

    private void Record(string name, float speed, int layer)
    {
        if (!LastPlayLayers.Contains(layer))
        {
            LastPlayLayers.Add(layer);
        }

        CurrentAnimStates[layer] = new AnimState(name, speed);
    }
}
