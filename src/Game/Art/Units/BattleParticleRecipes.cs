/*
 * Builds particle systems in code on a GameObject supplied by the caller. The public methods pick
 * colours and ranges and pass them to a few builders, which take a system with common defaults
 * from System and then override what differs. A hit consists of two systems, sparks on the root
 * and a flash on a child. Nothing here starts playback, and each call adds components anew, so a
 * recipe is meant to be applied once per root.
 */
using Engine;
using Engine.Particles;
using MainBattle._3d.Particle;

namespace Art.Units;

/// <summary>
/// The battle's effects as particle recipes: hit sparks and release trails per attack type (axe warm orange, knife
/// cold cyan, hammer heavy gold dust) and the hero's respawn glow.
/// </summary>
internal static class BattleParticleRecipes
{
    private static readonly Color AxeSpark = new(1f, 0.62f, 0.22f, 1f);
    private static readonly Color AxeCore = new(1f, 0.95f, 0.7f, 1f);
    private static readonly Color KnifeSpark = new(0.45f, 0.95f, 1f, 1f);
    private static readonly Color KnifeCore = new(0.9f, 1f, 1f, 1f);
    private static readonly Color HammerDust = new(0.95f, 0.8f, 0.45f, 0.9f);
    private static readonly Color HammerCore = new(1f, 0.96f, 0.75f, 1f);
    private static readonly Color Heal = new(0.45f, 1f, 0.55f, 0.9f);

    public static void AxeHit(GameObject root)
    {
        Effect(root, AxeSpark, AxeCore, count: 16, speed: (3.5f, 7f), life: (0.18f, 0.35f), size: (0.1f, 0.2f),
            gravity: 1.2f, ParticleSystemShapeType.Sphere, 0.15f);
        Flash(root, AxeCore, 0.9f);
    }

    public static void KnifeHit(GameObject root)
    {
        // The fastest and shortest-lived sparks of the three hits: leaving gravity aside, one
        // flies between 6 × 0.1 = 0.6 and 10 × 0.22 = 2.2 units.
        Effect(root, KnifeSpark, KnifeCore, count: 12, speed: (6f, 10f), life: (0.1f, 0.22f), size: (0.06f, 0.12f),
            gravity: 0.2f, ParticleSystemShapeType.Cone, 0.05f);
        Flash(root, KnifeCore, 0.6f);
    }

    public static void HammerHit(GameObject root)
    {
        // Negative gravity lets the dust drift upwards, and the non-additive material lets it
        // cover what lies behind instead of brightening it.
        Effect(root, HammerDust, HammerCore, count: 18, speed: (1.5f, 3.5f), life: (0.3f, 0.55f), size: (0.25f, 0.5f),
            gravity: -0.1f, ParticleSystemShapeType.Hemisphere, 0.3f, additive: false);
        Flash(root, HammerCore, 1.3f);
    }

    public static void AxeRelease(GameObject root) => Trail(root, AxeSpark, AxeCore);

    public static void KnifeRelease(GameObject root) => Trail(root, KnifeSpark, KnifeCore);

    public static void HammerRelease(GameObject root) => Trail(root, HammerDust, HammerCore);

    public static void RespawnGlow(GameObject root)
    {
        RespawnGlowSystem(root);
        root.AddComponent<MainBattleParticleEntityController>();
    }

    /// <summary>The glow alone, for the hero's own recovery effect, which the hero switches rather than the pool.</summary>
    public static ParticleSystem RespawnGlowSystem(GameObject root)
    {
        var ps = System(root, Heal, additive: true);
        var main = ps.Main;
        main.Loop = true;
        main.Duration = 1f;
        main.StartLifetime = new MinMaxCurve(0.8f, 1.3f);
        main.StartSpeed = new MinMaxCurve(0.6f, 1.4f);
        main.StartSize = new MinMaxCurve(0.15f, 0.3f);
        main.GravityModifier = -0.3f;
        // With lifetimes of 0.8 to 1.3 seconds, about 24 × 1.05 ≈ 25 particles are alive once the
        // loop has settled.
        ps.Emission.RateOverTime = 24f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Hemisphere;
        ps.Shape.Radius = 0.8f;
        return ps;
    }

    /// <summary>
    /// Each pair is a minimum and a maximum from which particles draw their own value.
    /// </summary>
    private static void Effect(GameObject root, Color a, Color b, int count, (float, float) speed,
        (float, float) life, (float, float) size, float gravity, ParticleSystemShapeType shape, float radius,
        bool additive = true)
    {
        var ps = System(root, a, b, additive);
        var main = ps.Main;
        main.Loop = false;
        // Limits emission, not visibility: sparks live on for their own lifetime, up to 0.35
        // seconds for the axe.
        main.Duration = 0.15f;
        main.StartLifetime = new MinMaxCurve(life.Item1, life.Item2);
        main.StartSpeed = new MinMaxCurve(speed.Item1, speed.Item2);
        main.StartSize = new MinMaxCurve(size.Item1, size.Item2);
        main.GravityModifier = gravity;
        ps.Emission.RateOverTime = 0f;
        // With the steady rate at zero, this burst at time 0 is the sole source, so exactly count
        // particles appear per play.
        ps.Emission.AddBurst(new Burst(0f, count));
        ps.Shape.ShapeType = shape;
        ps.Shape.Radius = radius;
        // Matters only for the cone, which the knife uses; the sphere and hemisphere have no
        // opening angle.
        ps.Shape.Angle = 35f;
        // Goes on the root alone; the flash child gets no controller of its own.
        root.AddComponent<MainBattleParticleEntityController>();
    }

    /// <summary>One bright puff under the sparks, so a hit reads even from far away.</summary>
    private static void Flash(GameObject root, Color color, float size)
    {
        var go = new GameObject("Flash");
        // Passing false keeps the child's local pose, so the flash sits at the root's origin
        // wherever the root is.
        go.Transform.SetParent(root.Transform, false);
        var ps = System(go, color, additive: true);
        var main = ps.Main;
        main.Loop = false;
        main.Duration = 0.05f;
        main.StartLifetime = 0.12f;
        main.StartSpeed = 0f;
        main.StartSize = size;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new Burst(0f, 1f));
        // Without a shape the puff is born at the centre, and with zero speed it stays there.
        ps.Shape.Enabled = false;
        ps.SizeOverLifetime.Enabled = true;
        // Replaces the shrinking set up by System with growth: the axe's 0.9 flash swells from
        // 0.45 to 1.08 within 0.12 seconds.
        ps.SizeOverLifetime.StartMultiplier = 0.5f;
        ps.SizeOverLifetime.EndMultiplier = 1.2f;
    }

    /// <summary>A short stream behind the swing.</summary>
    private static void Trail(GameObject root, Color a, Color b)
    {
        var ps = System(root, a, b, additive: true);
        var main = ps.Main;
        main.Loop = false;
        main.Duration = 0.25f;
        main.StartLifetime = new MinMaxCurve(0.15f, 0.3f);
        main.StartSpeed = new MinMaxCurve(0.2f, 0.8f);
        main.StartSize = new MinMaxCurve(0.12f, 0.22f);
        // Particles stay where they were emitted while the root moves on, which is what draws the
        // trail.
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // Over the 0.25 second duration this yields about 17 particles.
        ps.Emission.RateOverTime = 70f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.08f;
        root.AddComponent<MainBattleParticleEntityController>();
    }

    /// <summary>
    /// Using the same colour for both ends leaves no random variation between particles.
    /// </summary>
    private static ParticleSystem System(GameObject go, Color color, bool additive) => System(go, color, color, additive);

    private static ParticleSystem System(GameObject go, Color a, Color b, bool additive)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartColor = new MinMaxGradient(a, b);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White;
        // White leaves the start colour's hue untouched, so only the alpha changes, falling to
        // zero by the end of life.
        ps.ColorOverLifetime.End = new Color(1f, 1f, 1f, 0f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.StartMultiplier = 1f;
        ps.SizeOverLifetime.EndMultiplier = 0.3f;
        go.AddComponent<ParticleSystemRenderer>().SharedMaterial = ParticleMaterials.Create(additive);
        return ps;
    }
}
