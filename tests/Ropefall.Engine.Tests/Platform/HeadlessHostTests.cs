/*
 * Drives an engine through HeadlessHost.Run and compares the returned frame count with what a
 * Watcher component saw. The watcher counts its ticks and quit reports, and can itself ask to quit
 * from inside a tick.
 */
namespace Ropefall.Engine.Tests.Platform;

public class HeadlessHostTests
{
    private sealed class Watcher : Component
    {
        public int Ticks;
        public int QuitReports;
        /// <summary>
        /// Ticks is at least 1 when compared, so −1 means the watcher does not ask to quit.
        /// </summary>
        public int QuitAtTick = -1;

        protected internal override void OnTick()
        {
            Ticks++;
            if (Ticks == QuitAtTick) Application.Quit();
        }

        protected internal override void OnApplicationQuit() => QuitReports++;
    }

    [Fact]
    public void Run_AdvancesExactlyOneSixtiethPerFrame_ThenDeliversTheQuitReportOnce()
    {
        using Engine engine = TestEngine.Create();
        Watcher w = new SceneObject("w").AddComponent<Watcher>();
        var host = new HeadlessHost(engine);

        int frames = host.Run(120);

        Assert.Equal(120, frames);
        Assert.Equal(120, engine.FrameCount);
        Assert.Equal(2.0, engine.GameTime, 4);
        Assert.Equal(1f / 60f, engine.UnscaledDeltaTime);
        Assert.Equal(120, w.Ticks);
        Assert.Equal(1, w.QuitReports);
    }

    [Fact]
    public void Run_StopsAfterTheFrameInWhichTheGameAskedToQuit()
    {
        using Engine engine = TestEngine.Create();
        Watcher w = new SceneObject("w").AddComponent<Watcher>();
        w.QuitAtTick = 10;

        int frames = new HeadlessHost(engine).Run(100);

        // Quit is called during tick 10; that frame still counts, and an eleventh does not start.
        Assert.Equal(10, frames);
        Assert.Equal(10, w.Ticks);
        Assert.Equal(1, w.QuitReports);
    }
}
