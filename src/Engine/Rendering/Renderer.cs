using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything that draws. Enabled renderers register themselves for the frame's draw pass. Materials come
/// shared (assets, edited for every user) or as this renderer's own copies made on first read of
/// <see cref="Materials"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Enable and disable are constant time: a disabled renderer leaves a hole that the next read of the list closes
    // up in one ordered pass, so enable order survives.
    private static readonly List<Renderer?> EnabledRenderers = [];
    private static readonly List<Renderer> Compacted = [];
    private static int s_holes;

    static Renderer() => EngineRuntime.StateReset += ResetRegistry;

    [NonSerialized]
    private int _registryIndex = -1;

    private Material?[] _sharedMaterials = [];
    // a clone starts on the same materials but must make its own copies on first use
    [NonSerialized]
    private bool _ownsMaterials;

    /// <summary>Enabled renderers in enable order; the live list.</summary>
    public static IReadOnlyList<Renderer> AllRenderers
    {
        get
        {
            if (s_holes > 0)
            {
                CloseHoles();
            }

            return Compacted;
        }
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Draw order among transparent renderers and under UI: higher draws later.</summary>
    public int SortingOrder { get; set; }

    public int SortingLayerID { get; set; }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = [value];
            }
            else
            {
                _sharedMaterials[0] = value;
            }

            _ownsMaterials = false;
        }
    }

    /// <summary>The array in use; assigning copies the array (not the materials).</summary>
    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>
    /// This renderer's own material copies, made once on first read; they replace the shared ones here so edits
    /// touch only this renderer. Assigning installs the given materials as this renderer's own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                for (var i = 0; i < _sharedMaterials.Length; i++)
                {
                    if (_sharedMaterials[i] is { } shared)
                    {
                        _sharedMaterials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
                    }
                }

                _ownsMaterials = true;
            }

            return _sharedMaterials;
        }
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _ownsMaterials = true;
        }
    }

    public Material? Material
    {
        get
        {
            var m = Materials;
            return m.Length > 0 ? m[0] : null;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>
    /// The mesh the frame draws for this renderer, or null for nothing this frame. Renderers that build geometry
    /// themselves (particles, trails) return their mesh here and are drawn like any mesh renderer.
    /// </summary>
    public virtual Mesh? DrawMesh => null;

    /// <summary>Model matrix <see cref="DrawMesh"/> is drawn with (row-vector order); the object's by default.</summary>
    public virtual Matrix4x4 DrawMatrix => Transform.LocalToWorldMatrix;

    /// <summary>True once <see cref="Materials"/> made this renderer's own copies.</summary>
    public bool HasMaterialInstances => _ownsMaterials;

    private protected override void EngineEnable()
    {
        if (_registryIndex >= 0)
        {
            return;
        }

        _registryIndex = EnabledRenderers.Count;
        EnabledRenderers.Add(this);
        if (s_holes == 0)
        {
            // otherwise the next read rebuilds the compact list anyway
            Compacted.Add(this);
        }
    }

    private protected override void EngineDisable()
    {
        var index = _registryIndex;
        if (index < 0)
        {
            return;
        }

        _registryIndex = -1;
        EnabledRenderers[index] = null;
        s_holes++;
    }

    private static void CloseHoles()
    {
        var write = 0;
        for (var read = 0; read < EnabledRenderers.Count; read++)
        {
            if (EnabledRenderers[read] is { } r)
            {
                r._registryIndex = write;
                EnabledRenderers[write++] = r;
            }
        }

        EnabledRenderers.RemoveRange(write, EnabledRenderers.Count - write);
        Compacted.Clear();
        for (var i = 0; i < write; i++)
        {
            Compacted.Add(EnabledRenderers[i]!);
        }

        s_holes = 0;
    }

    private static void ResetRegistry()
    {
        foreach (var r in EnabledRenderers)
        {
            if (r is not null)
            {
                r._registryIndex = -1;
            }
        }

        EnabledRenderers.Clear();
        Compacted.Clear();
        s_holes = 0;
    }
}
