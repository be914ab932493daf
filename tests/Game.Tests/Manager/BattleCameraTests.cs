using Engine;
using Game.Tests.MainBattle.Battle;
using Manager;

namespace Game.Tests.Manager;

/// <summary>The battle camera as the player sees through it.</summary>
public sealed class BattleCameraTests
{
    [Fact]
    public void The_battle_camera_looks_down_at_the_hero_from_the_south_and_keeps_it_mid_screen()
    {
        using var battle = new BattleSession();
        battle.Hero.SuppressTargetingUntilControlMove();
        battle.Step(30);
        var camera = CameraManager.Instance.MainCamera;
        var hero = battle.Hero.Position;

        // above the hero and on the south side (+z), the islands ahead of it to the north
        var from = camera.Transform.Position - hero;
        Assert.True(from.Y > 5f && from.Z > 1f, "camera offset " + from);
        var screen = camera.WorldToScreenPoint(hero);
        Assert.True(screen.Z > 0f, "the hero is behind the camera");
        Assert.InRange(screen.X, Screen.Width * 0.35f, Screen.Width * 0.65f);
        Assert.InRange(screen.Y, Screen.Height * 0.25f, Screen.Height * 0.75f);

        // it follows: a walk to the north-west keeps the hero in view
        battle.Hero.Transform.Position = hero + new System.Numerics.Vector3(-4f, 0f, -6f);
        battle.Step(120);
        var moved = camera.WorldToScreenPoint(battle.Hero.Position);
        Assert.InRange(moved.X, Screen.Width * 0.35f, Screen.Width * 0.65f);
        Assert.InRange(moved.Y, Screen.Height * 0.25f, Screen.Height * 0.75f);
    }
}
