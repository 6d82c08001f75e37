/*
 * Turns a method name held as data into a compiled delegate that takes its target as object.
 * Resolve answers from a shared cache and runs Build on a miss; Build finds the method by
 * reflection and compiles an expression tree around it. The result is Action<object> without an
 * argument type, otherwise Action<object, T> with T the type chosen from the kind, so callers must
 * cast to that shape.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pounce.Engine;

/// <summary>Compiled callers of methods named by persistent entries, built once per (type, name, argument).</summary>
internal static class PersistentCalls
{
    private static readonly ConcurrentDictionary<(Type, string, ContentArgumentKind, Type?), Delegate> s_cache = new();

    /// <summary>
    /// The dynamic type enters the key only for Dynamic, so other kinds share one entry whatever is
    /// passed. A Build that throws stores nothing, and the next call searches again.
    /// </summary>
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
        // Goes from the type up through its bases one level at a time: the most derived match
        // wins, and private base methods, which reflection on the derived type omits, are found
        // too.
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // The first fit is taken, not the closest. An Object entry accepts any single
                // reference-type parameter, leaving the real type check to the cast at call time.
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
            // Passing true admits non-public setters; a read-only property yields null and ends in
            // the exception below.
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
        // Casts the argument when the types differ, so an object of the wrong class throws on
        // invocation, not here.
        Expression argExpr = paramType == argType ? arg : Expression.Convert(arg, paramType);
        var delegateType = typeof(Action<,>).MakeGenericType(typeof(object), argType);
        return Expression.Lambda(delegateType, Expression.Call(typedTarget, method, argExpr), target, arg).Compile();
    }
}
