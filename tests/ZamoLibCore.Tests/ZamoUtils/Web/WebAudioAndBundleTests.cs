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

    [Theory]
    [InlineData(8, 1)]
    [InlineData(16, 1)]
    [InlineData(24, 1)]
    [InlineData(32, 3)]
    public void Wav_samples_come_out_as_floats_whatever_their_width(int bits, int format)
    {
        var audio = AudioDecoder.Decode(Wav([0f, 0.5f, -0.5f, 0.25f], channels: 2, frequency: 22_050, bits, format));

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
        Assert.True(audio.Frames >= 1152 * 6, "frames: " + audio.Frames);
        Assert.All(audio.Samples, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData("no sound")]
    [InlineData("OggS but nothing else")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void Bytes_that_are_no_sound_are_refused_not_crashed_on(string text)
    {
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
        Assert.InRange(clip.Samples, 11_000, 11_100);
        var data = new float[clip.Samples];
        Assert.True(clip.GetData(data, 0));
        Assert.InRange(data.Max(), 0.4f, 0.6f);
        var crossings = data.Zip(data.Skip(1)).Count(p => p.First < 0f && p.Second >= 0f);
        Assert.InRange(crossings, 215, 225);
    }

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

        Assert.Equal(["Textures/dot", "Audio/beep", "Data/island"], bundle!.GetAllAssetNames());
        Assert.Equal("{\"id\": 3}", Resources.Load<TextAsset>("Data/island")!.Text);
        Assert.Equal(2, Resources.Load<Texture2D>("Textures/dot")!.Width);
        Assert.Same(bundle.LoadAsset<AudioClip>("Audio/beep.wav"), Resources.Load<AudioClip>("Audio/beep"));
    }

    [Fact]
    public void Bundle_with_a_file_outside_itself_is_refused()
    {
        (int Code, string Text)? error = null;

        WebHelper.LoadAssetBundle(_server.Url("evil.zip"), _ => Assert.Fail("finished"), null, (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        Assert.Contains("outside itself", error!.Value.Text, StringComparison.Ordinal);
        Assert.Null(Resources.Load<TextAsset>("evil"));
    }

    private async Task Answer(RecordedRequest request, HttpListenerResponse response)
    {
        switch (request.PathAndQuery.Trim('/'))
        {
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

    private static byte[] Beep() => Wav([0f, 0.5f, -0.5f, 0f], 1, 8_000, 16, 1);

    private static byte[] Wav(float[] samples, int channels, int frequency, int bits, int format)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var width = bits / 8;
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
                    w.Write((byte)(128 + (s * 127)));
                    break;
                case 16:
                    w.Write((short)(s * 32767));
                    break;
                case 24:
                    var v = (int)(s * 8388607);
                    w.Write((byte)v);
                    w.Write((byte)(v >> 8));
                    w.Write((byte)(v >> 16));
                    break;
                default:
                    w.Write(s);
                    break;
            }
        }

        return stream.ToArray();
    }

    // MPEG-1 layer III, 128 kbit/s, 44.1 kHz, stereo, no padding: a header then zero side info and data is silence
    private static byte[] SilentMp3(int frames)
    {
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
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }

        return stream.ToArray();
    }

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
