/*
 * Drives components through creation, enable, start and disable hooks as their objects become
 * active or inactive. Activation walks down a hierarchy, creates each component once, registers it
 * in the live and tick lists, sends the enable notices and queues its start. RunStarts later
 * drains that queue, so a component is created and enabled before it starts. Flags on the
 * component (Created, EnabledNotified, StartQueued, Started) keep repeated or nested calls from
 * running a step twice.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ropefall.Engine;

public sealed partial class Engine
{
    private readonly List<Component> live = new();
    private readonly List<Component> tickers = new();
    private readonly List<Component> physicsTickers = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<(EngineObject Target, double At)> delayedDestroy = new();
    private bool liveDirty;

    /// <summary>
    /// Static, so engines on different threads share it; hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    /// <summary>True when <paramref name="type"/> overrides the hook <paramref name="hook"/> of <see cref="Component"/>.</summary>
    internal static bool Overrides(Type type, string hook) =>
        OverrideCache.GetOrAdd((type, hook), static key =>
        {
            // Matches only the parameterless form, so a hook that takes arguments is reported as
            // not overridden.
            MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes);
            // An override traces back to Component, while a method that merely hides the hook with
            // "new" is its own base definition and gives false.
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        });

    internal Component[] SnapshotLive() => live.ToArray();

    private PooledSnapshot<Component> SnapshotTickers() => new(tickers);

    private PooledSnapshot<Component> SnapshotPhysicsTickers() => new(physicsTickers);

    /// <summary>Runs creation and enable hooks for every component of an object that just became active, and below it.</summary>
    internal void ActivateSubtree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (Component c in obj.Components.ToArray())
        {
            if (!obj.ActiveInHierarchy) return; // a hook deactivated it again
            ActivateComponent(c);
        }
        // Iterates over a copy because hooks may add, remove or reparent children during the walk.
        foreach (Transform child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) ActivateSubtree(child.SceneObject);
    }

    /// <summary>Creates (once) and enables a component whose object is active in the hierarchy.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before the hook runs, so a nested activation from OnCreate cannot create the
            // component again.
            c.Created = true;
            live.Add(c);
            Type t = c.GetType();
            if (Overrides(t, nameof(Component.OnTick))) tickers.Add(c);
            if (Overrides(t, nameof(Component.OnPhysicsTick))) physicsTickers.Add(c);
            Call(c, static x => x.OnCreate(), "creation hook");
        }
        // Checked again because OnCreate may have destroyed or disabled the component, deactivated
        // its object, or already caused the enable notice.
        if (c.IsDestroyed || c.IsDestroyRequested || !c.Enabled || !c.SceneObject.ActiveInHierarchy || c.EnabledNotified) return;
        c.EnabledNotified = true;
        Call(c, static x => x.OnEnabled(), "enable hook");
        foreach (EngineSystem s in systems) CallSystem(s, x => x.OnComponentEnabled(c), "enable notice");
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStart.Add(c);
        }
    }

    /// <summary>Runs disable hooks below an object that just became inactive, and ends its components' routines.</summary>
    internal void DeactivateSubtree(SceneObject obj)
    {
        foreach (Component c in obj.Components.ToArray())
        {
            DisableComponent(c);
            // Comes after the disable hook, so routines started in OnDisabled end too. Disabling
            // just the component does not pass here and leaves its routines alone.
            c.StopAllRoutines();
        }
        foreach (Transform child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) DeactivateSubtree(child.SceneObject);
    }

    private void DisableComponent(Component c)
    {
        // Pairs each disable notice with an earlier enable notice; a component that was never
        // enabled gets none.
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        Call(c, static x => x.OnDisabled(), "disable hook");
        foreach (EngineSystem s in systems) CallSystem(s, x => x.OnComponentDisabled(c), "disable notice");
    }

    internal void OnEnabledChanged(Component c)
    {
        // Under an inactive object only the flag changes; ActivateSubtree reads it when the object
        // becomes active.
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) ActivateComponent(c);
        else DisableComponent(c);
    }

    private void RunStarts()
    {
        // Starts may create components that must start in the same pass.
        for (int guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            using var batch = new PooledSnapshot<Component>(pendingStart);
            // Emptied before the hooks run, so starts they queue land in the next pass; after 16
            // passes the rest wait for the next call.
            pendingStart.Clear();
            foreach (Component c in batch.Items)
            {
                // Cleared before the checks, so a component skipped as inactive can be queued
                // again.
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.IsActiveAndEnabled) continue; // it starts when it is enabled again
                c.Started = true;
                Call(c, static x => x.OnStart(), "start hook");
            }
        }
    }
}
