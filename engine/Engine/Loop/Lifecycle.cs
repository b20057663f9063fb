/*
 * Moves components through states held as flags on the component itself: Activate creates and
 * enables, RunPendingStarts starts and registers for per-frame callbacks, Deactivate withdraws,
 * and DestroyNow ends. Each flag changes before its callback runs, so a callback that calls back
 * into this class meets the new state and is not run twice. MarkForDestruction only withdraws and
 * queues; DestroyMarked later hands the queue to DestroyNow. User callbacks go through Invoke,
 * which logs an exception and lets the remaining steps continue.
 */
namespace Tidepool.Engine.Loop;

/// <summary>
/// Drives component callbacks for one player: creation and enabling as objects become active,
/// pending starts, the per-frame lists, and destruction (deferred to the end of the frame or immediate).
/// </summary>
internal sealed class Lifecycle(DebugLog log, Routines.RoutineScheduler routines)
{
    private readonly List<Component> _pendingStarts = [];
    private readonly List<SceneObject> _objectsToDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];

    public CallbackList Updates { get; } = new(PerFrameCallbacks.Update);

    public CallbackList FixedUpdates { get; } = new(PerFrameCallbacks.FixedUpdate);

    public CallbackList LateUpdates { get; } = new(PerFrameCallbacks.LateUpdate);

    public void Activate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            Invoke(component, static c => c.OnCreate());
        }
        // Creation may have disabled, deactivated or destroyed it.
        if (component.IsLive || !component.Enabled || component.IsDestroyed || !component.SceneObject.ActiveInHierarchy
            || component.SceneObject.IsMarkedForDestruction)
        {
            return;
        }
        component.IsLive = true;
        Invoke(component, static c => c.OnEnable());
        // OnEnable may itself have disabled the component; going on would register or queue one
        // that is no longer live.
        if (!component.IsLive)
        {
            return;
        }
        // A component that started earlier and is enabled again goes straight back to the
        // per-frame lists, without a second OnStart.
        if (component.IsStarted)
        {
            Register(component);
        }
        else
        {
            _pendingStarts.Add(component);
        }
    }

    public void Deactivate(Component component)
    {
        if (!component.IsLive)
        {
            return;
        }
        component.IsLive = false;
        Unregister(component);
        // A component that is merely disabled keeps its routines; they stop here only when its
        // object is inactive or the component is destroyed.
        if (!component.SceneObject.ActiveInHierarchy || component.IsDestroyed)
        {
            routines.StopAll(component);
        }
        Invoke(component, static c => c.OnDisable());
    }

    /// <summary>Runs the start callback of everything that became live since the last frame.</summary>
    public void RunPendingStarts()
    {
        // Components added by a start callback start in the same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            // An entry can be stale: a component enabled, disabled and enabled again before this
            // pass is listed twice, and the second entry is skipped because the first set
            // IsStarted.
            if (!component.IsLive || component.IsStarted)
            {
                continue;
            }
            component.IsStarted = true;
            Invoke(component, static c => c.OnStart());
            // If OnStart disabled the component it stays out of the lists, and a later Activate
            // registers it.
            if (component.IsLive)
            {
                Register(component);
            }
        }
        _pendingStarts.Clear();
    }

    public void MarkForDestruction(SceneObject target)
    {
        if (target.IsDestroyed || target.IsMarkedForDestruction)
        {
            return;
        }
        // Marking flags the whole subtree, so marking a child afterwards returns early and only
        // the top object is queued. A child marked before its parent has its own entry and is
        // destroyed first.
        Mark(target);
        _objectsToDestroy.Add(target);
    }

    public void MarkForDestruction(Component component)
    {
        if (component.IsDestroyed || _componentsToDestroy.Contains(component))
        {
            return;
        }
        // The component leaves the lists and loses its routines now, while OnDisable and OnDestroy
        // wait for DestroyMarked.
        Unregister(component);
        routines.StopAll(component);
        _componentsToDestroy.Add(component);
    }

    /// <summary>Destroys everything marked during the frame, including what destroy callbacks mark.</summary>
    public void DestroyMarked()
    {
        // Count is read again on each turn, so a component marked by a callback during this loop
        // is destroyed in the same loop. Components go before objects.
        for (var i = 0; i < _componentsToDestroy.Count; i++)
        {
            DestroyNow(_componentsToDestroy[i]);
        }
        _componentsToDestroy.Clear();
        for (var i = 0; i < _objectsToDestroy.Count; i++)
        {
            DestroyNow(_objectsToDestroy[i]);
        }
        _objectsToDestroy.Clear();
    }

    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        Deactivate(component);
        // The flag is set after OnDisable has run and before the second Unregister: from here
        // Activate returns at once, so nothing that OnDisable registered survives or comes back.
        component.IsDestroyed = true;
        Unregister(component);
        routines.StopAll(component);
        // A component whose OnCreate never ran gets no OnDestroy either.
        if (component.IsCreated)
        {
            Invoke(component, static c => c.OnDestroy());
        }
        component.SceneObject.RemoveComponent(component);
    }

    public void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        // Two full walks make the OnDisable calls of the whole tree come before its first
        // OnDestroy. The object leaves its parent or scene only afterwards, so callbacks still
        // find it in place.
        DisableTree(target);
        DestroyTree(target);
        var parent = target.Transform.Parent;
        if (parent is null)
        {
            target.Scene?.RemoveRoot(target);
        }
        else
        {
            parent.DetachChildForDestroy(target.Transform);
        }
    }

    /// <summary>Runs the quit callback on every live component of the given objects.</summary>
    public void NotifyQuit(IEnumerable<SceneObject> roots) =>
        ForEachLive(roots, static c => c.OnQuit());

    public void NotifyFocus(IEnumerable<SceneObject> roots, bool hasFocus) =>
        ForEachLive(roots, hasFocus ? static c => c.OnFocusChanged(true) : static c => c.OnFocusChanged(false));

    public void NotifyPause(IEnumerable<SceneObject> roots, bool paused) =>
        ForEachLive(roots, paused ? static c => c.OnPauseChanged(true) : static c => c.OnPauseChanged(false));

    private void ForEachLive(IEnumerable<SceneObject> roots, Action<Component> callback)
    {
        // The components are gathered before the first callback, so a callback may change the
        // tree; IsLive is then checked again because an earlier callback may have disabled a later
        // component.
        var live = new List<Component>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(live);
        }
        foreach (var component in live)
        {
            if (component.IsLive)
            {
                Invoke(component, callback);
            }
        }
    }

    private void Mark(SceneObject target)
    {
        target.IsMarkedForDestruction = true;
        foreach (var component in target.Components)
        {
            Unregister(component);
            routines.StopAll(component);
        }
        foreach (var child in target.Transform.Children)
        {
            Mark(child.SceneObject);
        }
    }

    private void DisableTree(SceneObject target)
    {
        // Both tree walks loop over copies, since callbacks may add or remove components and
        // children.
        foreach (var component in target.Components.ToArray())
        {
            Deactivate(component);
        }
        foreach (var child in target.Transform.Children.ToArray())
        {
            DisableTree(child.SceneObject);
        }
    }

    private void DestroyTree(SceneObject target)
    {
        target.IsMarkedForDestruction = true;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            component.IsDestroyed = true;
            routines.StopAll(component);
            if (component.IsCreated)
            {
                Invoke(component, static c => c.OnDestroy());
            }
        }
        foreach (var child in target.Transform.Children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
        // Set only after the children are done, so an object counts as destroyed once its whole
        // subtree is.
        target.IsDestroyed = true;
    }

    private void Register(Component component)
    {
        // The type's flags are tested one by one, so a component can enter several lists or none.
        var callbacks = PerFrameCallbacksOf.Get(component.GetType());
        if ((callbacks & PerFrameCallbacks.Update) != 0)
        {
            Updates.Add(component);
        }
        if ((callbacks & PerFrameCallbacks.FixedUpdate) != 0)
        {
            FixedUpdates.Add(component);
        }
        if ((callbacks & PerFrameCallbacks.LateUpdate) != 0)
        {
            LateUpdates.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        Updates.Remove(component);
        FixedUpdates.Remove(component);
        LateUpdates.Remove(component);
    }

    private void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception error)
        {
            log.Exception(error);
        }
    }
}
