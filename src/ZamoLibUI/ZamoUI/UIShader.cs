using Engine;
using Engine.Rendering;
using Engine.UI;
using ZamoLog;

namespace ZamoUI;

/// <summary>UI materials made from named shaders, cached by name and shared by every image that asks.</summary>
public static class UIShader
{
    public const string GrayShader = "Custom/UI-Gray";
    public const string VagueShader = "Custom/UI-Vague";
    public const string FlipShader = "Custom/UI-Flip";
    public const string SweepLightUnderMaskYellow = "SweepLightUnderMask_Yellow";
    public const string SweepLightBlue = "SweepLight_Blue";

    /// <summary>
    /// The window's fragment program for <see cref="FlipShader"/>: the texture read mirrored left to right, for
    /// images whose sprite covers its whole texture.
    /// </summary>
    public const string FlipFragmentProgram = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, vec2(1.0 - fragTexCoord.x, fragTexCoord.y)) * fragColor * colDiffuse;
        }
        """;

    static UIShader() => EngineRuntime.StateReset += Materials.Clear;

    /// <summary>Declares the flip shader, so its material can be made; the window gives it <see cref="FlipFragmentProgram"/>.</summary>
    public static Shader RegisterFlipShader() => Shader.Register(FlipShader, RenderQueue.Transparent, ShaderBlend.Alpha);

    public static Dictionary<string, Material> Materials { get; } = new(StringComparer.Ordinal);

    public static Material? GetMaterial(string materialKey)
    {
        ArgumentNullException.ThrowIfNull(materialKey);
        if (Materials.TryGetValue(materialKey, out var cached) && cached.Exists())
        {
            return cached;
        }

        if (Shader.Find(materialKey) is not { } shader)
        {
            Log.E(materialKey + " shader is null");
            return null;
        }

        var material = new Material(shader);
        Materials[materialKey] = material;
        return material;
    }

    /// <summary>The packaged material under "Material/"; not cached here.</summary>
    public static Material? GetMaterialByResource(string materialKey) =>
        Resources.Load<Material>("Material/" + materialKey);

    public static void SetUIMaterial(string material, Graphic image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Material = GetMaterial(material);
        image.SetMaterialDirty();
    }

    public static void SetUIMaterialByResource(string material, Graphic image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Material = GetMaterialByResource(material);
        image.SetMaterialDirty();
    }

    /// <summary>Back to the default UI material.</summary>
    public static void Recovery(Graphic image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Material = null;
    }
}
