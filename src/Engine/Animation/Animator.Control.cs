/*
 * Playback control and queries for the animator, addressed by layer index and by state name or
 * hash. Play and the two CrossFade methods resolve their arguments through TryFind, work out a
 * start time and a blend length, then hand the layer to StartState. The queries go through
 * ValidLayer, which also covers a missing Runtime, and answer with a neutral value instead of
 * throwing. State times here count cycles, not seconds: 1.5 is halfway through the second pass.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? Runtime!.Layers[layer].Weight : 0f;

    /// <summary>Sets how strongly the layer overrides those below it, clamped to 0..1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // ValidLayer must pass before Runtime is dereferenced, since it is also the null check.
        if (!ValidLayer(layer))
        {
            Debug.LogWarning($"Animator on '{Name}': no layer {layer}", this);
            return;
        }

        // Infinity is treated like NaN and gives 0, so a weight of positive infinity switches the
        // layer off instead of clamping to 1.
        Runtime!.Layers[layer].Weight = float.IsFinite(weight) ? Mathf.Clamp01(weight) : 0f;
    }

    public string GetLayerName(int layer) => ValidLayer(layer) ? Runtime!.Layers[layer].Name : string.Empty;

    /// <summary>
    /// The index counts built layers. Machine.Build leaves out layers without states, so it can
    /// differ from the position in the controller's own list. The first exact name match wins, and
    /// -1 means no match or no runtime.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        var layers = Runtime?.Layers ?? [];
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// ByHash holds both the short name and the "Layer.State" form, so either hash is accepted.
    /// </summary>
    public bool HasState(int layer, int stateHash) =>
        ValidLayer(layer) && Runtime!.Layers[layer].ByHash.ContainsKey(stateHash);

    public bool IsInTransition(int layer) => ValidLayer(layer) && Runtime!.Layers[layer].Next >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer))
        {
            return default;
        }

        // During a blend this is still the state being left; the one being entered is at Next.
        var l = Runtime!.Layers[layer];
        return Info(l.States[l.Current], l.Time);
    }

    /// <summary>The state a blend is heading to; empty (hash 0) when the layer is not blending.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || Runtime!.Layers[layer].Next < 0)
        {
            return default;
        }

        var l = Runtime.Layers[layer];
        return Info(l.States[l.Next], l.NextTime);
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Jumps to the state (short name or "Layer.State" hash) on the layer, -1 for the first layer that has it.
    /// Without a time, a state already playing goes on and another starts from 0. Any blend on the layer ends.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // TryFind replaces a negative layer with the index it found, so the layer can be used
        // directly below.
        if (!TryFind(stateHash, ref layer, out var state))
        {
            return;
        }

        var l = Runtime!.Layers[layer];
        float time;
        // Start time by priority: an explicit time, then the position already reached by a blend
        // into this state, then the current position if no blend is running, else 0. With a blend
        // into Run at 0.4, Play of Run carries on from 0.4. Playing the state that is being
        // blended away from starts it over at 0.
        if (float.IsFinite(normalizedTime))
        {
            time = normalizedTime;
        }
        else if (l.Next == state)
        {
            time = l.NextTime;
        }
        else
        {
            time = l.Current == state && l.Next < 0 ? l.Time : 0f;
        }

        // Worked out before StartState receives the layer, because it depends on the Current and
        // Next that were in force when the call came in.
        var continuing = l.Current == state && l.Next < 0 && !float.IsFinite(normalizedTime);
        StartState(l, state, time, 0f);
        // A state that merely goes on is not fresh, so events at its present time are not sent a
        // second time.
        l.Fresh = !continuing;
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Blends into the state over a fraction of the current state's length.</summary>
    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!TryFind(stateHash, ref layer, out var state))
        {
            return;
        }

        var l = Runtime!.Layers[layer];
        // If a blend is already running, the state being entered supplies the length. A duration
        // of 0.25 against a 2 second state gives 0.5 seconds; a state without a clip counts as 1
        // second.
        var from = l.States[l.Next >= 0 ? l.Next : l.Current];
        FadeTo(l, state, normalizedTransitionDuration * from.Length, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Blends into the state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(int stateHash, float fixedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (TryFind(stateHash, ref layer, out var state))
        {
            FadeTo(Runtime!.Layers[layer], state, fixedTransitionDuration, normalizedTimeOffset);
        }
    }

    private static void FadeTo(Layer l, int state, float seconds, float offset)
    {
        // Unlike Play, a missing offset means 0 here even when the state is already playing.
        var start = float.IsFinite(offset) ? offset : 0f;
        // A duration that is not finite becomes 0, the same value Play passes for an immediate
        // jump.
        StartState(l, state, start, float.IsFinite(seconds) ? seconds : 0f);
    }

    private AnimatorStateInfo Info(State s, float time)
    {
        var m = Runtime!;
        return new AnimatorStateInfo(s.FullHash, s.ShortHash, time, s.Length, s.Speed, m.Multiplier(s), s.Loop);
    }

    private bool ValidLayer(int layer) => Runtime is { } m && layer >= 0 && layer < m.Layers.Length;

    /// <summary>
    /// On success, layer and state are valid indices into Runtime. On failure state must be
    /// ignored, because a failed dictionary lookup overwrites the -1 with 0.
    /// </summary>
    private bool TryFind(int stateHash, ref int layer, out int state)
    {
        state = -1;
        var m = Runtime;
        if (m is null)
        {
            Debug.LogWarning($"Animator on '{Name}' has no controller", this);
            return false;
        }

        if (layer < 0)
        {
            // Layers are searched from index 0 upwards, so a short name used in several layers
            // resolves to the lowest one.
            for (var i = 0; i < m.Layers.Length; i++)
            {
                if (m.Layers[i].ByHash.TryGetValue(stateHash, out state))
                {
                    layer = i;
                    return true;
                }
            }
        }
        else if (layer < m.Layers.Length && m.Layers[layer].ByHash.TryGetValue(stateHash, out state))
        {
            return true;
        }

        Debug.LogWarning($"Animator on '{Name}': state {stateHash} could not be found on layer {layer}", this);
        return false;
    }
}
