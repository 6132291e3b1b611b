using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Raylib;
using Ropefall.Game.Level;
using Ropefall.Game.Sandbox;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.App;

/// <summary>Entry point: reads the command line, boots the game and hands it to a host.</summary>
internal static class Program
{
    private static int RunFrames(HeadlessHost host, int frames)
    {
        host.Run(frames);
        return 0;
    }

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

        if (ContentPaths.TryFindContentRoot() is null)
        {
            // The game is nothing without its content: say what is missing rather than fail with a stack trace.
            Console.Error.WriteLine("error: " + ContentPaths.DescribeMissing());
            return 1;
        }

        // What cannot work is refused before anything is built or written: a plan that cannot be used is bad input
        // like a bad option; a screenshot with nowhere to go, or a window with no display, ends the run.
        SwipePlan? plan = null;
        if (options.Plan is string planFile && (plan = SwipePlan.FromFile(planFile)) is null) return 2;
        if (!options.Headless)
        {
            if (options.Screenshot is string shot && RaylibHost.ScreenshotProblem(shot) is { } badShot)
            {
                Console.Error.WriteLine("error: " + badShot);
                return 1;
            }
            if (RaylibHost.DisplayProblem() is { } noDisplay)
            {
                Console.Error.WriteLine("error: " + noDisplay + " (--headless runs without a window)");
                return 1;
            }
        }

        // The game in a window: its code warms up on another thread while the window opens.
        Task<string?>? warmUp = options.Headless || options.Sandbox is not null ? null : WarmUp.Start();
        EngineOptions engineOptions = options.ToEngineOptions();
        using GameEngine engine = options.Sandbox is { } scene ? SandboxBoot.Create(scene, engineOptions) : GameBoot.Create(engineOptions);
        using var signals = new QuitSignals(engine);
        if (options.Level is int level) SaveSvc.PresetLevel(level);
        PlanPlayer? player = plan is null ? null : PlanPlayer.Start(plan);
        int code = Run(engine, options, engineOptions, player, warmUp);
        return signals.ExitCode ?? code;
    }

    private static int Run(GameEngine engine, CommandLine options, EngineOptions engineOptions, PlanPlayer? player, Task<string?>? warmUp)
    {
        if (options.Headless)
        {
            var host = new HeadlessHost(engine);
            var stats = new RunStats(engine);
            // A replay runs to its outcome unless --frames stops it first.
            int code = player is not null
                ? player.RunToOutcome(host, options.Frames)
                : RunFrames(host, options.FramesToRun ?? CommandLine.DefaultHeadlessFrames);
            // One closing line on what happened.
            engine.MakeCurrent();
            Console.Error.WriteLine(stats.Line(engine));
            if (options.Sandbox is null) Console.Error.WriteLine(LevelSys.Instance.Summary(engine.GameTime));
            return code;
        }

        try
        {
            var stats = new RunStats(engine);
            int code = RaylibHost.Run(engine, new RaylibHostOptions
            {
                WindowWidth = engineOptions.ScreenWidth,
                WindowHeight = engineOptions.ScreenHeight,
                MaxFrames = options.FramesToRun,
                ScreenshotPath = options.Screenshot,
                Uncapped = options.Uncapped,
                ContentRoot = engine.Resources.Root,
                // A size asked for, or a screenshot, is a one-off: the window the player left is kept for later.
                RememberPlacement = options.Width is null && options.Screenshot is null,
                ShowStats = options.Stats,
                StartUpWork = warmUp,
            });
            // A screenshot run ends with the same figures as a headless one.
            if (options.Screenshot is not null && !engine.IsDisposed)
            {
                engine.MakeCurrent();
                Console.Error.WriteLine(stats.Line(engine));
            }
            return code;
        }
        catch (InvalidOperationException ex)
        {
            // No OpenGL: say so plainly rather than with a stack trace.
            Console.Error.WriteLine("error: " + ex.Message + " (--headless runs without a window)");
            return 1;
        }
    }
}
