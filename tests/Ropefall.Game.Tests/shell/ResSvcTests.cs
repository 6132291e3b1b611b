/*
 * Checks how ResSvc loads and caches assets, and how it passes scene loads on to the engine. The
 * constructor connects a content folder's store to a fresh engine and adds the service to a shell
 * object, so each test begins with an empty cache. The store's FileReads count and the service's
 * own dictionaries then show whether a request was answered from the cache or from a file. The
 * scene test replaces the engine's scene source with one that records the names it is asked to
 * build.
 */
using Ropefall.Engine;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Content;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

public sealed class ResSvcTests : IDisposable
{
    private readonly ContentFolder content = new ContentFolder().WithTemplate("stage/Stage12").WithTemplate("Effect/DeadBlood");
    private readonly GameEngine engine = TestEngine.Create();
    private readonly ResSvc res;

    public ResSvcTests()
    {
        engine.Resources = content.Store;
        res = new SceneObject("Shell").AddComponent<ResSvc>();
    }

    public void Dispose()
    {
        // The engine goes first, as it still refers to the store that belongs to the content
        // folder.
        engine.Dispose();
        content.Dispose();
    }

    [Fact]
    public void ACachedPath_IsReadFromTheStoreOnce_AndGivesTheSameTemplate()
    {
        // Joining the number to the prefix gives "stage/Stage12", the same key as the literal path
        // in the next calls.
        Template? first = res.LoadPrefab(PathDefine.Stage + 12, true);
        Template? second = res.LoadPrefab("stage/Stage12", true);
        Template? uncached = res.LoadPrefab("stage/Stage12", false);

        Assert.NotNull(first);
        Assert.Equal("stage/Stage12", first.Path);
        Assert.Same(first, second);
        // Passing false keeps a result from being stored, yet an entry that is already cached is
        // still used, hence the single file read below.
        Assert.Same(first, uncached);
        Assert.Equal(1, content.Store.FileReads);
    }

    [Fact]
    public void APathNeverCached_IsReadEveryTime_AndLeavesTheCacheAsItIs()
    {
        Template? a = res.LoadPrefab(PathDefine.Blood, false);
        Template? b = res.LoadPrefab(PathDefine.Blood, false);

        Assert.NotNull(a);
        // Two different objects and two reads show that the store keeps no copy of its own, so
        // sharing comes from the service's cache.
        Assert.NotSame(a, b);
        Assert.Equal(2, content.Store.FileReads);
        Assert.Empty(res.prefabCache);
    }

    [Fact]
    public void AMissingPathAskedWithCaching_StaysMissing_EvenOnceTheStoreCouldServeIt()
    {
        Assert.Null(res.LoadPrefab("Weapon/Shell01", true));
        // The file appears after the miss was cached. The stored null keeps answering, even for a
        // request without caching, while the direct load below proves that the file itself is
        // good.
        content.WithTemplate("Weapon/Shell01");

        Assert.Null(res.LoadPrefab("Weapon/Shell01", true));
        Assert.Null(res.LoadPrefab("Weapon/Shell01", false));
        Assert.NotNull(content.Store.Load<Template>("Weapon/Shell01"));
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void OnePath_IsCachedSeparatelyPerKindOfAsset()
    {
        content.WithTemplate("ResAudios/click").With("ResAudios/click.wav");

        AudioClip? clip = res.LoadAudioClip("ResAudios/click", true);
        Assert.Empty(res.prefabCache);
        Template? template = res.LoadPrefab("ResAudios/click", true);

        Assert.NotNull(clip);
        Assert.NotNull(template);
        Assert.Same(clip, res.LoadAudioClip("ResAudios/click", true));
        Assert.Same(template, res.LoadPrefab("ResAudios/click", true));
        // One read for the clip and one for the template; the repeated requests added none.
        Assert.Equal(2, content.Store.FileReads);
        Assert.Null(res.LoadMaterial("ResAudios/click", true));
        // A missing material leaves a key with a null value, which is how a miss is remembered.
        Assert.True(res.matCache.ContainsKey("ResAudios/click"));
    }

    [Fact]
    public void LoadScene_SwitchesAtTheStartOfTheNextFrame()
    {
        var built = new List<string>();
        engine.SceneSource = new NamedScenes(built);

        res.LoadScene(PathDefine.Level);
        Assert.Empty(built);
        Assert.NotEqual("Level", engine.ActiveScene.Name);

        engine.Run(1);
        Assert.Equal(new[] { "Level" }, built);
        Assert.Equal("Level", engine.ActiveScene.Name);
    }

    private sealed class NamedScenes(List<string> built) : ISceneSource
    {
        public bool BuildScene(string sceneName, GameEngine engine)
        {
            // Recording the name here shows when the engine really builds the scene, as opposed to
            // when the load was requested.
            built.Add(sceneName);
            return true;
        }
    }
}
