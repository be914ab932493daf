namespace Engine.Rendering;

/// <summary>
/// A named shader known to the renderer. Shaders are looked up by name from a registry; the renderer maps each
/// name to its GPU program. Declared properties give materials their defaults and answer HasProperty.
/// </summary>
public sealed partial class Shader : EngineObject
{
    private readonly Dictionary<int, ShaderProperty> _properties = [];

    private Shader(string name, int renderQueue, ShaderBlend blend, ShaderProperty[] properties)
    {
        Name = name;
        RenderQueue = renderQueue;
        Blend = blend;
        foreach (var p in properties)
        {
            _properties[PropertyToID(p.Name)] = p;
        }
    }

    /// <summary>Queue a material of this shader starts with.</summary>
    public int RenderQueue { get; }

    public ShaderBlend Blend { get; }

    public bool IsSupported => true;

    public int PropertyCount => _properties.Count;

    public bool HasProperty(int id) => _properties.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public bool TryGetProperty(int id, out ShaderProperty property) => _properties.TryGetValue(id, out property);

    public IEnumerable<ShaderProperty> Properties => _properties.Values;

    /// <summary>More properties, for shader programs extended after the shader was registered; names already declared keep theirs.</summary>
    internal void Declare(IEnumerable<ShaderProperty> properties)
    {
        foreach (var p in properties)
        {
            _properties.TryAdd(PropertyToID(p.Name), p);
        }
    }
}
