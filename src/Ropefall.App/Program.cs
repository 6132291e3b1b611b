using Ropefall.Engine;
using Ropefall.Engine.Raylib;
using Ropefall.Game.Level;
using Ropefall.Game.Sandbox;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.App;

/// <summary>Entry point: reads the command line, boots the game and hands it to a host.</summary>
internal static class Program
{
    internal static int Main(string[] args)
    {
        // The game's log lines are written to standard error, here and only here.
        Log.DefaultSink = static line => Console.Error.WriteLine(line);
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }

        if (options.Sandbox == CommandLine.SandboxList)
        {
            Console.Out.Write(SandboxScenes.Describe());
            return 0;
        }

        var defaults = new EngineOptions();
        var engineOptions = new EngineOptions
        {
            DataDirectory = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
            ScreenWidth = options.Width ?? defaults.ScreenWidth,
            ScreenHeight = options.Height ?? defaults.ScreenHeight,
        };
        using GameEngine engine = options.Sandbox is { } scene ? SandboxBoot.Create(scene, engineOptions) : GameBoot.Create(engineOptions);
        if (options.Level is int level) SaveSvc.PresetLevel(level);
        PlanPlayer? player = null;
        if (options.Plan is string planFile)
        {
            SwipePlan? plan = SwipePlan.FromFile(planFile);
            if (plan is null) return 1;
            player = PlanPlayer.Start(plan);
        }

        if (options.Headless)
        {
            var host = new HeadlessHost(engine);
            if (player is null)
            {
                host.Run(options.FramesToRun ?? CommandLine.DefaultHeadlessFrames);
                return 0;
            }
            // A replay runs to its outcome unless --frames stops it first.
            int limit = options.Frames ?? int.MaxValue;
            while (!player.IsDone && host.FramesRun < limit && host.Step(1) == 1) { }
            host.Quit();
            return player.Outcome == PlanPlayer.PlanOutcome.Won ? 0 : 1;
        }

        if (!HasDisplay())
        {
            Console.Error.WriteLine("error: no display to open a window on (DISPLAY is not set); --headless runs without one, xvfb-run gives one");
            return 1;
        }
        try
        {
            return RaylibHost.Run(engine, new RaylibHostOptions
            {
                WindowWidth = options.Width ?? defaults.ScreenWidth,
                WindowHeight = options.Height ?? defaults.ScreenHeight,
                MaxFrames = options.FramesToRun,
                ScreenshotPath = options.Screenshot,
                ContentRoot = engine.Resources.Root,
            });
        }
        catch (InvalidOperationException ex)
        {
            // No display or no OpenGL: say so plainly rather than with a stack trace.
            Console.Error.WriteLine("error: " + ex.Message + " (--headless runs without a window)");
            return 1;
        }
    }

    /// <summary>False on Linux without an X or Wayland display, where opening a window would only crash.</summary>
    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
