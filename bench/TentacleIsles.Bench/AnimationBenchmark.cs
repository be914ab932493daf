/*
 * Measures the cost of one engine frame in which skeletons of three objects are posed. Setup
 * builds two rigs per unit, one driven by an animator on a shared controller and one by a clip
 * player, then runs Frame itself as warm-up. Frame counts ticks, flips the animators' flag on a
 * fixed rhythm and steps the host. The tick count carries over from warm-up into measurement, so
 * the rhythm continues without a restart.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Hosting;

namespace TentacleIsles.Bench;

/// <summary>
/// Steady-state animation: unit rigs whose animators blend between idle and run every half second and whose
/// legacy players loop a clip. Once bound, neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private readonly List<Animator> _animators = [];
    private HeadlessHost? _host;
    private int _tick;

    [Params(50)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        // One controller and one clip serve all units, so the count of rigs grows with Units but
        // the animation data does not.
        var controller = UnitController();
        var bob = new AnimationClip("bob") { WrapMode = WrapMode.Loop };
        bob.SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0f, 0.5f, 0.2f));
        bob.SetCurve("Body", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, 1f, 0.5f, 1.1f));
        for (var i = 0; i < Units; i++)
        {
            var unit = Rig("unit " + i);
            var animator = unit.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            _animators.Add(animator);

            var prop = Rig("prop " + i);
            var player = prop.AddComponent<LegacyAnimation>();
            player.AddClip(bob);
            player.Play("bob");
        }

        // The flag is set false at tick 30, true at 60, false at 90 and true at 120, so both
        // transitions have started at least once before measuring begins.
        for (var f = 0; f < 120; f++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>One frame: every animator and clip player advances and poses its rig.</summary>
    [Benchmark]
    public int Frame()
    {
        _tick++;
        if (_tick % 30 == 0)
        {
            // True on multiples of 60 and false on the odd multiples of 30, so the value
            // alternates: 150 gives false, 180 gives true.
            var run = _tick % 60 == 0;
            foreach (var a in _animators)
            {
                a.SetBool("Run", run);
            }
        }

        _host!.Step(1, 1.0 / 60.0);
        return _tick;
    }

    /// <summary>
    /// Builds root, Body and Arm as a chain. The child names must match the curve paths "Body" and
    /// "Body/Arm", which start below the root that carries the player.
    /// </summary>
    private static GameObject Rig(string name)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        new GameObject("Arm").Transform.SetParent(body.Transform, false);
        return root;
    }

    private static AnimatorController UnitController()
    {
        var controller = new AnimatorController("unit");
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer("Base Layer");
        var idleClip = new AnimationClip("idle") { WrapMode = WrapMode.Loop };
        idleClip.SetCurve("Body/Arm", AnimatedProperty.LocalEulerZ, AnimationCurve.EaseInOut(0f, -10f, 1f, 10f));
        // Run moves the body and turns the arm about X, while idle only turns the arm about Z, so
        // a blend meets properties that just one of the clips animates.
        var runClip = new AnimationClip("run") { WrapMode = WrapMode.Loop };
        runClip.SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0f, 0.4f, 0.3f));
        runClip.SetCurve("Body/Arm", AnimatedProperty.LocalEulerX, AnimationCurve.Linear(0f, -40f, 0.4f, 40f));
        var idle = layer.AddState("Idle", idleClip);
        var run = layer.AddState("Run", runClip);
        var toRun = idle.AddTransition("Run").AddCondition(AnimatorConditionMode.If, 0f, "Run");
        toRun.Duration = 0.2f;
        var toIdle = run.AddTransition("Idle").AddCondition(AnimatorConditionMode.IfNot, 0f, "Run");
        toIdle.Duration = 0.2f;
        return controller;
    }
}
