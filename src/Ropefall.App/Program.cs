using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.App;

/// <summary>Entry point: reads the command line, boots the game and hands it to a host.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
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

        var defaults = new EngineOptions();
        using GameEngine engine = GameBoot.Create(new EngineOptions
        {
            DataDirectory = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
            ScreenWidth = options.Width ?? defaults.ScreenWidth,
            ScreenHeight = options.Height ?? defaults.ScreenHeight,
        });
        if (options.Level is int level) SaveSvc.PresetLevel(level);

        if (options.Headless)
        {
            new HeadlessHost(engine).Run(options.FramesToRun ?? CommandLine.DefaultHeadlessFrames);
            return 0;
        }

        Console.Error.WriteLine("error: this build has no window host yet; run with --headless");
        return 1;
    }
}
