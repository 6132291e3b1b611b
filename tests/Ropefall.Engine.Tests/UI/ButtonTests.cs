/*
 * Drives a UI button with a scripted pointer and checks when it clicks, what blocks it, how
 * handlers are bound and how it is drawn while pressed. Fixture builds an engine, a canvas with
 * one centred button and a click counter, and makes its ScriptedPointer the input source. Tests
 * first queue strokes at absolute times, then call Run, which advances the engine until those
 * strokes have been played, and then read the counter, the pressed state or the log. Since Run
 * adds to the time already passed, successive calls move along the same script.
 */
using System.Numerics;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Engine.Tests.UI;

public class ButtonTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Centre = new(270f, 480f);   // the button covers 170..370 × 430..530 px
    private static readonly Vector2 Outside = new(50f, 50f);

    /// <summary>
    /// Owns the engine for one test; the using statement in each test disposes it through Dispose.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly SceneObject Canvas;
        public readonly Button Button;
        public readonly Image Image;
        public readonly ScriptedPointer Pointer = new();
        public int Clicks;

        public Fixture()
        {
            Canvas = LayoutRectTests.MakeCanvas(Engine);
            // The 400 × 200 size is in canvas units and covers 200 × 100 pixels on screen, which
            // is why Centre and the offsets used in the tests are in pixels.
            LayoutRect r = LayoutRectTests.AddRect(Canvas, "Play", new(0.5f), new(0.5f), Vector2.Zero, new(400f, 200f));
            Image = r.SceneObject.AddComponent<Image>();
            Image.Color = Color.FromHex("#FFAA22");
            Button = r.SceneObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            // The full name is needed because the field called Pointer hides the class of that
            // name here. The source is set before any frame runs, so no stroke is missed.
            Ropefall.Engine.Input.Pointer.SetSource(Pointer);
        }

        public void Run(float seconds)
        {
            // The small margin absorbs rounding: adding 1/60 twelve times may give slightly less
            // than 0.2, and without the margin a thirteenth frame would run.
            for (float t = 0f; t < seconds - 1e-4f; t += Dt) Engine.Frame(Dt);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Click_HappensOnRelease_InsideTheButton()
    {
        using var f = new Fixture();
        // The release lies 30 px across and 10 px down or up from the centre, within the button's
        // half size of 100 × 50, so a click does not need the pointer to stay put.
        f.Pointer.Press(0.1f, Centre).Release(0.3f, Centre + new Vector2(30f, 10f));

        f.Run(0.2f);
        Assert.Equal(0, f.Clicks);
        Assert.True(f.Button.IsPressed);
        f.Run(0.2f);

        Assert.Equal(1, f.Clicks);
        Assert.False(f.Button.IsPressed);
    }

    /// <summary>
    /// The text is the message shown on failure; the numbers are the press point followed by the
    /// release point.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Misses => new()
    {
        { "released outside", Centre.X, Centre.Y, Outside.X, Outside.Y },
        { "pressed outside", Outside.X, Outside.Y, Centre.X, Centre.Y },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void NoClick_WhenPressOrReleaseMissTheButton(string why, float px, float py, float rx, float ry)
    {
        using var f = new Fixture();
        f.Pointer.Press(0.05f, new(px, py)).MoveTo(0.2f, new(rx, ry)).Release(0.25f, new(rx, ry));

        f.Run(0.4f);

        Assert.True(f.Clicks == 0, why);
    }

    [Fact]
    public void DraggingOff_ReleasesThePressedLook_AndDraggingBack_ClicksAfterAll()
    {
        using var f = new Fixture();
        // The checks at 0.2, 0.4 and 0.6 s fall after the drag off, after the return and after the
        // release. The press has to be remembered while the pointer is away for the last one to
        // count as a click.
        f.Pointer.Press(0.05f, Centre).MoveTo(0.1f, Outside).MoveTo(0.3f, Outside).MoveTo(0.35f, Centre).Release(0.5f, Centre);

        f.Run(0.2f);
        Assert.False(f.Button.IsPressed);
        f.Run(0.2f);
        Assert.True(f.Button.IsPressed);
        f.Run(0.2f);

        Assert.Equal(1, f.Clicks);
    }

    // Every stroke happens between 0.101 and 0.115 s, inside the frame that ends at 0.1167 s.
    [Theory]
    [InlineData("a tap", 1, new[] { 'P', 'C', 'R', 'C' })]
    [InlineData("two taps", 2, new[] { 'P', 'C', 'R', 'C', 'P', 'C', 'R', 'C' })]
    [InlineData("pressed on it, released off it", 0, new[] { 'P', 'C', 'M', 'O', 'R', 'O' })]
    [InlineData("pressed off it, released on it", 0, new[] { 'P', 'O', 'M', 'C', 'R', 'C' })]
    [InlineData("off it and back again", 1, new[] { 'P', 'C', 'M', 'O', 'M', 'C', 'R', 'C' })]
    public void StrokesInsideOneFrame_ClickAsTheyWouldOverManyFrames(string why, int clicks, char[] steps)
    {
        using var f = new Fixture();
        float t = 0.101f;
        // Each stroke gets its own time, a millisecond after the last, which keeps them in order
        // within the frame.
        for (int i = 0; i < steps.Length; i += 2, t += 0.001f)
        {
            Vector2 at = steps[i + 1] == 'C' ? Centre : Outside;
            switch (steps[i])
            {
                case 'P': f.Pointer.Press(t, at); break;
                case 'M': f.Pointer.MoveTo(t, at); break;
                default: f.Pointer.Release(t, at); break;
            }
        }

        f.Run(0.2f);

        Assert.True(clicks == f.Clicks, $"{why}: {f.Clicks} clicks");
        Assert.False(f.Button.IsPressed);
    }

    [Fact]
    public void ATextOnTheButton_PassesTheHitToIt_ButACoverOnTopBlocksIt()
    {
        using var f = new Fixture();
        // Anchors from zero to one with no extra size stretch the label over the whole button, so
        // the tap meets the text first and the click has to pass up to its parent.
        LayoutRect label = LayoutRectTests.AddRect(f.Button.SceneObject, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.SceneObject.AddComponent<Text>().RaycastTarget = true;
        f.Pointer.Tap(0.05f, Centre);
        f.Run(0.2f);
        Assert.Equal(1, f.Clicks);

        // A full-screen overlay later in the hierarchy draws on top and takes the hit, even while transparent.
        LayoutRect cover = LayoutRectTests.AddRect(f.Canvas, "Bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        cover.SceneObject.AddComponent<Image>().Alpha = 0f;
        f.Pointer.Tap(0.3f, Centre);
        f.Run(0.2f);
        Assert.Equal(1, f.Clicks);

        // Only an inactive cover lets the tap through; the earlier tap at 0.3 s was swallowed and
        // is not delivered later.
        cover.SceneObject.SetActive(false);
        f.Pointer.Tap(0.5f, Centre);
        f.Run(0.2f);
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void NoClick_WhenNotInteractable_OrDeactivatedDuringThePress()
    {
        using var f = new Fixture();
        f.Button.Interactable = false;
        f.Pointer.Tap(0.05f, Centre).Press(0.3f, Centre).Release(0.5f, Centre);
        f.Run(0.2f);
        Assert.Equal(0, f.Clicks);

        f.Button.Interactable = true;
        // Runs to 0.35 s, between the press at 0.3 and the release at 0.5, so the button goes
        // inactive while held down. The release then happens during the next run, and reactivating
        // must not bring back the old press.
        f.Run(0.15f);
        Assert.True(f.Button.IsPressed);
        f.Button.SceneObject.SetActive(false);
        f.Run(0.2f);
        f.Button.SceneObject.SetActive(true);

        Assert.Equal(0, f.Clicks);
        Assert.False(f.Button.IsPressed);
    }

    [Fact]
    public void AFailingListener_IsLogged_AndTheOthersStillRun()
    {
        using var f = new Fixture();
        // Drops the fixture's own counter, so the count of 1 can come only from the listener
        // placed after the failing one.
        f.Button.OnClick.RemoveAllListeners();
        f.Button.OnClick.AddListener(() => throw new InvalidOperationException("no level"));
        f.Button.OnClick.AddListener(() => f.Clicks++);

        f.Button.Click();

        Assert.Equal(1, f.Clicks);
        Assert.Contains(f.Engine.LogLines, l => l.StartsWith("error: Canvas/Play: Button:", StringComparison.Ordinal) && l.Contains("no level"));
    }

    /// <summary>
    /// A handler owner with one method that fits a click and one that does not, because it takes an
    /// argument.
    /// </summary>
    private sealed class Window : Component
    {
        public int Plays;

        public void ClickBtnPlay() => Plays++;

        public void Takes(int n) => Plays += n;
    }

    [Fact]
    public void AddCall_BindsAPublicHandlerByName_AndRejectsOthers()
    {
        using var f = new Fixture();
        Window w = f.Canvas.AddComponent<Window>();

        f.Button.OnClick.AddCall(w, "ClickBtnPlay");
        f.Button.Click();

        Assert.Equal(1, w.Plays);
        // AddCall adds to the existing listeners, so the fixture's counter runs too. Names that do
        // not fit are refused when bound, not at the first click.
        Assert.Equal(1, f.Clicks);
        var ex = Assert.Throws<ArgumentException>(() => f.Button.OnClick.AddCall(w, "Takes"));
        Assert.Contains("Window has no public method Takes", ex.Message);
        Assert.Throws<ArgumentException>(() => f.Button.OnClick.AddCall(w, "ClickBtnNothing"));
    }

    [Fact]
    public void TargetAndHandler_SetBeforeCreation_BindTheClick_AndABadNameIsOneErrorLine()
    {
        using var f = new Fixture();
        Window w = f.Canvas.AddComponent<Window>();
        // Content sets the fields while the object is being built, before its creation hooks run.
        var good = new SceneObject("Good");
        // An inactive object holds back its creation hooks, which leaves time to fill in Target
        // and Handler; activating it below is what binds them.
        good.SetActive(false);
        Button bound = good.AddComponent<Button>();
        bound.Target = w;
        bound.Handler = "ClickBtnPlay";
        var bad = new SceneObject("Bad");
        bad.SetActive(false);
        Button unbound = bad.AddComponent<Button>();
        unbound.Target = w;
        unbound.Handler = "ClickBtnNothing";

        good.SetActive(true);
        bad.SetActive(true);
        bound.Click();
        // The unbound button must still accept a click without throwing, and the single log line
        // shows that the bad name is not reported again by it.
        unbound.Click();

        Assert.Equal(1, w.Plays);
        Assert.Single(f.Engine.LogLines, l => l.StartsWith("error: Bad: Button:", StringComparison.Ordinal) && l.Contains("ClickBtnNothing"));
    }

    [Fact]
    public void PressedButton_DrawsSmallerAndDarker()
    {
        using var f = new Fixture();
        var items = new List<UiDrawItem>();
        UiDrawList.Build(f.Engine, items);
        UiDrawItem normal = Assert.Single(items);

        f.Pointer.Press(0.05f, Centre);
        f.Run(0.1f);
        // The list is emptied between builds, so Single counts the items of one build.
        items.Clear();
        UiDrawList.Build(f.Engine, items);
        UiDrawItem pressed = Assert.Single(items);

        // The button shrinks about its centre, so the middle stays put while the width follows
        // PressedScale.
        Assert.Equal(normal.Rect.Center, pressed.Rect.Center);
        Assert.Equal(normal.Rect.Width * f.Button.PressedScale, pressed.Rect.Width, 3);
        Assert.True(pressed.Color.R < normal.Color.R);
        Assert.Equal(normal.Color.A, pressed.Color.A);
        // Read while the button is still pressed: the image keeps its own colour, so the darkening
        // exists only in the drawn item.
        Assert.Equal(f.Image.Color, normal.Color);
    }
}
