namespace Pounce.Engine;

/// <summary>
/// The lists an activation pass of a run borrows, kept between passes; a nested pass (an enable handler that
/// switches other objects) finds a slot empty and makes its own.
/// </summary>
internal sealed class ActivationSpares
{
    public List<GameObject>? Objects;
    public List<Behaviour>? Behaviours;
    public List<GameObject>? DestroyedObjects;
    public List<Behaviour>? DestroyedBehaviours;
}

/// <summary>Activation, enabling, disabling and destruction passes, with their ordering rules.</summary>
internal static class Lifecycle
{
    /// <summary>Orders behaviours by execution order, keeping hierarchy order among equals.</summary>
    private static void StableSortByOrder(List<Behaviour> list)
    {
        // Insertion sort: stable, and lists are short and nearly sorted.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var order = item.TypeInfo.Order;
            var j = i - 1;
            while (j >= 0 && list[j].TypeInfo.Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static List<T> Rent<T>(ref List<T>? slot)
    {
        var list = slot ?? new List<T>();
        slot = null;
        list.Clear();
        return list;
    }

    private static void Return<T>(ref List<T>? slot, List<T> list)
    {
        list.Clear();
        slot = list;
    }

    /// <summary>Recomputes the active state of <paramref name="go"/> and its subtree after a flag, parent or scene change.</summary>
    public static void RefreshActivation(GameObject go)
    {
        var now = go.ActiveSelf && go.ParentChainActive;
        if (now == go.ActiveInHierarchyCached) return;
        var spares = go.Runtime.ActivationSpares;
        var changed = Rent(ref spares.Objects);
        try
        {
            CollectFlip(go.Transform, now, changed);
            if (now) RunActivation(changed, spares);
            else RunDeactivation(changed, spares);
        }
        finally
        {
            Return(ref spares.Objects, changed);
        }
    }

    /// <summary>Runs the activation pass over a root that was just placed in a running scene (copies).</summary>
    public static void ActivateNew(GameObject root) => RefreshActivation(root);

    /// <summary>One activation pass over several roots (a scene build): every Awake before any OnEnable.</summary>
    public static void ActivateRoots(IReadOnlyList<GameObject> roots)
    {
        var spares = EngineRuntime.Require().ActivationSpares;
        var changed = Rent(ref spares.Objects);
        try
        {
            foreach (var root in roots)
                if (root.ActiveSelf && root.ParentChainActive && !root.ActiveInHierarchyCached)
                    CollectFlip(root.Transform, true, changed);
            RunActivation(changed, spares);
        }
        finally
        {
            Return(ref spares.Objects, changed);
        }
    }

    private static void CollectFlip(Transform t, bool active, List<GameObject> changed)
    {
        var go = t.GameObject;
        if (active && !go.ActiveSelf) return;
        if (go.ActiveInHierarchyCached == active) return;
        go.ActiveInHierarchyCached = active;
        changed.Add(go);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) CollectFlip(children[i], active, changed);
    }

    private static void RunActivation(List<GameObject> objects, ActivationSpares spares)
    {
        // Borrowed: showing and hiding objects is ordinary per-frame game code.
        var behaviours = Rent(ref spares.Behaviours);
        try
        {
            foreach (var go in objects)
                foreach (var c in go.ComponentList)
                    if (c is Behaviour b && !b.IsDestroyed) behaviours.Add(b);
            StableSortByOrder(behaviours);

            foreach (var b in behaviours)
            {
                if (b.Awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchyCached) continue;
                b.Awoken = true;
                Invoke.Safe(b, static x => x.CallAwake(), "Awake");
            }
            foreach (var b in behaviours)
                if (b.Awoken && !b.EnabledState && b.IsActiveAndEnabled) Enable(b);
        }
        finally
        {
            Return(ref spares.Behaviours, behaviours);
        }
    }

    private static void RunDeactivation(List<GameObject> objects, ActivationSpares spares)
    {
        // A snapshot: disable handlers may add or destroy components while the pass runs.
        var behaviours = Rent(ref spares.Behaviours);
        try
        {
            CollectBehaviours(objects, behaviours);
            foreach (var b in behaviours) b.StopAllCoroutines();
            foreach (var b in behaviours)
                if (b.EnabledState && !b.IsDestroyed) Disable(b);
        }
        finally
        {
            Return(ref spares.Behaviours, behaviours);
        }
    }

    private static void CollectBehaviours(List<GameObject> objects, List<Behaviour> into)
    {
        foreach (var go in objects)
            foreach (var c in go.ComponentList)
                if (c is Behaviour b) into.Add(b);
    }

    /// <summary>A behaviour added to an object that is already active: wake and enable it now.</summary>
    public static void ActivateSingle(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Invoke.Safe(b, static x => x.CallAwake(), "Awake");
        }
        if (!b.EnabledState && b.IsActiveAndEnabled) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.EnabledState) return;
        b.EnabledState = true;
        Invoke.Safe(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b.EnabledState) return;
        var runtime = b.GameObject.Runtime;
        if (b.Started) runtime.Phases.Register(b);
        else runtime.Phases.QueueStart(b);
    }

    public static void Disable(Behaviour b)
    {
        if (!b.EnabledState) return;
        b.EnabledState = false;
        b.GameObject.Runtime.Phases.Unregister(b);
        Invoke.Safe(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Tears a subtree down: routines stop, then every disable, then every destroy callback, then it is detached.</summary>
    public static void DestroyObject(GameObject root)
    {
        // Borrowed: a collected coin or a spent effect goes away in ordinary play. A destroy handler that
        // destroys more finds the slots empty and makes lists of its own.
        var spares = root.Runtime.ActivationSpares;
        var objects = Rent(ref spares.DestroyedObjects);
        var behaviours = Rent(ref spares.DestroyedBehaviours);
        try
        {
            DestroyTree(root, objects, behaviours);
        }
        finally
        {
            Return(ref spares.DestroyedObjects, objects);
            Return(ref spares.DestroyedBehaviours, behaviours);
        }
    }

    private static void DestroyTree(GameObject root, List<GameObject> objects, List<Behaviour> behaviours)
    {
        CollectTree(root.Transform, objects);
        foreach (var go in objects) go.IsDestroyPending = true;
        // A snapshot: disable and destroy handlers may add or destroy components while the passes run.
        CollectBehaviours(objects, behaviours);
        foreach (var b in behaviours) b.StopAllCoroutines();
        foreach (var b in behaviours)
            if (b.EnabledState && !b.IsDestroyed) Disable(b);
        foreach (var go in objects) go.ActiveInHierarchyCached = false;
        foreach (var b in behaviours)
            if (b.Awoken && !b.IsDestroyed)
                Invoke.Safe(b, static x => x.CallOnDestroy(), "OnDestroy");

        root.Transform.DetachForDestroy();
        foreach (var go in objects)
        {
            foreach (var c in go.ComponentList)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b)
                {
                    // Routines a disable handler started (a fade-out, say) must not outlive the object.
                    b.StopAllCoroutines();
                    b.GameObject.Runtime.Phases.Forget(b);
                }
            }
            go.IsDestroyed = true;
        }
    }

    public static void DestroyComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object instead.");
        component.IsDestroyPending = true;
        if (component is Behaviour b)
        {
            b.StopAllCoroutines();
            Disable(b);
            if (b.Awoken) Invoke.Safe(b, static x => x.CallOnDestroy(), "OnDestroy");
            b.StopAllCoroutines();
            b.GameObject.Runtime.Phases.Forget(b);
        }
        component.GameObject.Detach(component);
        component.IsDestroyed = true;
    }

    private static void CollectTree(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var child in t.ChildList) CollectTree(child, into);
    }
}

/// <summary>Runs engine-invoked callbacks so that an exception is logged with its component and the engine goes on.</summary>
internal static class Invoke
{
    public static void Safe<T>(T target, Action<T> action, string callback) where T : Component
    {
        try
        {
            action(target);
        }
        catch (Exception e)
        {
            Log.Exception(e, target, $"{target.GetType().Name}.{callback}");
        }
    }

    public static void SafeEvent(Action raise, string name)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Exception(e, null, name);
        }
    }
}

