using Ropefall.Engine.Animation;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Haptics;
using Ropefall.Engine.Input;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Tweening;
using Ropefall.Engine.UI;

namespace Ropefall.Engine;

public sealed partial class Engine
{
    // In the order of their phases (by Order, then by adding) and in the order they were added.
    private readonly List<EngineSystem> systems = new();
    private readonly List<EngineSystem> added = new();

    /// <summary>True once <see cref="Dispose"/> ran; a disposed engine runs no more frames.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// A new engine (not yet current) with the engine's own systems, added in this order: the layer table, physics,
    /// pointer, keyboard, UI, tweens, animators, audio, haptics and the debug drawing. The game, the sandbox, tools and tests build engines here.
    /// </summary>
    public static Engine CreateStandard(EngineOptions? options = null)
    {
        var engine = new Engine(options);
        engine.AddSystem(new LayerSettings());
        engine.AddSystem(new PhysicsWorld());
        engine.AddSystem(new PointerSystem());
        engine.AddSystem(new KeyboardSystem());
        engine.AddSystem(new UiSystem());
        engine.AddSystem(new TweenSystem());
        engine.AddSystem(new AnimatorSystem());
        engine.AddSystem(new AudioSystem());
        engine.AddSystem(new HapticsLayer());
        engine.AddSystem(new DebugDraw());
        return engine;
    }

    /// <summary>
    /// Plugs a system into the frame loop; its <see cref="EngineSystem.OnAdded"/> runs now. Among systems of the same
    /// <see cref="EngineSystem.Order"/>, the one added first runs first.
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine already has a system of that type, or the system belongs to an engine.</exception>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (systems.Any(s => s.GetType() == system.GetType()))
            throw new InvalidOperationException($"The engine already has a {system.GetType().Name}.");
        if (system.Engine is not null)
            throw new InvalidOperationException($"This {system.GetType().Name} already belongs to an engine; a system joins one engine only.");
        system.Engine = this;
        int at = systems.FindLastIndex(s => s.Order <= system.Order) + 1;
        systems.Insert(at, system);
        added.Add(system);
        system.OnAdded();
        return system;
    }

    /// <summary>The plugged-in system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The plugged-in system of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The engine was built without it.</exception>
    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException(
            $"The engine has no {typeof(T).Name}: build it with Engine.CreateStandard, or add the system with AddSystem before using it.");

    internal IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>
    /// Ends the engine: every loaded scene is unloaded (the survive-loads scene too), so the disable and destroy hooks
    /// of its objects run with this engine current; then every system is disposed, in reverse order of adding. The
    /// current engine of the thread is left as it was, or none if it was this one. Calling it again does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Engine? before = current;
        current = this;
        try
        {
            UnloadAll();
            for (int i = added.Count - 1; i >= 0; i--) CallSystem(added[i], static s => s.Dispose(), "dispose");
        }
        finally
        {
            IsDisposed = true;
            pendingScene = null;
            current = before == this ? null : before;
        }
    }

    private void UnloadAll()
    {
        // Hooks of the objects that go may create new ones: those go as well.
        for (int guard = 0; guard < 16 && loadedScenes.Any(s => s.Roots.Count > 0); guard++)
            foreach (Scene scene in loadedScenes.ToArray())
                foreach (SceneObject root in scene.Roots.ToArray()) DestroyNow(root);
        foreach (Scene scene in loadedScenes) scene.IsLoaded = false;
        loadedScenes.Clear();
        surviveScene = null;
        pendingDestroy.Clear();
        delayedDestroy.Clear();
        allRoutines.Clear();
        FlushDestroys();
    }
}
