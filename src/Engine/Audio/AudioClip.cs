namespace Engine.Audio;

/// <summary>
/// A sound asset: interleaved float samples at <see cref="Frequency"/>. A clip made from a generator has no data until
/// <see cref="LoadAudioData"/>; the data is then made at the mixer's next pass, so the state reads Loading until the
/// next frame. Playing a clip that is not loaded yet loads it at once. A long clip (music) can keep 16-bit samples
/// instead (<see cref="CreatePcm16"/>), half the memory; its data reads and writes as floats all the same.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private static readonly List<AudioClip> s_pending = [];
    private readonly Func<float[]>? _generator;
    private readonly Func<short[]>? _pcmGenerator;
    private float[] _data = [];
    private short[] _pcm = [];

    private AudioClip(string name, int samples, int channels, int frequency, Func<float[]>? generator,
        Func<short[]>? pcmGenerator = null)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        _generator = generator;
        _pcmGenerator = pcmGenerator;
        if (generator is null && pcmGenerator is null)
        {
            _data = new float[samples * channels];
            LoadState = AudioDataLoadState.Loaded;
        }
    }

    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples / Frequency;

    public AudioDataLoadState LoadState { get; private set; }

    internal ReadOnlySpan<float> Data => _data;

    /// <summary>True when the samples are kept as 16 bits, in <see cref="Pcm16"/> rather than <see cref="Data"/>.</summary>
    internal bool IsPcm16 => _pcmGenerator is not null;

    internal ReadOnlySpan<short> Pcm16 => _pcm;

    /// <summary>
    /// A clip of <paramref name="samples"/> frames. With a <paramref name="generator"/> the data is made on load
    /// (it should return samples × channels values; shorter output is padded with silence). Without one the clip is
    /// loaded and silent until <see cref="SetData"/>.
    /// </summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency, Func<float[]>? generator = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name ?? string.Empty, samples, channels, frequency, generator);
    }

    /// <summary>A clip whose <paramref name="generator"/> makes 16-bit samples (full scale ±32767) on load.</summary>
    public static AudioClip CreatePcm16(string name, int samples, int channels, int frequency, Func<short[]> generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name ?? string.Empty, samples, channels, frequency, null, generator);
    }

    /// <summary>Starts loading the data; false when it cannot start (the clip was destroyed).</summary>
    public bool LoadAudioData()
    {
        if (IsDestroyed)
        {
            return false;
        }

        switch (LoadState)
        {
            case AudioDataLoadState.Loaded:
            case AudioDataLoadState.Loading:
                return true;
            default:
                LoadState = AudioDataLoadState.Loading;
                s_pending.Add(this);
                AudioMixer.EnsureInstalled();
                return true;
        }
    }

    /// <summary>Drops generated data (it is made again on the next load); clips without a generator keep theirs.</summary>
    public bool UnloadAudioData()
    {
        if (_generator is null && _pcmGenerator is null)
        {
            return false;
        }

        _data = [];
        _pcm = [];
        LoadState = AudioDataLoadState.Unloaded;
        return true;
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (LoadState != AudioDataLoadState.Loaded || offsetSamples < 0 || offsetSamples >= Samples)
        {
            Debug.LogWarning("AudioClip.SetData failed on " + Name + ": the clip is not loaded or the offset is out of range");
            return false;
        }

        int start = offsetSamples * Channels;
        if (IsPcm16)
        {
            AudioMath.ToPcm16(data, _pcm.AsSpan(start));
            return true;
        }

        int count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, count);
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (LoadState != AudioDataLoadState.Loaded || offsetSamples < 0 || offsetSamples >= Samples)
        {
            return false;
        }

        int start = offsetSamples * Channels;
        if (IsPcm16)
        {
            AudioMath.FromPcm16(_pcm.AsSpan(start), data);
            return true;
        }

        Array.Copy(_data, start, data, 0, Math.Min(data.Length, _data.Length - start));
        return true;
    }

    /// <summary>Makes the data now if it is missing; true when the clip can be played.</summary>
    internal bool EnsureLoadedNow()
    {
        if (LoadState is AudioDataLoadState.Unloaded or AudioDataLoadState.Loading)
        {
            Generate();
        }

        return LoadState == AudioDataLoadState.Loaded;
    }

    /// <summary>Finishes every load asked for before this pass.</summary>
    internal static void CompletePendingLoads()
    {
        for (int i = 0; i < s_pending.Count; i++)
        {
            AudioClip clip = s_pending[i];
            if (clip.LoadState == AudioDataLoadState.Loading)
            {
                clip.Generate();
            }
        }

        s_pending.Clear();
    }

    internal static void ResetPending() => s_pending.Clear();

    private void Generate()
    {
        if (_generator is null && _pcmGenerator is null)
        {
            LoadState = AudioDataLoadState.Loaded;
            return;
        }

        try
        {
            if (_pcmGenerator is not null)
            {
                _pcm = Fitted(_pcmGenerator() ?? []);
            }
            else
            {
                _data = Fitted(_generator!() ?? []);
            }

            LoadState = AudioDataLoadState.Loaded;
        }
        catch (Exception ex)
        {
            Debug.LogError("AudioClip " + Name + ": loading the audio data failed: " + ex.Message);
            _data = [];
            _pcm = [];
            LoadState = AudioDataLoadState.Failed;
        }
    }

    /// <summary>The generator's output cut or padded with silence to the clip's length.</summary>
    private T[] Fitted<T>(T[] made)
    {
        int wanted = Samples * Channels;
        if (made.Length != wanted)
        {
            if (made.Length > wanted)
            {
                Debug.LogWarning("AudioClip " + Name + ": generator made " + made.Length + " samples, " + wanted + " kept");
            }

            Array.Resize(ref made, wanted);
        }

        return made;
    }
}
