/*
 * Checks how the camera manager follows a target, moves to a temporary focus and back, and takes
 * over the settings of scene cameras. A headless host supplies the frames, and Init must run
 * before the main camera is used. The manager is reached through a shared Instance, so a setting
 * changed by one test can reach the next.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Manager;
using Xunit;

namespace Game.Tests.MainBattle.World;

public sealed class CameraManagerTests
{
    [Fact]
    public void ACreatedCameraLooksAtWhatItFollows()
    {
        using var host = new HeadlessHost(392, 825);
        var manager = CameraManager.Instance;
        manager.Init();
        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(4f, 0f, -7f);
        manager.SetFollowTarget(hero.Transform);
        // Following closes the gap bit by bit, so 240 frames let the camera settle before the
        // picture is measured.
        host.Step(240);

        var camera = manager.MainCamera;
        Assert.Equal(CameraManager.MainCameraName, camera.GameObject.Name);
        var onScreen = camera.WorldToScreenPoint(hero.Transform.Position);
        Assert.InRange(onScreen.X, 392 * 0.45f, 392 * 0.55f);
        Assert.InRange(onScreen.Y, 825 * 0.45f, 825 * 0.55f);
        // The dot product is the cosine of the angle to straight down, so the view is tilted by
        // about 23 to 32 degrees.
        Assert.InRange(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitY), 0.85f, 0.92f);
    }

    /// <summary>
    /// The share fits 1 - e^(-rate * frame time): a rate of 12 at 1/60 s gives 1 - e^(-0.2) =
    /// 0.181, so a gap of 10 shrinks by 1.81. A rate of zero is a special case that jumps the whole
    /// way, where the formula would not move at all.
    /// </summary>
    [Theory]
    [InlineData(12f, 0.181f)]
    [InlineData(0f, 1f)]
    public void FollowingClosesAShareOfTheGapEachFrame(float rate, float share)
    {
        using var host = new HeadlessHost();
        var manager = CameraManager.Instance;
        manager.Init();
        manager.FollowLerpSpeed = rate;
        var camera = manager.MainCamera.Transform;
        camera.Position = manager.DefaultCameraPosition;
        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(10f, 0f, 0f);
        manager.SetFollowTarget(hero.Transform);
        host.Step(1);
        Assert.Equal(10f * share, camera.Position.X, 2);
        // Puts the rate back on the shared manager for whoever uses it next.
        manager.FollowLerpSpeed = 12f;
    }

    [Fact]
    public void FocusMovesHoldUntilFollowingResumesAndAStoppedMoveNeverCallsBack()
    {
        using var host = new HeadlessHost();
        var manager = CameraManager.Instance;
        manager.Init();
        var camera = manager.MainCamera.Transform;
        var hero = new GameObject("Hero");
        manager.SetFollowTarget(hero.Transform);
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0f, 0f, -20f);
        var calls = new List<string>();

        manager.MoveToFocusTarget(gate.Transform, 1f, () => calls.Add("first"));
        host.Step(20);
        // A duration of zero moves at once and calls back before returning. It also replaces the
        // first move, 20 frames into its second, whose callback must then stay silent.
        manager.MoveToFocusTarget(gate.Transform, 0f, () => calls.Add("jump"));
        Assert.Equal(["jump"], calls);
        // Sixty frames go past the moment the first move would have ended, and show that the
        // camera stays on the gate and does not drift back to the hero.
        host.Step(60);
        Assert.Equal(gate.Transform.Position + manager.DefaultCameraPosition, camera.Position);

        manager.ResumeFollow(1f, () => calls.Add("back"));
        host.Step(30);
        // Halfway through the return the focus still counts as active; it ends only when the move
        // does.
        Assert.True(manager.IsTemporaryFocusActive);
        host.Step(40);
        Assert.Equal(["jump", "back"], calls);
        Assert.False(manager.IsTemporaryFocusActive);
        Assert.True(Vector3.Distance(manager.DefaultCameraPosition, camera.Position) < 0.01f);
    }

    [Fact]
    public void ASceneCameraLendsItsSettingsAndGoesAndTheLastOneWins()
    {
        using var host = new HeadlessHost();
        var manager = CameraManager.Instance;
        manager.Init();
        var ui = new GameObject("UI").AddComponent<Camera>();
        manager.SetUICamera(ui);
        Camera Scene(float fov, Vector3 at)
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            go.Transform.Position = at;
            var c = go.AddComponent<Camera>();
            c.FieldOfView = fov;
            return c;
        }

        var first = Scene(40f, new Vector3(1f, 2f, 3f));
        var second = Scene(50f, new Vector3(4f, 5f, 6f));
        // The second Init finds the two tagged cameras, and the step lets their removal finish
        // before it is checked.
        manager.Init();
        host.Step(1);

        var main = manager.MainCamera;
        Assert.False(first.Exists());
        Assert.False(second.Exists());
        Assert.Equal(50f, main.FieldOfView);
        Assert.Equal(new Vector3(4f, 5f, 6f), main.Transform.Position);
        // The UI camera was set before the takeover and must still be stacked on the main camera
        // afterwards.
        Assert.Contains(ui, main.AdditionalData.Stack);
        Assert.Equal(CameraRenderType.Overlay, ui.AdditionalData.RenderType);
    }
}
