/*
 * Checks that HeadlessGame seeds Engine.Random: the first value rolled after construction must
 * equal the first one after InitState with the same seed.
 */
using TestSupport;

namespace Game.Tests.Launch;

public sealed class LaunchSeedTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(-40)]
    public void A_launch_rolls_from_the_seed_it_was_given(int seed)
    {
        float first;
        using (var game = new HeadlessGame(seed: seed))
        {
            Assert.Equal(seed, game.Seed);
            first = Engine.Random.Value;
        }

        Engine.Random.InitState(seed);
        Assert.Equal(Engine.Random.Value, first);
    }
}
