/*
 * Holds the editable description of a state machine as plain lists of layers and parameters.
 * AddLayer and AddParameter append an entry and return it for the caller to fill in; an animator
 * builds its own running machine from the result, so play state is not kept here.
 */
namespace Engine.Animation;

/// <summary>A state-machine asset: parameters and layers of states. Built in code; shared by the animators using it.</summary>
public sealed class AnimatorController : EngineObject
{
    private List<AnimatorControllerLayer> _layers = [];
    private List<AnimatorControllerParameter> _parameters = [];

    public AnimatorController()
    {
    }

    public AnimatorController(string name)
    {
        Name = name;
    }

    public List<AnimatorControllerLayer> Layers => _layers;

    public List<AnimatorControllerParameter> Parameters => _parameters;

    /// <summary>Every distinct clip its states play, in layer and state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        // Builds a new list on each read, with a linear search per state, so keep the result
        // rather than reading it in a loop.
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var layer in _layers)
            {
                foreach (var state in layer.States)
                {
                    if (state.Clip is not null && !clips.Contains(state.Clip))
                    {
                        clips.Add(state.Clip);
                    }
                }
            }

            return clips;
        }
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer { Name = name, DefaultWeight = defaultWeight };
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// A null or empty name throws, but a duplicate is not checked for and is simply appended.
    /// </summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new AnimatorControllerParameter { Name = name, Type = type };
        _parameters.Add(p);
        return p;
    }
}
