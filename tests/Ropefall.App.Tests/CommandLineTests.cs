/*
 * Checks the contract of CommandLine.Parse: a good command line gives an object and a null error,
 * a bad one gives null and a reason. The tests work on argument arrays without starting the game.
 * The last one goes further and builds an engine from the parsed options, to see that a flag
 * reaches the component it controls.
 */
using Ropefall.Engine.Rendering;

namespace Ropefall.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        CommandLine? c = CommandLine.Parse(
            ["--size", "720x1280", "--level", "12", "--frames", "90", "--screenshot", "out.png", "--data-dir", "/tmp/rf", "--stats"],
            out string? error);

        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal((720, 1280), (c.Width, c.Height));
        Assert.Equal(12, c.Level);
        Assert.Equal(90, c.Frames);
        Assert.Equal("out.png", c.Screenshot);
        Assert.Equal("/tmp/rf", c.DataDir);
        Assert.True(c.Stats);
        // Headless is left out of the arguments because Parse rejects it together with
        // --screenshot or --stats.
        Assert.False(c.Headless);
        Assert.False(c.Help);
    }

    /// <summary>
    /// An explicit --frames wins over the mode's default, so --headless with 5 gives 5. With
    /// neither a mode nor a count the result is null, not zero.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--headless" }, CommandLine.DefaultHeadlessFrames)]
    [InlineData(new[] { "--headless", "--frames", "5" }, 5)]
    [InlineData(new[] { "--screenshot", "a.png" }, CommandLine.DefaultScreenshotFrames)]
    [InlineData(new[] { "--frames", "30" }, 30)]
    public void FramesToRun_FallsBackToTheModesDefault(string[] args, int? frames)
    {
        CommandLine? c = CommandLine.Parse(args, out _);

        Assert.Equal(frames, c!.FramesToRun);
    }

    /// <summary>
    /// A value is missing, malformed, out of range or in conflict with another option. "--frames
    /// --headless" must not take the next option as its number, and "folder.png/" contains .png but
    /// ends in a separator, so it names no file. Level 0 and level 41 lie just outside the accepted
    /// range.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "axb")]
    [InlineData("--level", "0")]
    [InlineData("--level", "41")]
    [InlineData("--level", "-3")]
    [InlineData("--level", "two")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "--headless")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "shot")]
    [InlineData("--screenshot", "shot.txt")]
    [InlineData("--screenshot", "folder.png/")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--stats")]
    [InlineData("--headless", "--uncapped")]
    [InlineData("stray")]
    public void ABadCommandLine_IsRejectedWithAReason(params string[] args)
    {
        CommandLine? c = CommandLine.Parse(args, out string? error);

        Assert.Null(c);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Usage_NamesEveryOption()
    {
        foreach (string option in new[] { "--size", "--level", "--frames", "--screenshot", "--headless", "--data-dir", "--debug-draw", "--stats", "--uncapped", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugDrawing_IsOnlyOnWithItsOption(bool given)
    {
        CommandLine? c = CommandLine.Parse(given ? ["--headless", "--debug-draw"] : ["--headless"], out string? error);

        Assert.Null(error);
        Assert.Equal(given, c!.DebugDraw);
        // Follows the flag through its stages: the parsed value, the engine options made from it,
        // and the DebugDraw found in the built engine.
        Assert.Equal(given, c.ToEngineOptions().DebugDraw);
        using Engine.Engine engine = Engine.Engine.CreateStandard(c.ToEngineOptions());
        Assert.Equal(given, DebugDraw.Get(engine)!.Enabled);
    }
}
