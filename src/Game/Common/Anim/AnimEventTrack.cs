using Engine;

namespace Common.Anim;

/// <summary>A shared set of event tracks; templates list it on their <see cref="AnimDirector"/>.</summary>
public sealed class AnimEventTrack : EngineObject
{
    [SerializeField] private List<AnimEventTrackEntry> entries = [];

    public IReadOnlyList<AnimEventTrackEntry> Entries => entries;

    public void Add(AnimEventTrackEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entries.Add(entry);
    }
}
