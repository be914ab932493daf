using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using global::Common.Business;
using global::MainBattle._3d.Entity.Unit;
using Xunit;

namespace Game.Tests.MainBattle.Battle;

/// <summary>
/// The battle paused mid-fight, by taking the focus away or by a full-screen cover: with no game time passing every
/// frame poses the scene the same to the last bit: the hero with its arm, hand weapon, tentacle points and meshes,
/// the monsters and the particles. The fault it guards against showed only in some pauses (a swing's arm raised past
/// the vertical drew two poses in turn), so each case pauses at many instants of a fight.
/// </summary>
public sealed class PausedSceneTests
{
    // frames run paused before the first one recorded: parts that read what another wrote a frame earlier catch up
    // (a phase begun in the last live frame is posed, the sway's joints, then the points on them, then the tentacle
    // mesh rebuilt before its weapon moved); a pose that still changes after that never stands still
    private const int SettleFrames = 4;
    private const int RecordedFrames = 12;

    // pauses a few frames apart over more than the longest swing, so some land in every part of one
    private const int Pauses = 16;
    private const int FramesBetweenPauses = 5;

    [Theory]
    [InlineData("focus", TestSupport.HeadlessGame.DefaultSeed)]
    [InlineData("cover", TestSupport.HeadlessGame.DefaultSeed)]
    [InlineData("focus", 7)]
    [InlineData("cover", 91)]
    public void A_paused_fight_poses_every_frame_the_same(string away, int seed)
    {
        using var battle = new BattleSession(seed: seed);
        ArmTentacles(battle);
        var host = battle.Launch.Game.Host;
        battle.Hero.Agent!.Warp(new Vector3(-3.5f, 0f, 5.5f));
        var weapons = battle.Hero.UnitEntity!.WeaponControllers;
        host.RunUntil(() => weapons.Any(w => w.IsAttacking), 600);

        var attacking = 0;
        var failures = new List<string>();
        for (var pause = 0; pause < Pauses; pause++)
        {
            battle.Step(FramesBetweenPauses);
            attacking += weapons.Any(w => w.IsAttacking) ? 1 : 0;
            using (PauseBy(away, host))
            {
                battle.Step(SettleFrames);
                var first = ScenePose.Record(battle);
                for (var frame = 1; frame <= RecordedFrames; frame++)
                {
                    battle.Step(1);
                    Assert.Equal(0f, Time.DeltaTime);
                    if (first.FirstDifference(ScenePose.Record(battle)) is { } difference)
                    {
                        var phases = string.Join(", ", weapons.Select(w => $"{w.GameObject.Name} {w.CurrentAttackPhase}"));
                        failures.Add($"pause {pause}, frame {frame} after the first ({phases}): {difference}");
                        break;
                    }
                }
            }
        }

        // the pauses caught the tentacles at work, not resting between blows
        Assert.True(attacking >= Pauses / 2, $"a tentacle attacked at {attacking} of {Pauses} pauses");
        Assert.True(failures.Count == 0, $"seed {seed}:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void A_fight_paused_under_a_cover_stays_still_while_a_finger_steers_on_beneath_it()
    {
        // a cover takes no touches from the joystick: one finger steering, another tapping the ad offer
        using var battle = new BattleSession();
        ArmTentacles(battle);
        var host = battle.Launch.Game.Host;
        var hero = battle.Hero;
        host.Input.TouchDown(0, new Vector2(200, 700));
        battle.Step(1);
        host.Input.TouchMove(0, new Vector2(200, 620));
        battle.Step(20);
        var before = hero.ControlMoveWorldDirection;
        Assert.NotEqual(Vector3.Zero, before);

        using (Application.Cover())
        {
            battle.Step(SettleFrames);
            var first = ScenePose.Record(battle);
            host.Input.TouchMove(0, new Vector2(300, 650));
            battle.Step(2);
            Assert.NotEqual(before, hero.ControlMoveWorldDirection);
            var turned = first.FirstDifference(ScenePose.Record(battle));
            Assert.True(turned is null, "steered on under the cover: " + turned);
            host.Input.TouchUp(0);
            battle.Step(2);
            Assert.Equal(Vector3.Zero, hero.ControlMoveWorldDirection);
            var lifted = first.FirstDifference(ScenePose.Record(battle));
            Assert.True(lifted is null, "let go under the cover: " + lifted);
        }
    }

    /// <summary>Three tentacle weapons besides the hand's, so the fight moves tentacles as well as the arm.</summary>
    private static void ArmTentacles(BattleSession battle)
    {
        var player = PlayerManager.Instance;
        foreach (var (slot, weaponId) in new[] { (2, 5), (3, 8), (4, 12) })
        {
            Assert.True(player.TryApplyMonsterReward("7_" + weaponId, battle.Hero));
            Assert.True(player.TryUnlockMainHeroWeaponSlot(slot));
            Assert.True(player.TryEquipMainHeroWeaponSlot(slot, weaponId));
        }

        battle.Hero.RefreshHeroWeaponsFromModel();
        Assert.Equal(3, battle.Hero.UnitEntity!.WeaponControllers.Count);
    }

    private static IDisposable PauseBy(string away, Engine.Hosting.HeadlessHost host)
    {
        if (away == "cover")
        {
            return Application.Cover();
        }

        host.Focused = false;
        return new Refocus(host);
    }

    private sealed class Refocus(Engine.Hosting.HeadlessHost host) : IDisposable
    {
        public void Dispose() => host.Focused = true;
    }

    /// <summary>Every number that places something in one frame, in named groups.</summary>
    private sealed class ScenePose
    {
        private readonly List<(string Name, int Start)> _groups = [];
        private readonly List<float> _values = [];

        public static ScenePose Record(BattleSession battle)
        {
            var pose = new ScenePose();
            pose.AddTree(battle.Hero.Transform, "hero");
            foreach (var monster in battle.Director.CreatedUnits.OfType<MainBattleMonsterEntityController>()
                         .Where(m => m.GameObject.ActiveInHierarchy))
            {
                pose.AddTree(monster.Transform, "monster " + monster.Monster!.Id);
            }

            var particles = new Engine.Particles.Particle[256];
            var systems = Engine.Particles.ParticleSystem.AllSystems;
            for (var s = 0; s < systems.Count; s++)
            {
                var n = systems[s].GetParticles(particles);
                pose.Begin("particles " + s + " of " + systems[s].GameObject.Name);
                for (var i = 0; i < n; i++)
                {
                    pose.Add(particles[i].Position);
                    pose.Add(particles[i].Size);
                    pose.Add(particles[i].Color.A);
                }
            }

            return pose;
        }

        /// <summary>The first group whose numbers are not bit for bit the same in the other frame.</summary>
        public string? FirstDifference(ScenePose other)
        {
            if (_groups.Count != other._groups.Count)
            {
                return $"{_groups.Count} parts, then {other._groups.Count}";
            }

            for (var g = 0; g < _groups.Count; g++)
            {
                var (name, start) = _groups[g];
                var count = Count(g);
                if (other._groups[g].Name != name || other.Count(g) != count)
                {
                    return $"{name} ({count} numbers), then {other._groups[g].Name} ({other.Count(g)})";
                }

                for (var i = 0; i < count; i++)
                {
                    var a = _values[start + i];
                    var b = other._values[other._groups[g].Start + i];
                    if (BitConverter.SingleToInt32Bits(a) != BitConverter.SingleToInt32Bits(b))
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"{name}, number {i}: {a:R}, then {b:R}");
                    }
                }
            }

            return null;
        }

        private void AddTree(Transform t, string path)
        {
            if (!t.GameObject.ActiveInHierarchy)
            {
                return;
            }

            Begin(path);
            Add(t.Position);
            var r = t.Rotation;
            Add(new Vector3(r.X, r.Y, r.Z));
            Add(r.W);
            Add(t.LossyScale);
            if (t.GameObject.GetComponent<SpiralRootTentacle>() is not null
                && t.GameObject.GetComponent<MeshFilter>() is { SharedMesh: { } mesh })
            {
                Begin(path + " mesh");
                foreach (var v in mesh.Vertices)
                {
                    Add(v);
                }
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                AddTree(child, path + "/" + child.GameObject.Name + "#" + i);
            }
        }

        private int Count(int group) =>
            (group + 1 < _groups.Count ? _groups[group + 1].Start : _values.Count) - _groups[group].Start;

        private void Begin(string name) => _groups.Add((name, _values.Count));

        private void Add(Vector3 v)
        {
            _values.Add(v.X);
            _values.Add(v.Y);
            _values.Add(v.Z);
        }

        private void Add(float v) => _values.Add(v);
    }
}
