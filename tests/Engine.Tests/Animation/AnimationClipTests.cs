/*
 * Builds AnimationClip objects from curves addressed by transform path and property, samples them
 * onto the Unit/Body/Arm rig inherited from AnimationWorld, and reads the transforms or the
 * material back. No frames are stepped: SampleAnimation is called directly with a time in seconds.
 * The last test samples nothing and instead checks how setting, replacing and removing curves
 * changes the clip's Length.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class AnimationClipTests : AnimationWorld
{
    [Fact]
    public void Sampling_moves_a_child_by_path_and_leaves_other_axes_alone()
    {
        Arm.LocalPosition = new Vector3(0f, 0f, 7f);
        var clip = new AnimationClip("reach");
        clip.SetCurve("Body/Arm", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 2f, 4f));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerY, AnimationCurve.Linear(0f, 0f, 2f, 90f));
        // The empty path addresses the sampled object itself, so this curve scales Unit and not a
        // child.
        clip.SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(0f, 2f, 3f));

        clip.SampleAnimation(Unit, 1f);

        // One second is half of the 2 s lines, so X is 4 / 2 = 2 and the turn below is 90 / 2 =
        // 45. Z keeps the 7 set beforehand because no curve names that axis.
        Near(new Vector3(2f, 0f, 7f), Arm.LocalPosition);
        Near(45f, Body.LocalEulerAngles.Y, 1e-2f);
        Near(new Vector3(1f, 3f, 1f), Unit.Transform.LocalScale);
        Assert.Equal(2f, clip.Length);
    }

    [Fact]
    public void Active_flag_and_material_float_are_driven()
    {
        var renderer = Arm.GameObject.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Find(Shader.LitName)!);
        renderer.SharedMaterial = shared;
        var clip = new AnimationClip("fade");
        Assert.True(clip.TrySetCurve("Body/Arm", "material._FlashWhite", AnimationCurve.Linear(0f, 1f, 1f, 0f)));
        Assert.True(clip.TrySetCurve("Body", "active", AnimationCurve.Linear(0f, 1f, 1f, 0f)));

        // Both curves are 1 - t, so at 0.75 they give 0.25. The float is written as it is, while
        // the active flag has to turn that fraction into on or off, and 0.25 counts as off.
        clip.SampleAnimation(Unit, 0.75f);

        Assert.Equal(0.25f, renderer.SharedMaterial!.GetFloat("_FlashWhite"), 4);
        Assert.NotSame(shared, renderer.SharedMaterial); // the renderer's own copy, not the shared asset
        Assert.False(Body.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unknown_names_and_missing_paths_warn_instead_of_throwing()
    {
        using var log = new LogCapture();
        var clip = new AnimationClip("bad");
        Assert.False(clip.TrySetCurve("Body", "rotation.w", AnimationCurve.Constant(0f, 1f, 1f)));
        clip.SetCurve("Nope/Arm", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0f, 1f, 5f));

        clip.SampleAnimation(Unit, 0.5f);

        // One warning is for the unknown property name and one for the missing path. The log
        // covers set-up and sampling together, so the test does not fix which call reports the
        // path.
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning));
        Assert.Equal(Vector3.Zero, Arm.LocalPosition);
    }

    [Fact]
    public void Replacing_and_removing_curves_by_target()
    {
        var clip = new AnimationClip("c") { Length = 0.5f };
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, 1f, 1f));
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0f, 3f, 2f));
        Assert.Single(clip.Curves);
        Assert.Equal(3f, clip.Length); // the longest curve sets it when longer than the given length
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, null);
        Assert.True(clip.Empty);
        // The given 0.5 is kept apart from the curves' end time: Length goes 0.5, 1, 3, and back
        // to 0.5 once the last curve is gone.
        Assert.Equal(0.5f, clip.Length);
    }
}
