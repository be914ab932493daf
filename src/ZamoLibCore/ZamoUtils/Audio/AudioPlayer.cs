/*
 * Keeps the music, interface and world sound settings and pushes each change to the audio sources
 * that exist at that moment. The music and effects setters skip a value equal to the stored one,
 * store a new one, then call ApplyCurrentBGMVolume or ApplySoundVolume, which work out the output
 * from switch and volume together. Switching off therefore outputs 0 but keeps the stored volume
 * for switching on again. Awake must run first, as it creates the music source; OnDestroy empties
 * the 3D pool and completes waiting preloads.
 */
using Engine;
using Engine.Audio;

namespace ZamoUtils;

/// <summary>
/// The game's one sound service: background music from a stack of tracks with fades, pooled 2D interface sounds and
/// pooled 3D world sounds, with the music and effects switches and volumes (kept in memory only). Main thread only.
/// </summary>
public sealed partial class AudioPlayer : MonoSingleton<AudioPlayer>
{
    public const int MaxBGMStackDepth = 10;
    public const int UISoundPoolSize = 10;
    public const int TDSoundPoolSize = 100;
    public const float IntervalTime = 0.05f;
    public const int TDSoundLimitSize = 5;
    public const string TDSound = "TDSound";
    internal const string UISound = "UISound";

    private const int ClipCacheCapacity = 10;

    private AudioSource _bgmSource = null!;
    private bool _bgmEnabled = true;
    private bool _soundEnabled = true;
    /// <summary>
    /// False whenever effects are off, because SetTDSoundEnabled combines the request with
    /// _soundEnabled.
    /// </summary>
    private bool _tdSoundEnabled = true;
    private float _bgmVolume = 1f;
    private float _soundVolume = 1f;
    /// <summary>
    /// Non-null is read as a running fade-out, so it must go back to null when the fade ends, or
    /// ApplyCurrentBGMVolume would keep ignoring changes.
    /// </summary>
    private Coroutine? _doFadeOutBGMEnumerator;
    private Coroutine? _doFadeInBGMEnumerator;
    private readonly Stack<BGMInfo> _bgmStack = new(MaxBGMStackDepth);
    private BGMInfo? _currentBGM;
    private bool _isTransitioningBGM;
    private bool _isPausingBGM;
    private string? _emptyBgmPath;
    private readonly List<UISoundPoolItem> _uiSoundPool = new(UISoundPoolSize);
    private readonly List<TDAudioSourceReference> _tdSoundPool = new(TDSoundPoolSize);
    private readonly LruCache<string, AudioClip?> _audioClipCache = new(ClipCacheCapacity);
    private readonly List<TaskCompletionSource<bool>> _pendingPreloads = [];

    protected override void Awake()
    {
        _bgmSource = GameObject.AddComponent<AudioSource>();
        _bgmSource.PlayOnAwake = false;
        _bgmSource.Loop = true;
    }

    protected override void OnDestroy()
    {
        foreach (var reference in _tdSoundPool)
        {
            // Set before Destroy, so the reference's OnDestroy does not call RemoveTDSound on the
            // pool being emptied here.
            reference.InternalDestroy = true;
            Destroy(reference);
        }

        _tdSoundPool.Clear();

        // a preload cut short by teardown still completes, so nobody awaits it forever
        foreach (var pending in _pendingPreloads)
        {
            pending.TrySetResult(false);
        }

        _pendingPreloads.Clear();
    }

    // ---- switches and volumes ----

    public void SetBGMEnabled(bool isEnabled)
    {
        if (_bgmEnabled == isEnabled)
        {
            return;
        }

        _bgmEnabled = isEnabled;
        ApplyCurrentBGMVolume();
    }

    public void SetBGMVolume(float volume)
    {
        // NaN passes through Clamp and compares unequal to everything, so without this check it
        // would be stored and reach the source.
        if (float.IsNaN(volume))
        {
            return;
        }

        volume = Math.Clamp(volume, 0f, 1f);
        if (Approximately(volume, _bgmVolume))
        {
            return;
        }

        _bgmVolume = volume;
        ApplyCurrentBGMVolume();
    }

    public void SetSoundEnabled(bool isEnabled)
    {
        if (_soundEnabled == isEnabled)
        {
            return;
        }

        _soundEnabled = isEnabled;
        ApplySoundVolume();
        // Must follow the _soundEnabled assignment, which SetTDSoundEnabled reads; in the other
        // order, turning effects on would leave 3D sound muted.
        SetTDSoundEnabled(isEnabled);
    }

    public void SetSoundVolume(float volume)
    {
        if (float.IsNaN(volume))
        {
            return;
        }

        volume = Math.Clamp(volume, 0f, 1f);
        if (Approximately(volume, _soundVolume))
        {
            return;
        }

        _soundVolume = volume;
        ApplySoundVolume();
    }

    /// <summary>3D sound stays off while effects are off; turning effects on turns 3D sound on too.</summary>
    public void SetTDSoundEnabled(bool isEnabled)
    {
        _tdSoundEnabled = isEnabled && _soundEnabled;
        foreach (var reference in _tdSoundPool)
        {
            if (reference.AudioSource is { } source)
            {
                source.Mute = !_tdSoundEnabled;
            }
        }
    }

    private float GetBGMOutputVolume(float trackVolume) => _bgmEnabled ? trackVolume * _bgmVolume : 0f;

    private float GetSoundOutputVolume() => _soundEnabled ? _soundVolume : 0f;

    private void ApplyCurrentBGMVolume()
    {
        // a running fade-out owns the volume until it ends
        if (_doFadeOutBGMEnumerator is not null)
        {
            return;
        }

        // The fade-in goes first, so it cannot overwrite the volume set next: a track at 0.8 with
        // music volume 0.5 plays at 0.4, and no current track gives 0.
        StopFadeIn();
        _bgmSource.Volume = _currentBGM is { } current ? GetBGMOutputVolume(current.Volume) : 0f;
    }

    private void ApplySoundVolume()
    {
        float volume = GetSoundOutputVolume();
        foreach (var item in _uiSoundPool)
        {
            item.AudioSource.Volume = volume;
        }

        foreach (var reference in _tdSoundPool)
        {
            if (reference.AudioSource is { } source)
            {
                source.Volume = volume;
            }
        }
    }

    /// <summary>
    /// The tolerance is a millionth of the larger value: 0.5 and 0.5000001 count as equal, 0.5 and
    /// 0.51 do not. The tiny float.Epsilon floor keeps it above zero, so that 0 equals 0 under the
    /// strict comparison.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
