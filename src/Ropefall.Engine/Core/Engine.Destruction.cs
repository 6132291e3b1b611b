/*
 * Destroys components and object trees, normally at the end of a frame. Requests wait in
 * pendingDestroy, delayed ones first in delayedDestroy, until EndFrame runs RunDelayedDestroys and
 * then FlushDestroys, so a due delay is carried out in the same frame. DestroyNow does the work
 * and can also run without a request.
 */
namespace Ropefall.Engine;

public sealed partial class Engine
{
    internal void RequestDestroy(EngineObject obj)
    {
        obj.IsDestroyRequested = true;
        pendingDestroy.Add(obj);
    }

    internal void RequestDestroyLater(EngineObject obj, float seconds)
    {
        // The delay counts scaled game time, so it stands still while TimeScale is 0.
        if (seconds <= 0f) { RequestDestroy(obj); return; }
        delayedDestroy.Add((obj, gameTime + seconds));
    }

    private void RunDelayedDestroys()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].At > gameTime + 1e-6) continue;
            EngineObject o = delayedDestroy[i].Target;
            delayedDestroy.RemoveAt(i);
            if (!o.IsDestroyed && !o.IsDestroyRequested) RequestDestroy(o);
        }
    }

    private void FlushDestroys()
    {
        // Destroy hooks may request more destruction, hence the rounds; after 16, what is left
        // waits for the next flush.
        for (int guard = 0; guard < 16 && pendingDestroy.Count > 0; guard++)
        {
            EngineObject[] batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (EngineObject o in batch) DestroyNow(o);
        }
        if (liveDirty)
        {
            live.RemoveAll(c => c.IsDestroyed);
            tickers.RemoveAll(c => c.IsDestroyed);
            physicsTickers.RemoveAll(c => c.IsDestroyed);
            pendingStart.RemoveAll(c => c.IsDestroyed);
            liveDirty = false;
        }
    }

    /// <summary>Destroys an object (with everything below it) or a single component right away.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case Component c:
                DestroyComponent(c);
                c.SceneObject.RemoveComponentEntry(c);
                break;
            case SceneObject so:
                if (so.ActiveInHierarchy) DeactivateSubtree(so);
                DestroyTree(so);
                Scene? scene = so.Scene;
                if (so.Transform.Parent is null) scene?.RemoveRoot(so);
                so.Transform.DetachFromParentForDestroy();
                break;
        }
    }

    private void DestroyTree(SceneObject so)
    {
        // Children go before their parent's components; the copies let hooks change the lists
        // during the walk.
        foreach (Transform child in so.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (Component c in so.Components.ToArray()) DestroyComponent(c);
        so.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        c.StopAllRoutines();
        // A component whose creation hook never ran gets no destroy hook.
        if (c.Created) Call(c, static x => x.OnDestroyed(), "destroy hook");
        foreach (EngineSystem s in systems) CallSystem(s, x => x.OnComponentDestroyed(c), "destroy notice");
        // Set last, so the hook and the systems still see the component as not destroyed.
        c.IsDestroyed = true;
        liveDirty = true;
    }
}
