using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Torture;

/// <summary>
/// What the suite runs in child processes: "save-loop DIR" (the kill test's saver), "run" (a headless game on some
/// content), "soak" (random-swipe attempts) and "replay" (a plan played to its end, with the state hash).
/// </summary>
internal static class ChildModes
{
    public static bool TryRun(string[] args, out int code)
    {
        code = 0;
        if (args[0] is "save-loop" or "run" or "soak" or "replay") EndWithTheSuite();
        switch (args[0])
        {
            case "save-loop":
                code = KillTest.SaveLoop(args[1]);
                return true;
            case "run":
                code = RunContent(Named(args));
                return true;
            case "soak":
                code = Soak.RunChild(Named(args));
                return true;
            case "replay":
                code = Replay.RunChild(Named(args));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Ends this child when the suite that started it has gone (its end of standard input closes), so that an
    /// interrupted suite leaves no game running.
    /// </summary>
    private static void EndWithTheSuite()
    {
        var watch = new Thread(static () =>
        {
            try
            {
                while (Console.In.Read() >= 0) { }
            }
            catch (IOException)
            {
            }
            Environment.Exit(3);
        })
        { IsBackground = true, Name = "suite watch" };
        watch.Start();
    }

    /// <summary>"--name value" pairs after the mode.</summary>
    public static Dictionary<string, string> Named(string[] args)
    {
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i + 1 < args.Length; i += 2) named[args[i].TrimStart('-')] = args[i + 1];
        return named;
    }

    public static int Int(this Dictionary<string, string> named, string key, int fallback) =>
        named.TryGetValue(key, out string? v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// The game headless on the content folder "--content": level "--level" played by the plan "--plan" when given
    /// (else 600 frames), then the template "--load" loaded and instantiated on its own for 3 s more. Prints
    /// "run: done" at its end; exceptions that nothing catches are left to end the process.
    /// </summary>
    private static int RunContent(Dictionary<string, string> named)
    {
        var options = new EngineOptions { DataDirectory = named["data"] };
        using GameEngine engine = GameBoot.Create(options, named["content"]);
        SaveSvc.PresetLevel(named.Int("level", 1));
        var host = new HeadlessHost(engine);
        if (named.TryGetValue("plan", out string? plan) && PlanPlayer.StartFromFile(plan) is PlanPlayer player)
        {
            while (!player.IsDone && host.FramesRun < 1500 && host.Step(1) == 1) { }
        }
        else
        {
            host.Step(600);
        }
        if (named.TryGetValue("load", out string? path))
        {
            engine.MakeCurrent();
            Template? t = engine.Resources.Load<Template>(path);
            t?.Instantiate(new Vector3(0f, 5f, 0f), Quaternion.Identity);
            host.Step(180);
        }
        host.Quit();
        Console.Out.WriteLine("run: done");
        return 0;
    }
}
