using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace TentacleIsles.Bench;

/// <summary>
/// One window frame of N lit cubes on a grid, drawn three ways with the same GLSL program and camera: raw raylib
/// with one DrawMesh per cube (the baseline), raw raylib with one DrawMeshInstanced, and the engine's renderer
/// (draw list, culling, state grouping, instancing). Shadows are off for all three so they draw the same work;
/// <see cref="EngineWithShadows"/> adds the engine's shadow pass. <see cref="RawThenEngine"/> draws a raw instanced
/// frame and then the engine's in one window, so each pair shares the machine's load as it is, and prints the engine's
/// time and processor time (the whole process's, GL worker threads included, which waits for a core do not inflate)
/// over the raw's per pair at the end, and the drawing thread's own processor time (the submit: the engine's work and
/// the GL driver's on that thread); on a busy machine these are steadier than two separately measured means.
/// Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public unsafe partial class CubeSceneBenchmark
{
    private const int Width = 450;
    private const int Height = 950;
    private Matrix4x4[] _transforms = [];
    private Raylib_cs.Mesh _cube;
    private Raylib_cs.Material _material;
    private Raylib_cs.Camera3D _camera3D;
    private int _modelUniform;
    private int _instanceAttribute;
    private int _instancedFlag;
    private HeadlessHost? _host;
    private RaylibRenderer? _renderer;
    private Light? _sun;
    private readonly List<(long Raw, long Engine, TimeSpan RawCpu, TimeSpan EngineCpu, double RawSubmit, double EngineSubmit)> _pairs = new(4096);

    [Params(1000, 5000, 20000)]
    public int Cubes { get; set; }

    [GlobalSetup(Targets = [nameof(RawPerMesh), nameof(RawInstanced)])]
    public void SetupRaw()
    {
        OpenWindow();
        _cube = RL.GenMeshCube(1f, 1f, 1f);
        var shader = RL.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.LitFragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
        _modelUniform = shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel];
        _instanceAttribute = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        _instancedFlag = RL.GetShaderLocation(shader, "u_Instanced");
        SetVec3(shader, "u_LightDir", Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
        SetVec3(shader, "u_LightColor", Vector3.One);
        SetVec3(shader, "u_AmbientSky", new Vector3(0.4f));
        SetVec3(shader, "u_AmbientEquator", new Vector3(0.3f));
        SetVec3(shader, "u_AmbientGround", new Vector3(0.2f));
        SetVec4(shader, "_Color", new Vector4(0.8f, 0.5f, 0.3f, 1f));
        _camera3D = new Raylib_cs.Camera3D(CameraPosition(Cubes), Vector3.Zero, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective);
        _transforms = new Matrix4x4[Cubes];
        for (var i = 0; i < Cubes; i++)
        {
            // raylib's column-vector order
            _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(GridPosition(i, Cubes)));
        }
    }

    [GlobalSetup(Target = nameof(EngineRenderer))]
    public void SetupEngine()
    {
        OpenWindow();
        BuildEngineScene();
    }

    [GlobalSetup(Target = nameof(RawThenEngine))]
    public void SetupRawThenEngine()
    {
        SetupRaw();
        BuildEngineScene();
    }

    private void BuildEngineScene()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(Width, Height);
        _renderer = new RaylibRenderer();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = CameraPosition(Cubes);
        camera.Transform.Rotation = QuaternionX.LookRotation(-CameraPosition(Cubes), Vector3.UnitY);
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1000f;
        _sun = new GameObject("sun").AddComponent<Light>();
        _sun.Type = LightType.Directional;
        _sun.Transform.Rotation = QuaternionX.LookRotation(new Vector3(0.3f, -1f, 0.4f), Vector3.UnitY);
        _sun.Shadows = LightShadows.None;
        var box = PrimitiveMeshes.Box(1f);
        var material = new Material(Shader.Find(Shader.LitName)!) { Color = new Color(0.8f, 0.5f, 0.3f, 1f) };
        for (var i = 0; i < Cubes; i++)
        {
            var go = new GameObject("cube");
            go.Transform.Position = GridPosition(i, Cubes);
            go.AddComponent<MeshFilter>().SharedMesh = box;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        _host.Step(2);
    }

    [GlobalSetup(Target = nameof(EngineWithShadows))]
    public void SetupEngineWithShadows()
    {
        SetupEngine();
        _sun!.Shadows = LightShadows.Soft;
        _sun.ShadowStrength = 0.8f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ReportPairs();
        if (_renderer is not null)
        {
            Console.WriteLine($"// engine draw calls per frame at {Cubes} cubes: {_renderer.DrawCalls}");
            _renderer.Dispose();
        }

        _host?.Dispose();
        RL.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RawPerMesh()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.BeginMode3D(_camera3D);
        SetInstanced(false);
        for (var i = 0; i < _transforms.Length; i++)
        {
            RL.DrawMesh(_cube, _material, _transforms[i]);
        }

        RL.EndMode3D();
        RL.EndDrawing();
    }

    [Benchmark]
    public void RawInstanced()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.BeginMode3D(_camera3D);
        SetInstanced(true);
        fixed (Matrix4x4* p = _transforms)
        {
            RL.DrawMeshInstanced(_cube, _material, p, _transforms.Length);
        }

        RL.EndMode3D();
        RL.EndDrawing();
    }

    [Benchmark]
    public void EngineRenderer() => _renderer!.Render();

    [Benchmark]
    public void RawThenEngine()
    {
        var cpuStart = Environment.CpuUsage.TotalTime;
        var threadStart = ThreadCpuMs();
        var start = Stopwatch.GetTimestamp();
        RawInstanced();
        var between = Stopwatch.GetTimestamp();
        var threadBetween = ThreadCpuMs();
        var cpuBetween = Environment.CpuUsage.TotalTime;
        _renderer!.Render();
        var end = Stopwatch.GetTimestamp();
        var threadEnd = ThreadCpuMs();
        _pairs.Add((between - start, end - between, cpuBetween - cpuStart, Environment.CpuUsage.TotalTime - cpuBetween,
            threadBetween - threadStart, threadEnd - threadBetween));
    }

    [Benchmark]
    public void EngineWithShadows() => _renderer!.Render();

    // far enough back that the whole grid is in view in the tall window, so the engine culls nothing and all three
    // draw every cube
    internal static Vector3 CameraPosition(int count) =>
        new Vector3(0f, 60f, 70f) * MathF.Max(1f, MathF.Ceiling(MathF.Sqrt(count)) / 32f);

    // a square grid around the origin
    internal static Vector3 GridPosition(int i, int count)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        return new Vector3((i % side - side / 2f) * 1.2f, 0f, (i / side - side / 2f) * 1.2f);
    }

    private void ReportPairs()
    {
        // the first frames upload meshes and compile; leave them out
        var pairs = _pairs.Skip(_pairs.Count / 10).ToArray();
        if (pairs.Length == 0)
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// raw then engine at {Cubes} cubes, {pairs.Length} frame pairs: time {Line(pairs.Select(p => (Ms(p.Raw), Ms(p.Engine))))}; "
            + $"processor time {Line(pairs.Select(p => (p.RawCpu.TotalMilliseconds, p.EngineCpu.TotalMilliseconds)))}; "
            + $"drawing thread's processor time {Line(pairs.Select(p => (p.RawSubmit, p.EngineSubmit)))}"));
        _pairs.Clear();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // this thread's processor time in ms (Linux), 0 elsewhere
    private static double ThreadCpuMs()
    {
        const int threadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(threadCpuClock, out var t) != 0)
        {
            return 0;
        }

        return (t.Seconds * 1e3) + (t.Nanoseconds / 1e6);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // medians of raw instanced and engine, and the engine over raw per pair: median, quartiles, p10 and p90
    private static string Line(IEnumerable<(double Raw, double Engine)> pairs)
    {
        var all = pairs.ToArray();
        var raw = all.Select(p => p.Raw).Order().ToArray();
        var engine = all.Select(p => p.Engine).Order().ToArray();
        var ratios = all.Where(p => p.Raw > 0).Select(p => p.Engine / p.Raw).Order().ToArray();
        if (ratios.Length == 0)
        {
            return "not measured";
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"raw median {raw[raw.Length / 2]:F2} ms, engine median {engine[engine.Length / 2]:F2} ms, engine over raw median "
            + $"{ratios[ratios.Length / 2]:F3} (quartiles {ratios[ratios.Length / 4]:F3}-{ratios[ratios.Length * 3 / 4]:F3}, "
            + $"p10 {ratios[ratios.Length / 10]:F3}, p90 {ratios[ratios.Length * 9 / 10]:F3})");
    }

    private static void OpenWindow()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "bench");
        RL.SetTargetFPS(0);
    }

    private void SetInstanced(bool on)
    {
        var flag = on ? 1f : 0f;
        RL.SetShaderValue(_material.Shader, _instancedFlag, &flag, Raylib_cs.ShaderUniformDataType.Float);
        _material.Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = on ? _instanceAttribute : _modelUniform;
    }

    private static void SetVec3(Raylib_cs.Shader shader, string name, Vector3 v) =>
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), &v, Raylib_cs.ShaderUniformDataType.Vec3);

    private static void SetVec4(Raylib_cs.Shader shader, string name, Vector4 v) =>
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), &v, Raylib_cs.ShaderUniformDataType.Vec4);
}
