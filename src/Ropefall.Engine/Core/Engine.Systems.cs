namespace Ropefall.Engine;

public sealed partial class Engine
{
    private readonly List<EngineSystem> systems = new();

    /// <summary>Plugs a system into the frame loop.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (systems.Any(s => s.GetType() == system.GetType()))
            throw new InvalidOperationException($"The engine already has a {system.GetType().Name}.");
        system.Engine = this;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>The plugged-in system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of type <typeparamref name="T"/>, created and plugged in on first use.</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    internal IReadOnlyList<EngineSystem> Systems => systems;
}
