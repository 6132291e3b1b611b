/*
 * Checks that scenes written as content files load through the engine. Each test writes files
 * under Scenes, calls UseContentScenes so that the engine takes its scenes from the store, then
 * calls LoadScene and runs one frame before looking at the active scene or the errors.
 */
namespace Ropefall.Engine.Tests.Content;

public class SceneSourceTests
{
    [Fact]
    public void LoadScene_BuildsEveryRoot_WiringAcrossRootsBeforeAnyHook()
    {
        using var fx = new ContentFixture();
        fx.Write("objects/Goal.json", """{ "name": "Goal", "children": [{ "name": "Target", "components": [{ "type": "Holder", "Mass": 6 }] }] }""");
        // LoadLevel stands first but refers to an object inside Goal, the second root. Its
        // creation hook can only see Target if all roots exist and are wired before hooks run.
        fx.Write("Scenes/Level.json", """
            {
              "scene": "Level",
              "objects": [
                { "name": "LoadLevel", "components": [{ "type": "HookWatcher", "Child": {"ref": "/Goal/Target"}, "Other": {"ref": "/Goal/Target"} }] },
                { "template": "objects/Goal", "position": [0, -3, 0] },
              ],
            }
            """);
        fx.Engine.UseContentScenes();
        var shell = new SceneObject("Shell");
        // Without this mark the shell would go with the old scene. It isn't among the active
        // scene's roots, so the count stays at two after the reload.
        shell.MarkSurviveLoads();

        fx.Engine.LoadScene("Level");
        fx.Engine.Run(1);

        Assert.Empty(fx.Errors);
        Assert.Equal("Level", fx.Engine.ActiveScene.Name);
        Assert.Equal(new[] { "LoadLevel", "Goal" }, fx.Engine.ActiveScene.Roots.Select(r => r.Name));
        HookWatcher w = fx.Engine.FindComponent<HookWatcher>()!;
        Assert.Equal("child Target under Goal, other mass 6, 0 children, parent -", w.Seen);

        fx.Engine.LoadScene("Level"); // a reload builds fresh objects from the same file
        fx.Engine.Run(1);
        Assert.NotSame(w, fx.Engine.FindComponent<HookWatcher>());
        Assert.Equal(2, fx.Engine.ActiveScene.Roots.Count);
        Assert.True(shell.IsAlive());
    }

    [Fact]
    public void MissingScene_IsReportedByTheEngine_AndBadSceneMembersByTheFile()
    {
        using var fx = new ContentFixture();
        // Neither the wrong name nor the unknown member stops the load: both are reported and the
        // object is still built.
        fx.Write("Scenes/Odd.json", """{ "scene": "Other", "objects": [{ "name": "Kept" }], "extra": 1 }""");
        fx.Engine.UseContentScenes();

        fx.Engine.LoadScene("Nowhere");
        fx.Engine.Run(1);
        fx.Engine.LoadScene("Odd");
        fx.Engine.Run(1);

        Assert.Equal(new[]
        {
            "error: scene \"Nowhere\" could not be loaded: no such scene",
            "error: content/Scenes/Odd.json: $.scene: the scene is named \"Other\" but its file is for \"Odd\"",
            "error: content/Scenes/Odd.json: $.extra: unknown member \"extra\" (a scene has \"scene\" and \"objects\")",
        }, fx.Errors);
        Assert.Equal("Kept", Assert.Single(fx.Engine.ActiveScene.Roots).Name);
    }
}
