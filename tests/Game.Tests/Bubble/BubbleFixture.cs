using System.Numerics;
using Bubble;
using Common.UI;
using Engine;
using Engine.Rendering;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle.Model;
using TestSupport;

namespace Game.Tests.Bubble;

/// <summary>A unit the bubbles follow: a plain transform with a model.</summary>
public sealed class TestUnit : ScriptBehaviour, IHpBubbleUnit
{
    public MainBattleUnitModel? UnitModel { get; set; }

    public Vector3 HpBubbleOffset { get; set; } = new(0f, 1f, 0f);
}

/// <summary>A nest whose refresh state a test sets.</summary>
public sealed class TestNest : ScriptBehaviour, IRefreshBubbleNest
{
    public bool ShouldShowRefreshBubble { get; set; } = true;

    public Vector3 RefreshBubbleOffset { get; set; } = new(0f, 2f, 0f);

    public MonsterNestRefreshState State { get; set; }

    public MonsterNestRefreshState GetRefreshState() => State;
}

/// <summary>The game booted headless with a world camera the bubbles project through.</summary>
public abstract class BubbleFixture : IDisposable
{
    private static int s_nextId = 100;

    protected BubbleFixture(bool launch = false)
    {
        try
        {
            Game.Step(2);
            if (launch)
            {
                // through the launch until the managers have started and the refresh bubbles are prewarmed; parts of
                // the launch run on worker threads, so the wait is measured in real time, generous for a busy machine
                Game.WaitFor("the launch did not prewarm the refresh bubbles",
                    () => Manager.MonsterRefreshBubbleInstanceCount >= BubbleManager.PrewarmCount);
            }

            UIRootManager.Instance.Init();
            var go = new GameObject("World Camera");
            go.Transform.Position = new Vector3(0, 0, -10);
            Camera = go.AddComponent<Camera>();
            BubbleManager.Instance.WorldCamera = () => Camera;
        }
        catch
        {
            // a failed set-up must not leave its game running under the next test
            Game.Dispose();
            throw;
        }
    }

    protected HeadlessGame Game { get; } = new();

    protected Camera Camera { get; }

    protected static BubbleManager Manager => BubbleManager.Instance;

    public void Dispose()
    {
        Manager.ClearHpBubbles();
        Manager.ClearMonsterRefreshBubbles();
        Manager.WorldCamera = BubbleManager.DefaultWorldCamera;
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static MonsterModel Row(string reward = "", MainBattleAttackType[]? weak = null,
        MainBattleAttackType[]? resist = null) =>
        new("Crab", 100f, 1f, null)
        {
            Reward = reward,
            WeaknessTypes = weak ?? [],
            ResistanceTypes = resist ?? [],
        };

    protected static TestUnit Unit(Vector3 at, MainBattleUnitGroup group = MainBattleUnitGroup.Monster,
        MonsterModel? row = null, float hp = 80f, float maxHp = 100f)
    {
        var unit = new GameObject("Unit").AddComponent<TestUnit>();
        unit.Transform.Position = at;
        var model = new MainBattleMonsterModel(s_nextId++, group, row ?? Row());
        model.MaxHp = maxHp;
        model.CurrentHp = hp;
        unit.UnitModel = model;
        return unit;
    }
}
