/*
 * Turns changes in the object tree into component hook calls and drives starts, updates and
 * removal. Activation reaches Bring and switching off reaches DisableOne; these two keep the flags
 * on each component in step with the update list, so repeated or nested calls do not run a hook
 * twice. Flags are set before the hook they belong to, because a hook may call back into this
 * class. Destruction has two stages: Destroy disables at once and queues the object, and
 * FlushDestroyed later takes it out of the tree.
 */
namespace Platform;

/// <summary>Calls the component lifecycle in the documented order and keeps the per-frame lists.</summary>
internal sealed class Lifecycle(World world)
{
    /// <summary>
    /// Holds the enabled components that implement IUpdatable. Bring adds and DisableOne removes
    /// together with IsEnabledByLifecycle, so a component is listed at most once.
    /// </summary>
    private readonly List<Component> _updatables = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly Snapshot<Component> _updating = new(64);
    private readonly Snapshot<Component> _starting = new(64);

    /// <summary>Brings a detached tree into the world; its active objects come alive at once.</summary>
    public void Attach(GameObject obj)
    {
        // The whole tree gets its world before any hook runs, so a hook on the root can already
        // use its descendants as live objects.
        SetWorld(obj);
        if (obj.ActiveInHierarchy)
        {
            Activate(obj);
        }
    }

    public void SetWorld(GameObject obj)
    {
        obj.World = world;
        foreach (var child in obj.ChildList)
        {
            SetWorld(child);
        }
    }

    public void OnActiveChanged(GameObject obj, bool active)
    {
        if (active)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    public void OnComponentAdded(Component component)
    {
        if (component.Owner.ActiveInHierarchy)
        {
            Bring(component);
        }
    }

    public void OnComponentEnabledChanged(Component component, bool enabled)
    {
        if (enabled)
        {
            Bring(component);
        }
        else
        {
            DisableOne(component, stopSequences: false);
        }
    }

    /// <summary>Switches the object off now and removes it at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Marking comes first because it makes ActiveInHierarchy false for the subtree. An
        // OnDisable that tries to enable something there is then turned away by Bring.
        MarkDestroyed(obj);
        Deactivate(obj, destroying: true);

        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys and removes at once; used when a scene is unloaded.</summary>
    public void DestroyNow(GameObject obj)
    {
        Destroy(obj);
        // Takes the object off the queue so that FlushDestroyed does not remove it a second time.
        // This also covers an object destroyed earlier in the frame, for which Destroy returns at
        // once.
        _destroyQueue.Remove(obj);
        Remove(obj);
    }

    public void FlushDestroyed()
    {
        // Removal may destroy more objects; drain until quiet.
        while (_destroyQueue.Count > 0)
        {
            var obj = _destroyQueue[^1];
            _destroyQueue.RemoveAt(_destroyQueue.Count - 1);
            Remove(obj);
        }
    }

    public void RunStarts()
    {
        // Repeats until the queue is empty: if an OnStart enables another component, that one is
        // queued and started in a later round of the same call.
        while (_startQueue.Count > 0)
        {
            _starting.Copy(_startQueue);
            _startQueue.Clear();
            for (var i = 0; i < _starting.Count; i++)
            {
                var component = _starting.Take(i);
                // Cleared even when the start is skipped, so a component disabled while waiting
                // can be queued again when it is next enabled.
                component.StartQueued = false;
                if (component.IsEnabledByLifecycle && !component.IsStarted)
                {
                    // Set before the call, so an OnStart that throws is logged once and not
                    // retried.
                    component.IsStarted = true;
                    Guard(component, "OnStart", static c => c.RunStart());
                }
            }
        }
    }

    public void RunUpdates(float deltaTime)
    {
        // The walk uses a copy, so a component enabled during it first updates in the next call,
        // while one disabled during it is skipped by the check below.
        _updating.Copy(_updatables);
        for (var i = 0; i < _updating.Count; i++)
        {
            var component = _updating.Take(i);
            // A component joins the update list when enabled, which can be before RunStarts has
            // reached it; it must not update until started.
            if (!component.IsEnabledByLifecycle || !component.IsStarted)
            {
                continue;
            }

            // Guard passes only the component to its call, while Update also needs deltaTime, so
            // the same protection is written out here.
            try
            {
                ((IUpdatable)component).Update(deltaTime);
            }
            catch (Exception e)
            {
                world.Log.Error($"{component.GetType().Name} on {component.Owner.Name} failed in Update: {e}");
            }
        }
    }

    /// <summary>
    /// Brings an object's own components up before its children's. The loops go by index because a
    /// hook may add to these lists, and the active check is repeated because a hook may switch the
    /// object off midway.
    /// </summary>
    private void Activate(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            Bring(components[i]);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            if (children[i].ActiveSelf)
            {
                Activate(children[i]);
            }
        }
    }

    /// <summary>
    /// Can be called repeatedly: a component added by a hook during Activate is brought up by
    /// AddComponent and met again by the loop, where the flags make the second call do nothing.
    /// </summary>
    private void Bring(Component component)
    {
        var owner = component.Owner;
        if (component.IsRemoved || !owner.ActiveInHierarchy)
        {
            return;
        }

        if (!component.IsAdded)
        {
            component.IsAdded = true;
            component.OwesDisable = true;
            Guard(component, "OnAdded", static c => c.RunAdded());
        }

        // A component with Enabled false still gets OnAdded, but stops here. The flags are read
        // again because OnAdded may have switched the owner off, or toggled Enabled and so
        // completed the enabling in a nested call.
        if (!component.Enabled || component.IsEnabledByLifecycle || !owner.ActiveInHierarchy)
        {
            return;
        }

        component.IsEnabledByLifecycle = true;
        component.OwesDisable = true;
        if (component is IUpdatable)
        {
            _updatables.Add(component);
        }

        Guard(component, "OnEnable", static c => c.RunEnable());
        // OnEnable may have disabled its own component, in which case no start is queued.
        if (!component.IsStarted && !component.StartQueued && component.IsEnabledByLifecycle)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    private void Deactivate(GameObject obj, bool destroying = false)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            DisableOne(components[i], stopSequences: true, destroying);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Deactivate(children[i], destroying);
        }
    }

    /// <summary>
    /// Setting Enabled to false leaves the component's sequences running; deactivating or
    /// destroying its object stops them.
    /// </summary>
    private void DisableOne(Component component, bool stopSequences, bool destroying = false)
    {
        if (stopSequences)
        {
            world.Sequences.StopOwnedBy(component);
        }

        // Destroying disables first, even a component that was created but never got to be
        // enabled: whatever it set up when created is undone in OnDisable.
        if (!component.IsEnabledByLifecycle && !(destroying && component.OwesDisable))
        {
            return;
        }

        if (component.IsEnabledByLifecycle && component is IUpdatable)
        {
            _updatables.Remove(component);
        }

        // Cleared before the hook, so a nested disable from inside OnDisable returns early and the
        // hook runs once.
        component.IsEnabledByLifecycle = false;
        component.OwesDisable = false;
        Guard(component, "OnDisable", static c => c.RunDisable());
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.ChildList)
        {
            MarkDestroyed(child);
        }
    }

    private void Remove(GameObject obj)
    {
        // Descendants go first. The loop needs a copy because each removed child takes itself out
        // of this list.
        foreach (var child in obj.ChildList.ToArray())
        {
            Remove(child);
        }

        foreach (var component in obj.ComponentList)
        {
            // Does nothing for components that Destroy already disabled; it catches those still
            // owing an OnDisable, which must come before OnRemoved.
            DisableOne(component, stopSequences: true, destroying: true);
            if (component.IsAdded && !component.IsRemoved)
            {
                component.IsRemoved = true;
                Guard(component, "OnRemoved", static c => c.RunRemoved());
            }
            else
            {
                // A component that never had OnAdded gets no OnRemoved, but is marked so that
                // Bring refuses it from now on.
                component.IsRemoved = true;
            }
        }

        world.Tweens.KillTarget(obj);
        if (obj.Parent is { } parent)
        {
            parent.ChildList.Remove(obj);
        }
        else
        {
            world.RemoveRoot(obj);
        }
    }

    /// <summary>
    /// Logs an exception from a hook instead of passing it on, so one failing component does not
    /// keep the others in the walk from their calls.
    /// </summary>
    private void Guard(Component component, string phase, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            world.Log.Error($"{component.GetType().Name} on {component.Owner.Name} failed in {phase}: {e}");
        }
    }
}
