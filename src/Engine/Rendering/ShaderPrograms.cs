namespace Engine.Rendering;

/// <summary>
/// GPU programs a window renderer compiles, registered by the program that uses them so the engine's own shaders
/// stay generic. Sources are GLSL 330 with raylib's attribute and matrix names; a headless run never compiles them.
/// A renderer picks up registrations made before or after it was created.
/// </summary>
public static class ShaderPrograms
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, ShaderProgram> Programs = new(StringComparer.Ordinal);
    private static readonly List<LitFeature> Features = [];

    /// <summary>Changes on every registration; a renderer compares it to know when to look again.</summary>
    public static int Version { get; private set; }

    /// <summary>Extensions of the built-in lit shading, in registration order.</summary>
    public static IReadOnlyList<LitFeature> LitFeatures
    {
        get
        {
            lock (Gate)
            {
                return [.. Features];
            }
        }
    }

    /// <summary>Every registered whole program.</summary>
    public static IReadOnlyList<ShaderProgram> All
    {
        get
        {
            lock (Gate)
            {
                return [.. Programs.Values];
            }
        }
    }

    /// <summary>
    /// Gives the shader its own program; the shader is registered too when it is new. Registering a name again
    /// replaces the sources.
    /// </summary>
    public static Shader Register(ShaderProgram program, int renderQueue = Rendering.RenderQueue.Geometry,
        ShaderBlend blend = ShaderBlend.Opaque)
    {
        ArgumentNullException.ThrowIfNull(program);
        var shader = Shader.Register(program.ShaderName, renderQueue, blend, [.. program.MaterialUniforms]);
        lock (Gate)
        {
            Programs[program.ShaderName] = program;
            Version++;
        }

        return shader;
    }

    /// <summary>
    /// Adds uniforms and shading steps to the built-in <see cref="Shader.LitName"/> program and declares the
    /// feature's material properties on that shader, so materials read their defaults and answer HasProperty.
    /// A feature of the same name is added once.
    /// </summary>
    public static void AddLitFeature(LitFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        lock (Gate)
        {
            if (Features.Exists(f => f.Name == feature.Name))
            {
                return;
            }

            Features.Add(feature);
            Version++;
        }

        Shader.Find(Shader.LitName)!.Declare(feature.MaterialProperties);
    }
}

/// <summary>A whole program for one shader name and the material properties it reads.</summary>
public sealed record ShaderProgram(string ShaderName, string VertexSource, string FragmentSource,
    IReadOnlyList<ShaderProperty> MaterialUniforms)
{
    public string ShaderName { get; } = !string.IsNullOrEmpty(ShaderName) ? ShaderName
        : throw new ArgumentException("a program needs a shader name", nameof(ShaderName));
}

/// <summary>
/// GLSL spliced into the built-in lit fragment program. <see cref="Declarations"/> goes with the uniforms (material
/// properties and globals set through <see cref="Shader.SetGlobalVector(string, System.Numerics.Vector4)"/> alike);
/// <see cref="Light"/> may add to <c>vec3 light</c> (ambient plus sun so far) and reads <c>fragWorldPos</c> and the
/// normal <c>n</c>; <see cref="Color"/> may change <c>vec3 rgb</c>, the finished colour after fog. With
/// <see cref="EnabledBy"/> the feature is compiled only into the programs drawing materials that turn it on.
/// </summary>
public sealed record LitFeature(string Name, IReadOnlyList<ShaderProperty> MaterialProperties)
{
    public string Name { get; } = !string.IsNullOrEmpty(Name) ? Name
        : throw new ArgumentException("a lit feature needs a name", nameof(Name));

    public string Declarations { get; init; } = string.Empty;

    public string Light { get; init; } = string.Empty;

    public string Color { get; init; } = string.Empty;

    /// <summary>
    /// A float material property that turns the feature on above zero, where at zero or below its steps change
    /// nothing; materials that leave it off draw through a program without them. Null: always in.
    /// </summary>
    public string? EnabledBy { get; init; }
}
