/*
 * Checks that GeneratedCache runs a sample recipe once, keeps the result on disk and reads it back
 * on later calls with the same name. Each test makes a TempHome first, so that the cache folder
 * lies in a temporary place. A recipe that throws is passed wherever the kept file must be used,
 * so running it again fails the test.
 */
using Engine.Content;
using TestSupport;

namespace Engine.Tests.Content;

public sealed class GeneratedCacheTests
{
    [Fact]
    public void Kept_samples_come_back_without_running_the_recipe_again()
    {
        using var home = new TempHome();
        // float.Epsilon and 1e-7 would be lost by a rounding or 16-bit format; the comparison is
        // exact, so the floats must be kept at full precision.
        float[] samples = [0f, 0.5f, -1f, float.Epsilon, 1e-7f];

        Assert.Equal(samples, GeneratedCache.Floats("music-test", () => samples));
        Assert.Equal(samples, GeneratedCache.Floats("music-test", () => throw new InvalidOperationException("made again")));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("header only")]
    [InlineData("short")]
    [InlineData("long")]
    [InlineData("wrong magic")]
    [InlineData("negative count")]
    public void A_damaged_file_is_made_again_and_replaced(string damage)
    {
        using var home = new TempHome();
        float[] samples = [1f, 2f, 3f];
        GeneratedCache.Floats("music-test", () => samples);
        var path = Directory.GetFiles(Path.Combine(home.Folder, GeneratedCache.FolderName), "*.f32").Single();
        var kept = File.ReadAllBytes(path);
        // The cases show an 8-byte header, with the count in bytes 4 to 7, before the 4-byte
        // floats: 20 bytes for three samples. Four 0xff bytes read as a count of -1. "short" cuts
        // a float in half, and "long" adds one that the count doesn't cover.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "header only" => kept[..8],
            "short" => kept[..^2],
            "long" => [.. kept, 0, 0, 0, 0],
            "wrong magic" => [(byte)(kept[0] ^ 1), .. kept[1..]],
            "negative count" => [.. kept[..4], 0xff, 0xff, 0xff, 0xff, .. kept[8..]],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(path, damaged);

        // Both length and values differ from the first recipe, so stale data can't pass. The
        // second call shows that the damaged file was replaced, not just bypassed.
        float[] remade = [4f, 5f];
        Assert.Equal(remade, GeneratedCache.Floats("music-test", () => remade));
        Assert.Equal(remade, GeneratedCache.Floats("music-test", () => throw new InvalidOperationException("made again")));
    }

    [Fact]
    public void Sixteen_bit_samples_come_from_the_same_float_file_whether_made_or_read_back()
    {
        using var home = new TempHome();
        // longer than one read piece, so the pieces join up
        float[] samples = [.. Enumerable.Range(0, 40_000).Select(i => MathF.Sin(i * 0.01f) * 0.8f)];
        short[] expected = [.. samples.Select(Engine.Audio.AudioMath.ToPcm16)];

        // The first call converts freshly made floats and the second converts floats read from
        // disk; both must give the same 16-bit values.
        Assert.Equal(expected, GeneratedCache.Pcm16("music-test", () => samples));
        Assert.Equal(expected, GeneratedCache.Pcm16("music-test", () => throw new InvalidOperationException("made again")));
        // the kept file is still the float one
        Assert.Equal(samples, GeneratedCache.Floats("music-test", () => throw new InvalidOperationException("made again")));
    }
}
