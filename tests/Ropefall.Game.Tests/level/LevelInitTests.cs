/*
 * Builds a small level by hand and checks what InitLevel and BeginPlay do with it: counting the
 * ropes, holding back the actor's collider until they are ready, keeping frames steady meanwhile,
 * and starting the actor. LevelScene puts engine, camera, level, actor and ropes together in its
 * constructor, and disposing it disposes the engine. A test runs one frame, calls InitLevel, then
 * runs more frames while initDoneNum climbs towards allRopeNum. BeginPlay comes after InitLevel,
 * and the swipe test also sets LevelSys.IsBegin.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Content;
using Ropefall.Engine.Input;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Objects;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.Level;

/// <summary>
/// A level built the way a level template is: a root with the <see cref="GameLevel"/>, the rope solver "Ropes"
/// below it with the shipped actor and its ropes, built inactive and then woken. <see cref="GameLevel.InitLevel"/>
/// has not run yet.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public LevelScene(int cuttable, int around, bool tutorial = false)
    {
        Engine = TestEngine.Create();
        // The store has to be in place before the actor template is loaded from it below.
        Engine.Resources = GameBoot.CreateStore();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5.25f, -13f);
        cam.AddComponent<Camera>().FieldOfView = 45f;

        var root = new SceneObject("Stage");
        // Inactive while it is built, so that the fields assigned after each AddComponent are
        // filled in before SetActive(true) wakes the components.
        root.SetActive(false);
        Level = root.AddComponent<GameLevel>();
        var solver = new SceneObject("Ropes");
        solver.Transform.SetParent(root.Transform);
        solver.AddComponent<RopeSolver>();
        SceneObject actor = Engine.Resources.Load<Template>("character/Actor")!
            .Instantiate(new Vector3(0f, 6f, 0f), Rotations.Euler(0f, 180f, 0f), solver.Transform);
        Actor = actor.GetComponent<Actor>()!;

        var bound = new List<Ropefall.Engine.Ropes.Rope>();
        for (int i = 0; i < cuttable; i++)
        {
            var anchor = new SceneObject("Anchor" + i);
            anchor.Transform.SetParent(solver.Transform);
            // Anchors stand 2 units apart at height 9: x is -1 for rope 0 and 1 for rope 1, either
            // side of the actor at x 0.
            anchor.Transform.Position = new Vector3(-1f + 2f * i, 9f, 0f);
            CanCutRope rope = RopeObject("Rope" + i, solver.Transform).AddComponent<CanCutRope>();
            rope.Start = anchor.Transform;
            rope.End = actor.Transform.Find("RopePoint");
            rope.EndRig = actor.Transform;
            bound.Add(rope.GetComponent<Ropefall.Engine.Ropes.Rope>()!);
        }
        for (int i = 0; i < around; i++)
        {
            SceneObject obj = RopeObject("Around" + i, solver.Transform);
            obj.Transform.Position = new Vector3(0f, 6f + 0.2f * i, 0f);
            // Three path points on a shallow arc, y = x²: 0.09, 0 and 0.09 above the rope object,
            // and 0.25 towards the camera.
            foreach (float x in new[] { -0.3f, 0f, 0.3f })
            {
                var p = new SceneObject("p");
                p.Transform.SetParent(obj.Transform);
                p.Transform.LocalPosition = new Vector3(x, x * x, -0.25f);
            }
            obj.AddComponent<ArroundRope>();
        }
        // Only the cuttable ropes are bound to the actor; the around ropes are left out of this
        // list.
        Actor.BindRopes = bound;
        if (tutorial)
        {
            var t = new SceneObject("Tutorial");
            t.Transform.SetParent(root.Transform);
            var hand = new SceneObject("Hand");
            hand.Transform.SetParent(t.Transform);
            // The hand starts hidden, so finding it active later shows that BeginPlay switched it
            // on.
            hand.SetActive(false);
            Tutorial = t.AddComponent<Tutorial>();
            Tutorial.startTf = t.Transform;
            Tutorial.endTf = solver.Transform;
        }
        root.SetActive(true);
    }

    /// <summary>
    /// Parents the object before adding components, so they join a hierarchy that is still
    /// inactive. The caller adds CanCutRope or ArroundRope to the same object afterwards.
    /// </summary>
    private static SceneObject RopeObject(string name, Transform parent)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Rope") };
        o.Transform.SetParent(parent);
        o.AddComponent<Ropefall.Engine.Ropes.Rope>();
        o.AddComponent<RopeRenderer>();
        return o;
    }

    public GameEngine Engine { get; }

    public GameLevel Level { get; }

    public Actor Actor { get; }

    public Tutorial? Tutorial { get; }

    public void Dispose() => Engine.Dispose();
}

public class LevelInitTests
{
    [Fact]
    public void InitLevel_FindsTheActor_AndSwitchesItsColliderOnWhenTheLastRopeIsReady()
    {
        using var scene = new LevelScene(cuttable: 2, around: 1);
        scene.Engine.Run(1);
        // Switched off by hand, so that finding it on later can only come from the level's own
        // start-up.
        scene.Actor.SetColliderActive(false);

        scene.Level.InitLevel();

        Assert.Same(scene.Actor, scene.Level.actor);
        // Two cuttable ropes and one around rope are counted together, while canCutRopes below
        // holds just the two cuttable ones.
        Assert.Equal(3, scene.Level.allRopeNum);
        Assert.Equal(new[] { "Rope0", "Rope1" }, scene.Level.canCutRopes.Select(r => r.Name));
        Assert.False(scene.Actor.MainCollider!.Enabled);
        // Stops after 30 frames at the latest; if a rope is still not ready by then, the count
        // check after the loop fails instead of the test hanging.
        for (int i = 0; i < 30 && scene.Level.initDoneNum < 3; i++)
        {
            Assert.False(scene.Actor.MainCollider.Enabled, "the collider waits for every rope");
            Assert.True(scene.Engine.SteadyFrames, "frames are steady while the ropes take hold");
            scene.Engine.Run(1);
        }
        Assert.Equal(3, scene.Level.initDoneNum);
        Assert.True(scene.Actor.MainCollider.Enabled);
        Assert.False(scene.Engine.SteadyFrames);
    }

    [Fact]
    public void ALevelWhoseRopeIsNeverBuilt_KeepsFramesSteady_OnlyForAWhile()
    {
        using var scene = new LevelScene(cuttable: 2, around: 0);
        scene.Engine.Run(1);
        scene.Level.GetComponentsInChildren<CanCutRope>()[1].End = null; // broken content: this rope never gets built
        scene.Level.InitLevel();

        // Runs one frame fewer than the limit, so steady frames must still be on; the single frame
        // after the checks reaches the limit and must end them. One rope of two stays unready
        // throughout, so it is the limit and not the rope count that ends them.
        for (int i = 1; i < GameLevel.MaxSteadyFrames; i++) scene.Engine.Frame(0.1f);
        Assert.Equal(1, scene.Level.initDoneNum);
        Assert.True(scene.Engine.SteadyFrames);
        scene.Engine.Frame(0.1f);
        Assert.False(scene.Engine.SteadyFrames, "the clock goes its own way again");
    }

    [Fact]
    public void LevelWithOnlyAroundRopes_CutsNothing_ButStillSwitchesTheColliderOn()
    {
        using var scene = new LevelScene(cuttable: 0, around: 2);
        scene.Engine.Run(1);
        scene.Actor.SetColliderActive(false);

        scene.Level.InitLevel();
        scene.Engine.Run(5);

        Assert.Empty(scene.Level.canCutRopes);
        Assert.Equal(2, scene.Level.initDoneNum);
        Assert.True(scene.Actor.MainCollider!.Enabled);
    }

    [Fact]
    public void LevelWithoutRopes_NeverSwitchesTheColliderOn()
    {
        using var scene = new LevelScene(cuttable: 0, around: 0);
        scene.Engine.Run(1);
        scene.Actor.SetColliderActive(false);

        scene.Level.InitLevel();
        scene.Engine.Run(5);

        // With no rope to become ready, nothing triggers the switch, and the collider stays as the
        // test left it: off.
        Assert.Equal(0, scene.Level.allRopeNum);
        Assert.False(scene.Actor.MainCollider!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BeginPlay_StartsTheActor_AndShowsTheHandIfThereIsOne(bool withTutorial)
    {
        using var scene = new LevelScene(cuttable: 1, around: 0, tutorial: withTutorial);
        scene.Engine.Run(1);
        scene.Level.InitLevel();
        // InitLevel finds the tutorial among the level's objects, or leaves the field null when
        // the scene has none.
        Assert.Equal(withTutorial, scene.Level.tutorial is not null);

        scene.Level.BeginPlay();

        Animator canvas = scene.Actor.Transform.Find("Canvas")!.SceneObject.GetComponent<Animator>()!;
        // Read straight after BeginPlay, with no frame run in between.
        Assert.True(canvas.IsTriggerSet("IsStart"));
        if (withTutorial) Assert.True(scene.Tutorial!.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Empty(scene.Engine.Errors());
    }

    [Fact]
    public void SwipingBothRopes_ReleasesTheActor_WhichFalls()
    {
        using var scene = new LevelScene(cuttable: 2, around: 1);
        // Swipes are tested against ropes only while play has begun, so without this the swipe
        // below would cut nothing.
        LevelSys.Instance.IsBegin = true;
        scene.Engine.Run(1);
        scene.Level.InitLevel();
        // Gives the ropes half a second to be built before they are swiped.
        scene.Engine.RunSeconds(0.5f);
        scene.Level.BeginPlay();
        Camera camera = Camera.Main!;
        // Turns a point in the z = 0 plane, where the anchors and the actor are, into the pixel
        // position the pointer script needs.
        Vector2 Screen(float x, float y)
        {
            Vector3 s = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(s.X, s.Y);
        }
        // Slightly in the future, so the press is still to come when the next frame runs. The
        // swipe ends 0.21 s from now, which leaves about one second of the 1.2 s run for a fall of
        // more than 2 units.
        float t0 = scene.Engine.GameTime + 0.01f;
        // One swipe across both ropes, high above the actor.
        Pointer.SetSource(new ScriptedPointer().Swipe(t0, Screen(-1.5f, 8.3f), Screen(1.5f, 8.3f), 0.2f));
        float startY = scene.Actor.Transform.Position.Y;

        scene.Engine.RunSeconds(1.2f);

        Assert.True(scene.Level.canCutRopes.All(r => r.isCut));
        Assert.True(scene.Actor.IsRealease);
        Assert.True(scene.Actor.Transform.Position.Y < startY - 2f, $"the actor fell from {startY} to {scene.Actor.Transform.Position.Y}");
    }
}
