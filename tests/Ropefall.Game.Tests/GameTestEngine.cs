using Ropefall.Engine;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests;

/// <summary>A headless engine for game tests: captured log, fixed 1/60 s frames.</summary>
internal static class GameTestEngine
{
    public const float Frame = 1f / 60f;

    public static GameEngine Create() => new(new EngineOptions { CaptureLog = true, LogSink = _ => { } });

    public static void Run(this GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Frame);
    }

    public static void RunSeconds(this GameEngine engine, float seconds) => engine.Run((int)MathF.Round(seconds * 60f));
}
