namespace Ropefall.Engine;

public sealed partial class Engine
{
    private string? pendingScene;
    private Scene? surviveScene;

    /// <summary>The scene new root objects go into: the most recently loaded one.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Every loaded scene, the survive-loads scene included once something is marked.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    /// <summary>
    /// Requests a switch to the named scene in single mode. It happens at the start of the next frame: every object not
    /// marked to survive loads is destroyed, then the new scene is built. The call returns at once.
    /// </summary>
    public void LoadScene(string name) => pendingScene = name;

    /// <summary>The main camera found by the last search; valid while <see cref="MainCameraKnown"/>.</summary>
    internal Rendering.Camera? MainCamera { get; set; }

    /// <summary>False when something happened that can change which camera is the main one.</summary>
    internal bool MainCameraKnown { get; set; }

    /// <summary>The next question for the main camera searches again.</summary>
    internal void ForgetMainCamera()
    {
        MainCameraKnown = false;
        MainCamera = null;
    }

    /// <summary>True while a scene load is waiting for the next frame.</summary>
    public bool IsSceneLoadPending => pendingScene is not null;

    private void SwitchScene()
    {
        string name = pendingScene!;
        pendingScene = null;
        ForgetMainCamera();
        Scene[] going = loadedScenes.Where(s => s != surviveScene).ToArray();
        // Hooks of the objects that go may create new ones (in the active scene, which goes too): those go as well.
        for (int guard = 0; guard < 16 && going.Any(s => s.Roots.Count > 0); guard++)
            foreach (Scene scene in going)
                foreach (SceneObject root in scene.Roots.ToArray()) DestroyNow(root);
        foreach (Scene scene in going)
        {
            scene.IsLoaded = false;
            loadedScenes.Remove(scene);
        }
        // Destroy requests made for the unloaded objects are moot now.
        pendingDestroy.RemoveAll(o => o.IsDestroyed);
        delayedDestroy.RemoveAll(d => d.Target.IsDestroyed);
        FlushDestroys();

        ActiveScene = new Scene(name);
        loadedScenes.Add(ActiveScene);
        bool built;
        try
        {
            built = SceneSource is not null && SceneSource.BuildScene(name, this);
        }
        catch (Exception ex)
        {
            // What was built before the failure stays; the frame goes on.
            WriteLog($"error: scene \"{name}\" could not be built: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        if (!built) WriteLog($"error: scene \"{name}\" could not be loaded: no such scene");
    }

    internal void MarkSurviveLoads(SceneObject root)
    {
        if (surviveScene is null)
        {
            surviveScene = new Scene("SurviveLoads");
            loadedScenes.Add(surviveScene);
        }
        Scene? from = root.Scene;
        if (from == surviveScene) return;
        from?.RemoveRoot(root);
        surviveScene.AddRoot(root);
        root.SetSceneOfRoot(surviveScene);
        ForgetMainCamera(); // the scenes are searched in order
    }

    /// <summary>True when the object's root survives scene loads.</summary>
    public bool SurvivesLoads(SceneObject obj) => surviveScene is not null && obj.Scene == surviveScene;

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes (active objects only unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in loadedScenes)
            foreach (SceneObject root in scene.Roots)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends every component of type <typeparamref name="T"/> in the loaded scenes to <paramref name="into"/>, in
    /// the order of <see cref="FindComponents{T}(bool)"/>; a list kept between frames makes the search garbage-free.
    /// </summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int s = 0; s < loadedScenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = loadedScenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
                if (includeInactive || roots[r].ActiveInHierarchy) roots[r].CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>The first root or descendant object with this name in the loaded scenes, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (Scene scene in loadedScenes)
            foreach (SceneObject root in scene.Roots)
            {
                SceneObject? f = FindByName(root, name);
                if (f is not null) return f;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.Name == name && o.ActiveInHierarchy) return o;
        foreach (Transform c in o.Transform.Children)
        {
            SceneObject? f = FindByName(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Creates an object without running hooks; <see cref="Wake"/> runs them once the hierarchy is built.</summary>
    public SceneObject CreateDormant(string name) => new(name, this, dormant: true);

    /// <summary>Finishes an object made by <see cref="CreateDormant"/>: its creation and enable hooks run now.</summary>
    public void Wake(SceneObject root)
    {
        if (!root.Dormant) return;
        ClearDormant(root);
        ActivateSubtree(root);
    }

    private static void ClearDormant(SceneObject o)
    {
        o.Dormant = false;
        foreach (Transform c in o.Transform.Children) ClearDormant(c.SceneObject);
    }
}
