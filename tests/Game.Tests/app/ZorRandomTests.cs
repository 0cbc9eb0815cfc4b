/*
 * Checks the bounds of the random draws and that the cosmetic draws of SystemRandom run apart from
 * the shared, seeded sequence. The generator is static, so each test sets its own seed first.
 */
using Game.App;

namespace Game.Tests.App;

public sealed class ZorRandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_end_and_collapse_to_min()
    {
        ZorRandom.SetRandomSeed(123);
        Assert.Equal(7, ZorRandom.Random(7, 7));
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(0, ZorRandom.Random(0, 1));
            Assert.InRange(ZorRandom.Random(0, 6), 0, 5);
            Assert.InRange(ZorRandom.RandomRate(), 0, 9999);
            Assert.InRange(ZorRandom.Random(0.8f, 1.2f), 0.8f, 1.2f);
        }
    }

    [Fact]
    public void Cosmetic_draws_leave_the_shared_sequence_untouched()
    {
        ZorRandom.SetRandomSeed(999);
        int a1 = ZorRandom.Random(0, 1_000_000), a2 = ZorRandom.Random(0, 1_000_000);

        ZorRandom.SetRandomSeed(999);
        // The cosmetic draws sit between two shared ones; had they used up a shared number, b2
        // would differ from a2.
        int b1 = ZorRandom.Random(0, 1_000_000);
        Assert.InRange(ZorRandom.SystemRandom(0, 10), 0, 9);
        float f = ZorRandom.SystemRandom(2f, 3f);
        Assert.True(f >= 2f && f < 3f);
        Assert.Equal(5, ZorRandom.SystemRandom(5, 5));
        int b2 = ZorRandom.Random(0, 1_000_000);

        Assert.Equal((a1, a2), (b1, b2));
    }
}
