/*
 * Sets a particle system's start values through its Main settings, wrapping each minimum and
 * maximum pair in a MinMaxCurve. SetMaterialColor instead goes through the Renderer component
 * found on the system.
 */
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace ZamoUtils;

public static partial class Extend
{
    public static void SetStartColor(this ParticleSystem ps, Color color) => ps.Main.StartColor = color;

    public static void SetStartSize(this ParticleSystem ps, float minSize, float maxSize) =>
        ps.Main.StartSize = new MinMaxCurve(minSize, maxSize);

    public static void SetDuration(this ParticleSystem ps, float duration) => ps.Main.Duration = duration;

    public static void SetLifeTime(this ParticleSystem ps, float minLifeSec, float maxLifeSec) =>
        ps.Main.StartLifetime = new MinMaxCurve(minLifeSec, maxLifeSec);

    public static void SetLoop(this ParticleSystem ps, bool loop) => ps.Main.Loop = loop;

    public static void SetPrewarm(this ParticleSystem ps, bool prewarm) => ps.Main.Prewarm = prewarm;

    public static void SetDelay(this ParticleSystem ps, float minDelay, float maxDelay) =>
        ps.Main.StartDelay = new MinMaxCurve(minDelay, maxDelay);

    public static void SetStartSpeed(this ParticleSystem ps, float minSpeed, float maxSpeed) =>
        ps.Main.StartSpeed = new MinMaxCurve(minSpeed, maxSpeed);

    /// <summary>
    /// Colours the renderer's own copy of material <paramref name="matIndex"/>; nothing without a renderer or
    /// materials. An index past the list throws.
    /// </summary>
    public static void SetMaterialColor(this ParticleSystem ps, Color color, int matIndex)
    {
        ArgumentNullException.ThrowIfNull(ps);
        var renderer = ps.GetComponent<Renderer>();
        // Emptiness is tested on the shared list, so Materials is read only when there is
        // something to colour.
        if (renderer is null || renderer.SharedMaterials.Length == 0)
        {
            return;
        }

        var materials = renderer.Materials;
        // The index is checked only after the early return, so a bad index goes unnoticed on a
        // system without a renderer or materials. With 2 materials, 0 and 1 are valid and 2
        // throws.
        ArgumentOutOfRangeException.ThrowIfNegative(matIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(matIndex, materials.Length);
        // A slot may hold no material; it is then skipped without an error.
        if (materials[matIndex] is { } m)
        {
            m.Color = color;
        }
    }
}
