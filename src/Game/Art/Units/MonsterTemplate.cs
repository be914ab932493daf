/*
 * Assembles a monster from primitive meshes and then adds the components that animate it, move it
 * and let it be hit. Build runs in a fixed order: Rig and Visual first, then the body for the
 * recipe's kind, which fills the renderer list and returns the hit height that later steps need.
 * Parts creates the pieces and reuses equal meshes, while Arm, Eyes and Feature are shared between
 * bodies. Object names are part of the contract, because the clips in MonsterClips find Visual,
 * the arms and the death puff by path.
 */
using System.Numerics;
using Common.Anim;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Navigation;
using Engine.Particles;
using Engine.Rendering;
using MainBattle._3d.Entity.Unit;

namespace Art.Units;

/// <summary>
/// Builds a monster template from its recipe: root (entity, controller, agent or obstacle, animator, director)
/// → "Rig" (the kind's size) → "Visual" (what the clips move and what a resource point shakes) → a few primitives.
/// Soldiers are small and round, elites taller with one feature, bosses about twice a soldier's height.
/// </summary>
internal static class MonsterTemplate
{
    /// <summary>
    /// Colours that stay the same whatever the recipe says; the rest come from its Body and Accent.
    /// </summary>
    private static readonly Color32 EyeWhite = new(255, 252, 240, 255);
    private static readonly Color32 Pupil = new(30, 24, 36, 255);
    /// <summary>
    /// Used for a boss's pupils and for crown spikes.
    /// </summary>
    private static readonly Color32 Glow = new(255, 236, 90, 255);
    private static readonly Color32 Mouth = new(60, 20, 30, 255);
    private static readonly Color32 Fang = new(250, 246, 230, 255);
    private static readonly Color32 Wood = new(120, 84, 52, 255);
    private static readonly Color32 Iron = new(150, 150, 162, 255);

    public static void Build(GameObject root, MonsterRecipe recipe)
    {
        // One white material serves the whole body; the colour of each part is passed to its mesh.
        var material = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
        var parts = new Parts(material);
        var rig = Child(root, "Rig");
        // The size goes on Rig and not on Visual, because the clips write Visual's scale directly
        // and would overwrite it. For monster_boss_006 the factor is 1.1 * 1.3 = 1.43.
        rig.Transform.LocalScale = new Vector3(recipe.Scale * KindScale(recipe.Kind));
        var visual = Child(rig, "Visual");
        var resource = recipe.Kind is MonsterKind.Tree or MonsterKind.Kelp;
        // About the middle of the body, in Visual's units before any scaling; each body builder
        // returns its own value.
        float hitHeight;
        switch (recipe.Kind)
        {
            case MonsterKind.Soldier:
                hitHeight = Soldier(parts, visual, recipe);
                break;
            case MonsterKind.Elite:
                hitHeight = Elite(parts, visual, recipe);
                break;
            case MonsterKind.Boss:
                hitHeight = Boss(parts, visual, recipe);
                break;
            case MonsterKind.Tree:
                hitHeight = Tree(parts, visual, recipe);
                break;
            default:
                hitHeight = KelpStalk(parts, visual, recipe);
                break;
        }

        var hit = Child(root, "HitPoint");
        // HitPoint hangs from the root so the clips do not move it, but it then misses Rig's
        // scale, which is applied here by hand. For monster_boss_006 that gives 1.1 * 1.43, about
        // 1.57.
        hit.Transform.LocalPosition = new Vector3(0f, hitHeight * recipe.Scale * KindScale(recipe.Kind), 0f);
        // Must be a direct child of the root under this name, or the Die clips cannot switch it
        // on.
        DeathPuffEffect(Child(root, "DeathPuff"), recipe);

        // Sits on the root because the clip paths start there.
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = resource ? MonsterClips.Tree : MonsterClips.Walker;
        var director = root.AddComponent<AnimDirector>();
        director.TargetAnimator = animator;
        // The track must belong to the controller chosen above, since its entries refer to that
        // controller's clip instances.
        director.EventTracks.Add(resource ? MonsterClips.TreeTrack : MonsterClips.WalkerTrack);

        var entity = root.AddComponent<MainBattleUnitEntity>();
        entity.Animator = director;
        entity.VisualRoot = visual.Transform;
        entity.BeHitPos = hit.Transform;
        // Has to come after the body is built, when the list holds every part. The puff's renderer
        // is created outside Parts and so is not in it.
        entity.SetBeHitMesh(parts.Renderers);
        // Twice the hit height is roughly the top of the body; the 0.5 gap above it is not scaled.
        // A soldier of scale 1 gets 0.45 * 2 + 0.5 = 1.4, and monster_boss_001 gets 1.1 * 2 * 1.3
        // + 0.5 = 3.36.
        entity.HpBubbleOffset = new Vector3(0f, (hitHeight * 2f * recipe.Scale * KindScale(recipe.Kind)) + 0.5f, 0f);
        if (resource)
        {
            var obstacle = root.AddComponent<NavMeshObstacle>();
            obstacle.Shape = NavMeshObstacleShape.Capsule;
            obstacle.Radius = 0.55f * recipe.Scale;
            obstacle.Height = 2f;
            // A resource point stays in one place, so it cuts its shape out of the navigation mesh
            // and paths lead around it.
            obstacle.Carve = true;
            entity.NavMeshObstacle = obstacle;
        }
        else
        {
            var agent = root.AddComponent<NavMeshAgent>();
            // The radii are already chosen per kind, so only recipe.Scale is applied and not
            // KindScale: monster_boss_006 gets 1.1 * 1.1 = 1.21, monster_soldier_009 about 0.41.
            agent.Radius = recipe.Kind switch
            {
                MonsterKind.Boss => 1.1f,
                MonsterKind.Elite => 0.5f,
                _ => 0.35f,
            } * recipe.Scale;
            agent.AngularSpeed = 540f;
            agent.Acceleration = 20f;
            agent.StoppingDistance = 0.05f;
            entity.NavMeshAgent = agent;
        }

        root.AddComponent<MainBattleMonsterEntityController>();
    }

    /// <summary>Bosses stand about twice a soldier's height, elites about one and a half.</summary>
    private static float KindScale(MonsterKind kind) => kind == MonsterKind.Boss ? 1.3f : 1f;

    private static float Soldier(Parts p, GameObject visual, MonsterRecipe r)
    {
        // The squashed sphere reaches 0.45 + 0.45 * 0.9 = 0.855, so features placed at 0.82 start
        // slightly inside it and show no gap.
        p.Add(visual, "Body", p.Sphere(0.45f, r.Body), new Vector3(0f, 0.45f, 0f), new Vector3(1f, 0.9f, 1f));
        p.Add(visual, "Belly", p.Sphere(0.3f, r.Accent), new Vector3(0f, 0.36f, 0.2f), new Vector3(1f, 0.9f, 0.7f)).CastsNoShadow();
        Eyes(p, visual, 0.14f, 0.58f, 0.36f, 0.11f, Pupil);
        // ArmL and ArmR are names the clips look up; every walking body needs both.
        Arm(p, visual, "ArmL", new Vector3(-0.42f, 0.45f, 0f), 0.1f, 0.34f, r.Body);
        Arm(p, visual, "ArmR", new Vector3(0.42f, 0.45f, 0f), 0.1f, 0.34f, r.Body);
        p.Add(visual, "FootL", p.Sphere(0.13f, r.Accent), new Vector3(-0.18f, 0.07f, 0.06f), new Vector3(1f, 0.6f, 1.3f));
        p.Add(visual, "FootR", p.Sphere(0.13f, r.Accent), new Vector3(0.18f, 0.07f, 0.06f), new Vector3(1f, 0.6f, 1.3f));
        Feature(p, visual, r.Feature, 0.82f, 0.32f, r.Accent);
        return 0.45f;
    }

    private static float Elite(Parts p, GameObject visual, MonsterRecipe r)
    {
        p.Add(visual, "Body", p.Capsule(0.46f, 1.55f, r.Body), new Vector3(0f, 0.8f, 0f), Vector3.One);
        p.Add(visual, "Chest", p.Sphere(0.34f, r.Accent), new Vector3(0f, 0.78f, 0.24f), new Vector3(1f, 1.2f, 0.6f)).CastsNoShadow();
        Eyes(p, visual, 0.16f, 1.28f, 0.38f, 0.1f, Pupil);
        p.Add(visual, "Brow", p.Box(new Vector3(0.5f, 0.07f, 0.1f), r.Accent), new Vector3(0f, 1.4f, 0.4f),
            Vector3.One);
        // The pivots are kept because the club and the shield hang from them and so swing with the
        // arms.
        var left = Arm(p, visual, "ArmL", new Vector3(-0.5f, 1.05f, 0f), 0.13f, 0.6f, r.Body);
        var right = Arm(p, visual, "ArmR", new Vector3(0.5f, 1.05f, 0f), 0.13f, 0.6f, r.Body);
        // a club in the striking hand
        var club = p.Add(right, "Club", p.Cylinder(0.06f, 0.7f, Wood), new Vector3(0f, -0.62f, 0.25f),
            Vector3.One, new Vector3(80f, 0f, 0f));
        // A child of the club, placed in the club's own space, so the club's 80 degree tilt
        // carries the head along. 0.38 is just past half of the 0.7 shaft.
        p.Add(club, "ClubHead", p.Sphere(0.16f, Iron), new Vector3(0f, 0.38f, 0f), Vector3.One);
        // A shield belongs to the arm, so it is handled here; other features go on the head
        // through Feature.
        if (r.Feature == MonsterFeature.Shield)
        {
            p.Add(left, "Shield", p.Cylinder(0.36f, 0.08f, r.Accent), new Vector3(-0.08f, -0.45f, 0.18f),
                Vector3.One, new Vector3(90f, 0f, 0f));
        }
        else
        {
            Feature(p, visual, r.Feature, 1.55f, 0.42f, r.Accent);
        }

        p.Add(visual, "FootL", p.Sphere(0.17f, r.Accent), new Vector3(-0.2f, 0.08f, 0.08f), new Vector3(1f, 0.6f, 1.4f));
        p.Add(visual, "FootR", p.Sphere(0.17f, r.Accent), new Vector3(0.2f, 0.08f, 0.08f), new Vector3(1f, 0.6f, 1.4f));
        return 0.8f;
    }

    /// <summary>
    /// Sizes are given before Rig's extra 1.3: the body's top at 1.15 + 0.85 * 0.95, about 1.96,
    /// ends up near 2.55 for a recipe scale of 1.
    /// </summary>
    private static float Boss(Parts p, GameObject visual, MonsterRecipe r)
    {
        p.Add(visual, "Hips", p.Sphere(0.72f, r.Accent), new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 0.7f, 1f));
        p.Add(visual, "Body", p.Sphere(0.85f, r.Body), new Vector3(0f, 1.15f, 0f), new Vector3(1f, 0.95f, 0.9f));
        Eyes(p, visual, 0.3f, 1.45f, 0.66f, 0.16f, Glow);
        p.Add(visual, "Mouth", p.Box(new Vector3(0.7f, 0.16f, 0.1f), Mouth), new Vector3(0f, 1.05f, 0.74f),
            Vector3.One);
        // Turned by 180 degrees so that the tips point down.
        p.Add(visual, "FangL", p.Cone(0.06f, 0.16f, Fang), new Vector3(-0.2f, 1.12f, 0.76f), Vector3.One,
            new Vector3(180f, 0f, 0f));
        p.Add(visual, "FangR", p.Cone(0.06f, 0.16f, Fang), new Vector3(0.2f, 1.12f, 0.76f), Vector3.One,
            new Vector3(180f, 0f, 0f));
        var left = Arm(p, visual, "ArmL", new Vector3(-0.9f, 1.3f, 0f), 0.22f, 0.85f, r.Body);
        var right = Arm(p, visual, "ArmR", new Vector3(0.9f, 1.3f, 0f), 0.22f, 0.85f, r.Body);
        // The fists hang from the arm pivots and follow the attack swing.
        p.Add(left, "FistL", p.Sphere(0.3f, r.Accent), new Vector3(0f, -0.9f, 0f), Vector3.One);
        p.Add(right, "FistR", p.Sphere(0.3f, r.Accent), new Vector3(0f, -0.9f, 0f), Vector3.One);
        // 1.92 lies just under the body's top at about 1.96, so the feature's base is sunk into
        // the head.
        Feature(p, visual, r.Feature, 1.92f, 0.62f, r.Accent);
        return 1.1f;
    }

    /// <summary>
    /// Has no arms or face, since the tree clips move only Visual and the puff.
    /// </summary>
    private static float Tree(Parts p, GameObject visual, MonsterRecipe r)
    {
        p.Add(visual, "Trunk", p.Cylinder(0.16f, 1.3f, r.Body), new Vector3(0f, 0.65f, 0f), Vector3.One,
            new Vector3(0f, 0f, 4f));
        p.Add(visual, "Root", p.Cone(0.34f, 0.35f, r.Body), new Vector3(0f, 0f, 0f), Vector3.One);
        // This is foliage in the accent colour and has nothing to do with MonsterFeature.Crown.
        p.Add(visual, "Crown", p.Sphere(0.62f, r.Accent), new Vector3(0f, 1.55f, 0f), new Vector3(1f, 0.8f, 1f));
        p.Add(visual, "CrownL", p.Sphere(0.42f, r.Accent), new Vector3(-0.5f, 1.3f, 0.1f), Vector3.One);
        p.Add(visual, "CrownR", p.Sphere(0.45f, r.Accent), new Vector3(0.48f, 1.36f, -0.08f), Vector3.One);
        // fruit to harvest
        var fruit = new Color32(240, 96, 70, 255);
        p.Add(visual, "Fruit1", p.Sphere(0.1f, fruit), new Vector3(-0.3f, 1.2f, 0.48f), Vector3.One);
        p.Add(visual, "Fruit2", p.Sphere(0.1f, fruit), new Vector3(0.36f, 1.5f, 0.5f), Vector3.One);
        p.Add(visual, "Fruit3", p.Sphere(0.1f, fruit), new Vector3(0.05f, 1.85f, 0.42f), Vector3.One);
        return 0.8f;
    }

    private static float KelpStalk(Parts p, GameObject visual, MonsterRecipe r)
    {
        // Stacks four segments 0.55 apart, with centres at 0.3, 0.85, 1.4 and 1.95. Each is 0.7
        // long, so neighbours overlap and the stalk has no gaps.
        for (var i = 0; i < 4; i++)
        {
            // Alternating tilts make the stalk zigzag.
            var sway = i % 2 == 0 ? 8f : -8f;
            // Radii taper from 0.16 to 0.1 going up. The sine takes i in radians and only shifts a
            // segment sideways by less than 0.08.
            p.Add(visual, "Stalk" + i, p.Capsule(0.16f - (i * 0.02f), 0.7f, r.Body),
                new Vector3(MathF.Sin(i) * 0.08f, 0.3f + (i * 0.55f), 0f), Vector3.One, new Vector3(0f, 0f, sway));
            // Bulbs switch sides with each segment, right for even i and left for odd.
            p.Add(visual, "Bulb" + i, p.Sphere(0.14f, r.Accent),
                new Vector3(i % 2 == 0 ? 0.2f : -0.2f, 0.45f + (i * 0.55f), 0.05f), Vector3.One);
        }

        p.Add(visual, "Frond", p.Cone(0.3f, 0.5f, r.Body), new Vector3(0f, 2.45f, 0f), new Vector3(1f, 1f, 0.5f));
        return 0.9f;
    }

    /// <summary>
    /// Places two mirrored eyes on the front, which is +Z. Spread is the distance of each eye from
    /// the middle, so the gap between their centres is twice that.
    /// </summary>
    private static void Eyes(Parts p, GameObject visual, float spread, float height, float depth, float size,
        Color32 pupil)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = p.Add(visual, side < 0 ? "EyeL" : "EyeR", p.Sphere(size, EyeWhite),
                new Vector3(side * spread, height, depth), Vector3.One);
            // The pupil is a child of its eye and reaches 0.7 + 0.5 = 1.2 times the eye's radius,
            // so it pokes out of the white and stays visible.
            p.Add(eye, "Pupil", p.Sphere(size * 0.5f, pupil), new Vector3(0f, 0f, size * 0.7f), Vector3.One).CastsNoShadow();
        }
    }

    /// <summary>An arm hanging from its shoulder pivot, so the clips swing it from there.</summary>
    private static GameObject Arm(Parts p, GameObject visual, string name, Vector3 shoulder, float radius,
        float length, Color32 color)
    {
        // The pivot is an empty object at the shoulder. The clips rotate it and the mesh below
        // follows; rotating the mesh itself would spin the arm about its middle.
        var pivot = Child(visual, name);
        pivot.Transform.LocalPosition = shoulder;
        // Lowered by 0.4 of the length and not by half, so the upper end reaches a little above
        // the pivot and hides the joint.
        p.Add(pivot, name + "Mesh", p.Capsule(radius, length, color), new Vector3(0f, -length * 0.4f, 0f), Vector3.One);
        return pivot;
    }

    /// <summary>
    /// Puts the feature on a body's head. All sizes and offsets are multiples of width, and heights
    /// are measured from top, so one set of shapes fits soldiers, elites and bosses. None and
    /// Shield match no case and add nothing.
    /// </summary>
    private static void Feature(Parts p, GameObject visual, MonsterFeature feature, float top, float width,
        Color32 color)
    {
        switch (feature)
        {
            case MonsterFeature.Horn:
                p.Add(visual, "Horn", p.Cone(width * 0.35f, width * 1.1f, color), new Vector3(0f, top - 0.06f, 0.08f),
                    Vector3.One, new Vector3(15f, 0f, 0f));
                break;
            case MonsterFeature.Antennae:
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The centre sits 0.4 widths above top and half the stalk is 0.55 widths, so
                    // its lower end is sunk into the head. The sign of side tilts the two stalks
                    // in opposite directions.
                    var stalk = p.Add(visual, "Antenna", p.Cylinder(0.025f, width * 1.1f, color),
                        new Vector3(side * width * 0.35f, top + (width * 0.4f), 0f), Vector3.One,
                        new Vector3(0f, 0f, -side * 20f));
                    // Half the stalk's length from its centre, which is exactly its upper end.
                    p.Add(stalk, "Tip", p.Sphere(0.07f, color), new Vector3(0f, width * 0.55f, 0f), Vector3.One);
                }

                break;
            case MonsterFeature.Crest:
                for (var i = -1; i <= 1; i++)
                {
                    // Three cones in a row from front to back, the middle one tallest: at a width
                    // of 0.32 the heights are 0.176, 0.256 and 0.176.
                    p.Add(visual, "Crest", p.Cone(width * 0.2f, width * (0.8f - (MathF.Abs(i) * 0.25f)), color),
                        new Vector3(0f, top - 0.06f, -i * width * 0.35f), Vector3.One);
                }

                break;
            case MonsterFeature.Spikes:
                for (var i = 0; i < 5; i++)
                {
                    // Fans five spikes at -56, -28, 0, 28 and 56 degrees. The negative cosine in Z
                    // puts them on the back, and the outermost sit 0.6 widths lower than the
                    // middle one.
                    var a = (i - 2) * 28f;
                    var (s, c) = MathF.SinCos(a * MathF.PI / 180f);
                    p.Add(visual, "Spike", p.Cone(width * 0.16f, width * 0.7f, color),
                        new Vector3(s * width * 0.9f, top - (MathF.Abs(i - 2) * width * 0.3f), -c * width * 0.6f),
                        Vector3.One, new Vector3(-35f, 0f, -a));
                }

                break;
            case MonsterFeature.Ears:
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // A sphere flattened to 0.4 in X makes a thin ear.
                    p.Add(visual, "Ear", p.Sphere(width * 0.4f, color),
                        new Vector3(side * width * 0.9f, top - (width * 0.3f), 0f), new Vector3(0.4f, 1f, 0.7f),
                        new Vector3(0f, 0f, side * -30f));
                }

                break;
            case MonsterFeature.Horns:
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    p.Add(visual, "Horn", p.Cone(width * 0.22f, width * 1.2f, color),
                        new Vector3(side * width * 0.6f, top - (width * 0.2f), 0f), Vector3.One,
                        new Vector3(0f, 0f, side * -35f));
                }

                break;
            case MonsterFeature.Crown:
                for (var i = 0; i < 5; i++)
                {
                    // Five spikes 72 degrees apart on a ring of 0.55 widths, about 0.34 for a
                    // boss.
                    var a = i * MathF.Tau / 5f;
                    p.Add(visual, "CrownSpike", p.Cone(width * 0.14f, width * 0.55f, Glow),
                        new Vector3(MathF.Sin(a) * width * 0.55f, top - 0.1f, MathF.Cos(a) * width * 0.55f),
                        Vector3.One);
                }

                break;
        }
    }

    private static void DeathPuffEffect(GameObject puff, MonsterRecipe recipe)
    {
        // Switched off before the particle system is added, so nothing plays until the Die clip
        // activates the object.
        puff.SetActive(false);
        puff.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var ps = puff.AddComponent<ParticleSystem>();
        var main = ps.Main;
        main.Loop = false;
        main.Duration = 0.4f;
        main.StartLifetime = new MinMaxCurve(0.45f, 0.8f);
        main.StartSpeed = new MinMaxCurve(1.2f, 2.6f);
        // The puff is not under Rig, so its sizes take the recipe's scale here.
        main.StartSize = new MinMaxCurve(0.35f * recipe.Scale, 0.7f * recipe.Scale);
        main.StartColor = new MinMaxGradient(new Color(1f, 1f, 1f, 0.9f), new Color(0.85f, 0.82f, 0.9f, 0.8f));
        // Negative gravity makes the puff drift upwards.
        main.GravityModifier = -0.2f;
        // Particles already released stay where they are if the monster's object moves.
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        var emission = ps.Emission;
        emission.RateOverTime = 0f;
        // With a rate of zero and no looping, this single burst of 14 at the start is the whole
        // effect.
        emission.AddBurst(new Burst(0f, 14f));
        var shape = ps.Shape;
        shape.ShapeType = ParticleSystemShapeType.Hemisphere;
        shape.Radius = 0.5f * recipe.Scale;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.StartMultiplier = 0.6f;
        // Particles grow while they fade to clear; at scale 1 the largest ends at 0.7 * 1.4 =
        // 0.98.
        ps.SizeOverLifetime.EndMultiplier = 1.4f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = new Color(1f, 1f, 1f, 0.9f);
        ps.ColorOverLifetime.End = new Color(1f, 1f, 1f, 0f);
        puff.AddComponent<ParticleSystemRenderer>().SharedMaterial = Engine.Particles.ParticleMaterials.Create(false);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // False keeps the child's local values, so it starts at the parent's origin with no offset
        // of its own.
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    // A part whose shadow falls inside a bigger part's (a belly or chest on the body's front, a pupil on its eye)
    // changes no texel that is seen, yet a crowd pays for its vertices in the shadow pass every frame.
    private static void CastsNoShadow(this GameObject part) =>
        part.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;

    /// <summary>The template's body parts, sharing one lit material and cached meshes; they are what flashes.</summary>
    private sealed class Parts(Material material)
    {
        /// <summary>
        /// Lives as long as one Parts object, so meshes are reused within a single Build call and
        /// not between templates.
        /// </summary>
        private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

        public List<Renderer> Renderers { get; } = [];

        /// <summary>
        /// Creates one visible part and records its renderer, so anything added here also flashes
        /// on a hit. Position, scale and rotation are relative to the parent, which may itself be a
        /// part, as with the club's head.
        /// </summary>
        public GameObject Add(GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale,
            Vector3 euler = default)
        {
            var go = Child(parent, name);
            go.Transform.LocalPosition = position;
            go.Transform.LocalScale = scale;
            go.Transform.LocalEulerAngles = euler;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            Renderers.Add(renderer);
            return go;
        }

        // low segment counts keep the faceted low-poly look
        public Mesh Sphere(float r, Color32 c) => Cached($"s{r}{c}", () => PrimitiveMeshes.Sphere(r, 10, 7, c));

        /// <summary>
        /// The slash keeps radius and height apart in the key; without it different pairs of
        /// numbers could run together into the same text.
        /// </summary>
        public Mesh Capsule(float r, float h, Color32 c) =>
            Cached($"c{r}/{h}{c}", () => PrimitiveMeshes.Capsule(r, h, 10, 3, c));

        public Mesh Cylinder(float r, float h, Color32 c) =>
            Cached($"y{r}/{h}{c}", () => PrimitiveMeshes.Cylinder(r, h, 8, c));

        /// <summary>
        /// The leading letter names the shape. Without it a cone and a cylinder of equal radius,
        /// height and colour would share a key and get the same mesh.
        /// </summary>
        public Mesh Cone(float r, float h, Color32 c) => Cached($"k{r}/{h}{c}", () => PrimitiveMeshes.Cone(r, h, 8, c));

        public Mesh Box(Vector3 size, Color32 c) => Cached($"b{size}{c}", () => PrimitiveMeshes.Box(size, c));

        /// <summary>
        /// Returns the stored mesh for the key and calls make only when there is none: a soldier's
        /// left foot builds its sphere and the right foot reuses it. The key must contain every
        /// argument that affects the mesh. A returned mesh may be in use by several parts, so
        /// differences belong in the part's transform.
        /// </summary>
        private Mesh Cached(string key, Func<Mesh> make)
        {
            if (!_meshes.TryGetValue(key, out var mesh))
            {
                mesh = make();
                _meshes[key] = mesh;
            }

            return mesh;
        }
    }
}
