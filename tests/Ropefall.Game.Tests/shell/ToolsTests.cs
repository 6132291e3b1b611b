/*
 * Covers the static helpers in Tools: shuffling, money text, random integers, counting live
 * elements, setting layers, screen scales and delayed callbacks. The first and the money tests are
 * plain calls, while the others depend on engine state such as the random generator, the layer
 * table, the screen size or game time, and so create an engine first. The delay tests need a Host
 * component to carry the wait and advance time by running frames, which makes the moment of the
 * callback predictable.
 */
using System.Globalization;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

public class ToolsTests
{
    private sealed class Host : Component
    {
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("a", "a")]
    [InlineData("ab", "ba")]
    public void RandomSort_GivesTheFixedResultsOfShortLists(string input, string expected)
    {
        // Lists this short leave no choice: the first element ends up last, so "ab" can come out
        // just as "ba".
        List<char> list = input.ToList();

        List<char> sorted = Tools.RandomSort(list);

        Assert.Equal(expected, new string(sorted.ToArray()));
        Assert.Equal(input, new string(list.ToArray()));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    public void RandomSort_KeepsEveryElement_AndAlwaysPutsTheFirstLast(int count)
    {
        // Starts at 100 so that the first element is easy to recognise. Sorting the result must
        // give the input back, which shows that nothing was lost or doubled.
        List<int> list = Enumerable.Range(100, count).ToList();

        List<int> sorted = Tools.RandomSort(list);

        Assert.Equal(list.Count, sorted.Count);
        Assert.Equal(list, sorted.Order());
        Assert.Equal(100, sorted[^1]);
        Assert.Equal(Enumerable.Range(100, count), list);
        Assert.NotSame(list, sorted);
    }

    [Fact]
    public void RandomSort_DoesNotDrawFromTheSharedGenerator()
    {
        using GameEngine a = TestEngine.Create();
        // The sort comes between creating the engine and the first shared draw. Had it used the
        // shared generator, that draw would differ from the first draw under the fresh engine b,
        // which starts from the same state.
        Tools.RandomSort(Enumerable.Range(0, 10).ToList());
        int afterSort = GameRandom.Range(0, 1_000_000);
        using GameEngine b = TestEngine.Create();
        Assert.Equal(GameRandom.Range(0, 1_000_000), afterSort);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(-2000, "-2000")]
    [InlineData(1000, "1.0k")]
    [InlineData(1500, "1.5k")]
    [InlineData(25300, "25.3k")]
    [InlineData(1049, "1.0k")]
    public void NumToMoney_WritesPlainNumbersBelow1000_AndThousandsWithOneDecimalAbove(int num, string expected)
    {
        // The culture belongs to the thread, so it is put back in the finally block, or a failed
        // assertion would leave it changed for later tests.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // From 1000 on, the number is divided by 1000 and given one decimal: 25300 becomes
            // 25.3k, and 1049 becomes 1.049 and then 1.0k. Negative numbers fall below the limit,
            // so -5000 stays as it is.
            Assert.Equal(expected, Tools.NumToMoney(num));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void NumToMoney_FollowsTheCurrentCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1,5k", Tools.NumToMoney(1500));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void RandInt_IncludesBothBounds()
    {
        using GameEngine engine = TestEngine.Create();
        Assert.Equal(3, Tools.RandInt(3, 3));
        var seen = new HashSet<int>();
        // With two equally likely values, 200 draws make it practically impossible to miss one of
        // them by chance.
        for (int i = 0; i < 200; i++) seen.Add(Tools.RandInt(0, 1));
        Assert.Equal(new[] { 0, 1 }, seen.Order());
    }

    [Fact]
    public void ArrayNoNullNum_CountsOnlyLiveElements()
    {
        using GameEngine engine = TestEngine.Create();
        var gone = new SceneObject("gone");
        var kept = new SceneObject("kept");
        SceneObject.Destroy(gone);
        // Lets the destruction finish. The variable still holds a reference afterwards, so the
        // helper has to ask whether the object is alive and not just compare with null.
        engine.Run(1);

        Assert.Equal(0, Tools.ArrayNoNullNum(new string?[] { null, null }));
        Assert.Equal(0, Tools.ArrayNoNullNum(Array.Empty<string>()));
        Assert.Equal(2, Tools.ArrayNoNullNum(new[] { "a", null, "b" }));
        Assert.Equal(1, Tools.ArrayNoNullNum(new SceneObject?[] { gone, kept, null }));
    }

    [Fact]
    public void SetComponentsLayer_MovesEachObjectToTheNamedLayerOfTheTable()
    {
        using GameEngine engine = TestEngine.Create();
        // A layer's number is its position in the table, and the empty name still takes a place:
        // Default 0, Human 1, the gap 2, IgnoreHuman 3.
        Layers.Configure(["Default", "Human", "", "IgnoreHuman"], ["Untagged"]);
        Host[] parts = [new SceneObject("hips").AddComponent<Host>(), new SceneObject("head").AddComponent<Host>()];

        Tools.SetComponentsLayer(parts, "IgnoreHuman");

        Assert.All(parts, p => Assert.Equal(3, p.SceneObject.Layer));
        // This name is not in the table. The call throws, and the objects keep layer 3.
        Assert.Throws<ArgumentException>(() => Tools.SetComponentsLayer(parts, "Ragdol"));
        Assert.All(parts, p => Assert.Equal(3, p.SceneObject.Layer));
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 1f, 1f)]
    [InlineData(1080, 2340, 1.21875f, 1f, 1.21875f)]
    [InlineData(540, 960, 1f, 0.5f, 0.5f)]
    [InlineData(1200, 1920, 0.9f, 1.111111f, 1f)]
    public void ScreenScales_AreMeasuredAgainstThe1080By1920Reference(int w, int h, float ratio, float width, float height)
    {
        using GameEngine engine = TestEngine.Create(w, h);

        // The first scale compares height over width with that of the reference: 2340/1080 divided
        // by 1920/1080 gives 1.21875, and 1920/1200 divided by it gives 0.9. The other two divide
        // width by 1080 and height by 1920.
        Assert.Equal(ratio, Tools.WidthHeightDPI, 5);
        Assert.Equal(width, Tools.WidthDPI, 5);
        Assert.Equal(height, Tools.HeightDPI, 5);
    }

    [Fact]
    public void WaitSecondsDoFunc_WithZeroSeconds_CallsBackOnALaterFrame_NeverInsideTheCall()
    {
        using GameEngine engine = TestEngine.Create();
        Host host = new SceneObject("host").AddComponent<Host>();
        int calls = 0;

        Tools.WaitSecondsDoFunc(host, 0f, () => calls++);
        Assert.Equal(0, calls);

        engine.Run(1);
        Assert.Equal(1, calls);
        // Further frames show that the callback does not repeat.
        engine.Run(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WaitSecondsDoFunc_CallsBackOnceTheGameTimeHasPassed()
    {
        using GameEngine engine = TestEngine.Create();
        Host host = new SceneObject("host").AddComponent<Host>();
        engine.Run(1);
        float start = engine.GameTime;
        float? calledAt = null;

        Tools.WaitSecondsDoFunc(host, 0.5f, () => calledAt = engine.GameTime);
        // At 60 frames per second 29 frames make about 0.483 seconds, just short of the wait, and
        // 31 make about 0.517, just past it.
        engine.Run(29);
        Assert.Null(calledAt);
        engine.Run(2);

        Assert.NotNull(calledAt);
        // The callback can come up to one frame late, because time is checked once per frame; the
        // small margin covers rounding.
        Assert.InRange(calledAt.Value - start, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void WaitSecondsDoFunc_FollowsTheTimeScale()
    {
        using GameEngine engine = TestEngine.Create();
        Host host = new SceneObject("host").AddComponent<Host>();
        engine.TimeScale = 0.5f;
        bool called = false;

        Tools.WaitSecondsDoFunc(host, 0.5f, () => called = true);
        // At half speed 0.9 seconds advance game time by 0.45, short of the 0.5 asked for. The
        // next 0.2 bring it to 0.55.
        engine.RunSeconds(0.9f);
        Assert.False(called);
        engine.RunSeconds(0.2f);
        Assert.True(called);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitSecondsDoFunc_NeverCallsBack_WhenItsHostEndsFirst(bool destroy)
    {
        using GameEngine engine = TestEngine.Create();
        Host host = new SceneObject("host").AddComponent<Host>();
        bool called = false;

        Tools.WaitSecondsDoFunc(host, 0.1f, () => called = true);
        if (destroy) SceneObject.Destroy(host.SceneObject);
        else host.SceneObject.SetActive(false);
        engine.RunSeconds(0.5f);
        // Switching the host off ends the wait and does not merely suspend it, so switching it on
        // again must not bring the callback back.
        if (!destroy) host.SceneObject.SetActive(true);
        engine.RunSeconds(0.5f);

        Assert.False(called);
    }
}
