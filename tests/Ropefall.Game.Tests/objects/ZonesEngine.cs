using Ropefall.Engine;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Objects;

/// <summary>
/// A test engine for zone tests whose data folder is a fresh temporary one: a win advances and saves the level
/// number, which must not touch the user's save file or race with other tests.
/// </summary>
internal sealed class ZonesEngine : IDisposable
{
    private readonly TempFolder data = new();

    public ZonesEngine() =>
        Engine = new GameEngine(new EngineOptions { CaptureLog = true, LogSink = _ => { }, DataDirectory = data.Path });

    public GameEngine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        data.Dispose();
    }
}
