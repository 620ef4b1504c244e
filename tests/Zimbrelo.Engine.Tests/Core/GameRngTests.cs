/*
 * Checks that random draws repeat for a given seed, stay within their bounds, and that a host's
 * game draws do not depend on its cosmetic ones.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Core;

public class GameRngTests
{
    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndRangesStayInBounds()
    {
        var a = new GameRng(42);
        var b = new GameRng(42);
        for (var i = 0; i < 10_000; i++)
        {
            var x = a.Range(0, 3);
            Assert.Equal(x, b.Range(0, 3));
            // The upper bound of a whole-number range is left out: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(x, 0, 2);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range returns its bound.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new GameRng(1).NextUInt(), new GameRng(2).NextUInt());
    }

    [Fact]
    public void GameAndCosmeticDrawsAreSeparate()
    {
        using var h1 = new GameHost(new GameHostOptions { Seed = 7 });
        var first = h1.GameRandom.Range(0, 1000);
        using var h2 = new GameHost(new GameHostOptions { Seed = 7 });
        // Cosmetic draws made first must not shift the game's sequence.
        for (var i = 0; i < 50; i++) h2.CosmeticRandom.NextUInt();
        Assert.Equal(first, h2.GameRandom.Range(0, 1000));
    }
}
