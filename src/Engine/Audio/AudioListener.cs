namespace Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. The first enabled listener is the one heard through.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> s_enabled = [];
    private static float s_volume = 1f;

    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener the mixer hears through, or null.</summary>
    public static AudioListener? Current => s_enabled.Count > 0 ? s_enabled[0] : null;

    internal static void ResetAll()
    {
        s_enabled.Clear();
        s_volume = 1f;
    }

    private protected override void EngineEnable()
    {
        AudioMixer.EnsureInstalled();
        if (!s_enabled.Contains(this))
        {
            s_enabled.Add(this);
        }

        if (s_enabled.Count > 1)
        {
            Debug.LogWarning("There are " + s_enabled.Count + " audio listeners in the scene; the first one is heard");
        }
    }

    private protected override void EngineDisable() => s_enabled.Remove(this);
}
