/*
 * Draws many numbers from SharedRandom to check its ranges, and seeds it twice to check that the
 * draws repeat.
 */
using Piano.Platform;

namespace Piano.Tests.Platform;

public class SharedRandomTests
{
    [Fact]
    public void IntegersStayInHalfOpenRangeAndCoverIt()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = SharedRandom.Range(3, 8);
            Assert.InRange(value, 3, 7);
            seen.Add(value);
        }
        // The values 3 to 7 make five. With 2000 draws, chance alone would practically never miss
        // one.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void FloatsStayInClosedRange()
    {
        // Unlike the integer range, this one allows its upper end.
        for (var i = 0; i < 2000; i++)
            Assert.InRange(SharedRandom.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void SameSeedReplaysSameDraws()
    {
        SharedRandom.Seed(42);
        var first = Enumerable.Range(0, 10).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        SharedRandom.Seed(42);
        var second = Enumerable.Range(0, 10).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }
}
