/*
 * Checks the order in which base cameras and their stacked overlays are drawn, and what
 * RecordingRenderer reports for each pass. Make builds a camera at the origin with a given render
 * type and depth; the tests fill a base camera's Stack and read back the resulting passes. Cameras
 * are shared through static lists on Camera, so each test works inside its own RenderingWorld.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraStackTests : IDisposable
{
    private readonly RenderingWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Camera Make(string name, CameraRenderType type = CameraRenderType.Base, float depth = 0f)
    {
        var c = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity, name);
        c.AdditionalData.RenderType = type;
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void Each_base_camera_is_followed_by_its_live_overlays_in_stack_order()
    {
        var main = Make("main");
        Make("late", depth: 3f);
        var ui = Make("ui", CameraRenderType.Overlay);
        var hud = Make("hud", CameraRenderType.Overlay);
        var gone = Make("gone", CameraRenderType.Overlay);
        var off = Make("off", CameraRenderType.Overlay);
        var notOverlay = Make("base in stack");
        // The stack holds every case to be skipped: a destroyed overlay, a disabled one, a base
        // camera and the owner itself. It lists hud before ui, the reverse of creation, so the
        // result shows which order counts.
        main.AdditionalData.Stack.AddRange([hud, gone, off, notOverlay, main, ui]);
        off.Enabled = false;
        gone.GameObject.SetActive(false);
        EngineObject.Destroy(gone.GameObject);

        var passes = new List<CameraPass>();
        Camera.GetDrawOrder(passes, []);

        // The base camera found in the stack is still drawn once, as a base in its own right; it
        // follows main because both have depth 0 and main was enabled earlier.
        Assert.Equal(
            [("main", false), ("hud", true), ("ui", true), ("base in stack", false), ("late", false)],
            passes.Select(p => (p.Camera.GameObject.Name, p.IsOverlay)));
    }

    [Fact]
    public void Recording_renderer_reports_what_each_camera_drew()
    {
        var world = Make("world");
        world.CullingMask = 1;
        var ui = Make("ui", CameraRenderType.Overlay);
        ui.CullingMask = 1 << 5;
        world.AdditionalData.Stack.Add(ui);
        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(0f, 0f, 10f);
        unit.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(1f);
        var renderer = unit.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Lit")!);
        // Reading Materials gives this renderer its own instance, so the value set here must show
        // up in the recorded draw command.
        renderer.Materials[0]!.SetFloat("_FlashWhite", 1f);
        var recorder = new RecordingRenderer();

        recorder.Render();

        // The overlay gets a pass even though it draws nothing: its mask holds layer 5 alone and
        // the unit is on layer 0.
        Assert.Equal(2, recorder.Passes.Count);
        Assert.True(recorder.WasDrawn(renderer));
        Assert.Equal(1f, recorder.DrawListOf(0).Commands[0].Material.GetFloat("_FlashWhite"));
        Assert.Equal(0, recorder.DrawListOf(1).Count);

        unit.SetActive(false);
        recorder.Render();
        // A new Render replaces the earlier record, so the draw from the first frame doesn't
        // linger.
        Assert.False(recorder.WasDrawn(renderer));
    }
}
