/*
 * Keeps the entries and runtime listeners behind ContentEvent and ContentEvent<T>, and runs them.
 * A subclass's Invoke calls InvokeAll, which copies both lists and then works through the copies.
 * Persistent entries go to CallPersistent, which turns the method name into a delegate through
 * PersistentCalls; listeners go to the subclass's CallListener, which knows the delegate type. The
 * value of a generic event stays in the subclass, so it reaches calls only through CallListener
 * and CallDynamic.
 */
namespace Pounce.Engine;

/// <summary>
/// The shared part of content-wired event lists: persistent entries (copied by Instantiate with their
/// targets remapped) and runtime listeners (not copied). Invoking runs persistent entries, then
/// listeners, over a snapshot taken when the invoke starts; a throwing entry is logged and the rest still run.
/// </summary>
public abstract class ContentEventBase : ICopiedWithInstance
{
    private readonly List<ContentEventEntry> _persistent = new(0);
    private protected readonly List<Delegate> Listeners = new(0);
    /// <summary>
    /// Reused by outer invokes so that repeated events need no new arrays; a nested invoke must not
    /// touch either buffer.
    /// </summary>
    private Delegate?[] _snapshot = [];
    private ContentEventEntry?[] _entrySnapshot = [];
    /// <summary>
    /// True from the start of the outermost invoke until it ends; tells InvokeAll that the shared
    /// buffers are in use.
    /// </summary>
    private bool _invoking;

    /// <summary>The authored entries, in order.</summary>
    public IReadOnlyList<ContentEventEntry> PersistentEntries => _persistent;

    public int PersistentEventCount => _persistent.Count;

    /// <summary>Runtime listeners added so far.</summary>
    public int ListenerCount => Listeners.Count;

    /// <summary>Adds an authored entry calling a method by name (resolved once per target type and cached).</summary>
    public ContentEventEntry AddPersistent(EngineObject target, string methodName, ContentArgumentKind argument = ContentArgumentKind.None)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var entry = new ContentEventEntry { Target = target, MethodName = methodName, Argument = argument };
        _persistent.Add(entry);
        return entry;
    }

    /// <summary>
    /// Later entries move down by one, and an index outside the list throws.
    /// </summary>
    public void RemovePersistentAt(int index) => _persistent.RemoveAt(index);

    /// <summary>
    /// Leaves the persistent entries in place.
    /// </summary>
    public void RemoveAllListeners() => Listeners.Clear();

    /// <summary>
    /// Resolved and ResolvedFor are left out, so each copied entry looks up its method on its first
    /// call, against its remapped target.
    /// </summary>
    object ICopiedWithInstance.CopyForInstance(Instantiator.CopyContext context)
    {
        var copy = CreateEmpty();
        foreach (var e in _persistent)
        {
            copy._persistent.Add(new ContentEventEntry
            {
                Target = context.CopyValue(e.Target) as EngineObject,
                MethodName = e.MethodName,
                Argument = e.Argument,
                BoolArgument = e.BoolArgument,
                IntArgument = e.IntArgument,
                FloatArgument = e.FloatArgument,
                StringArgument = e.StringArgument,
                ObjectArgument = context.CopyValue(e.ObjectArgument) as EngineObject,
            });
        }
        return copy;
    }

    /// <summary>
    /// Must return the same concrete event type, because the copy takes the place of this event in
    /// the new instance.
    /// </summary>
    private protected abstract ContentEventBase CreateEmpty();

    /// <summary>Calls one runtime listener with the current value.</summary>
    private protected abstract void CallListener(Delegate listener);

    /// <summary>
    /// Runs an entry whose argument kind is Dynamic; the subclass casts to the delegate shape that
    /// fits its own value type.
    /// </summary>
    private protected abstract void CallDynamic(ContentEventEntry entry, Delegate resolved);

    /// <summary>
    /// The type of the value passed to Dynamic entries, or null when the event carries none; used
    /// to resolve the method.
    /// </summary>
    private protected abstract Type? DynamicType { get; }

    private protected void InvokeAll()
    {
        // A nested invoke of the same list takes its own snapshot so the outer one stays intact.
        var nested = _invoking;
        var entries = nested ? new ContentEventEntry?[_persistent.Count] : Rent(ref _entrySnapshot, _persistent.Count);
        var listeners = nested ? new Delegate?[Listeners.Count] : Rent(ref _snapshot, Listeners.Count);
        var entryCount = _persistent.Count;
        var listenerCount = Listeners.Count;
        // Changes made by handlers during the run affect only the lists, so a listener removed
        // midway is still called this time and one added waits for the next invoke.
        _persistent.CopyTo(entries!);
        Listeners.CopyTo(listeners!);
        _invoking = true;
        try
        {
            for (var i = 0; i < entryCount; i++)
            {
                var e = entries[i]!;
                // Cleared as it goes, so the reused buffer doesn't keep entries or listeners alive
                // after the run.
                entries[i] = null;
                CallPersistent(e);
            }
            for (var i = 0; i < listenerCount; i++)
            {
                var l = listeners[i]!;
                listeners[i] = null;
                try
                {
                    CallListener(l);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, l.Target as EngineObject, "ContentEvent listener");
                }
            }
        }
        finally
        {
            // Only the outermost invoke clears the flag. If a nested one did, the next nested
            // invoke would overwrite the outer buffers while they are still being read.
            if (!nested) _invoking = false;
        }
    }

    private static T?[] Rent<T>(ref T?[] buffer, int count) where T : class
    {
        // Grows to at least double: length 4 with count 5 gives 8, with count 10 gives 10. The
        // result can be longer than count, so callers loop to their own count.
        if (buffer.Length < count) buffer = new T?[Math.Max(count, buffer.Length * 2)];
        return buffer;
    }

    private void CallPersistent(ContentEventEntry e)
    {
        // An entry whose target is gone is skipped without a log message.
        if (!e.Target.IsAlive()) return;
        var target = e.Target!;
        try
        {
            var type = target.GetType();
            // The cached delegate fits one target type, so a target of another type makes the
            // lookup run again.
            if (e.Resolved is null || e.ResolvedFor != type)
            {
                e.Resolved = PersistentCalls.Resolve(type, e.MethodName, e.Argument, DynamicType);
                e.ResolvedFor = type;
            }
            // Each cast must match the delegate shape Resolve builds for that argument kind; a
            // mismatch throws and is logged below.
            switch (e.Argument)
            {
                case ContentArgumentKind.None: ((Action<object>)e.Resolved).Invoke(target); break;
                case ContentArgumentKind.Bool: ((Action<object, bool>)e.Resolved).Invoke(target, e.BoolArgument); break;
                case ContentArgumentKind.Int: ((Action<object, int>)e.Resolved).Invoke(target, e.IntArgument); break;
                case ContentArgumentKind.Float: ((Action<object, float>)e.Resolved).Invoke(target, e.FloatArgument); break;
                case ContentArgumentKind.String: ((Action<object, string?>)e.Resolved).Invoke(target, e.StringArgument); break;
                case ContentArgumentKind.Object: ((Action<object, object?>)e.Resolved).Invoke(target, e.ObjectArgument); break;
                case ContentArgumentKind.Dynamic: CallDynamic(e, e.Resolved); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, target, $"{target.GetType().Name}.{e.MethodName}");
        }
    }
}
