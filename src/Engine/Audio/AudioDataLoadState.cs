namespace Engine.Audio;

/// <summary>Where a clip's sample data is.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
