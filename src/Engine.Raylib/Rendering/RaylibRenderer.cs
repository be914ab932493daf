using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's cameras, renderers and lights through raylib.
/// <para>
/// Create it after the window exists (it compiles shaders in the GL context). <see cref="Render"/> owns the whole
/// frame: it calls BeginDrawing, draws every camera, runs <see cref="OverlayDrawing"/> for 2D drawing by others
/// (text, UI) and then EndDrawing, which swaps buffers and polls window events. A host that renders never needs
/// to poll events itself; one that skips Render for a frame must call raylib's PollInputEvents.
/// </para>
/// <para>
/// Cameras draw by depth, each base camera followed by its overlay stack in list order (overlays clear depth
/// only), with exactly the camera's <see cref="Camera.WorldToCameraMatrix"/> and
/// <see cref="Camera.ProjectionMatrix"/>, so CPU projections and the picture agree.
/// </para>
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly List<Camera> _baseCameras = [];
    private readonly List<CameraPass> _passes = [];
    private readonly DrawList _drawList = new();
    private readonly GpuCache<Mesh, GpuMesh> _meshes = new();
    private readonly GpuCache<Texture2D, GpuTexture> _textures = new();
    private readonly Dictionary<string, GpuProgram> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedShaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProgram> _registered = new(StringComparer.Ordinal);
    private GpuProgram _lit;
    private readonly GpuProgram _unlit;
    private readonly ShadowMap _shadowMap;
    private readonly Func<Mesh, GpuMesh> _gpuMeshFor;
    private int _programsVersion;
    private int _litFeatureCount;
    private readonly InstanceBuffer _instances = new();
    private readonly MeshBatch _batch = new(surface: true);
    private int _frame;
    private int _pass;
    private bool _disposed;

    public RaylibRenderer()
    {
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("RaylibRenderer needs an open window (create it after InitWindow).");
        }

        _programsVersion = ShaderPrograms.Version;
        var features = ShaderPrograms.LitFeatures;
        _litFeatureCount = features.Count;
        _lit = CompileLit(features);
        _unlit = new GpuProgram(Shader.UnlitName, ShaderSources.Vertex, ShaderSources.UnlitFragment,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Color("_TintColor", Color.White),
            ShaderProperty.Vector("_MainTex_ST"),
        ]);
        _programs[Shader.LitName] = _lit;
        _programs[Shader.UnlitName] = _unlit;
        _programs[Shader.ParticlesAlphaName] = _unlit;
        _programs[Shader.ParticlesAdditiveName] = _unlit;
        _programs[Shader.UIDefaultName] = _unlit;
        foreach (var registered in ShaderPrograms.All)
        {
            CompileRegistered(registered);
        }

        _shadowMap = new ShadowMap(_instances);
        _gpuMeshFor = GpuMeshFor;

        // a software rasteriser pays for every sample of every pixel, where a GPU resolves them for next to nothing
        if (IsSoftwareRasteriser(GlDirect.RendererName()))
        {
            GlDirect.SetMultisample(false);
        }
    }

    /// <summary>
    /// Runs after each camera's 3D pass with that camera's viewport still set and 2D drawing restored
    /// (screen-space, top-left origin); for UI drawn through a camera.
    /// </summary>
    public event Action<Camera>? CameraRendered;

    /// <summary>Runs after all cameras, full-window 2D drawing, before the frame is shown; for text and overlays.</summary>
    public event Action? OverlayDrawing;

    /// <summary>Colour of the window where no camera draws.</summary>
    public Color NoCameraColor { get; set; } = Color.Black;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount => _frame;

    /// <summary>Mesh draw calls of the last frame's cameras and shadow map (instanced runs count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Gives a shader name its own GLSL program (vertex and fragment sources, GLSL 330, raylib attribute names)
    /// and the material properties the program reads.
    /// </summary>
    public bool TryRegisterProgram(string shaderName, string vertexSource, string fragmentSource, IReadOnlyList<ShaderProperty> materialUniforms)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        var program = new GpuProgram(shaderName, vertexSource, fragmentSource, materialUniforms);
        if (!program.Valid)
        {
            program.Dispose();
            Debug.LogWarning($"Renderer: program for '{shaderName}' not registered");
            return false;
        }

        if (_programs.TryGetValue(shaderName, out var old) && old != _lit && old != _unlit)
        {
            old.Dispose();
        }

        _programs[shaderName] = program;
        return true;
    }

    public void Render()
    {
        if (_disposed)
        {
            return;
        }

        if (RenderHeld())
        {
            return;
        }

        RL.BeginDrawing();
        DrawFrame();
        RL.EndDrawing();
        _frame++;
        if (_frame % 120 == 0)
        {
            // copies of destroyed assets and of ones idle for ten seconds or so go; they upload again when drawn
            _meshes.Sweep(_frame, 600);
            _textures.Sweep(_frame, 600);
        }
    }

    /// <summary>Redraws the current state and saves it as PNG without showing it.</summary>
    public bool TrySaveScreenshot(string path)
    {
        if (_disposed || string.IsNullOrEmpty(path))
        {
            return false;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var image = CaptureFrame();
            try
            {
                if (!RL.ExportImage(image, path))
                {
                    Debug.LogWarning("Renderer: could not write screenshot " + path);
                    return false;
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Renderer: screenshot failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Redraws the current state and returns its pixels without showing them; null once disposed.</summary>
    public FrameCapture? Capture()
    {
        if (_disposed)
        {
            return null;
        }

        var image = CaptureFrame();
        try
        {
            var colors = RL.LoadImageColors(image);
            try
            {
                var pixels = new Color32[image.Width * image.Height];
                new ReadOnlySpan<Color32>(colors, pixels.Length).CopyTo(pixels);
                return new FrameCapture(image.Width, image.Height, pixels);
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Draws the frame into the back buffer and reads it back (top row first) without swapping, so input polling
    /// and frame pacing are untouched. The caller unloads the image.
    /// </summary>
    internal Raylib_cs.Image CaptureFrame()
    {
        RL.BeginDrawing();
        DrawFrame();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        return RL.LoadImageFromScreen();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Clear();
        _textures.Clear();

        var disposed = new HashSet<GpuProgram>();
        foreach (var p in _programs.Values)
        {
            if (disposed.Add(p))
            {
                p.Dispose();
            }
        }

        foreach (var variant in _litVariants.Values)
        {
            variant.Dispose();
        }

        _litVariants.Clear();
        _shadowMap.Dispose();
        _instances.Dispose();
        _batch.Dispose();
        ReleaseSceneTarget();
        ReleaseHeld();
        _programs.Clear();
    }

    private GpuProgram ProgramFor(Shader shader)
    {
        if (_programsVersion != ShaderPrograms.Version)
        {
            TakeNewRegistrations();
        }

        if (_programs.TryGetValue(shader.Name, out var program))
        {
            return program;
        }

        if (_warnedShaders.Add(shader.Name))
        {
            Debug.LogWarning($"Renderer: no program for shader '{shader.Name}'; drawing it unlit");
        }

        return _unlit;
    }

    private static readonly string[] SoftwareRasterisers =
        ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Basic Render Driver"];

    /// <summary>True for a GL renderer name that belongs to a rasteriser running on the CPU.</summary>
    internal static bool IsSoftwareRasteriser(string rendererName) =>
        SoftwareRasterisers.Any(n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));

    private GpuProgram CompileLit(IReadOnlyList<LitFeature> features)
    {
        List<ShaderProperty> uniforms =
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Color("_EmissionColor", Color.Black),
            ShaderProperty.Float("_RimStrength"),
            ShaderProperty.Vector("_MainTex_ST"),
        ];
        foreach (var feature in features)
        {
            uniforms.AddRange(feature.MaterialProperties);
        }

        var program = new GpuProgram(Shader.LitName, ShaderSources.Vertex, ShaderSources.LitFragmentWith(features, GlDirect.Available), uniforms);
        if (!program.Valid && features.Count > 0)
        {
            // a feature that does not compile must not take the whole lit shading down
            program.Dispose();
            Debug.LogError("Renderer: the lit program's features did not compile; drawing lit without them");
            features = [];
            program = new GpuProgram(Shader.LitName, ShaderSources.Vertex, ShaderSources.LitFragmentWith([], GlDirect.Available), uniforms);
        }

        TakeLitFeatures(features, uniforms);
        return program;
    }

    /// <summary>Programs and lit features registered since this renderer last looked.</summary>
    private void TakeNewRegistrations()
    {
        _programsVersion = ShaderPrograms.Version;
        var features = ShaderPrograms.LitFeatures;
        if (features.Count != _litFeatureCount)
        {
            _litFeatureCount = features.Count;
            var old = _lit;
            _lit = CompileLit(features);
            _programs[Shader.LitName] = _lit;
            old.Dispose();
        }

        foreach (var registered in ShaderPrograms.All)
        {
            if (!_registered.TryGetValue(registered.ShaderName, out var compiled) || !ReferenceEquals(compiled, registered))
            {
                CompileRegistered(registered);
            }
        }
    }

    private void CompileRegistered(ShaderProgram registered)
    {
        _registered[registered.ShaderName] = registered;
        TryRegisterProgram(registered.ShaderName, registered.VertexSource, registered.FragmentSource, registered.MaterialUniforms);
    }
}
