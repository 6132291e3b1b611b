namespace Ropefall.Engine;

/// <summary>
/// A named node of a scene: it has a transform, a layer, a tag, an active flag and components.
/// Creating one puts it at the root of the engine's active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private Scene? sceneOfRoot;
    private bool activeSelf = true;

    /// <summary>Creates an active, empty scene object at the root of the active scene of the current engine.</summary>
    public SceneObject(string name) : this(name, Engine.RequireCurrent(), dormant: false) { }

    internal SceneObject(string name, Engine engine, bool dormant)
    {
        Name = name;
        Engine = engine;
        Dormant = dormant;
        Transform = new Transform(this);
        sceneOfRoot = engine.ActiveScene;
        sceneOfRoot.AddRoot(this);
    }

    /// <summary>The engine this object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name; paths and look-ups use it.</summary>
    public string Name { get; set; }

    /// <summary>Tag from the project settings; default "Untagged".</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Engine.ForgetMainCamera(); // the main camera is found by its tag
        }
    }

    private string tag = "Untagged";

    /// <summary>Layer index from the project settings (0 = "Default").</summary>
    public int Layer { get; set; }

    /// <summary>The object's place in the world and in the hierarchy; every object has one.</summary>
    public Transform Transform { get; }

    /// <summary>
    /// While dormant (during instantiation from content) no hooks run; they run when the instantiation wakes the
    /// finished hierarchy.
    /// </summary>
    internal bool Dormant { get; set; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene? Scene => Transform.Root.SceneObject.sceneOfRoot;

    internal void SetSceneOfRoot(Scene? scene) => sceneOfRoot = scene;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active (and it is not being built or destroyed).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                SceneObject o = t.SceneObject;
                if (!o.activeSelf || o.Dormant) return false;
            }
            return true;
        }
    }

    /// <summary>"Root/Child/Grandchild", for log lines.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (Transform? t = Transform; t is not null; t = t.Parent) parts.Push(t.SceneObject.Name);
            return string.Join("/", parts);
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>A copy of the component list in a pooled array, for a walk whose hooks may add or remove components.</summary>
    internal PooledSnapshot<Component> SnapshotComponents() => new(components);

    /// <summary>Activates or deactivates the object; hooks of the affected components run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Engine.ActivateSubtree(this);
        else Engine.DeactivateSubtree(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object its creation hook runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type; on an active object its creation hook runs at once.</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        if (ActiveInHierarchy) Engine.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component assignable to <paramref name="type"/> on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on this object, in order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// True with the first live component of type <typeparamref name="T"/> on this object in <paramref
    /// name="component"/>; false (and null) when there is none.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or a descendant, depth first with each node
    /// before its children. Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> here and below, depth first, node before children.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Index loops: this runs every frame for every object, and an enumerator through the interface is garbage.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Marks the root of this object to survive scene loads (it moves to the survive-loads scene).</summary>
    public void MarkSurviveLoads() => Engine.MarkSurviveLoads(Transform.Root.SceneObject);

    /// <summary>Requests destruction of an object or a component; it takes effect at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested) return;
        Engine engine = obj switch
        {
            SceneObject so => so.Engine,
            Component c => c.SceneObject.Engine,
            _ => Engine.RequireCurrent(),
        };
        engine.RequestDestroy(obj);
    }

    /// <summary>Requests destruction after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null) return;
        Engine engine = obj is SceneObject so ? so.Engine : obj is Component c ? c.SceneObject.Engine : Engine.RequireCurrent();
        engine.RequestDestroyLater(obj, seconds);
    }

    /// <summary>The object's path from its root: "Shell/Canvas/StartWind".</summary>
    public override string ToString() => Path;
}
