using Engine;

namespace Zamo3D;

/// <summary>The data side of a 3D world object; subclasses add the entity's data.</summary>
public class TDEntity : ScriptBehaviour
{
    [SerializeField] private string? _tdTag;

    /// <summary>Null or empty: untagged.</summary>
    public string? TDTag
    {
        get => _tdTag;
        set => _tdTag = value;
    }
}
