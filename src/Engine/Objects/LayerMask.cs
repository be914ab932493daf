namespace Engine;

/// <summary>A set of layers as a bit mask, plus the table of layer names (0 "Default", 5 "UI", ...).</summary>
public readonly record struct LayerMask(int Value)
{
    private static readonly string[] Names = DefaultNames();

    private static string[] DefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }

        lock (Names)
        {
            return Array.IndexOf(Names, layerName);
        }
    }

    /// <summary>The name of a layer, empty when it has none or is out of range.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31)
        {
            return string.Empty;
        }

        lock (Names)
        {
            return Names[layer];
        }
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Names a layer (the game's layer table); null or empty clears the name.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (Names)
        {
            Names[layer] = name ?? string.Empty;
        }
    }

    internal static void ResetNames()
    {
        var defaults = DefaultNames();
        lock (Names)
        {
            Array.Copy(defaults, Names, 32);
        }
    }
}
