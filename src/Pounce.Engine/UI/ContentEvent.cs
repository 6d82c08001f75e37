using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pounce.Engine;

/// <summary>The fixed argument a persistent event entry passes to its method.</summary>
public enum ContentArgumentKind
{
    /// <summary>The method takes no argument.</summary>
    None,
    Bool,
    Int,
    Float,
    String,
    Object,

    /// <summary>The method takes the value the event is invoked with (<see cref="ContentEvent{T}"/> only).</summary>
    Dynamic,
}

/// <summary>One entry authored on a template: call <see cref="MethodName"/> on <see cref="Target"/>.</summary>
[Serializable]
public sealed class ContentEventEntry
{
    public EngineObject? Target;
    public string MethodName = string.Empty;
    public ContentArgumentKind Argument;
    public bool BoolArgument;
    public int IntArgument;
    public float FloatArgument;
    public string? StringArgument;
    public EngineObject? ObjectArgument;

    [NonSerialized] internal Delegate? Resolved;
    [NonSerialized] internal Type? ResolvedFor;
}

/// <summary>
/// The shared part of content-wired event lists: persistent entries (copied by Instantiate with their
/// targets remapped) and runtime listeners (not copied). Invoking runs persistent entries, then
/// listeners, over a snapshot taken when the invoke starts; a throwing entry is logged and the rest still run.
/// </summary>
public abstract class ContentEventBase : ICopiedWithInstance
{
    private readonly List<ContentEventEntry> _persistent = new(0);
    private protected readonly List<Delegate> Listeners = new(0);
    private Delegate?[] _snapshot = [];
    private ContentEventEntry?[] _entrySnapshot = [];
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

    public void RemovePersistentAt(int index) => _persistent.RemoveAt(index);

    public void RemoveAllListeners() => Listeners.Clear();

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

    private protected abstract ContentEventBase CreateEmpty();

    /// <summary>Calls one runtime listener with the current value.</summary>
    private protected abstract void CallListener(Delegate listener);

    private protected abstract void CallDynamic(ContentEventEntry entry, Delegate resolved);

    private protected abstract Type? DynamicType { get; }

    private protected void InvokeAll()
    {
        // A nested invoke of the same list takes its own snapshot so the outer one stays intact.
        var nested = _invoking;
        var entries = nested ? new ContentEventEntry?[_persistent.Count] : Rent(ref _entrySnapshot, _persistent.Count);
        var listeners = nested ? new Delegate?[Listeners.Count] : Rent(ref _snapshot, Listeners.Count);
        var entryCount = _persistent.Count;
        var listenerCount = Listeners.Count;
        _persistent.CopyTo(entries!);
        Listeners.CopyTo(listeners!);
        _invoking = true;
        try
        {
            for (var i = 0; i < entryCount; i++)
            {
                var e = entries[i]!;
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
            if (!nested) _invoking = false;
        }
    }

    private static T?[] Rent<T>(ref T?[] buffer, int count) where T : class
    {
        if (buffer.Length < count) buffer = new T?[Math.Max(count, buffer.Length * 2)];
        return buffer;
    }

    private void CallPersistent(ContentEventEntry e)
    {
        if (!e.Target.IsAlive()) return;
        var target = e.Target!;
        try
        {
            var type = target.GetType();
            if (e.Resolved is null || e.ResolvedFor != type)
            {
                e.Resolved = PersistentCalls.Resolve(type, e.MethodName, e.Argument, DynamicType);
                e.ResolvedFor = type;
            }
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

/// <summary>A content-wired event without an argument (a button's click).</summary>
public sealed class ContentEvent : ContentEventBase
{
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => Listeners.Remove(listener);

    /// <summary>Runs persistent entries, then listeners.</summary>
    public void Invoke() => InvokeAll();

    private protected override ContentEventBase CreateEmpty() => new ContentEvent();

    private protected override void CallListener(Delegate listener) => ((Action)listener).Invoke();

    private protected override void CallDynamic(ContentEventEntry entry, Delegate resolved) => ((Action<object>)resolved).Invoke(entry.Target!);

    private protected override Type? DynamicType => null;
}

/// <summary>A content-wired event with one value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class ContentEvent<T> : ContentEventBase
{
    private T _current = default!;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => Listeners.Remove(listener);

    /// <summary>Runs persistent entries (dynamic ones get <paramref name="value"/>), then listeners.</summary>
    public void Invoke(T value)
    {
        var previous = _current;
        _current = value;
        try
        {
            InvokeAll();
        }
        finally
        {
            _current = previous;
        }
    }

    private protected override ContentEventBase CreateEmpty() => new ContentEvent<T>();

    private protected override void CallListener(Delegate listener) => ((Action<T>)listener).Invoke(_current);

    private protected override void CallDynamic(ContentEventEntry entry, Delegate resolved) => ((Action<object, T>)resolved).Invoke(entry.Target!, _current);

    private protected override Type? DynamicType => typeof(T);
}

/// <summary>Compiled callers of methods named by persistent entries, built once per (type, name, argument).</summary>
internal static class PersistentCalls
{
    private static readonly ConcurrentDictionary<(Type, string, ContentArgumentKind, Type?), Delegate> s_cache = new();

    public static Delegate Resolve(Type type, string name, ContentArgumentKind kind, Type? dynamicType)
        => s_cache.GetOrAdd((type, name, kind, kind == ContentArgumentKind.Dynamic ? dynamicType : null), static key => Build(key.Item1, key.Item2, key.Item3, key.Item4));

    private static Delegate Build(Type type, string name, ContentArgumentKind kind, Type? dynamicType)
    {
        var argType = kind switch
        {
            ContentArgumentKind.None => null,
            ContentArgumentKind.Bool => typeof(bool),
            ContentArgumentKind.Int => typeof(int),
            ContentArgumentKind.Float => typeof(float),
            ContentArgumentKind.String => typeof(string),
            ContentArgumentKind.Object => typeof(object),
            ContentArgumentKind.Dynamic => dynamicType,
            _ => null,
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                var fits = argType is null
                    ? ps.Length == 0
                    : ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(argType) || (argType == typeof(object) && !ps[0].ParameterType.IsValueType));
                if (fits)
                {
                    method = m;
                    break;
                }
            }
        }
        if (method is null)
        {
            // A property setter named like the entry ("Enabled", "Text") is also accepted.
            var property = argType is null ? null : type.GetProperty(name, flags);
            method = property?.GetSetMethod(true);
        }
        if (method is null)
            throw new MissingMethodException($"'{type.Name}' has no method '{name}' taking {(argType is null ? "no argument" : argType.Name)}.");

        var target = Expression.Parameter(typeof(object), "target");
        var typedTarget = Expression.Convert(target, method.DeclaringType!);
        if (argType is null)
            return Expression.Lambda<Action<object>>(Expression.Call(typedTarget, method), target).Compile();
        var arg = Expression.Parameter(argType, "arg");
        var paramType = method.GetParameters()[0].ParameterType;
        Expression argExpr = paramType == argType ? arg : Expression.Convert(arg, paramType);
        var delegateType = typeof(Action<,>).MakeGenericType(typeof(object), argType);
        return Expression.Lambda(delegateType, Expression.Call(typedTarget, method, argExpr), target, arg).Compile();
    }
}
