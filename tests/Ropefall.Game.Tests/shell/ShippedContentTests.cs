using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Shell;

/// <summary>Every file the game ships must load without a single content error.</summary>
public class ShippedContentTests
{
    [Fact]
    public void EveryShippedContentFile_LoadsWithoutErrors()
    {
        using Ropefall.Engine.Engine engine = GameBoot.Create(TestEngine.Options());
        var store = GameBoot.CreateStore();
        int read = store.CheckAll();
        Assert.True(read > 0, "no content files were read");
        Assert.Empty(engine.Errors());
    }
}
