/*
 * Holds the per-material state a draw needs: a shader, overriding property values, keywords and a
 * queue. Reads look in this material's own dictionaries first and fall back to the shader's
 * declaration, while writes store an override and raise a version counter. The name-based
 * overloads resolve to an integer id and join the same path, as do the colour and main-texture
 * shortcuts. Float, vector and texture values live in separate stores, so a value set as one kind
 * is not seen when read as another.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader plus property values keyed by <see cref="Shader.PropertyToID"/>. Unset properties read the shader's
/// declared default. The copy constructor gives an independent instance (renderer material instances use it).
/// </summary>
public sealed class Material : EngineObject
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");

    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, Texture2D?> _textures = [];
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    /// <summary>
    /// −1 means no override, so the queue follows the shader's, even after the shader is swapped.
    /// </summary>
    private int _renderQueue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
    }

    /// <summary>
    /// Dictionaries and keywords are copied entry by entry, so later writes to either material
    /// leave the other alone; the shader and textures themselves are shared references. Version
    /// starts at 0 rather than continuing the source's count, so versions compare only within one
    /// instance.
    /// </summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        // Copies the raw field, not the property, so a source without an override yields a copy
        // that still follows the shader.
        _renderQueue = source._renderQueue;
        CopyValues(source);
        _keywords.UnionWith(source._keywords);
    }

    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            Version++;
        }
    }

    /// <summary>Changes on every write; lets the renderer skip unchanged uniforms.</summary>
    public int Version { get; private set; }

    /// <summary>The shader's queue unless set here; set -1 to go back to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set
        {
            // Any negative collapses to −1, while 0 counts as a real override: setting −5 stores
            // −1 and reads the shader's queue, setting 0 reads 0.
            _renderQueue = value < 0 ? -1 : value;
            Version++;
        }
    }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>
    /// Scale and offset share one vector, scale in X and Y, offset in Z and W. Each setter reads
    /// the current vector first to keep the other half: with (2, 2, 0.5, 0), setting scale (4, 1)
    /// stores (4, 1, 0.5, 0).
    /// </summary>
    public Vector2 MainTextureScale
    {
        get
        {
            var st = GetVector(MainTexStId);
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = GetVector(MainTexStId);
            SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    public Vector2 MainTextureOffset
    {
        get
        {
            var st = GetVector(MainTexStId);
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = GetVector(MainTexStId);
            SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    /// <summary>True when the shader declares the property (values set on undeclared names are kept but not reported).</summary>
    public bool HasProperty(int id) => _shader.HasProperty(id);

    public bool HasProperty(string name) => _shader.HasProperty(Shader.PropertyToID(name));

    public float GetFloat(int id)
    {
        if (_floats.TryGetValue(id, out var v))
        {
            return v;
        }

        // A scalar default sits in the X component of the declared vector; an undeclared id reads
        // 0.
        return _shader.TryGetProperty(id, out var p) ? p.Default.X : 0f;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>
    /// Integers are stored as floats, and the cast truncates towards zero, so a stored 2.9 reads as
    /// 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(int id)
    {
        if (_vectors.TryGetValue(id, out var v))
        {
            return v;
        }

        return _shader.TryGetProperty(id, out var p) ? p.Default : Vector4.Zero;
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        Version++;
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public Color GetColor(int id) => GetVector(id);

    public Color GetColor(string name) => GetVector(Shader.PropertyToID(name));

    public void SetColor(int id, Color value) => SetVector(id, value);

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value);

    /// <summary>
    /// Unlike floats and vectors, textures have no shader fallback: an unset id and one explicitly
    /// set to null both read null.
    /// </summary>
    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public void SetTexture(int id, Texture2D? value)
    {
        _textures[id] = value;
        Version++;
    }

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);

    public void EnableKeyword(string keyword)
    {
        // Version moves only when the set really changes, so enabling a keyword twice counts once.
        if (_keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>
    /// Merges rather than replaces: matching ids are overwritten, and ids the source never set keep
    /// their value here. Leaves Version to the caller.
    /// </summary>
    private void CopyValues(Material source)
    {
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }

        foreach (var kv in source._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }

        foreach (var kv in source._textures)
        {
            _textures[kv.Key] = kv.Value;
        }
    }

    /// <summary>Copies every property value of <paramref name="other"/> over this material's (shader kept).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyValues(other);

        // One bump covers the whole batch, since the copy writes the dictionaries directly.
        // Keywords and the queue override are not carried over.
        Version++;
    }

    /// <summary>Floats set on this material; for the renderer's uniform upload.</summary>
    internal Dictionary<int, float> FloatValues => _floats;

    /// <summary>
    /// Hands out the live dictionary; a write through it would bypass Version, so changes belong in
    /// the setters.
    /// </summary>
    internal Dictionary<int, Vector4> VectorValues => _vectors;

    internal Dictionary<int, Texture2D?> TextureValues => _textures;
}
