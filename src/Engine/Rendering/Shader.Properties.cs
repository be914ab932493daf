using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Shader
{
    private static readonly Lock IdLock = new();
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = [string.Empty];

    private static readonly Dictionary<int, float> GlobalFloats = [];
    private static readonly Dictionary<int, Vector4> GlobalVectors = [];

    /// <summary>
    /// Small positive id for a property name, the same for the life of the process, so callers can resolve ids once
    /// into static fields. 0 is never handed out.
    /// </summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (IdLock)
        {
            if (!IdsByName.TryGetValue(name, out var id))
            {
                id = NamesById.Count;
                NamesById.Add(name);
                IdsByName[name] = id;
            }

            return id;
        }
    }

    /// <summary>Name behind an id from <see cref="PropertyToID"/>; empty for ids never handed out.</summary>
    public static string PropertyName(int id)
    {
        lock (IdLock)
        {
            return id > 0 && id < NamesById.Count ? NamesById[id] : string.Empty;
        }
    }

    public static void SetGlobalFloat(int id, float value)
    {
        GlobalFloats[id] = value;
        GlobalsVersion++;
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        GlobalVectors[id] = value;
        GlobalsVersion++;
    }

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalColor(int id, Color value) => SetGlobalVector(id, value);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToID(name), value);

    public static float GetGlobalFloat(int id) => GlobalFloats.TryGetValue(id, out var v) ? v : 0f;

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static Vector4 GetGlobalVector(int id) => GlobalVectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static Color GetGlobalColor(int id) => GetGlobalVector(id);

    public static Color GetGlobalColor(string name) => GetGlobalVector(PropertyToID(name));

    /// <summary>Bumped on every global write; lets the renderer skip re-sending unchanged globals.</summary>
    public static int GlobalsVersion { get; private set; }

    internal static Dictionary<int, float> GlobalFloatValues => GlobalFloats;

    internal static Dictionary<int, Vector4> GlobalVectorValues => GlobalVectors;

    /// <summary>Forgets all global values (property ids stay); for a fresh engine boot.</summary>
    public static void ResetGlobals()
    {
        GlobalFloats.Clear();
        GlobalVectors.Clear();
        GlobalsVersion++;
    }
}
