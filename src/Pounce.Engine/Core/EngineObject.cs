namespace Pounce.Engine;

/// <summary>Thrown when a destroyed engine object is used for anything but its name, id or liveness.</summary>
public sealed class ObjectDestroyedException(string message) : InvalidOperationException(message);

/// <summary>
/// Base of game objects, components and engine assets. Equality is reference equality; use
/// <see cref="EngineObjectExtensions.IsAlive"/> to ask whether an object still exists.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;
    private string _name;

    protected EngineObject(string? name = null)
    {
        _name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>How many engine objects the process has made so far (objects, components, assets); a frame that
    /// made none created nothing, which benchmarks of the steady state look for.</summary>
    public static int CreatedCount => Volatile.Read(ref s_nextInstanceId);

    /// <summary>Unique for the run; later objects have larger ids (the creation order).</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (the deferred destroy ran, or an immediate one returned).</summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>True from the moment a destroy was requested until it runs.</summary>
    internal bool IsDestroyPending { get; set; }

    /// <summary>Throws when the object is no longer alive. Engine members call this before touching state.</summary>
    protected internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDestroyedException($"The object of type '{GetType().Name}' named '{_name}' has been destroyed but you are still trying to access it.");
    }

    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Same reference, or both dead.</summary>
    public static bool SameOrBothDead(EngineObject? a, EngineObject? b)
        => ReferenceEquals(a, b) || (!a.IsAlive() && !b.IsAlive());

    /// <summary>The identity hash, or 0 for an object that is not alive.</summary>
    public static int LivenessHash(EngineObject? o)
        => o.IsAlive() ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o) : 0;

    // --- creation and destruction -------------------------------------------------------------

    /// <summary>Destroys the object at the end of the current frame (after end-of-frame routines).</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled time (0: at the end of this frame).</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (!obj.IsAlive()) return;
        EngineRuntime.Require().Destroyer.Schedule(obj!, seconds);
    }

    /// <summary>Destroys the object now: routines stop, then disable and destroy callbacks run, then it is detached.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        Destroyer.DestroyNow(obj!);
    }

    /// <summary>Keeps a root game object (or a component's root object) alive across single-mode scene loads.</summary>
    public static void MarkPersistent(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || !go.IsAlive()) return;
        EngineRuntime.Require().Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>A deep copy of <paramref name="original"/>'s object tree, at the original's own pose, at the scene root.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiator.Instantiate(original, null, false, null, null, false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Instantiator.Instantiate(original, null, false, position, rotation, false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Instantiator.Instantiate(original, parent, true, position, rotation, false);

    /// <summary>A copy under <paramref name="parent"/> keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Instantiator.Instantiate(original, parent, false, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Instantiator.Instantiate(original, parent, worldPositionStays, null, null, false);

    /// <summary>A copy that stays inactive: none of its components have woken when this returns.</summary>
    public static T InstantiateInactive<T>(T original, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, parent, false, null, null, true);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes (and persistent objects).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        EngineRuntime.Require().Scenes.CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>The first component that <see cref="FindObjectsOfType{T}"/> would list, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Require().Scenes.FindFirstComponent<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects; the only liveness test.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
