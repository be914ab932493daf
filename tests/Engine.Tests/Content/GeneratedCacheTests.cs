using Engine.Content;
using TestSupport;

namespace Engine.Tests.Content;

public sealed class GeneratedCacheTests
{
    [Fact]
    public void Kept_samples_come_back_without_running_the_recipe_again()
    {
        using var home = new TempHome();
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

        float[] remade = [4f, 5f];
        Assert.Equal(remade, GeneratedCache.Floats("music-test", () => remade));
        Assert.Equal(remade, GeneratedCache.Floats("music-test", () => throw new InvalidOperationException("made again")));
    }
}
