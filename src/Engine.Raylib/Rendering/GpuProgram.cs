/*
 * Compiles a vertex and a fragment shader into one program and feeds it uniforms while sending as
 * little as possible. The constructor resolves the fixed locations once; ApplyFrame then sends a
 * pass's lighting and globals, ApplyMaterial a material's values, and SetInstanced and
 * SetReceiveShadows the switches that vary by draw. Each remembers what it last sent, which works
 * because a GL program keeps its uniform values between draws. A location of -1 means the program
 * lacks that uniform, and nothing is sent for it.
 */
using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Engine.Raylib.Rendering;

/// <summary>A compiled shader program with the raylib material used to draw through it and its uniform locations.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    /// <summary>
    /// Property id to location, filled on first use by GlobalLocation; a -1 is kept too, so a
    /// global this program lacks is looked up by name only once.
    /// </summary>
    private readonly Dictionary<int, int> _globalLocations = [];
    private readonly (int Id, ShaderPropertyType Type, int Location)[] _materialUniforms;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientEquator;
    private readonly int _ambientGround;
    private readonly int _cameraPos;
    private readonly int _fog;
    private readonly int _fogColor;
    private readonly int _lightVP;
    private readonly int _shadowStrength;
    private readonly int _shadowTexel;
    private readonly int _receiveShadows;
    private readonly int _instanced;
    /// <summary>
    /// The model matrix uniform's location as raylib found it, kept so that SetInstanced can put it
    /// back after the slot has pointed at the instance attribute.
    /// </summary>
    private readonly int _modelUniform;
    private readonly int _instanceAttribute;
    private readonly bool _instancedOnly;
    /// <summary>
    /// Last value sent for each entry of _materialUniforms, by the same index; a float sits in X
    /// with the rest zero.
    /// </summary>
    private readonly Vector4[] _sentMaterial;
    private readonly bool[] _sentValid;
    private Engine.Rendering.Material? _appliedMaterial;
    private int _appliedVersion;
    /// <summary>
    /// Starts at -1, which is neither 0 nor 1, so the first SetInstanced sends whichever value it
    /// is given; _receiving does the same for shadows.
    /// </summary>
    private float _instancedSent = -1f;
    private float _receiving = -1f;
    private int _globalsVersion = -1;
    private int _frameApplied = -1;
    private RlMaterial _material;

    /// <param name="instancedOnly">The vertex stage always takes per-instance model matrices (no switch).</param>
    public GpuProgram(string name, string vertex, string fragment, IReadOnlyList<ShaderProperty> materialUniforms,
        bool instancedOnly = false)
    {
        Name = name;
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        // When compiling fails raylib hands back its default shader, which passes the validity
        // test on its own, so the id is compared as well.
        Valid = RL.IsShaderValid(shader) && shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            Debug.LogError($"Renderer: shader program '{name}' failed to compile; drawing with raylib's default");
        }

        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
        _materialUniforms = new (int, ShaderPropertyType, int)[materialUniforms.Count];
        for (var i = 0; i < materialUniforms.Count; i++)
        {
            var p = materialUniforms[i];
            // The name is resolved to both an id, for reading the material, and a location, for
            // sending, so ApplyMaterial handles no strings.
            _materialUniforms[i] = (Engine.Rendering.Shader.PropertyToID(p.Name), p.Type, RL.GetShaderLocation(shader, p.Name));
        }

        _lightDir = RL.GetShaderLocation(shader, "u_LightDir");
        _lightColor = RL.GetShaderLocation(shader, "u_LightColor");
        _ambientSky = RL.GetShaderLocation(shader, "u_AmbientSky");
        _ambientEquator = RL.GetShaderLocation(shader, "u_AmbientEquator");
        _ambientGround = RL.GetShaderLocation(shader, "u_AmbientGround");
        _cameraPos = RL.GetShaderLocation(shader, "u_CameraPos");
        _fog = RL.GetShaderLocation(shader, "u_Fog");
        _fogColor = RL.GetShaderLocation(shader, "u_FogColor");
        _lightVP = RL.GetShaderLocation(shader, "u_LightVP");
        _shadowStrength = RL.GetShaderLocation(shader, "u_ShadowStrength");
        _shadowTexel = RL.GetShaderLocation(shader, "u_ShadowTexel");
        _receiveShadows = RL.GetShaderLocation(shader, "u_ReceiveShadows");
        _instanced = RL.GetShaderLocation(shader, "u_Instanced");
        _instanceAttribute = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        // Must be read before the slot is overwritten below, or the uniform's own location would
        // be lost.
        _modelUniform = Valid ? shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] : -1;
        _instancedOnly = instancedOnly;
        if (Valid && instancedOnly)
        {
            // raylib's model slot names the instance attribute for every draw through this program
            shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = _instanceAttribute;
        }
        _sentMaterial = new Vector4[_materialUniforms.Length];
        _sentValid = new bool[_materialUniforms.Length];
    }

    /// <summary>True when the vertex stage takes per-instance model matrices.</summary>
    public bool SupportsInstancing => Valid && (_instanced >= 0 || _instancedOnly) && _instanceAttribute >= 0;

    /// <summary>True when every draw through this program is instanced.</summary>
    public bool InstancedOnly => _instancedOnly;

    public string Name { get; }

    public bool Valid { get; }

    /// <summary>
    /// Returned by reference so that callers change this program's material and not a copy of the
    /// struct.
    /// </summary>
    public ref RlMaterial Material => ref _material;

    /// <summary>
    /// A copy of the struct, but Locs is a pointer, so writing a slot through it changes the table
    /// that draws read.
    /// </summary>
    private RlShader Shader => _material.Shader;

    /// <summary>Scene lighting, camera position and shader globals, once per camera pass.</summary>
    public void ApplyFrame(int pass, in FrameLighting lighting)
    {
        // Compares with the last pass only, so each camera pass needs a number different from the
        // one before. A global changed in the middle of a pass reaches this program at its next
        // pass.
        if (_frameApplied == pass)
        {
            return;
        }

        _frameApplied = pass;
        SetVec3(_lightDir, lighting.LightDirection);
        SetVec3(_lightColor, lighting.LightColor);
        SetVec3(_ambientSky, lighting.AmbientSky);
        SetVec3(_ambientEquator, lighting.AmbientEquator);
        SetVec3(_ambientGround, lighting.AmbientGround);
        SetVec3(_cameraPos, lighting.CameraPosition);
        SetVec4(_fog, lighting.Fog);
        SetVec3(_fogColor, lighting.FogColor);
        SetFloat(_shadowStrength, lighting.ShadowStrength);
        SetFloat(_shadowTexel, lighting.ShadowTexel);
        if (_lightVP >= 0)
        {
            // The engine's matrices are in row-vector order and raylib's in column-vector order,
            // hence the transpose.
            RL.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(lighting.LightViewProjection));
        }

        // Globals stay in the program from pass to pass, so they are walked again only after some
        // global has changed, and then all of them are sent.
        if (_globalsVersion != Engine.Rendering.Shader.GlobalsVersion)
        {
            _globalsVersion = Engine.Rendering.Shader.GlobalsVersion;
            foreach (var kv in Engine.Rendering.Shader.GlobalFloatValues)
            {
                var loc = GlobalLocation(kv.Key);
                if (loc >= 0)
                {
                    var v = kv.Value;
                    RL.SetShaderValue(Shader, loc, &v, UniformType.Float);
                }
            }

            foreach (var kv in Engine.Rendering.Shader.GlobalVectorValues)
            {
                SetVec4(GlobalLocation(kv.Key), kv.Value);
            }
        }
    }

    /// <summary>
    /// Every material uniform of this program, from the material or its shader's defaults, so no value leaks between
    /// draws. Nothing is read when the same material at the same version was applied last; a uniform is sent only
    /// when its value differs from what the program holds.
    /// </summary>
    public void ApplyMaterial(Engine.Rendering.Material material)
    {
        if (ReferenceEquals(material, _appliedMaterial) && material.Version == _appliedVersion)
        {
            return;
        }

        // Recorded before the loop, which brings every sendable uniform in line with this
        // material. The reference also keeps the material alive until another is applied.
        _appliedMaterial = material;
        _appliedVersion = material.Version;
        for (var i = 0; i < _materialUniforms.Length; i++)
        {
            var (id, type, loc) = _materialUniforms[i];
            // Textures are not sent as values here; they reach a draw through the maps of the
            // raylib material.
            if (loc < 0 || type == ShaderPropertyType.Texture)
            {
                continue;
            }

            var value = type == ShaderPropertyType.Float ? new Vector4(material.GetFloat(id), 0f, 0f, 0f) : material.GetVector(id);
            ref var sent = ref _sentMaterial[i];
            // Two materials that share a value cost one send: if A set 0.5 and B also holds 0.5,
            // B's is skipped. The flag is needed because an unsent entry is all zeros, and a first
            // value of zero would otherwise pass for already sent.
            if (_sentValid[i] && value.Equals(sent))
            {
                continue;
            }

            sent = value;
            _sentValid[i] = true;
            if (type == ShaderPropertyType.Float)
            {
                SetFloat(loc, value.X);
            }
            else
            {
                SetVec4(loc, value);
            }
        }
    }

    /// <summary>
    /// Switches the vertex stage between one model matrix uniform and per-instance matrices; raylib's model slot
    /// points at whichever the next draw call fills.
    /// </summary>
    public void SetInstanced(bool instanced)
    {
        var v = instanced ? 1f : 0f;
        // A program without the u_Instanced switch returns here with its model slot untouched, so
        // an instanced-only one keeps the attribute the constructor put there.
        if (v == _instancedSent || _instanced < 0)
        {
            return;
        }

        _instancedSent = v;
        SetFloat(_instanced, v);
        // The uniform and the slot must change together: InstanceBuffer.Draw takes this slot as
        // the first of four attribute locations, while an ordinary draw writes one matrix uniform
        // to it.
        Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = instanced ? _instanceAttribute : _modelUniform;
    }

    /// <summary>Per draw: whether this renderer takes shadows (sent only when it changes).</summary>
    public void SetReceiveShadows(bool receive)
    {
        var v = receive ? 1f : 0f;
        if (v != _receiving)
        {
            _receiving = v;
            SetFloat(_receiveShadows, v);
        }
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0)
        {
            RL.SetShaderValue(Shader, loc, &v, UniformType.Float);
        }
    }

    private int GlobalLocation(int id)
    {
        if (!_globalLocations.TryGetValue(id, out var loc))
        {
            loc = RL.GetShaderLocation(Shader, Engine.Rendering.Shader.PropertyName(id));
            _globalLocations[id] = loc;
        }

        return loc;
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            RL.SetShaderValue(Shader, loc, &v, UniformType.Vec3);
        }
    }

    private void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            RL.SetShaderValue(Shader, loc, &v, UniformType.Vec4);
        }
    }

    public void Dispose()
    {
        // the diffuse map holds a borrowed texture; give the default back so unloading frees only what we own
        _material.Maps[0].Texture = DefaultTexture();
        // A zero id owns nothing, so unloading the material, which frees the textures in its maps
        // and the shader, leaves whatever was lent to this map alone.
        _material.Maps[1].Texture = default;
        RL.UnloadMaterial(_material);
    }

    /// <summary>
    /// Only describes raylib's built-in 1x1 texture and uploads nothing; unloading a material skips
    /// this id.
    /// </summary>
    public static Raylib_cs.Texture2D DefaultTexture() => GpuTexture.Rgba(Raylib_cs.Rlgl.GetTextureIdDefault(), 1, 1);
}
