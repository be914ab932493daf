using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using ZamoLog;

namespace ZamoUtils;

public sealed partial class AudioPlayer
{
    private const float TDMinDistance = 10f;
    private const float TDMaxDistance = 150f;

    /// <summary>Plays a 2D sound on the first idle pooled source (the pool grows when all are busy).</summary>
    public void PlayUISound(SoundConfig soundConfig)
    {
        int index = -1;
        for (int i = 0; i < _uiSoundPool.Count; i++)
        {
            var source = _uiSoundPool[i].AudioSource;
            if (!source.IsAlive())
            {
                // destroyed from outside: forget it rather than play on a dead source
                _uiSoundPool.RemoveAt(i--);
                continue;
            }

            if (!source.IsPlaying)
            {
                index = i;
                break;
            }
        }

        AudioSource chosen;
        if (index < 0)
        {
            chosen = CreatePooledSource(UISound).AudioSource;
            _uiSoundPool.Add(new UISoundPoolItem(soundConfig, chosen));
            index = _uiSoundPool.Count - 1;
        }
        else
        {
            chosen = _uiSoundPool[index].AudioSource;
        }

        chosen.Clip = GetClip(soundConfig.AudioPath);
        chosen.Loop = soundConfig.IsLoop;
        chosen.Volume = GetSoundOutputVolume();
        chosen.Play();
        _uiSoundPool[index] = new UISoundPoolItem(soundConfig, chosen);
        PurgeUISoundPool();
    }

    public void StopUISound(SoundConfig soundConfig)
    {
        foreach (var item in _uiSoundPool)
        {
            if (item.AudioSource.IsAlive() && item.AudioSource.IsPlaying && item.SoundConfig.Equals(soundConfig))
            {
                item.AudioSource.Stop();
            }
        }

        PurgeUISoundPool();
    }

    /// <summary>A 3D sound that follows a scene object.</summary>
    public void PlayTDSound(SoundConfig soundConfig, Transform soundingTransform) =>
        PlayTDSound(soundConfig, soundingTransform, Vector3.Zero);

    /// <summary>A 3D sound at a fixed world position; the origin means no position and plays nothing.</summary>
    public void PlayTDSound(SoundConfig soundConfig, Vector3 targetPosition) =>
        PlayTDSound(soundConfig, null, targetPosition);

    /// <summary>Stops that sound on that object; its sources leave the pool.</summary>
    public void StopTDSound(Transform soundingTransform, SoundConfig soundConfig)
    {
        for (int i = _tdSoundPool.Count - 1; i >= 0; i--)
        {
            var reference = _tdSoundPool[i];
            if (reference.IsFollowTarget(soundingTransform) && reference.SoundConfig.Equals(soundConfig))
            {
                reference.AudioSource?.Stop();
                _tdSoundPool.RemoveAt(i);
                // out of the pool nobody would reuse or free it
                reference.InternalDestroy = true;
                Destroy(reference.GameObject);
            }
        }

        PurgeTDSoundPool();
    }

    /// <summary>Stops every 3D sound that follows the object; the sources stay pooled.</summary>
    public void StopTDSound(Transform soundingTransform)
    {
        foreach (var reference in _tdSoundPool)
        {
            if (reference.IsFollowTarget(soundingTransform))
            {
                reference.AudioSource?.Stop();
            }
        }

        PurgeTDSoundPool();
    }

    /// <summary>Pooled 3D sources, playing or idle.</summary>
    public int GetTDSoundCount() => _tdSoundPool.Count;

    internal int UISoundPoolCount => _uiSoundPool.Count;

    internal void RemoveTDSound(TDAudioSourceReference referenceToRemove) => _tdSoundPool.Remove(referenceToRemove);

    private void PlayTDSound(SoundConfig soundConfig, Transform? soundingTransform, Vector3 targetPosition)
    {
        if (!soundingTransform.IsAlive())
        {
            soundingTransform = null;
        }

        if (soundingTransform is null && targetPosition.LengthSquared() < 1e-10f)
        {
            return;
        }

        TDAudioSourceReference? reference = null;
        foreach (var pooled in _tdSoundPool)
        {
            if (pooled.AudioSource is { } s && !s.IsPlaying)
            {
                reference = pooled;
                break;
            }
        }

        if (reference is null)
        {
            var (go, source) = CreatePooledSource(TDSound);
            reference = go.AddComponent<TDAudioSourceReference>();
            reference.AudioSource = source;
            reference.Owner = this;
            _tdSoundPool.Add(reference);
        }

        if (soundingTransform is not null)
        {
            reference.SetTarget(soundingTransform);
        }
        else
        {
            reference.SetPosition(targetPosition);
        }

        reference.SoundConfig = soundConfig;
        var audio = reference.AudioSource!;
        audio.SpatialBlend = 1f;
        audio.RolloffMode = AudioRolloffMode.Linear;
        audio.MinDistance = TDMinDistance;
        audio.MaxDistance = TDMaxDistance;
        audio.Clip = GetClip(soundConfig.AudioPath);
        audio.Loop = soundConfig.IsLoop;
        audio.Volume = GetSoundOutputVolume();
        audio.Mute = !_tdSoundEnabled;
        audio.Play();
        PurgeTDSoundPool();
    }

    private (GameObject GameObject, AudioSource AudioSource) CreatePooledSource(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return (go, source);
    }

    // a missing clip is remembered as null: the source then plays nothing and nothing is logged
    private AudioClip? GetClip(string path) => _audioClipCache.GetOrAdd(path, static p => Resources.Load<AudioClip>(p));

    private void PurgeUISoundPool() =>
        PurgeIdle(_uiSoundPool, UISoundPoolSize, static item => !item.AudioSource.IsPlaying,
            static item => Destroy(item.AudioSource.GameObject), "Purged UI sound pool, {0} items");

    private void PurgeTDSoundPool() =>
        PurgeIdle(_tdSoundPool, TDSoundPoolSize, static reference => reference.AudioSource is not { IsPlaying: true },
            static reference =>
            {
                reference.InternalDestroy = true;
                Destroy(reference.GameObject);
            },
            "Purged TD sound pool, {0} items");

    /// <summary>
    /// Above the limit, frees idle sources, the most recently appended first; playing ones are never cut, so the
    /// pool may stay above the limit while they play.
    /// </summary>
    private static void PurgeIdle<T>(List<T> pool, int limit, Func<T, bool> isIdle, Action<T> destroy, string format)
    {
        if (pool.Count <= limit)
        {
            return;
        }

        int idle = 0;
        foreach (var item in pool)
        {
            if (isIdle(item))
            {
                idle++;
            }
        }

        int purge = Math.Min(pool.Count - limit, idle);
        int removed = 0;
        for (int i = pool.Count - 1; i >= 0 && removed < purge; i--)
        {
            var item = pool[i];
            if (isIdle(item))
            {
                pool.RemoveAt(i);
                destroy(item);
                removed++;
            }
        }

        if (Log.LogLevel <= Log.Level.Debug)
        {
            Log.D(string.Format(CultureInfo.InvariantCulture, format, purge));
        }
    }
}
