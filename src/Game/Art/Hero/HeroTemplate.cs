/*
 * Assembles the hero on an empty root: body, four tentacles with their weapon slots, the devour
 * tentacle, animation and walking agent, and at last the references that MainBattleUnitEntity
 * needs. Positions are written in the hero's frame and set as world positions, so the root has to
 * stand unturned at the origin while Build runs. BuildTentacle makes a slot for each entry of
 * WeaponRecipes.Weapons and leaves slots and tentacles switched off. The clips of HeroClips find
 * their targets by the names "Visual" and "Arm R".
 */
using System.Numerics;
using Engine;
using Common.Anim;
using Engine.Animation;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using Profile = MainBattle._3d.Entity.Unit.MainBattleHeroWeaponController.AttackProfile;

namespace Art.Hero;

/// <summary>
/// The hero "Scene/Hero/Hero": a short cloaked figure in blue and gold facing +Z, four purple tentacles rooted on
/// a hump on its back (upper pair arching over the shoulders, lower pair out at the hips), one weapon controller and
/// slot per tentacle and weapon, a devour tentacle whose mouth rests above the head, and a hand-weapon root in the
/// right hand. The tentacle meshes follow the weapon's points; the points rest on swaying joints.
/// </summary>
public static class HeroTemplate
{
    public const string Path = "Scene/Hero/Hero";

    public static readonly Color TentacleColor = new(0.62f, 0.36f, 0.86f, 1f);

    private static readonly Color32 Cloak = new(38, 84, 176, 255);
    private static readonly Color32 Gold = new(236, 184, 60, 255);
    private static readonly Color32 Skin = new(242, 208, 164, 255);
    private static readonly Color32 Boots = new(70, 48, 40, 255);
    private static readonly Color32 Hump = new(96, 52, 132, 255);

    /// <summary>One tentacle in the hero's frame: root, two middle points and tip at rest, their charge points,
    /// the middle points' strike ends and the tip's arc control, and where the tip swings on past the hit.</summary>
    private sealed record TentacleLayout(Vector3 Root, Vector3 P0, Vector3 P1, Vector3 Tip, Vector3 ChargeP0,
        Vector3 ChargeP1, Vector3 ChargeTip, Vector3 StrikeP0, Vector3 StrikeP1, Vector3 TipArc, Vector3 FollowThrough);

    /// <summary>
    /// Tentacles 1 and 2 are the upper pair, 3 and 4 the lower; the sign mirrors X, so number 3 is
    /// rooted at -0.2 and number 4 at 0.2. The entries are points except the last, the
    /// follow-through, which is an offset from the hit: its reversed sign carries the tip across to
    /// the other side.
    /// </summary>
    private static TentacleLayout Layout(int tentacle)
    {
        var s = tentacle % 2 == 1 ? -1f : 1f; // odd tentacles on the left
        return tentacle <= 2
            ? new TentacleLayout(new Vector3(0.14f * s, 1.22f, -0.3f), new Vector3(0.38f * s, 1.62f, -0.58f),
                new Vector3(0.66f * s, 2.08f, -0.52f), new Vector3(0.82f * s, 2.3f, -0.12f),
                new Vector3(0.42f * s, 1.8f, -0.74f), new Vector3(0.62f * s, 2.5f, -0.95f),
                new Vector3(0.55f * s, 2.95f, -0.85f), new Vector3(0.32f * s, 1.65f, -0.1f),
                new Vector3(0.45f * s, 1.95f, 0.45f), new Vector3(1.1f * s, 3.1f, 0.9f), new Vector3(-0.6f * s, -0.45f, 0.25f))
            : new TentacleLayout(new Vector3(0.2f * s, 0.92f, -0.28f), new Vector3(0.55f * s, 1.02f, -0.58f),
                new Vector3(0.98f * s, 1.32f, -0.42f), new Vector3(1.2f * s, 1.55f, 0.02f),
                new Vector3(0.6f * s, 1.2f, -0.8f), new Vector3(1.05f * s, 1.75f, -0.95f),
                new Vector3(1.15f * s, 2.2f, -0.75f), new Vector3(0.5f * s, 1.05f, 0f),
                new Vector3(0.8f * s, 1.3f, 0.5f), new Vector3(1.7f * s, 2.2f, 1.0f), new Vector3(-0.55f * s, -0.3f, 0.35f));
    }

    /// <summary>Per type: knives are quick, hammers heavy; lower tentacles trail the upper ones a little.</summary>
    public static Profile[] AttackProfiles()
    {
        // Three types by four tentacles make twelve profiles. Each weapon controller gets the
        // whole array, in which type and tentacle number tell the entries apart.
        var profiles = new List<Profile>();
        foreach (var type in new[] { MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer })
        {
            var (charge, hold, strike, ret) = type switch
            {
                MainBattleAttackType.Knife => (0.1f, 0.04f, 0.14f, 0.24f),
                MainBattleAttackType.Hammer => (0.2f, 0.08f, 0.24f, 0.34f),
                _ => (0.14f, 0.06f, 0.18f, 0.28f),
            };
            for (var tentacle = 1; tentacle <= 4; tentacle++)
            {
                // Delays the second and third point of the lower pair; the first point starts at
                // once on all four.
                var lag = tentacle <= 2 ? 0f : 0.03f;
                // The strike arrays follow the order of the slot's points: two middle points, then
                // the tip. A knife's 0.14 gives 0.098, 0.119 and 0.14, so the tip takes longest;
                // on a lower tentacle it starts at 0.06 and arrives at 0.2. The follow-through
                // arrays have one entry because only the tip is given one.
                profiles.Add(new Profile
                {
                    attackType = type,
                    tentacleIndex = tentacle,
                    chargeMoveDuration = charge,
                    chargeHoldDuration = hold,
                    strikeDurations = [strike * 0.7f, strike * 0.85f, strike],
                    strikeDelays = [0f, 0.02f + lag, 0.03f + lag],
                    followThroughDurations = [0.16f],
                    followThroughDelays = [0f],
                    returnDuration = ret,
                    tipSecondStageStart = 0.52f,
                    tipSecondStagePower = 2.2f,
                });
            }
        }

        return [.. profiles];
    }

    public static void Register(ContentRegistry registry) => registry.Template(Path, Build);

    public static void Build(GameObject root)
    {
        var lit = Shader.Find(Shader.LitName)!;
        var plain = new Material(lit) { Color = Color.White };
        // The tentacles get their colour from the material, while the body parts bring theirs in
        // the mesh and share the white one.
        var tentacleMaterial = new Material(lit) { Color = TentacleColor };

        var visual = Child(root, "Visual", Vector3.Zero);
        Solid(visual, "Boot L", PrimitiveMeshes.Capsule(0.1f, 0.5f, 12, 4, Boots), plain, new Vector3(-0.12f, 0.25f, 0f));
        Solid(visual, "Boot R", PrimitiveMeshes.Capsule(0.1f, 0.5f, 12, 4, Boots), plain, new Vector3(0.12f, 0.25f, 0f));
        var body = Solid(visual, "Body", PrimitiveMeshes.Capsule(0.3f, 0.95f, 18, 6, Cloak), plain, new Vector3(0f, 0.88f, 0f));
        // The colliders sit on the body and head, so they move with "Visual". Each tentacle also
        // receives them as shapes to keep away from.
        var torso = body.AddComponent<CapsuleCollider>();
        torso.Radius = 0.32f;
        torso.Height = 1f;
        Solid(visual, "Belt", PrimitiveMeshes.Torus(0.29f, 0.04f, 20, 6, Gold), plain, new Vector3(0f, 0.8f, 0f));
        var head = Solid(visual, "Head", PrimitiveMeshes.Sphere(0.21f, 18, 12, Skin), plain, new Vector3(0f, 1.5f, 0.02f));
        var skull = head.AddComponent<SphereCollider>();
        skull.Radius = 0.23f;
        Solid(visual, "Hood", PrimitiveMeshes.Cone(0.25f, 0.32f, 16, Cloak), plain, new Vector3(0f, 1.55f, -0.03f));
        Solid(visual, "Crest", PrimitiveMeshes.Sphere(0.06f, 10, 6, Gold), plain, new Vector3(0f, 1.88f, -0.03f));
        Solid(visual, "Hump", PrimitiveMeshes.Sphere(0.26f, 16, 10, Hump), plain, new Vector3(0f, 1.08f, -0.24f));
        Solid(visual, "Arm L", PrimitiveMeshes.Capsule(0.08f, 0.55f, 10, 4, Cloak), plain, new Vector3(-0.36f, 0.95f, 0.02f));
        // Placed at the shoulder because the clips turn this object: sleeve and hand hang under it
        // and swing around that point. Moving it changes the arc of every blow.
        var armRight = Child(visual, "Arm R", new Vector3(0.36f, 1.2f, 0.02f));
        Solid(armRight, "Sleeve", PrimitiveMeshes.Capsule(0.08f, 0.55f, 10, 4, Cloak), plain, new Vector3(0.36f, 0.95f, 0.02f));
        var hand = Solid(armRight, "Hand", PrimitiveMeshes.Sphere(0.08f, 10, 6, Skin), plain, new Vector3(0.36f, 0.7f, 0.08f));
        var handleWeaponRoot = Child(hand, "HandleWeaponRoot", Vector3.Zero);
        handleWeaponRoot.Transform.LocalRotation = QuaternionX.Euler(35f, 0f, 0f);

        Collider[] colliders = [torso, skull];
        var profiles = AttackProfiles();
        var entity = root.AddComponent<MainBattleUnitEntity>();
        for (var tentacle = 1; tentacle <= 4; tentacle++)
        {
            var built = BuildTentacle(visual, tentacle, Layout(tentacle), tentacleMaterial, colliders, profiles);
            entity.Tentacles.Add(built);
            // The true includes inactive objects. BuildTentacle has already switched the tentacle
            // and its slots off, so without it no controller would be found.
            entity.WeaponControllersForTentacle.AddRange(built.GetComponentsInChildren<MainBattleHeroWeaponController>(true));
        }

        var (devour, devourMesh) = BuildDevourTentacle(visual, tentacleMaterial, colliders);
        // Hangs on the root and not on "Visual", so the bobbing and leaning of the clips do not
        // move the point.
        var hit = Child(root, "HitPoint", new Vector3(0f, 1f, 0f));

        // Has to be on the root, since the clip paths begin with "Visual", which is its direct
        // child.
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = HeroClips.Controller;
        var director = root.AddComponent<AnimDirector>();
        director.TargetAnimator = animator;
        director.EventTracks.Add(HeroClips.Track);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.AngularSpeed = 720f;
        agent.Acceleration = 30f;
        agent.StoppingDistance = 0.05f;

        // From here on the entity gets its references, once all the parts they point to exist.
        entity.NavMeshAgent = agent;
        entity.Animator = director;
        entity.VisualRoot = visual.Transform;
        entity.BeHitPos = hit.Transform;
        entity.HandleWeaponRoot = handleWeaponRoot.Transform;
        entity.DevourTentacleMesh = devourMesh;
        entity.DevourTentacleController = devour;
        entity.HpBubbleOffset = new Vector3(0f, 2.6f, 0f);

        // the respawn point's healing glow at the hero's feet, off until the point switches it on
        var recovery = Child(root, "HeroRespawnRecovery", new Vector3(0f, 0.1f, 0f));
        entity.HeroRespawnRecovery = Art.Units.BattleParticleRecipes.RespawnGlowSystem(recovery);
        // Switched off after the particle system has been built and stored, so the entity holds it
        // ready.
        recovery.SetActive(false);
    }

    /// <summary>
    /// Builds one tentacle in the hero's frame: a fixed root, swaying joints that carry the points,
    /// the mesh, and a slot for each weapon. It comes back switched off; the caller collects its
    /// controllers.
    /// </summary>
    private static GameObject BuildTentacle(GameObject visual, int index, TentacleLayout layout, Material material,
        Collider[] colliders, Profile[] profiles)
    {
        var tentacle = Child(visual, "Tentacle" + index, Vector3.Zero);
        var root = Child(tentacle, "Root", layout.Root);
        var outward = Vector3.Normalize(layout.P0 - layout.Root);
        // Forward is turned into the back, so the root's local -Z points outwards. The mesh's
        // start direction of (0, 0.7, -1) therefore leaves the body and rises a little.
        root.Transform.Rotation = QuaternionX.LookRotation(-outward, Vector3.UnitY);

        // three swaying joints carry the points, so the idle wiggle moves the resting tentacle
        var j0 = Child(tentacle, "Joint0", layout.Root);
        // The joints are nested, so a turn of the first carries all the points and a turn of the
        // last moves the second middle point's holder and the tip.
        var j1 = Child(j0, "Joint1", layout.P0);
        var j2 = Child(j1, "Joint2", layout.P1);
        // Must happen before "Point1" and "Tip" are created: they are placed in world space, and a
        // later turn would swing the tip away from its layout point. The tip also takes over this
        // lean, which the weapon's rotation starts from.
        j2.Transform.Rotation = QuaternionX.LookRotation(Vector3.UnitZ, Vector3.Normalize(layout.Tip - layout.P1));
        var p0 = Child(j1, "Point0", layout.P0);
        var p1 = Child(j2, "Point1", layout.P1);
        var tip = Child(j2, "Tip", layout.Tip);
        var wiggle = tentacle.AddComponent<TentacleIdleWiggle>();
        wiggle.rootJoint = j0.Transform;
        wiggle.tipJoint = j2.Transform;
        wiggle.amplitude = 5f;
        // Frequency and phase differ by number, so the four do not sway in step: 1.75 and 0.7 for
        // the first, 2.2 and 1.3 for the fourth.
        wiggle.frequency = 1.6f + (0.15f * index);
        wiggle.phaseOffset = 0.5f + (0.2f * index);

        var meshObject = Child(tentacle, "Mesh", Vector3.Zero);
        // No mesh is assigned here as it is for the solid parts; the shape is left to
        // SpiralRootTentacle, added after the filter and renderer.
        meshObject.AddComponent<MeshFilter>();
        meshObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        var mesh = meshObject.AddComponent<SpiralRootTentacle>();
        // The mesh runs from the fixed root over the second middle point to the tip. The first
        // middle point is not given to it and is moved by the weapon slots alone.
        mesh.startPoint = root.Transform;
        mesh.middleControlPoint = p1.Transform;
        mesh.endTarget = tip.Transform;
        mesh.startDirectionLocal = new Vector3(0f, 0.7f, -1f);
        // Copies the array, so changing one tentacle's collection leaves the others as they are.
        mesh.bodyAvoidanceColliders = [.. colliders];
        mesh.enableWeaponHandleWrap = true;
        mesh.weaponHandleTarget = tip.Transform;
        mesh.tipBloomRadius = 0f;
        // a slim, tight bundle: from the battle camera the tentacle must read as one limb, not a tangle
        mesh.maxBundleRadius = index <= 2 ? 0.1f : 0.085f;
        mesh.maxStrandRadius = 0.05f;
        mesh.strandCount = 4;
        mesh.spiralTurns = 1.8f;

        // Each tentacle gets a slot for every weapon, built in advance and switched off, so
        // changing weapons needs no building. A new entry in the table adds four objects, one per
        // tentacle.
        foreach (var (id, (kind, rarity)) in WeaponRecipes.Weapons)
        {
            var slotObject = Child(tentacle, "Tentacle" + index + " Weapon" + id, Vector3.Zero);
            // The invariant culture keeps the rarity in the name the same whatever the machine's
            // language settings.
            var weapon = new GameObject(kind + rarity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            weapon.Transform.SetParent(slotObject.Transform, false);
            WeaponRecipes.Build(weapon, kind, rarity, 1.05f);

            var slot = slotObject.AddComponent<MainBattleHeroWeaponSlot>();
            slot.tentacleIndex = index;
            slot.weaponId = id;
            slot.weapon = weapon;
            // The slots of a tentacle share its tip and both middle points, so the targets are
            // common while the recorded charge and strike shapes belong to each slot.
            slot.weaponRotationTransform = tip.Transform;
            slot.chargeLocalEulerAngles = new Vector3(-55f, 0f, 0f);
            // The knife is pitched further than the others, in keeping with a thrust instead of a
            // chop.
            slot.attackLocalEulerAngles = new Vector3(kind == WeaponRecipes.Kind.Knife ? 85f : 70f, 0f, 0f);
            slot.strikeFacingCompleteProgress = 0.8f;
            slot.strikeHitTargetLocalOffset = new Vector3(0f, 0.25f, -0.15f);
            // The order is fixed: first middle point, second middle point, tip. The Configure
            // calls below address them by index, and the durations and delays in AttackProfiles
            // follow the same order.
            slot.tentaclePoints =
            [
                new TentaclePointConfig { targetTransform = p0.Transform },
                new TentaclePointConfig { targetTransform = p1.Transform },
                new TentaclePointConfig { targetTransform = tip.Transform },
            ];
            // Records the resting frames that Configure converts into, so it comes after the
            // points are assigned and before the first Configure call.
            slot.RefreshTentaclePointTargetBases();
            var reference = slot.GetTargetPointBaseReference();
            Configure(slot.tentaclePoints[0]!, reference, layout.ChargeP0, [layout.StrikeP0], null);
            // The second middle point goes through a raised halfway point, which makes it arch. On
            // tentacle 2 the middle of (0.62, 2.5, -0.95) and (0.45, 1.95, 0.45) is (0.535, 2.225,
            // -0.25), lifted by 0.4 to a height of 2.625.
            Configure(slot.tentaclePoints[1]!, reference, layout.ChargeP1,
                [Vector3.Lerp(layout.ChargeP1, layout.StrikeP1, 0.5f) + new Vector3(0f, 0.4f, 0f), layout.StrikeP1], null);
            // For the tip just the arc's control point is stored; where the strike ends is not
            // part of the layout. It is also the one point with a follow-through.
            Configure(slot.tentaclePoints[2]!, reference, layout.ChargeTip, [layout.TipArc], layout.FollowThrough);

            var controller = slotObject.AddComponent<MainBattleHeroWeaponController>();
            controller.attackProfiles = profiles;
            // Slot and tentacle are both off, so a weapon shows once its slot and its tentacle
            // have been switched on.
            slotObject.SetActive(false);
        }

        tentacle.SetActive(false);
        return tentacle;
    }

    /// <summary>Points given in the hero's frame, stored in the point's recorded base frame.</summary>
    private static void Configure(TentaclePointConfig point, Transform reference, Vector3 charge, Vector3[] curve,
        Vector3? followThrough)
    {
        // The matrix leads from the point's recorded base frame to the world, and its inverse
        // brings the layout's points into that frame. The frame must be invertible, so no scale on
        // the way may be zero.
        var frame = point.GetBaseLocalToWorldMatrix(reference);
        Matrix4x4.Invert(frame, out var inverse);
        point.chargeLocalPoint = Vector3.Transform(charge, inverse);
        point.strikeCurveLocalPoints = [.. curve.Select(p => Vector3.Transform(p, inverse))];
        if (followThrough is { } offset)
        {
            // An offset has a direction and a length but no place, so it is transformed without
            // the translation; treating it as a point would add the frame's position. With null
            // the field keeps its value.
            point.followThroughLocalPoint = Vector3.TransformNormal(offset, inverse);
        }
    }

    /// <summary>
    /// Returns the mesh object along with the controller, because the entity keeps both.
    /// </summary>
    private static (MainBattleHeroDevourTentacleController, GameObject) BuildDevourTentacle(GameObject visual,
        Material material, Collider[] colliders)
    {
        var devour = Child(visual, "DevourTentacle", Vector3.Zero);
        var root = Child(devour, "Root", new Vector3(0f, 1.32f, -0.34f));
        root.Transform.Rotation = QuaternionX.LookRotation(new Vector3(0f, -0.6f, 1f), Vector3.UnitY);
        var head = Child(devour, "DevourHead", new Vector3(0f, 2.25f, 0.25f));
        head.Transform.Rotation = QuaternionX.LookRotation(Vector3.UnitZ, Vector3.UnitY);

        var meshObject = Child(devour, "DevourMesh", Vector3.Zero);
        meshObject.AddComponent<MeshFilter>();
        meshObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        var mesh = meshObject.AddComponent<SpiralRootTentacle>();
        mesh.startPoint = root.Transform;
        mesh.endTarget = head.Transform;
        mesh.startDirectionLocal = new Vector3(0f, 1f, -0.6f);
        mesh.endDirectionLocal = new Vector3(0f, 1f, -0.6f);
        // Gets the same torso and head shapes as the weapon tentacles, in a collection of its own.
        mesh.bodyAvoidanceColliders = [.. colliders];
        // The mouth at the end comes from this bloom, which the weapon tentacles turn off with a
        // radius of 0.
        mesh.tipBloomMouthShape = true;
        mesh.tipBloomStartAtTarget = true;
        mesh.tipBloomRadius = 0.3f;
        mesh.maxBundleRadius = 0.16f;
        mesh.strandCount = 5;
        mesh.spiralTurns = 1.6f;
        // Hides the mesh alone: the tentacle's object, its head and its controller stay active.
        meshObject.SetActive(false);
        var controller = devour.AddComponent<MainBattleHeroDevourTentacleController>();
        controller.headPoint = head.Transform;
        // Comes after the head point is placed and assigned, so the origin recorded is the resting
        // place above the head, at (0, 2.25, 0.25).
        controller.RecordDevourOrigin();
        return (controller, meshObject);
    }

    /// <summary>
    /// Sets the parent first and the world position second, so callers can give places in the
    /// hero's frame at any depth. "Hand" is given as (0.36, 0.7, 0.08) and ends up at (0, -0.5,
    /// 0.06) from "Arm R". The child takes over its parent's rotation.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 worldPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = worldPosition;
        return go;
    }

    /// <summary>
    /// Adds a mesh and a renderer but no collider; Build puts those on the body and head itself.
    /// The object is returned so that more can be added or hung under it.
    /// </summary>
    private static GameObject Solid(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = Child(parent, name, position);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
