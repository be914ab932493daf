/*
 * Tests the hero's weapon slot, mostly on a bare object with hand-placed nodes, so that expected
 * positions can be worked out on paper. The cases cover the slot's indices, the tentacle points
 * used for strikes, the aim offset, idle movement, suppression during attacks and the mounting of
 * the weapon. Local offsets are turned by the slot or its mount into world positions, so several
 * tests move or rotate that object and check that the result follows.
 */
using System.Numerics;
using Art;
using Engine;
using Engine.Hosting;
using MainBattle._3d.Entity.Unit;
using TestSupport;

namespace Game.Tests.MainBattle._3d.Hero;

public sealed class HeroWeaponSlotTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A tentacle index is held between 1 and 4, and the weapon index is one higher: 7 becomes 4
    /// and 5, -3 becomes 1 and 2. A hand slot ignores the authored index and reports 0 and 1.
    /// </summary>
    [Theory]
    // slot type, authored tentacle -> tentacle index, weapon index
    [InlineData(MainBattleHeroWeaponSlotType.Tentacle, 0, 1, 2)]
    [InlineData(MainBattleHeroWeaponSlotType.Tentacle, -3, 1, 2)]
    [InlineData(MainBattleHeroWeaponSlotType.Tentacle, 3, 3, 4)]
    [InlineData(MainBattleHeroWeaponSlotType.Tentacle, 7, 4, 5)]
    [InlineData(MainBattleHeroWeaponSlotType.Hand, 3, 0, 1)]
    public void Tentacle_index_clamps_and_maps_to_the_hero_slot(MainBattleHeroWeaponSlotType type, int authored,
        int tentacle, int weaponIndex)
    {
        var slot = new GameObject("Slot").AddComponent<MainBattleHeroWeaponSlot>();
        slot.slotType = type;
        slot.tentacleIndex = authored;
        slot.weaponId = 6;
        Assert.Equal((tentacle, weaponIndex), (slot.TentacleIndex, slot.WeaponIndex));
        // A hand slot must not match, even when asked for its own index 0 and its own weapon.
        Assert.Equal(type == MainBattleHeroWeaponSlotType.Tentacle, slot.MatchesTentacleWeapon(tentacle, 6));
        Assert.False(slot.MatchesTentacleWeapon(tentacle, 5));
    }

    [Fact]
    public void Points_after_the_first_gap_are_ignored_and_the_last_contiguous_one_is_the_tip()
    {
        var slot = new GameObject("Slot").AddComponent<MainBattleHeroWeaponSlot>();
        var a = Node("a", new Vector3(0, 1, 0));
        var c = Node("c", new Vector3(0, 3, 0));
        slot.tentaclePoints =
        [
            new TentaclePointConfig { targetTransform = a, chargeLocalPoint = new Vector3(0, 0, -1) },
            new TentaclePointConfig(),
            new TentaclePointConfig { targetTransform = c },
        ];
        // Three points are configured, but the second has no transform, so the usable run ends
        // after one. A run of one is enough to count as complete.
        Assert.Equal((3, 1, true), (slot.TentaclePointCount, slot.ContiguousTentaclePointCount,
            slot.HasCompleteTentaclePoints));
        Assert.True(slot.IsTerminalTentaclePoint(0));
        // the tip strikes the target itself, curve or not
        var target = new Vector3(5, 0, 5);
        Assert.Equal(target, slot.GetTentaclePointStrikeEndWorldPoint(0, target));

        // Filling the gap makes the run three long. The tip moves to index 2, and point 0 becomes
        // an inner point.
        slot.tentaclePoints[1] = new TentaclePointConfig { targetTransform = Node("b", new Vector3(0, 2, 0)) };
        // not the tip: its curve's end, or without a curve its charge point (in its live frame)
        Assert.Equal(new Vector3(0, 1, -1), slot.GetTentaclePointStrikeEndWorldPoint(0, target));
        slot.tentaclePoints[0]!.strikeCurveLocalPoints = [new Vector3(1, 0, 0), new Vector3(0, 0, 2)];
        // The last curve point (0, 0, 2) is added to the node at (0, 1, 0). It takes precedence
        // over the charge point.
        Assert.Equal(new Vector3(0, 1, 2), slot.GetTentaclePointStrikeEndWorldPoint(0, target));
        Assert.Equal(target, slot.GetTentaclePointStrikeEndWorldPoint(2, target));
        // An index beyond the points falls back to the target.
        Assert.Equal(target, slot.GetTentaclePointStrikeEndWorldPoint(9, target));
    }

    [Fact]
    public void Recorded_bases_follow_the_base_reference_and_follow_through_needs_a_real_offset()
    {
        var slot = new GameObject("Slot").AddComponent<MainBattleHeroWeaponSlot>();
        var tip = Node("tip", new Vector3(1, 2, 3));
        // An offset of a millionth is treated as none, so no follow-through is made for it.
        var point = new TentaclePointConfig { targetTransform = tip, followThroughLocalPoint = new Vector3(0, 0, 1e-6f) };
        slot.tentaclePoints = [point];
        Assert.False(point.HasFollowThroughPoint);
        // Nothing has been recorded before the first refresh, so the call fails and hands back
        // zero.
        Assert.False(slot.TryGetRecordedTentaclePointBaseWorldPosition(0, out var none));
        Assert.Equal(Vector3.Zero, none);

        // The base is stored relative to the slot. The tip is not a child of the slot and stays
        // behind when the slot moves, so the result below can't come from the tip's live position.
        slot.RefreshTentaclePointTargetBases();
        slot.Transform.Position = new Vector3(10, 0, 0);
        slot.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        Assert.True(slot.TryGetRecordedTentaclePointBaseWorldPosition(0, new Vector3(0, 0, 1), out var moved));
        // base (1, 2, 3) plus local (0, 0, 1) turned 90° about Y, then moved by 10 along X
        AssertNear(new Vector3(14, 2, -1), moved);

        point.followThroughLocalPoint = new Vector3(0, 0, 0.5f);
        Assert.True(point.TryGetFollowThroughWorldPoint(slot.Transform, moved, out var swung));
        // The turn by 90° about Y carries local +Z to world +X, so the 0.5 is added to x: 14 +
        // 0.5.
        AssertNear(new Vector3(14.5f, 2, -1), swung);
    }

    [Fact]
    public void Aim_offset_looks_from_the_mount_and_degenerate_frames_fall_back()
    {
        var slot = new GameObject("Slot").AddComponent<MainBattleHeroWeaponSlot>();
        // With no offset set, the target comes back unchanged.
        Assert.Equal(new Vector3(3, 4, 5), slot.GetStrikeHitTargetWorldPosition(new Vector3(3, 4, 5)));
        slot.strikeHitTargetLocalOffset = new Vector3(0, 0.5f, -1f);
        // forward +X from the mount at the origin: local -Z (back) is world -X, up stays up
        AssertNear(new Vector3(3, 0.5f, 0), slot.GetStrikeHitTargetWorldPosition(new Vector3(4, 0, 0)));
        // Up must not be parallel to the viewing direction, or the frame has no sideways axis;
        // looking along world Y therefore takes world X as up.
        Assert.Equal(Vector3.UnitX, MainBattleHeroWeaponSlot.GetStrikeHitTargetFrameUp(Vector3.UnitY));
        Assert.Equal(Vector3.UnitY, MainBattleHeroWeaponSlot.GetStrikeHitTargetFrameUp(Vector3.UnitZ));
        // a target straight above uses world right as up and still moves by the offset's length
        var above = slot.GetStrikeHitTargetWorldPosition(new Vector3(0, 3, 0));
        // A frame only turns the offset and keeps its length: √(0.5² + 1²) = √1.25.
        Assert.Equal(MathF.Sqrt(1.25f), Vector3.Distance(above, new Vector3(0, 3, 0)), 4);
        // the target on the mount: the mount's own forward (+Z) frames the offset
        slot.weaponRotationTransform = Node("mount", new Vector3(1, 1, 1));
        // Mount and target coincide, so there is no direction between them. With the mount's own
        // axes the offset gives (1, 1 + 0.5, 1 - 1).
        AssertNear(new Vector3(1, 1.5f, 0), slot.GetStrikeHitTargetWorldPosition(new Vector3(1, 1, 1)));
    }

    /// <summary>
    /// The lag is the movement, capped at length 1, times the amplitude with its sign reversed: 0.5
    /// × 0.12 gives -0.06 in X, and -2 gives 0.12 instead of 0.24. The amplitude of 0 in Y removes
    /// vertical lag.
    /// </summary>
    [Theory]
    // joystick direction -> lag in the base reference's frame (default amplitude 0.12, 0, 0.12)
    [InlineData(0.5f, 0f, 0f, -0.06f, 0f, 0f)]
    [InlineData(0f, 0f, -2f, 0f, 0f, 0.12f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(0.00005f, 0f, 0f, 0f, 0f, 0f)]
    public void Tip_trails_opposite_to_the_movement(float x, float y, float z, float ex, float ey, float ez)
    {
        var slot = new GameObject("Slot").AddComponent<MainBattleHeroWeaponSlot>();
        AssertNear(new Vector3(ex, ey, ez), slot.GetIdleTipMoveLagLocalOffset(new Vector3(x, y, z)));
        // turned half round, world +X is the base's -X
        slot.Transform.Rotation = QuaternionX.Euler(0, 180, 0);
        AssertNear(new Vector3(-ex, ey, -ez), slot.GetIdleTipMoveLagLocalOffset(new Vector3(x, y, z)));
    }

    [Fact]
    public void Idle_wiggle_sums_two_sines_per_axis()
    {
        var slot = new GameObject("Slot").AddComponent<MainBattleHeroWeaponSlot>();
        var at0 = slot.GetIdleTipWiggleLocalOffset(0f);
        // At time 0 just the phases are left. The two weights on an axis add up to 1 (0.7 + 0.3),
        // so the offset can't exceed that axis's amplitude.
        AssertNear(new Vector3(0.035f * ((0.7f * MathF.Sin(0.4f)) + (0.3f * MathF.Sin(1.8f))),
            0.04f * ((0.72f * MathF.Cos(1.1f)) + (0.28f * MathF.Sin(2.6f))),
            0.025f * ((0.68f * MathF.Sin(2.2f)) + (0.32f * MathF.Cos(0.7f)))), at0);
        // Time times the default frequency: 2 s × 1.35 = 2.7, which each sine then multiplies by
        // its own rate.
        var p = 2f * 1.35f;
        Assert.Equal(0.035f * ((0.7f * MathF.Sin(0.4f + (1.11f * p))) + (0.3f * MathF.Sin(1.8f + (2.17f * p)))),
            slot.GetIdleTipWiggleLocalOffset(2f).X, 6);
        slot.idleTipWiggleFrequency = 0f; // at least 0.01 is used
        // At the minimum frequency 100 s still advance the phase by 100 × 0.01 = 1, so the offset
        // must differ from the one at time 0.
        Assert.NotEqual(at0, slot.GetIdleTipWiggleLocalOffset(100f));
    }

    [Fact]
    public void Suppression_finds_the_idle_wiggles_above_and_restores_their_own_states()
    {
        var tentacle = new GameObject("Tentacle");
        var swaying = tentacle.AddComponent<TentacleIdleWiggle>();
        var off = tentacle.AddComponent<TentacleIdleWiggle>();
        off.Enabled = false;
        var child = new GameObject("Weapon slot");
        child.Transform.SetParent(tentacle.Transform, false);
        var slot = child.AddComponent<MainBattleHeroWeaponSlot>();

        slot.SetAttackSuppressed(true);
        // A repeated call must not save the states again: it would record the swaying wiggle as
        // disabled, and the release below would leave it off.
        slot.SetAttackSuppressed(true);
        Assert.False(swaying.Enabled || off.Enabled);
        Assert.Same(tentacle.Transform, slot.GetTentacleRoot());
        slot.SetAttackSuppressed(false);
        Assert.True(swaying.Enabled);
        // This one was off before the suppression, so the release must not switch it on.
        Assert.False(off.Enabled);

        EngineObject.DestroyImmediate(swaying);
        slot.SetAttackSuppressed(true);
        slot.SetAttackSuppressed(false); // a destroyed one is skipped
        Assert.False(slot.IsAttackSuppressed);
    }

    [Fact]
    public void Attaching_needs_a_weapon_and_a_mount()
    {
        using var log = new LogCapture();
        var slot = new GameObject("Tentacle 2 axe").AddComponent<MainBattleHeroWeaponSlot>();
        slot.weaponId = 3;
        // The slot has neither weapon nor mount yet. The two are then added one after the other,
        // so each refusal has its own warning.
        Assert.False(slot.TryAttachWeaponToRotationTransform());
        slot.weapon = new GameObject("Axe");
        Assert.False(slot.CanAttachWeaponToRotationTransform());
        Assert.False(slot.TryAttachWeaponToRotationTransform());
        Assert.Contains("MainBattleHeroWeaponSlot on Tentacle 2 axe cannot equip weapon 3, weapon entity is missing.",
            Text(log));
        Assert.Contains("MainBattleHeroWeaponSlot on Tentacle 2 axe cannot equip weapon 3, weapon rotation transform is missing.",
            Text(log));

        slot.weaponRotationTransform = Node("Mount", new Vector3(0, 2, 0));
        slot.idleLocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(slot.TryAttachWeaponToRotationTransform());
        Assert.Same(slot.weaponRotationTransform, slot.weapon.Transform.Parent);
        // The weapon sits at the mount's origin, turned by the idle angles.
        Assert.Equal(new Vector3(0, 2, 0), slot.weapon.Transform.Position);
        Assert.Equal(0f, QuaternionX.Angle(QuaternionX.Euler(0, 0, 90), slot.weapon.Transform.LocalRotation), 3);
        // Going back to the slot also clears the idle rotation, so it doesn't carry over to the
        // next mounting.
        slot.ReturnWeaponToSlotRoot();
        Assert.Same(slot.Transform, slot.weapon.Transform.Parent);
        Assert.Equal(Quaternion.Identity, slot.weapon.Transform.LocalRotation);
    }

    private static string Text(LogCapture log) => string.Join("\n", log.Lines.Select(l => l.Text));

    private static Transform Node(string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// Compares by distance, since rotated positions carry rounding errors that an exact comparison
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
