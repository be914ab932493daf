/*
 * Pins down the value semantics of the sound configuration: equality by path and loop flag, and a
 * hash taken from its text form. Since a hash may be shared by different configs, one test
 * searches for a real collision and checks that equality still tells the two apart.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Audio;

public sealed class SoundConfigTests
{
    /// <summary>
    /// Paths compare with case. A default struct, which never ran the constructor, equals a config
    /// with an empty path, and a plain string with the same text is not equal.
    /// </summary>
    public static TheoryData<SoundConfig, object?, bool> EqualityCases => new()
    {
        { new SoundConfig("a/b"), new SoundConfig("a/b"), true },
        { new SoundConfig("a/b"), new SoundConfig("a/b", isLoop: true), false },
        { new SoundConfig("a/b"), new SoundConfig("a/B"), false },
        { default, new SoundConfig(""), true },
        { new SoundConfig("a/b"), "a/b", false },
        { new SoundConfig("a/b"), null, false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void Equality_compares_path_and_loop_flag(SoundConfig config, object? other, bool equal)
    {
        Assert.Equal(equal, config.Equals(other));
        // The typed overload and the operator can only be tried when the other value is a config;
        // they must agree with the object overload.
        if (other is SoundConfig sc)
        {
            Assert.Equal(equal, config == sc);
            Assert.Equal(equal, config.Equals(sc));
            if (equal)
            {
                Assert.Equal(config.GetHashCode(), sc.GetHashCode());
            }
        }
    }

    [Fact]
    public void Configs_whose_hash_codes_collide_are_still_different()
    {
        var (first, second) = FindHashCollision();

        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        // Equality has to compare the fields: an implementation that compared only hashes would
        // pass the table above and fail here.
        Assert.False(first.Equals((object)second));
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Hash_is_that_of_the_config_text()
    {
        // The expected hash is computed in this run because string hashes differ between
        // processes; a constant would not hold.
        Assert.Equal("SoundConfig://path=x/y&loop=True".GetHashCode(), new SoundConfig("x/y", true).GetHashCode());
        Assert.Equal("SoundConfig://path=&loop=False".GetHashCode(), default(SoundConfig).GetHashCode());
    }

    /// <summary>Two paths with equal config hashes (string hashes vary per process, so search: a birthday search
    /// over half a million paths finds one almost surely).</summary>
    internal static (SoundConfig, SoundConfig) FindHashCollision()
    {
        var seen = new Dictionary<int, SoundConfig>();
        for (int i = 0; i < 2_000_000; i++)
        {
            var config = new SoundConfig("Audio/Sound/s" + i);
            // The paths differ by their number, so a hash already seen means a true collision and
            // not the same config twice.
            if (seen.TryGetValue(config.GetHashCode(), out var earlier))
            {
                return (earlier, config);
            }

            seen.Add(config.GetHashCode(), config);
        }

        throw new InvalidOperationException("no hash collision found");
    }
}
