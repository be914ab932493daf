using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The game's own shading on top of the engine's lit shader: the hit flash and the campfire glow.</summary>
public static class GameShaders
{
    /// <summary>0 draws normally, 1 fully white; unit materials carry it so a hit can flash them.</summary>
    public const string FlashWhite = "_FlashWhite";

    /// <summary>Global vector: the hero's position, written every frame, the centre of the campfire glow.</summary>
    public const string CampFirePosition = "_FightCampFirePos";

    public const string CampFireGlow = "_CampFireGlow";

    public const string CampFireRadius = "_CampFireRadius";

    public const string CampFireColor = "_CampFireColor";

    /// <summary>Fragment programs of the game's UI shaders, by shader name, for the window's UI drawer.</summary>
    public static IReadOnlyList<(string Shader, string Fragment)> UIPrograms { get; } =
    [
        (Common.UI.View.RoundedRectMaskRawImage.MaskShaderName, Common.UI.View.RoundedRectMaskRawImage.FragmentProgram),
        (ZamoUI.UIShader.FlipShader, ZamoUI.UIShader.FlipFragmentProgram),
    ];

    public static void Register()
    {
        Common.UI.View.RoundedRectMaskRawImage.RegisterShader();
        ZamoUI.UIShader.RegisterFlipShader();
        ShaderPrograms.AddLitFeature(new LitFeature("campfire",
        [
            // 0 (the default) turns the glow off; ground materials turn it on
            ShaderProperty.Float(CampFireGlow, 0f),
            ShaderProperty.Float(CampFireRadius, 5f),
            ShaderProperty.Color(CampFireColor, new Color(1f, 0.62f, 0.3f, 1f)),
        ])
        {
            // only ground materials draw through a program that has it
            EnabledBy = CampFireGlow,
            Declarations = $$"""
                uniform float {{CampFireGlow}};
                uniform float {{CampFireRadius}};
                uniform vec4 {{CampFireColor}};
                uniform vec4 {{CampFirePosition}};
                """,
            Light = $$"""
                {
                    float fall = 1.0 - clamp(distance(fragWorldPos, {{CampFirePosition}}.xyz) / max({{CampFireRadius}}, 0.001), 0.0, 1.0);
                    light += {{CampFireColor}}.rgb * ({{CampFireGlow}} * fall * fall);
                }
                """,
        });

        // last, so the flash whitens the finished colour, fog included
        ShaderPrograms.AddLitFeature(new LitFeature("flash white", [ShaderProperty.Float(FlashWhite, 0f)])
        {
            // in a unit's program only while a hit flashes it
            EnabledBy = FlashWhite,
            Declarations = $"uniform float {FlashWhite};",
            Color = $"rgb = mix(rgb, vec3(1.0), clamp({FlashWhite}, 0.0, 1.0));",
        });
    }
}
