/*
 * Turns the bytes of a sound into interleaved float samples. Decode picks the format from the
 * leading bytes and hands over to one decoder: WAV is parsed here by walking its chunks, while Ogg
 * Vorbis goes through NVorbis and MP3 through NLayer, both pumped by ReadAll. The three paths
 * share two gates: Check holds the sample count to the limit, and Result lets only whole frames,
 * and at least one, leave the class. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace ZamoUtils.Web.Decoding;

/// <summary>Interleaved float samples of a decoded sound.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int Frequency)
{
    /// <summary>
    /// A frame is one sample for each channel, so 9600 stereo samples are 4800 frames. The decoder
    /// hands over at least one channel and a length that divides evenly.
    /// </summary>
    public int Frames => Samples.Length / Channels;
}

/// <summary>
/// Decodes WAV (PCM 8, 16, 24 and 32 bit, and 32-bit float), Ogg Vorbis and MP3 by their content, not their name.
/// Untrusted bytes: anything that is not a sound, or too long, fails with <see cref="InvalidDataException"/>.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Ten minutes of 48 kHz stereo; a longer sound is refused rather than filling memory.</summary>
    public const int MaxSamples = 48_000 * 2 * 600;

    /// <summary>
    /// Upper bound, in samples over all channels, of one read in ReadAll.
    /// </summary>
    private const int Chunk = 16_384;

    /// <param name="maxSamples">The most samples (all channels) the sound may decode to; at most <see cref="MaxSamples"/>.</param>
    public static DecodedAudio Decode(byte[] bytes, int maxSamples = MaxSamples)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // A caller may lower the cap but not raise it; a negative value becomes 0, and then no
        // sound passes.
        var limit = Math.Clamp(maxSamples, 0, MaxSamples);
        try
        {
            if (IsWav(bytes))
            {
                return DecodeWav(bytes, limit);
            }

            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                return DecodeVorbis(bytes, limit);
            }

            if (IsMp3(bytes))
            {
                return DecodeMp3(bytes, limit);
            }
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // the decoders throw what they like on broken input
            throw new InvalidDataException("The sound could not be decoded: " + e.Message, e);
        }

        throw new InvalidDataException("Not a WAV, Ogg Vorbis or MP3 sound");
    }

    /// <summary>
    /// Bytes 4 to 7 are the RIFF length and are not looked at, so a wrong length there does not
    /// stop decoding.
    /// </summary>
    private static bool IsWav(byte[] b) =>
        b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8);

    // an ID3 tag, or an MPEG audio frame sync
    private static bool IsMp3(byte[] b) =>
        (b.Length >= 3 && b.AsSpan(0, 3).SequenceEqual("ID3"u8)) || (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0);

    private static DecodedAudio DecodeWav(byte[] b, int limit)
    {
        int channels = 0, frequency = 0, bits = 0, format = 0;
        // Chunks start after the 12-byte RIFF header; each has a 4-byte id and a 4-byte size
        // before its body.
        var at = 12;
        while (at + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            var body = at + 8;
            // The sum is taken as long because a size near int.MaxValue would overflow to a
            // negative int and pass the test.
            if (size < 0 || body + (long)size > b.Length)
            {
                // a truncated data chunk still plays what is there
                if (id != "data" || size < 0)
                {
                    throw new InvalidDataException("WAV chunk " + id + " runs past the end");
                }

                size = b.Length - body;
            }

            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26)
                {
                    // the extensible form names the real format in its sub-format
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                }
            }
            else if (id == "data")
            {
                // The fmt chunk has to come first: without it channels is still 0 and WavSamples
                // refuses the sound. Chunks after the data are not read.
                return WavSamples(b.AsSpan(body, size), format, channels, frequency, bits, limit);
            }

            // Chunks are padded to an even length: a body of 5 bytes is followed by one pad byte,
            // so the next id starts 6 bytes on.
            at = body + size + (size & 1);
        }

        throw new InvalidDataException("WAV without a data chunk");
    }

    private static DecodedAudio WavSamples(ReadOnlySpan<byte> data, int format, int channels, int frequency, int bits,
        int limit)
    {
        if (channels is < 1 or > 8 || frequency is < 1 or > 384_000)
        {
            throw new InvalidDataException("WAV with " + channels + " channels at " + frequency + " Hz");
        }

        var width = bits / 8;
        var pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        var floats = format == 3 && bits == 32;
        if (!pcm && !floats)
        {
            throw new InvalidDataException("WAV format " + format + " with " + bits + " bits is not supported");
        }

        // Rounds down to whole frames: 11 bytes of 16-bit stereo give 11 / 2 = 5 samples, then 5 /
        // 2 * 2 = 4.
        var count = data.Length / width / channels * channels;
        var samples = new float[Check(count, limit)];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are scaled to the range from -1 to just below 1. 8-bit WAV is unsigned, so
            // 128 is silence. In 24-bit the sign sits in the third byte: 00 00 80 gives -128 << 16
            // = -8388608, which becomes -1. Float samples pass unscaled.
            samples[i] = floats ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return Result(samples, channels, frequency);
    }

    private static DecodedAudio DecodeVorbis(byte[] bytes, int limit)
    {
        using var stream = new MemoryStream(bytes, false);
        using var reader = new NVorbis.VorbisReader(stream, false);
        // the stream's last granule position tells the length before anything is decoded
        Check(reader.TotalSamples * Math.Max(1, reader.Channels), limit);
        // ReadAll runs to its end before the using declarations close the reader, which the lambda
        // still needs.
        return ReadAll(reader.Channels, reader.SampleRate, limit,
            (buffer, count) => reader.ReadSamples(buffer, 0, count));
    }

    private static DecodedAudio DecodeMp3(byte[] bytes, int limit)
    {
        using var stream = new MemoryStream(bytes, false);
        using var reader = new NLayer.MpegFile(stream);
        // No length is checked beforehand here; the running count in ReadAll alone holds the
        // limit.
        return ReadAll(reader.Channels, reader.SampleRate, limit,
            (buffer, count) => reader.ReadSamples(buffer, 0, count));
    }

    private static DecodedAudio ReadAll(int channels, int frequency, int limit, Func<float[], int, int> read)
    {
        if (channels < 1 || frequency < 1)
        {
            throw new InvalidDataException("A sound with " + channels + " channels at " + frequency + " Hz");
        }

        var all = new List<float>();
        // Sized to a multiple of the channel count so that a full read ends on a frame: with 6
        // channels, 16384 / 6 * 6 = 16380.
        var buffer = new float[Chunk / channels * channels];
        int got;
        while ((got = read(buffer, buffer.Length)) > 0)
        {
            all.AddRange(buffer.AsSpan(0, got));
            // Checked after each read, so the list passes the limit by one buffer at most before
            // the sound is refused.
            Check(all.Count, limit);
        }

        var samples = all.ToArray();
        return Result(samples, channels, frequency);
    }

    private static DecodedAudio Result(float[] samples, int channels, int frequency)
    {
        if (samples.Length < channels)
        {
            throw new InvalidDataException("The sound holds no samples");
        }

        // a trailing partial frame cannot be played
        var whole = samples.Length / channels * channels;
        return new DecodedAudio(whole == samples.Length ? samples : samples[..whole], channels, frequency);
    }

    /// <summary>
    /// Takes a long so that the Vorbis length is compared before it is narrowed; a count within the
    /// int limit survives the cast.
    /// </summary>
    private static int Check(long samples, int limit) =>
        samples <= limit ? (int)samples : throw new InvalidDataException("The sound is too long");
}
