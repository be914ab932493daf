using Engine;
using Engine.Animation;

namespace Common.Anim;

/// <summary>The markers of one animation; its clip gives the length and whether it loops.</summary>
[Serializable]
public sealed class AnimEventTrackEntry
{
    [SerializeField] private string animName = string.Empty;
    [SerializeField] private AnimationClip? clip;
    [SerializeField] private List<AnimEventMarker> events = [];

    public AnimEventTrackEntry()
    {
    }

    public AnimEventTrackEntry(string animName, AnimationClip? clip, params AnimEventMarker[] events)
    {
        this.animName = animName ?? string.Empty;
        this.clip = clip;
        this.events = [.. events];
    }

    /// <summary>The animation name, or the clip's name when none is set.</summary>
    public string AnimName => string.IsNullOrEmpty(animName) && clip is not null ? clip.Name : animName;

    public bool Loop => clip is not null && clip.IsLooping;

    public AnimationClip? Clip => clip;

    public IReadOnlyList<AnimEventMarker> Events => events;

    public float GetLength() => clip is null ? 0f : clip.Length;
}
