using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Shell;

/// <summary>Every file the game ships must load without a single content error.</summary>
public class ShippedContentTests
{
    [Fact]
    public void EveryShippedContentFile_LoadsWithoutErrors()
    {
        var lines = new List<string>();
        using Ropefall.Engine.Engine engine = GameBoot.Create(new EngineOptions
        {
            CaptureLog = true,
            LogSink = lines.Add,
            DataDirectory = GameTestEngine.NewDataFolder(),
        });
        var store = new ResourceStore(ContentPaths.FindContentRoot());
        int read = store.CheckAll();
        Assert.True(read > 0, "no content files were read");
        Assert.DoesNotContain(lines, l => l.StartsWith("error:"));
    }
}
