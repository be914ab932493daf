/*
 * Keeps one process-wide table of shaders keyed by exact, case-sensitive name. The static
 * constructor fills it with the built-in shaders, Register adds others and Find looks them up,
 * both under RegistryLock. Entries are not removed here, so a Shader reference stays valid after a
 * state reset, which clears only the global values.
 */
using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Shader
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string ParticlesAlphaName = "Particles/Alpha";
    public const string ParticlesAdditiveName = "Particles/Additive";
    public const string UIDefaultName = "UI/Default";

    private static readonly Lock RegistryLock = new();
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, before the first use of a static method or instance, and after the static field
    /// initialisers, so the tables and locks Register needs already exist. Reading a constant such
    /// as LitName does not trigger it.
    /// </summary>
    static Shader()
    {
        // property ids and registered shaders outlive a boot (callers keep ids in static fields); globals do not
        EngineRuntime.StateReset += ResetGlobals;
        var white = Engine.Color.White;
        Register(LitName, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque,
            ShaderProperty.Color("_Color", white),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f)),
            ShaderProperty.Float("_RimStrength", 0.25f),
            ShaderProperty.Color("_EmissionColor", Engine.Color.Black));
        Register(UnlitName, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque,
            ShaderProperty.Color("_Color", white),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f)));
        Register(ParticlesAlphaName, Rendering.RenderQueue.Transparent, ShaderBlend.Alpha,
            ShaderProperty.Color("_Color", white),
            ShaderProperty.Color("_TintColor", white),
            ShaderProperty.Texture("_MainTex"));
        Register(ParticlesAdditiveName, Rendering.RenderQueue.Transparent, ShaderBlend.Additive,
            ShaderProperty.Color("_Color", white),
            ShaderProperty.Color("_TintColor", white),
            ShaderProperty.Texture("_MainTex"));
        Register(UIDefaultName, Rendering.RenderQueue.Transparent, ShaderBlend.Alpha,
            ShaderProperty.Color("_Color", white),
            ShaderProperty.Texture("_MainTex"));
    }

    /// <summary>The registered shader of that name, or null with a warning.</summary>
    public static Shader? Find(string name)
    {
        lock (RegistryLock)
        {
            // The null test comes first because a dictionary lookup throws on a null key; a null
            // name ends in the warning instead.
            if (name is not null && ByName.TryGetValue(name, out var shader))
            {
                return shader;
            }
        }

        Debug.LogWarning("Shader not found: " + name);
        return null;
    }

    /// <summary>
    /// Adds a shader name the renderer knows how to draw (for example a UI effect). Registering a name again
    /// returns the shader already there.
    /// </summary>
    public static Shader Register(string name, int renderQueue, ShaderBlend blend, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(properties);
        lock (RegistryLock)
        {
            // The first registration wins: the queue, blend and properties passed for a known name
            // are ignored. Lookup and insert share one lock, so two threads cannot create two
            // shaders for one name.
            if (ByName.TryGetValue(name, out var existing))
            {
                return existing;
            }

            // The constructor takes IdLock through PropertyToID while RegistryLock is held, so
            // code holding IdLock must not call Register or Find.
            var shader = new Shader(name, renderQueue, blend, properties);
            ByName[name] = shader;
            return shader;
        }
    }
}
