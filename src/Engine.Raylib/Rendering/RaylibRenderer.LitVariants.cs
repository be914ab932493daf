using Engine.Rendering;

namespace Engine.Raylib.Rendering;

// A software GL runs every instruction of a program for every fragment, the untaken sides of uniform branches too,
// so lit draws go through a program compiled for what their material uses (its texture, shadow read, rim, fog,
// each lit feature), the instanced ones through a vertex stage of their own. Variants compile when first drawn; one that
// does not compile falls back to the lit program serving every material.
public sealed partial class RaylibRenderer
{
    private const int VariantInstanced = 1;
    private const int VariantShadowRead = 2;
    private const int VariantRim = 4;
    private const int VariantFog = 8;
    private const int VariantTextured = 16;
    private const int VariantFirstFeature = 32;

    // past this many switchable features the rest are always in
    private const int MaxSwitchedFeatures = 25;

    private static readonly int RimStrength = Shader.PropertyToID("_RimStrength");

    private readonly Dictionary<int, GpuProgram> _litVariants = [];
    private IReadOnlyList<LitFeature> _features = [];
    private int[] _featureSwitches = [];
    private List<ShaderProperty> _litUniforms = [];
    private Material? _keyedMaterial;
    private int _keyedVersion;
    private int _keyedBits;

    /// <summary>The variant bits of a material's own choices: rim and the features it turns on.</summary>
    private int MaterialBits(Material material)
    {
        if (ReferenceEquals(material, _keyedMaterial) && material.Version == _keyedVersion)
        {
            return _keyedBits;
        }

        var bits = material.GetFloat(RimStrength) != 0f ? VariantRim : 0;
        if (material.MainTexture is { IsDestroyed: false })
        {
            bits |= VariantTextured;
        }

        for (var f = 0; f < _featureSwitches.Length; f++)
        {
            var id = _featureSwitches[f];
            if (id == -1 || f >= MaxSwitchedFeatures || material.GetFloat(id) > 0f)
            {
                bits |= VariantFirstFeature << System.Math.Min(f, MaxSwitchedFeatures);
            }
        }

        (_keyedMaterial, _keyedVersion, _keyedBits) = (material, material.Version, bits);
        return bits;
    }

    /// <summary>The lit program for this material and draw; the lit program serving every material if it fails.</summary>
    private GpuProgram LitVariant(Material material, bool receivesShadows, bool instanced, bool fog)
    {
        var key = MaterialBits(material) | (instanced ? VariantInstanced : 0)
            | (receivesShadows && _shadowMap.Active ? VariantShadowRead : 0) | (fog ? VariantFog : 0);
        if (!_litVariants.TryGetValue(key, out var program))
        {
            program = CompileVariant(key);
            _litVariants[key] = program;
        }

        return program.Valid ? program : _lit;
    }

    private GpuProgram CompileVariant(int key)
    {
        var (vertex, fragment) = VariantSources(key, _features, GlDirect.Available);
        var program = new GpuProgram(Shader.LitName + " #" + key, vertex, fragment, _litUniforms, (key & VariantInstanced) != 0);
        if (!program.Valid)
        {
            Debug.LogWarning($"Renderer: lit variant {key} did not compile; those draws take the lit program serving every material");
        }

        return program;
    }

    /// <summary>The vertex and fragment sources of the lit variant <paramref name="key"/> names.</summary>
    internal static (string Vertex, string Fragment) VariantSources(int key, IReadOnlyList<LitFeature> features, bool compareSampling)
    {
        var shared = new List<string>();
        if ((key & VariantShadowRead) != 0)
        {
            shared.Add("SHADOW_READ");
        }

        if ((key & VariantTextured) != 0)
        {
            shared.Add("TEXTURED");
        }

        var vertexDefines = new List<string>(shared);
        if ((key & VariantInstanced) != 0)
        {
            vertexDefines.Add("INSTANCED");
        }

        var fragmentDefines = new List<string>(shared);
        if ((key & VariantRim) != 0)
        {
            fragmentDefines.Add("RIM");
        }

        if ((key & VariantFog) != 0)
        {
            fragmentDefines.Add("FOG");
        }

        var taken = new List<LitFeature>();
        for (var f = 0; f < features.Count; f++)
        {
            if ((key & (VariantFirstFeature << System.Math.Min(f, MaxSwitchedFeatures))) != 0)
            {
                taken.Add(features[f]);
            }
        }

        return (ShaderSources.WithDefines(ShaderSources.LitVertexTemplate, vertexDefines),
            ShaderSources.LitVariantFragment(taken, fragmentDefines, compareSampling));
    }

    /// <summary>
    /// Compiles every lit variant the registered lit features allow (each feature set, with and without the shadow
    /// read, rim, fog, texture and instancing), as a warm-up or a check; answers how many there are and the keys of those
    /// that did not compile.
    /// </summary>
    public (int Compiled, IReadOnlyList<int> Failed) CompileLitVariants()
    {
        if (_programsVersion != ShaderPrograms.Version)
        {
            TakeNewRegistrations();
        }

        var failed = new List<int>();
        var count = 0;
        foreach (var key in VariantKeys(_features.Count))
        {
            if (!_litVariants.TryGetValue(key, out var program))
            {
                program = CompileVariant(key);
                _litVariants[key] = program;
            }

            count++;
            if (!program.Valid)
            {
                failed.Add(key);
            }
        }

        return (count, failed);
    }

    private static IEnumerable<int> VariantKeys(int featureCount)
    {
        var featureSets = 1 << System.Math.Min(featureCount, MaxSwitchedFeatures);
        for (var features = 0; features < featureSets; features++)
        {
            for (var parts = 0; parts < VariantFirstFeature; parts++)
            {
                yield return parts | (features * VariantFirstFeature);
            }
        }
    }

    private void TakeLitFeatures(IReadOnlyList<LitFeature> features, List<ShaderProperty> uniforms)
    {
        foreach (var variant in _litVariants.Values)
        {
            variant.Dispose();
        }

        _litVariants.Clear();
        _keyedMaterial = null;
        _features = features;
        _litUniforms = uniforms;
        _featureSwitches = [.. features.Select(f => f.EnabledBy is { } name ? Shader.PropertyToID(name) : -1)];
    }
}
