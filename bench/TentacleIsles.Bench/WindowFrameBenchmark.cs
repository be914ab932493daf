/*
 * Measures whole window frames, each an engine step of a sixtieth of a second followed by a
 * render, for a particle scene and a UI screen. Each benchmark has its own setup, which calls Open
 * for the window, host and drawing, builds its scene and then runs the benchmark method itself as
 * warm-up. The two measured bodies are the same, so the difference between them comes from the
 * scene in place.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Particles;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace TentacleIsles.Bench;

/// <summary>
/// Whole window frames (engine step and drawing): ten busy particle emitters, whose quads stream into GPU buffers
/// that must not be recreated nor allocate; and a screen of 250 icons and 250 labels, whose draw calls are
/// printed at the end. Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private HeadlessHost? _host;
    private RaylibDrawing? _drawing;

    /// <summary>
    /// Target ties this setup to one benchmark, so the particle and UI scenes are not built
    /// together.
    /// </summary>
    [GlobalSetup(Target = nameof(ParticleFrame))]
    public void SetupParticles()
    {
        Open();
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 18f, 9f);
        cam.Transform.Rotation = QuaternionX.Euler(63.4f, 180f, 0f);
        cam.AddComponent<Camera>();
        var material = new Material(Shader.Find(Shader.ParticlesAdditiveName)!);
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject("fx " + i);
            go.Transform.Position = new Vector3(i - 5f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 1f;
            ps.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            ps.Shape.ShapeType = ParticleSystemShapeType.Hemisphere;
            // With a lifetime of 1 this rate keeps about 200 particles alive per emitter, 2,000
            // over the ten, besides the bursts.
            ps.Emission.RateOverTime = 200f;
            ps.Emission.AddBurst(new Burst(0f, 30f));
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            go.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        }

        // past a loop's second burst: every buffer at its steady size
        for (var f = 0; f < 360; f++)
        {
            // 360 steps of 1/60 make six seconds of game time.
            ParticleFrame();
        }
    }

    [GlobalSetup(Target = nameof(UIScreen500))]
    public void SetupUI()
    {
        Open();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var texture = new Texture2D(16, 16);
        texture.Fill(Color.White);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        for (var i = 0; i < 250; i++)
        {
            // Ten columns 45 apart and 25 rows 38 apart; y goes negative because Place measures
            // from the top left corner. The last icon, i = 249, gets x 405 and y -912.
            var x = i % 10 * 45f;
            var y = -(i / 10) * 38f;
            var icon = Place<Image>(canvas.Transform, new Vector2(x, y), new Vector2(14, 14));
            icon.Sprite = sprite;
            // Red cycles through 0, 0.5 and 1 and blue through five steps from 1 to 0, giving 15
            // tints over one shared sprite.
            icon.Color = new Color(i % 3 / 2f, 0.6f, 1f - i % 5 / 4f);
            var label = Place<Engine.UI.Text>(canvas.Transform, new Vector2(x + 15, y), new Vector2(30, 14));
            // Gives each label a different number, from 0 to 9213.
            label.Text = (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.FontSize = 11;
            label.Color = Color.White;
        }

        for (var f = 0; f < 5; f++)
        {
            UIScreen500();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_drawing is not null)
        {
            // Read before the disposals below; the counts are those of the last frame rendered,
            // not a total.
            Console.WriteLine($"// UI: {_drawing.UI.LastDrawnCount} elements in {_drawing.UI.LastDrawCalls} draw calls; "
                + $"mesh draw calls {_drawing.Renderer.DrawCalls}");
            _drawing.Dispose();
            _drawing.Renderer.Dispose();
        }

        _host?.Dispose();
        // Closed last, because the window owns the graphics context in which the drawing's GPU
        // resources live.
        RL.CloseWindow();
    }

    [Benchmark]
    public void ParticleFrame()
    {
        _host!.Step(1, 1.0 / 60.0);
        _drawing!.Renderer.Render();
    }

    [Benchmark]
    public void UIScreen500()
    {
        _host!.Step(1, 1.0 / 60.0);
        _drawing!.Renderer.Render();
    }

    private void Open()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The window comes before RaylibDrawing, since raylib can create GPU resources only once a
        // window has set up the context.
        RL.InitWindow(450, 950, "bench");
        // Zero lifts the frame cap, so no wait for a target rate is measured.
        RL.SetTargetFPS(0);
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(450, 950);
        _drawing = new RaylibDrawing();
    }

    private static T Place<T>(Transform parent, Vector2 offset, Vector2 size) where T : Component
    {
        var rt = new GameObject("e").AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // Anchors and pivot all sit at the top left, so the offset places the element's own
        // corner; an offset of zero lands 4 in and 4 down.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset + new Vector2(4, -4);
        return rt.GameObject.AddComponent<T>();
    }
}
