using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pounce.Engine;

/// <summary>
/// Calls clip events on the components of an animated object by method name. Each (component type,
/// name, argument kind) is resolved once into a compiled delegate; calls after that do not allocate.
/// </summary>
internal static class AnimationEventDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), Action<object, AnimationEvent>?> s_cache = new();

    /// <summary>Calls the event on every component of <paramref name="target"/> that has a receiver; returns how many did.</summary>
    public static int Dispatch(GameObject target, AnimationEvent e)
    {
        var count = 0;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || component is Transform) continue;
            var invoker = Resolve(component.GetType(), e.FunctionName, e.Argument);
            if (invoker is null) continue;
            count++;
            try
            {
                invoker(component, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, component, component.GetType().Name + "." + e.FunctionName);
            }
            // A receiver may have removed components; re-read the count.
            if (i >= components.Count) break;
        }
        return count;
    }

    // Events fire once per crossing of their time: per loop on looping clips, even when one frame spans several.
    internal const int MaxLoopsPerFrame = 64;

    /// <summary>
    /// Fires the events of <paramref name="clip"/> that the normalized time crossed going from
    /// <paramref name="prev"/> to <paramref name="now"/> on <paramref name="owner"/>'s object; stops once the
    /// owner is destroyed or deactivated. With <paramref name="warnings"/>, an event nobody receives is reported
    /// once per name.
    /// </summary>
    public static void FireCrossed(Behaviour owner, AnimationClip clip, float length, float prev, float now, bool includeStart, AnimatorController? warnings)
    {
        var events = clip.Events;
        if (events.Count == 0 || now < prev) return;
        // A clip without length has no loops to count: its events fire once, on entry.
        if (!clip.IsLooping || clip.Length <= 1e-3f)
        {
            if (prev >= 1f && !includeStart) return;
            FireRange(owner, clip, length, Mathf.Clamp01(prev), Mathf.Clamp01(now), includeStart, warnings);
            return;
        }
        var c0 = MathF.Floor(prev);
        var c1 = MathF.Floor(now);
        var loops = (int)MathF.Min(c1 - c0, MaxLoopsPerFrame);
        if (loops == 0)
        {
            FireRange(owner, clip, length, prev - c0, now - c0, includeStart, warnings);
            return;
        }
        FireRange(owner, clip, length, prev - c0, 1f, includeStart, warnings);
        for (var k = 1; k < loops; k++) FireRange(owner, clip, length, 0f, 1f, true, warnings);
        FireRange(owner, clip, length, 0f, now - c1, true, warnings);
    }

    private static void FireRange(Behaviour owner, AnimationClip clip, float length, float from, float to, bool includeFrom, AnimatorController? warnings)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var t = e.Time / length;
            if (t > to) break;
            if (t < from || (t == from && !includeFrom)) continue;
            var target = owner.GameObject;
            if (owner.IsDestroyed || !target.ActiveInHierarchyCached) return;
            if (Dispatch(target, e) == 0 && warnings is not null && warnings.ShouldWarnMissingReceiver(e.FunctionName))
                Log.Warning($"The animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{target.Name}'.", owner);
        }
    }

    /// <summary>Resolves the receivers of every event of <paramref name="clips"/> on the components <paramref name="target"/> has now.</summary>
    public static void Prepare(GameObject target, IReadOnlyList<AnimationClip> clips)
    {
        var components = target.ComponentList;
        for (var c = 0; c < clips.Count; c++)
        {
            var events = clips[c].Events;
            for (var e = 0; e < events.Count; e++)
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is not Transform) Resolve(components[i].GetType(), events[e].FunctionName, events[e].Argument);
        }
    }

    public static Action<object, AnimationEvent>? Resolve(Type type, string name, AnimationEventArgument kind)
        => s_cache.GetOrAdd((type, name, kind), static key => Build(key.Item1, key.Item2, key.Item3));

    private static Action<object, AnimationEvent>? Build(Type type, string name, AnimationEventArgument kind)
    {
        MethodInfo? none = null, typed = null, whole = null;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1)
                {
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(AnimationEvent)) whole ??= m;
                    else if (Accepts(kind, pt)) typed ??= m;
                }
            }
        }
        var method = typed ?? whole ?? none;
        if (method is null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var ev = Expression.Parameter(typeof(AnimationEvent), "e");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression call;
        if (method == none) call = Expression.Call(instance, method);
        else if (method == whole) call = Expression.Call(instance, method, ev);
        else
        {
            var pt = method.GetParameters()[0].ParameterType;
            Expression arg = kind switch
            {
                AnimationEventArgument.String => Expression.Field(ev, nameof(AnimationEvent.StringParameter)),
                AnimationEventArgument.Int => Expression.Field(ev, nameof(AnimationEvent.IntParameter)),
                AnimationEventArgument.Float => Expression.Field(ev, nameof(AnimationEvent.FloatParameter)),
                _ => Expression.Field(ev, nameof(AnimationEvent.ObjectReferenceParameter)),
            };
            // Object arguments of another type than the parameter's are passed as null rather than failing the cast.
            if (kind == AnimationEventArgument.Object && pt != typeof(object))
                arg = Expression.TypeAs(arg, pt);
            call = Expression.Call(instance, method, arg);
        }
        return Expression.Lambda<Action<object, AnimationEvent>>(call, target, ev).Compile();
    }

    private static bool Accepts(AnimationEventArgument kind, Type parameter) => kind switch
    {
        AnimationEventArgument.String => parameter == typeof(string),
        AnimationEventArgument.Int => parameter == typeof(int),
        AnimationEventArgument.Float => parameter == typeof(float),
        AnimationEventArgument.Object => !parameter.IsValueType,
        _ => false,
    };
}
