using Engine.Rendering;

namespace Engine.Particles;

/// <summary>Ready-made particle materials over a soft round dot, for effects built in code.</summary>
public static class ParticleMaterials
{
    private const int DotSize = 64;
    private static Texture2D? s_softDot;

    static ParticleMaterials() => EngineRuntime.StateReset += () => s_softDot = null;

    /// <summary>White dot whose alpha falls off smoothly from the centre to the edge.</summary>
    public static Texture2D SoftDot => s_softDot ??= MakeSoftDot();

    /// <summary>A new material drawing the soft dot, added to what is behind it or blended over it.</summary>
    public static Material Create(bool additive)
    {
        var shader = Shader.Find(additive ? Shader.ParticlesAdditiveName : Shader.ParticlesAlphaName)!;
        return new Material(shader) { Name = additive ? "Particles Additive" : "Particles Alpha", MainTexture = SoftDot };
    }

    private static Texture2D MakeSoftDot()
    {
        var t = new Texture2D(DotSize, DotSize) { Name = "SoftDot", WrapMode = TextureWrapMode.Clamp };
        var half = DotSize / 2f;
        for (var y = 0; y < DotSize; y++)
        {
            for (var x = 0; x < DotSize; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                var a = 1f - d * d * (3f - 2f * d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }
}
