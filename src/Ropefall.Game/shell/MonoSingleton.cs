using System.Runtime.CompilerServices;
using Ropefall.Engine;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Shell;

/// <summary>
/// Base of the components of which the game wants exactly one: the services and systems on the shell object.
/// <see cref="Instance"/> hands out the registered one, finding or creating it first. A component registers itself
/// in its creation hook; a second component of the same type removes itself there. Either way its object is marked
/// to survive scene loads.
/// </summary>
/// <remarks>
/// The registration is kept per engine, so every test and every run has its own singletons; a destroyed component
/// counts as not registered.
/// </remarks>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static readonly ConditionalWeakTable<GameEngine, T> Registered = new();

    /// <summary>
    /// The registered component of type <typeparamref name="T"/> in the current engine. When there is none, an active
    /// one in the loaded scenes is registered; when there is none of those either, a new object named after the type
    /// with "MonoSingleton" appended is created to carry one. Never null.
    /// </summary>
    public static T Instance
    {
        get
        {
            GameEngine engine = GameEngine.RequireCurrent();
            if (Registered.TryGetValue(engine, out T? known) && known.IsAlive()) return known;

            T? found = engine.FindComponent<T>();
            if (found is not null)
            {
                Register(engine, found);
                return found;
            }

            var holder = new SceneObject(typeof(T).Name + "MonoSingleton");
            var created = (T)holder.AddComponent(typeof(T));
            if (!IsRegistered(engine, created))
            {
                // Its own creation hook did not register it (the save service's does not): do it here, so the
                // component handed out is the registered one and has had its registration hook.
                Register(engine, created);
                holder.MarkSurviveLoads();
            }
            return created;
        }
    }

    /// <summary>Registration hook: runs once when this component becomes the registered instance. Empty here.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>Registers this component, or removes it when another one is registered; marks its object to survive loads.</summary>
    protected override void OnCreate()
    {
        GameEngine engine = Engine;
        if (!Registered.TryGetValue(engine, out T? known) || !known.IsAlive())
            Register(engine, (T)this);
        else if (known != this)
            SceneObject.Destroy(this);
        SceneObject.MarkSurviveLoads();
    }

    private static bool IsRegistered(GameEngine engine, T component) =>
        Registered.TryGetValue(engine, out T? known) && known == component;

    private static void Register(GameEngine engine, T component)
    {
        Registered.AddOrUpdate(engine, component);
        component.Init();
    }
}
