/*
 * Checks the bounds of GameRandom.Range and that its sequence can be repeated. The draws go
 * through a static class, so each test creates an engine first.
 */
namespace Ropefall.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void IntRange_ExcludesTheTop_FloatRange_StaysInsideBothEnds()
    {
        using Engine engine = TestEngine.Create();
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 3)).ToHashSet();
        // With 2000 draws from three values, a missing one would point to wrong bounds and not to
        // chance.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(-1f, 1f)), f => Assert.InRange(f, -1f, 1f));
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        // The engine is disposed when Draw returns, so the second call draws from a newly created
        // one.
        int[] Draw()
        {
            using Engine engine = TestEngine.Create();
            return Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
    }
}
