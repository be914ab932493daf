/*
 * Checks that downloaded sounds, asset bundles and textures become engine objects, and that broken
 * or oversized ones are refused. Load tests ask the local server for a path, step frames through
 * the pump until a callback has set a local variable, then inspect the result. The server's
 * answers are chosen by path in Answer, which builds its WAV, BMP, PNG and zip bodies with the
 * helpers at the end of the class. Other tests hand such bytes straight to the decoder.
 */
using System.IO.Compression;
using System.Net;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using global::ZamoUtils;
using global::ZamoUtils.Web.Decoding;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

public sealed class WebAudioAndBundleTests : IDisposable
{
    private readonly MainThreadPump _pump = new();
    private readonly TestHttpServer _server;
    /// <summary>
    /// Read before the constructor turns the console off, so Dispose can put the setting back.
    /// </summary>
    private readonly bool _console = Debug.ConsoleEnabled;

    public WebAudioAndBundleTests()
    {
        Debug.ConsoleEnabled = false;
        _server = new TestHttpServer(Answer);
    }

    public void Dispose()
    {
        _pump.Dispose();
        _server.Dispose();
        Debug.ConsoleEnabled = _console;
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float, the two WAV encodings covered here.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(16, 1)]
    [InlineData(24, 1)]
    [InlineData(32, 3)]
    public void Wav_samples_come_out_as_floats_whatever_their_width(int bits, int format)
    {
        var audio = AudioDecoder.Decode(Wav([0f, 0.5f, -0.5f, 0.25f], channels: 2, frequency: 22_050, bits, format));

        // Four interleaved samples over two channels make two frames.
        Assert.Equal((2, 22_050, 2), (audio.Channels, audio.Frequency, audio.Frames));
        float[] expected = [0f, 0.5f, -0.5f, 0.25f];
        // 8-bit samples hold about two decimal digits
        Assert.All(audio.Samples.Zip(expected), p => Assert.Equal(p.Second, p.First, 0.02f));
    }

    [Fact]
    public void Mp3_frames_decode_through_the_mpeg_decoder()
    {
        var audio = AudioDecoder.Decode(SilentMp3(frames: 8));

        Assert.Equal((2, 44_100), (audio.Channels, audio.Frequency));
        // A layer III frame holds 1152 samples per channel, so eight make 9216. Six frames' worth
        // is enough, which leaves room for a decoder that drops some at the ends.
        Assert.True(audio.Frames >= 1152 * 6, "frames: " + audio.Frames);
        Assert.All(audio.Samples, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Plain text, an Ogg mark with no valid page behind it, and a WAVE header without any chunks.
    /// </summary>
    [Theory]
    [InlineData("no sound")]
    [InlineData("OggS but nothing else")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void Bytes_that_are_no_sound_are_refused_not_crashed_on(string text)
    {
        // Latin-1 turns each character into one byte, so the header's length field survives as
        // written.
        Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(System.Text.Encoding.Latin1.GetBytes(text)));
    }

    [Fact]
    public void Audio_load_makes_a_clip_from_the_download()
    {
        AudioClip? clip = null;

        WebHelper.LoadAudio(_server.Url("beep.wav"), c => clip = c, null, (c, t) => Assert.Fail($"{c} {t}"));
        _pump.RunUntil(() => clip is not null);

        Assert.Equal((1, 8_000, 4), (clip!.Channels, clip.Frequency, clip.Samples));
        var data = new float[4];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal(0.5f, data[1], 0.01f);
    }

    [Fact]
    public void Audio_load_of_an_ogg_vorbis_file_makes_a_clip_of_its_tone()
    {
        AudioClip? clip = null;

        WebHelper.LoadAudio(_server.Url("tone.ogg"), c => clip = c, null, (c, t) => Assert.Fail($"{c} {t}"));
        _pump.RunUntil(() => clip is not null);

        // the fixture: half a second of a 440 Hz sine at half scale, mono, 22 050 Hz, made with oggenc
        Assert.Equal((1, 22_050), (clip!.Channels, clip.Frequency));
        // Half a second at 22,050 Hz is 11,025 samples.
        Assert.InRange(clip.Samples, 11_000, 11_100);
        var data = new float[clip.Samples];
        Assert.True(clip.GetData(data, 0));
        Assert.InRange(data.Max(), 0.4f, 0.6f);
        // Counts rising zero crossings, one for each cycle: 440 Hz over half a second gives 220.
        // The ranges leave room for lossy encoding.
        var crossings = data.Zip(data.Skip(1)).Count(p => p.First < 0f && p.Second >= 0f);
        Assert.InRange(crossings, 215, 225);
    }

    /// <summary>
    /// The code is the HTTP status even when decoding is what failed, so an error can carry 200.
    /// </summary>
    [Theory]
    [InlineData("404", 404)]
    [InlineData("text", 200)]
    public void Audio_load_of_an_error_page_or_no_sound_is_an_error(string path, int code)
    {
        (int Code, string Text)? error = null;

        WebHelper.LoadAudio(_server.Url(path), _ => Assert.Fail("finished"), null, (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        Assert.Equal(code, error!.Value.Code);
    }

    [Fact]
    public void Bundle_load_registers_its_files_as_content_under_their_paths()
    {
        AssetBundle? bundle = null;

        WebHelper.LoadAssetBundle(_server.Url("bundle.zip"), b => bundle = b, null, (c, t) => Assert.Fail($"{c} {t}"));
        _pump.RunUntil(() => bundle is not null);

        // Asset names drop the file extension and keep the order of the zip entries.
        Assert.Equal(["Textures/dot", "Audio/beep", "Data/island"], bundle!.GetAllAssetNames());
        Assert.Equal("{\"id\": 3}", Resources.Load<TextAsset>("Data/island")!.Text);
        Assert.Equal(2, Resources.Load<Texture2D>("Textures/dot")!.Width);
        // Both routes lead to the same clip object, and the bundle also accepts the name with its
        // extension.
        Assert.Same(bundle.LoadAsset<AudioClip>("Audio/beep.wav"), Resources.Load<AudioClip>("Audio/beep"));
    }

    [Fact]
    public void Bundle_with_a_file_outside_itself_is_refused()
    {
        (int Code, string Text)? error = null;

        WebHelper.LoadAssetBundle(_server.Url("evil.zip"), _ => Assert.Fail("finished"), null, (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        Assert.Contains("outside itself", error!.Value.Text, StringComparison.Ordinal);
        // The refused entry must not have been registered as content either.
        Assert.Null(Resources.Load<TextAsset>("evil"));
    }

    /// <summary>
    /// The bomb is a small zip whose image would unpack to 400 million pixels. The other two paths
    /// send a gigabyte, without and with a length announced up front.
    /// </summary>
    [Theory]
    [InlineData("bomb.zip", "20000 x 20000 pixels")]
    [InlineData("zeros", "larger than")]
    [InlineData("zeros-announced", "larger than")]
    public void Bundle_that_would_take_gigabytes_is_refused_without_taking_them(string path, string reason)
    {
        // Builds the bomb now, so that its own allocations fall outside the measurement.
        _ = Bomb.Value;
        (int Code, string Text)? error = null;
        GC.Collect();
        // This counter covers the whole process and never goes down, so a large buffer shows up
        // even if it has been freed again. The test server's allocations count too.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        WebHelper.LoadAssetBundle(_server.Url(path), _ => Assert.Fail("finished"), null, (c, t) => error = (c, t),
            timeout: 300);
        // Both time limits are raised to 300 s, since a gigabyte may have to pass before the
        // refusal.
        _pump.RunUntil(() => error is not null, seconds: 300);

        Assert.Contains(reason, error!.Value.Text, StringComparison.Ordinal);
        var allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (1024 * 1024);
        Assert.True(allocatedMb < 100, allocatedMb + " MB allocated while refusing " + path);
    }

    /// <summary>
    /// The entry really holds 100 bytes. With 10 claimed, the cut data fails its checksum; with
    /// 1000 claimed, the data ends too early.
    /// </summary>
    [Theory]
    [InlineData(10, "CRC")]                  // the reader stops at the size claimed: a cut file
    [InlineData(1000, "smaller than")]
    public void Bundle_entry_whose_header_misstates_its_size_is_refused(int claimedSize, string reason)
    {
        (int Code, string Text)? error = null;

        WebHelper.LoadAssetBundle(_server.Url("lying.zip?size=" + claimedSize), _ => Assert.Fail("finished"), null,
            (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        Assert.Contains("Data/lying.json", error!.Value.Text, StringComparison.Ordinal);
        Assert.Contains(reason, error.Value.Text, StringComparison.Ordinal);
        Assert.Null(Resources.Load<TextAsset>("Data/lying"));
    }

    [Fact]
    public void Texture_whose_header_claims_too_many_pixels_is_refused_before_decoding()
    {
        // The image data is empty, so only a check of the header can produce the message with the
        // dimensions.
        var header = Png(20000, 20000, []);
        var error = Assert.Throws<InvalidDataException>(() => WebTransfer.DecodePixels(header));
        Assert.Contains("20000 x 20000", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Built once, on first use, and shared: its raw rows come to 20,000 × 20,001 bytes, about 400
    /// MB, that have to pass through the compressor.
    /// </summary>
    private static readonly Lazy<byte[]> Bomb = new(() => Zip(("Textures/bomb.png", Png(20000, 20000, ZeroRows(20000, 20000)))));

    private async Task Answer(RecordedRequest request, HttpListenerResponse response)
    {
        // The query is cut off before matching, so /lying.zip?size=10 is served as lying.zip.
        var query = request.PathAndQuery.IndexOf('?', StringComparison.Ordinal);
        switch ((query < 0 ? request.PathAndQuery : request.PathAndQuery[..query]).Trim('/'))
        {
            case "bomb.zip":
                await TestHttpServer.Write(response, 200, Bomb.Value, "application/zip");
                break;
            case "zeros" or "zeros-announced":
                await Zeros(response, announce: request.PathAndQuery.Contains("announced", StringComparison.Ordinal));
                break;
            case "lying.zip":
                // In /lying.zip?size=10 the question mark is at index 10 and the number starts six
                // characters later, at 16.
                var claimed = int.Parse(request.PathAndQuery[(query + "?size=".Length)..], System.Globalization.CultureInfo.InvariantCulture);
                await TestHttpServer.Write(response, 200, WithClaimedSize(Zip(("Data/lying.json", new byte[100])), claimed),
                    "application/zip");
                break;
            case "beep.wav":
                await TestHttpServer.Write(response, 200, Beep(), "audio/wav");
                break;
            case "bundle.zip":
                await TestHttpServer.Write(response, 200, Zip(("Textures/dot.bmp", Bitmap()), ("Audio/beep.wav", Beep()),
                    ("Data/island.json", "{\"id\": 3}"u8.ToArray())), "application/zip");
                break;
            case "evil.zip":
                await TestHttpServer.Write(response, 200, Zip(("../evil.txt", "x"u8.ToArray())), "application/zip");
                break;
            case "tone.ogg":
                await TestHttpServer.Write(response, 200,
                    File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-440hz-half-second.ogg")), "audio/ogg");
                break;
            case "text":
                await TestHttpServer.Write(response, 200, "not a sound");
                break;
            default:
                await TestHttpServer.Write(response, 404, "error page");
                break;
        }
    }

    // a gigabyte of zeros, written as it is read: never held anywhere
    private async Task Zeros(HttpListenerResponse response, bool announce)
    {
        const long total = 1L << 30;
        response.StatusCode = 200;
        // An announced length lets the client refuse from the headers alone. Chunked sending gives
        // no length, so the client has to count what arrives.
        if (announce)
        {
            response.ContentLength64 = total;
        }
        else
        {
            response.SendChunked = true;
        }

        var chunk = new byte[64 * 1024];
        // A client that gives up makes the write throw, which ends the loop early; the server's
        // Handle method absorbs that.
        for (long sent = 0; sent < total && !_server.Stopping.IsCancellationRequested; sent += chunk.Length)
        {
            await response.OutputStream.WriteAsync(chunk, _server.Stopping);
        }
    }

    // both headers of the zip's one entry claim another uncompressed size
    private static byte[] WithClaimedSize(byte[] zip, int size)
    {
        var bytes = zip.ToArray();
        // Looks at every offset for the signatures of a local file header and a central directory
        // entry. The uncompressed size lies 22 bytes into the first and 24 into the second, and
        // both are changed so that they agree with each other.
        for (var at = 0; at + 4 <= bytes.Length; at++)
        {
            var signature = BitConverter.ToUInt32(bytes, at);
            if (signature == 0x04034b50)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(at + 22, 4), size);
            }
            else if (signature == 0x02014b50)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(at + 24, 4), size);
            }
        }

        return bytes;
    }

    // grey 8-bit rows, each behind its filter byte 0, zlib-compressed as the image's one data chunk
    private static byte[] ZeroRows(int width, int height)
    {
        using var data = new MemoryStream();
        // Disposing the compressor writes its last bytes, so this block must end before ToArray.
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One zeroed row is written again and again, so the raw image is never in memory as a
            // whole.
            var row = new byte[width + 1];
            for (var y = 0; y < height; y++)
            {
                z.Write(row);
            }
        }

        return data.ToArray();
    }

    /// <summary>
    /// Writes signature, header, one data chunk and end chunk. The dimensions are taken as given
    /// and not compared with the data, which lets a test claim a huge image with no pixels.
    /// </summary>
    private static byte[] Png(int width, int height, byte[] idat)
    {
        using var stream = new MemoryStream();
        stream.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per sample. The colour type behind it stays 0, greyscale, which matches the
        // one byte per pixel of ZeroRows.
        ihdr[8] = 8;
        PngChunk(stream, "IHDR", ihdr);
        PngChunk(stream, "IDAT", idat);
        PngChunk(stream, "IEND", []);
        return stream.ToArray();
    }

    private static void PngChunk(Stream stream, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the body alone, without type or checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        stream.Write(word);
        // The checksum covers type and body together but not the length, so the two are joined
        // first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        stream.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, System.IO.Hashing.Crc32.HashToUInt32(typed));
        stream.Write(word);
    }

    private static byte[] Beep() => Wav([0f, 0.5f, -0.5f, 0f], 1, 8_000, 16, 1);

    /// <summary>
    /// Writes a 44-byte header followed by the samples, which are given interleaved in the range -1
    /// to 1. For Beep the data takes 4 × 2 = 8 bytes, so the RIFF size is 44 and the byte rate
    /// 16,000.
    /// </summary>
    private static byte[] Wav(float[] samples, int channels, int frequency, int bits, int format)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var width = bits / 8;
        // The u8 literals go out as bare bytes; writing a string would put a length in front.
        w.Write("RIFF"u8);
        w.Write(36 + (samples.Length * width));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * width);
        w.Write((short)(channels * width));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(samples.Length * width);
        foreach (var s in samples)
        {
            switch (bits)
            {
                case 8:
                    // 8-bit WAV samples are unsigned with silence at 128, so -0.5 becomes 64. The
                    // wider integer forms are signed.
                    w.Write((byte)(128 + (s * 127)));
                    break;
                case 16:
                    w.Write((short)(s * 32767));
                    break;
                case 24:
                    // Written low byte first: 0.5 becomes 4194303, or FF FF 3F.
                    var v = (int)(s * 8388607);
                    w.Write((byte)v);
                    w.Write((byte)(v >> 8));
                    w.Write((byte)(v >> 16));
                    break;
                default:
                    // The remaining width, 32 bits, stores the float itself and so belongs with
                    // format 3.
                    w.Write(s);
                    break;
            }
        }

        return stream.ToArray();
    }

    // MPEG-1 layer III, 128 kbit/s, 44.1 kHz, stereo, no padding: a header then zero side info and data is silence
    private static byte[] SilentMp3(int frames)
    {
        // The frame length is 144 × 128,000 / 44,100, cut to 417 bytes. With any other size the
        // next header would not be where a decoder looks for it.
        var frame = new byte[417];
        frame[0] = 0xFF;
        frame[1] = 0xFB;
        frame[2] = 0x90;
        frame[3] = 0x04;
        return [.. Enumerable.Repeat(frame, frames).SelectMany(f => f)];
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] files)
    {
        using var stream = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this must happen before
        // ToArray.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files)
            {
                // Closed at the end of each pass, because an archive being created allows only one
                // open entry at a time.
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }

        return stream.ToArray();
    }

    /// <summary>
    /// A 2 × 2 image of 24 bits per pixel. Each row has 6 bytes of colour padded to 8, so 16 bytes
    /// follow the 54-byte header and the file size is 70.
    /// </summary>
    private static byte[] Bitmap()
    {
        var pixels = new byte[] { 0, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0 };
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("BM"u8);
        w.Write(54 + pixels.Length);
        w.Write(0);
        w.Write(54);
        w.Write(40);
        w.Write(2);
        w.Write(2);
        w.Write((short)1);
        w.Write((short)24);
        w.Write(0);
        w.Write(pixels.Length);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(pixels);
        return stream.ToArray();
    }
}
