namespace Ropefall.Engine.Tests.Core;

/// <summary>Where log lines go: the current engine's sink, else the default sink the App sets, else nowhere.</summary>
public class LogTests
{
    [Fact]
    public void ALine_GoesToTheCurrentEnginesSink_ElseToTheDefaultSink_AndIsCapturedEitherWay()
    {
        var ownSink = new List<string>();
        var defaultSink = new List<string>();
        Action<string>? before = Log.DefaultSink;
        Engine? current = Engine.Current;
        // Other tests may log through the default sink meanwhile: each line here is told apart by a marker.
        string marker = Guid.NewGuid().ToString("N");
        Log.DefaultSink = line =>
        {
            lock (defaultSink) defaultSink.Add(line);
        };
        try
        {
            using var withSink = new Engine(new EngineOptions { LogSink = ownSink.Add, CaptureLog = true });
            using var withoutSink = new Engine(new EngineOptions { CaptureLog = true });

            withSink.MakeCurrent();
            Log.Error("own " + marker);
            withoutSink.MakeCurrent();
            Log.Warning("unset " + marker);
            withoutSink.Dispose(); // no engine is current now
            Log.Info("no engine " + marker);

            Assert.Equal(["error: own " + marker], ownSink);
            Assert.Equal(["error: own " + marker], withSink.LogLines);
            Assert.Equal(["warning: unset " + marker], withoutSink.LogLines);
            string[] mine;
            lock (defaultSink) mine = defaultSink.Where(l => l.EndsWith(marker, StringComparison.Ordinal)).ToArray();
            Assert.Equal(["warning: unset " + marker, "no engine " + marker], mine);
        }
        finally
        {
            Log.DefaultSink = before;
            if (current is { IsDisposed: false }) current.MakeCurrent();
        }
    }
}
