namespace Engine.Audio;

public sealed partial class AudioSource
{
    // the render cursor may run ahead of or behind playback time by the output's buffering; beyond this it is resynced
    private const double MaxCursorDrift = 0.25;

    // playback state belongs to this instance; a clone starts silent (or plays on awake)
    private readonly List<Voice> _oneShots = [];
    [NonSerialized]
    private Voice _main;
    [NonSerialized]
    private bool _playing;
    [NonSerialized]
    private bool _paused;

    /// <summary>True while the clip or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShots.Count > 0);

    /// <summary>Playback position of the clip in seconds.</summary>
    public float Time
    {
        get => (float)_main.Time;
        set
        {
            float length = _main.Clip?.Length ?? Clip?.Length ?? 0f;
            _main.Time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            _main.Cursor = _main.Time * (_main.Clip?.Frequency ?? 0);
        }
    }

    public void Play()
    {
        AudioClip? clip = Clip;
        if (clip is null || !Ready(clip))
        {
            return;
        }

        AudioMixer.EnsureInstalled();
        _main = new Voice(clip, 1f);
        _playing = true;
        _paused = false;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _main = default;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_playing || _oneShots.Count > 0)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at this source's settings.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning("PlayOneShot was called with a null AudioClip");
            return;
        }

        if (!Ready(clip))
        {
            return;
        }

        AudioMixer.EnsureInstalled();
        _oneShots.Add(new Voice(clip, Clamp01(volumeScale)));
    }

    private bool Ready(AudioClip clip)
    {
        // the mixer only advances enabled sources: one started while switched off would read as playing for good
        // (a source in a scene still loading is fine, it starts with the scene)
        if (!Enabled || !GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning("Can not play a disabled audio source");
            return false;
        }

        if (clip.IsDestroyed || !clip.EnsureLoadedNow())
        {
            Debug.LogWarning("AudioClip " + clip.Name + " could not be loaded and is not played");
            return false;
        }

        return true;
    }

    private protected override void EngineEnable()
    {
        AudioMixer.Register(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    private protected override void EngineDisable()
    {
        Stop();
        AudioMixer.Unregister(this);
    }

    /// <summary>
    /// One mixer pass: adds this source into <paramref name="output"/> (may be empty) with the given channel gains
    /// and advances playback by <paramref name="dt"/> seconds.
    /// </summary>
    internal void Mix(Span<float> output, int frames, int outputRate, float gainLeft, float gainRight, double dt)
    {
        if (_paused)
        {
            return;
        }

        if (_playing)
        {
            _playing = _main.Mix(output, frames, outputRate, _pitch, Loop, gainLeft, gainRight, dt);
            if (!_playing)
            {
                _main = default;
            }
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            Voice shot = _oneShots[i];
            float scale = shot.Scale;
            if (shot.Mix(output, frames, outputRate, _pitch, false, gainLeft * scale, gainRight * scale, dt))
            {
                _oneShots[i] = shot;
            }
            else
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>One playing clip: playback time (authoritative) and the render cursor in clip frames.</summary>
    private struct Voice(AudioClip clip, float scale)
    {
        public AudioClip? Clip = clip;
        public float Scale = scale;
        public double Time;
        public double Cursor;

        /// <summary>False once a non-looping clip has played to its end.</summary>
        public bool Mix(Span<float> output, int frames, int outputRate, float pitch, bool loop, float gl, float gr, double dt)
        {
            AudioClip? c = Clip;
            if (c is null)
            {
                return false;
            }

            if (frames > 0 && (gl > 0f || gr > 0f) && c.LoadState == AudioDataLoadState.Loaded)
            {
                double step = pitch * (double)c.Frequency / outputRate;
                if (c.IsPcm16)
                {
                    AudioMath.MixInto(output, frames, c.Pcm16, c.Channels, ref Cursor, step, loop, gl, gr);
                }
                else
                {
                    AudioMath.MixInto(output, frames, c.Data, c.Channels, ref Cursor, step, loop, gl, gr);
                }
            }

            double length = c.Length;
            Time += dt * pitch;
            if (Time >= length)
            {
                if (!loop || length <= 0)
                {
                    return false;
                }

                Time %= length;
            }

            double cursorTime = Cursor / c.Frequency;
            double drift = Math.Abs(cursorTime - Time);
            if (loop && length > 0)
            {
                drift = Math.Min(drift, length - drift);
            }

            if (drift > MaxCursorDrift || frames == 0 || gl <= 0f && gr <= 0f)
            {
                Cursor = Time * c.Frequency;
            }

            return true;
        }
    }
}
