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

        EngineOptions engineOptions = options.ToEngineOptions();
        using GameEngine engine = options.Sandbox is { } scene ? SandboxBoot.Create(scene, engineOptions) : GameBoot.Create(engineOptions);
        if (options.Level is int level) SaveSvc.PresetLevel(level);
        PlanPlayer? player = null;
        if (options.Plan is string planFile && (player = PlanPlayer.StartFromFile(planFile)) is null) return 1;

        if (options.Headless)
        {
            var host = new HeadlessHost(engine);
            // A replay runs to its outcome unless --frames stops it first.
            if (player is not null) return player.RunToOutcome(host, options.Frames);
            host.Run(options.FramesToRun ?? CommandLine.DefaultHeadlessFrames);
            return 0;
        }

        try
        {
            return RaylibHost.Run(engine, new RaylibHostOptions
            {
                WindowWidth = engineOptions.ScreenWidth,
                WindowHeight = engineOptions.ScreenHeight,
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
}
