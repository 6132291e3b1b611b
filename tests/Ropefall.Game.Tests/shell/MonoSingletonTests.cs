/*
 * Exercises the lookup, creation, registration and one-time initialisation of MonoSingleton
 * through small components that count their hook calls. A test first creates an engine, because
 * scene objects made afterwards join it and Instance answers for it. Instances arise in two ways
 * here: through AddComponent on a named object, or through Instance, which builds a holder when it
 * finds no usable component. Tests tell these apart by the holder's name, and run frames where
 * start hooks, destruction or scene loads have to take effect.
 */
using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

public class MonoSingletonTests
{
    internal sealed class Alpha : MonoSingleton<Alpha>
    {
        public int Inits;
        public int Starts;

        protected override void Init() => Inits++;

        protected override void OnStart() => Starts++;
    }

    /// <summary>Like the save service: its own creation hook neither registers it nor marks its object.</summary>
    internal sealed class Quiet : MonoSingleton<Quiet>
    {
        /// <summary>
        /// Stays at 0 after AddComponent, since the empty OnCreate leaves registration, and with it
        /// Init, to the first read of Instance.
        /// </summary>
        public int Inits;

        protected override void Init() => Inits++;

        protected override void OnCreate()
        {
        }
    }

    internal sealed class Bystander : Component
    {
    }

    [Fact]
    public void Instance_CreatesAHolderNamedAfterTheType_WhenNoneExists_AndInitsItOnce()
    {
        using GameEngine engine = TestEngine.Create();

        Alpha first = Alpha.Instance;
        Alpha second = Alpha.Instance;

        Assert.Same(first, second);
        Assert.Equal("AlphaMonoSingleton", first.SceneObject.Name);
        Assert.Equal(1, first.Inits);
        Assert.True(engine.SurvivesLoads(first.SceneObject));
    }

    [Fact]
    public void Instance_RegistersAComponentWhoseCreationHookDidNot_AndInitsItOnce()
    {
        using GameEngine engine = TestEngine.Create();
        var shell = new SceneObject("Shell");
        Quiet quiet = shell.AddComponent<Quiet>();
        Assert.Equal(0, quiet.Inits);

        Assert.Same(quiet, Quiet.Instance);
        Assert.Same(quiet, Quiet.Instance);
        Assert.Equal(1, quiet.Inits);
        // Had the lookup missed the component on Shell, a holder with this name would have been
        // built beside it.
        Assert.Null(engine.FindObject("QuietMonoSingleton"));
    }

    [Fact]
    public void Instance_CreatedForAQuietType_IsRegisteredInitedAndSurvivesLoads()
    {
        using GameEngine engine = TestEngine.Create();

        Quiet quiet = Quiet.Instance;

        Assert.Equal(1, quiet.Inits);
        Assert.Same(quiet, Quiet.Instance);
        Assert.True(engine.SurvivesLoads(quiet.SceneObject));
    }

    [Fact]
    public void SaveSvcInstance_IsTheComponentOnTheShellObject()
    {
        using GameEngine engine = TestEngine.Create();
        SaveSvc save = new SceneObject("Shell").AddComponent<SaveSvc>();

        Assert.Same(save, SaveSvc.Instance);
        Assert.Null(engine.FindObject("SaveSvcMonoSingleton"));
    }

    [Fact]
    public void Duplicate_IsRemovedAtCreation_WhileItsObjectStaysAndSurvivesLoads()
    {
        using GameEngine engine = TestEngine.Create();
        Alpha original = new SceneObject("Shell").AddComponent<Alpha>();
        var other = new SceneObject("Other");
        var bystander = other.AddComponent<Bystander>();
        Alpha duplicate = other.AddComponent<Alpha>();

        // The first frame runs the start hooks. LoadScene then takes effect in a following frame,
        // so the second run is needed before survival can be judged.
        engine.Run(1);
        engine.LoadScene("Next");
        engine.Run(1);

        Assert.True(duplicate.IsDestroyed);
        // Both counters at zero show that the duplicate was taken out before its start hook and
        // before any initialisation, while the component beside it was left alone.
        Assert.Equal(0, duplicate.Starts);
        Assert.Equal(0, duplicate.Inits);
        Assert.True(other.IsAlive());
        Assert.True(bystander.IsAlive());
        Assert.True(engine.SurvivesLoads(other));
        Assert.Same(original, Alpha.Instance);
        Assert.Equal(1, original.Inits);
        Assert.Equal(1, original.Starts);
    }

    [Fact]
    public void DestroyedInstance_CountsAsNothing_AndTheNextOneRegisters()
    {
        using GameEngine engine = TestEngine.Create();
        Alpha first = new SceneObject("Shell").AddComponent<Alpha>();
        SceneObject.Destroy(first.SceneObject);
        // Gives the destruction a frame to finish, so the next Alpha meets a dead predecessor and
        // not a live one that would make it the duplicate.
        engine.Run(1);

        Alpha second = new SceneObject("Shell2").AddComponent<Alpha>();

        Assert.Same(second, Alpha.Instance);
        Assert.Equal(1, second.Inits);
        // A wrongly requested removal of the new instance would take effect in this frame, so it
        // is checked for life once more afterwards.
        engine.Run(1);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Instance_SkipsComponentsOnInactiveObjects()
    {
        using GameEngine engine = TestEngine.Create();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Alpha>();

        Alpha found = Alpha.Instance;

        // The holder's name shows that a new instance was built although an Alpha existed on the
        // inactive object.
        Assert.Equal("AlphaMonoSingleton", found.SceneObject.Name);
    }

    [Fact]
    public void Registration_IsPerEngine()
    {
        Alpha inFirst;
        // The first engine is disposed before the second is created, so a registration that
        // outlived its engine would show up as the same object below.
        using (GameEngine first = TestEngine.Create())
            inFirst = Alpha.Instance;
        using GameEngine second = TestEngine.Create();

        Alpha inSecond = Alpha.Instance;

        Assert.NotSame(inFirst, inSecond);
        Assert.Same(second, inSecond.SceneObject.Engine);
    }
}
