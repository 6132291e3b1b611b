namespace Ropefall.Engine.UI;

/// <summary>An ordered list of callbacks, invoked in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds <paramref name="listener"/> after the others; the same one added twice runs twice.</summary>
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>
    /// Adds a call of <paramref name="target"/>'s public method <paramref name="method"/> without parameters (how
    /// content binds a button to a window's handler, such as "ClickBtnPlay").
    /// </summary>
    public void AddCall(object target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        System.Reflection.MethodInfo? m = target.GetType().GetMethod(method, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance,
            Type.EmptyTypes);
        if (m is null) throw new ArgumentException($"{target.GetType().Name} has no public method {method} without parameters.", nameof(method));
        AddListener(m.CreateDelegate<Action>(target));
    }

    /// <summary>Removes the first occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in order; a listener added meanwhile waits for the next invoke.</summary>
    public void Invoke()
    {
        foreach (Action a in listeners.ToArray()) a();
    }

    /// <summary>Like <see cref="Invoke"/>, but a failing listener is logged against <paramref name="owner"/> and the rest still run.</summary>
    internal void InvokeLogged(Component owner)
    {
        foreach (Action a in listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Log.Error($"{owner.SceneObject.Path}: {owner.GetType().Name}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
