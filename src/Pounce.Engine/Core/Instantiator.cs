/*
 * Copies a game object with its whole subtree, or a standalone asset, at run time. Instantiate
 * builds the bare tree in the Templates scene and records each source object with its copy in a
 * map, then copies content fields through that map, and last places the root and activates it.
 * Fields wait for the finished map because a reference may point to an object further on in the
 * tree. CopyContext decides per value whether to share, remap or duplicate it, and FieldCopier
 * supplies the compiled factory and field assignments, cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pounce.Engine;

/// <summary>
/// Deep copies of object trees. Content fields (public fields, and others marked
/// <see cref="ContentAttribute"/>) are copied; references into the copied tree are remapped to the
/// copies, references outside it are kept; everything else keeps the copy's own initial value.
/// </summary>
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, bool inactive)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        // Asking for a component copies its whole game object; the matching component of the copy
        // is picked out of the map at the end.
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        if (sourceRoot is null) return (T)CopyAsset(original);

        var runtime = EngineRuntime.Require();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CreateTree(runtime, sourceRoot.Transform, null, map);

        var context = new CopyContext(map);
        // Transforms are left out because CreateTree has already copied their local values.
        // Copying reads the map without adding to it, so the loop may run over it.
        foreach (var (src, dst) in map)
            if (src is Component sc and not Transform)
                FieldCopier.For(sc.GetType()).Copy(sc, dst, context);

        // Place the root, then let it into the target scene in one activation pass.
        var rootT = copyRoot.Transform;
        var srcT = sourceRoot.Transform;
        // Clears the root's own flag before placement, so that ActivateNew computes an inactive
        // state and wakes nothing; children keep their own flags.
        if (inactive) copyRoot.SetActiveSilently(false);
        PlaceRoot(runtime, copyRoot, parent);
        // A position without a rotation gives identity, not the source's rotation, and a rotation
        // without a position is ignored.
        if (position.HasValue)
            rootT.SetPositionAndRotationRaw(position.Value, rotation ?? Quaternion.Identity, parent);
        // Under a parent the world pose is kept when asked; a copy of a child object placed at the
        // scene root lands where the child is, not at its local offset.
        else if (parent is not null ? worldPositionStays : srcT.Parent is not null)
            rootT.SetPositionAndRotationRaw(srcT.Position, srcT.Rotation, parent);

        var roots = new[] { copyRoot };
        SceneManager.AfterLoad(roots);
        // Activation comes last because Awake and OnEnable may read fields, parent and pose, which
        // are all set by now.
        Lifecycle.ActivateNew(copyRoot);

        if (original is GameObject) return (T)(EngineObject)copyRoot;
        // CreateTree skips destroyed components only, and a destroyed original was refused at the
        // start, so the entry exists, for a transform too.
        return (T)map[original];
    }

    private static GameObject CreateTree(EngineRuntime runtime, Transform source, Transform? copyParent, Dictionary<EngineObject, EngineObject> map)
    {
        var src = source.GameObject;
        // The constructor takes the active state from the scene passed here, and Attach wakes a
        // behaviour at once on an active object, so this choice decides whether callbacks could
        // run before the fields are filled.
        var copy = new GameObject(src.Name, runtime.Scenes.Templates)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            IsStatic = src.IsStatic,
        };
        copy.SetActiveSilently(src.ActiveSelf);
        map[src] = copy;
        map[source] = copy.Transform;
        copy.Transform.CopyLocalFrom(source);
        if (copyParent is not null) copy.Transform.LinkUnder(copyParent);

        foreach (var component in src.ComponentList)
        {
            // The constructor has already made the transform. A destroyed component gets no map
            // entry, so references to it in the copy still point to the source's one.
            if (component is Transform || component.IsDestroyed) continue;
            var clone = (Component)FieldCopier.For(component.GetType()).Create();
            // The enabled flag is carried over by hand because FieldCopier stops below Behaviour,
            // and before Attach because Attach may enable the clone.
            if (clone is Behaviour cb && component is Behaviour sb) cb.SetEnabledSilently(sb.Enabled);
            copy.Attach(clone);
            map[component] = clone;
        }
        foreach (var child in source.ChildList)
            CreateTree(runtime, child, copy.Transform, map);
        return copy;
    }

    private static void PlaceRoot(EngineRuntime runtime, GameObject root, Transform? parent)
    {
        // The constructor listed the root in Templates, so it has to leave that list before it
        // joins another scene or parent.
        runtime.Scenes.Templates.RemoveRoot(root);
        if (parent is null)
        {
            var scene = runtime.Scenes.CreationTarget;
            root.Transform.SetSceneTree(scene);
            scene.AddRoot(root);
        }
        else
        {
            root.Transform.LinkUnder(parent);
            root.Transform.SetSceneTree(parent.GameObject.Scene);
        }
    }

    private static EngineObject CopyAsset(EngineObject original)
    {
        if (original is ICloneableAsset cloneable) return cloneable.CloneAsset();
        var copier = FieldCopier.For(original.GetType());
        var copy = (EngineObject)copier.Create();
        // With an empty map, engine objects the asset refers to are shared with the copy, while
        // its plain lists and records are still duplicated.
        copier.Copy(original, copy, new CopyContext(new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance)));
        // The name is set separately because the field walk stops before EngineObject.
        copy.Name = original.Name;
        return copy;
    }

    internal sealed class CopyContext(Dictionary<EngineObject, EngineObject> map)
    {
        /// <summary>
        /// Maps plain objects already copied to their copies, for one whole Instantiate call: two
        /// components that share a list also share the copied list.
        /// </summary>
        private readonly Dictionary<object, object> _plainCopies = new(ReferenceEqualityComparer.Instance);

        public object? CopyValue(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case EngineObject eo:
                    // A field pointing to a child inside the tree gets the child's copy; one
                    // pointing to an object outside gets that same object.
                    return map.TryGetValue(eo, out var mapped) ? mapped : eo;
                case string:
                    return value;
                case Delegate:
                    // Subscribers are not carried over; a list of three delegates becomes a list
                    // of three nulls.
                    return null;
                case Array array:
                    return CopyArray(array);
            }
            var type = value.GetType();
            if (type.IsValueType) return RemapStruct(value, type);
            if (_plainCopies.TryGetValue(value, out var done)) return done;
            // Matches List<> itself; a class derived from it falls through to the rules below.
            if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                // Recorded before it is filled, so an item that leads back to this list finds the
                // copy instead of recursing without end.
                _plainCopies[value] = copy;
                foreach (var item in list) copy.Add(CopyValue(item));
                return copy;
            }
            // Tested before the attribute, so a type with both copies itself.
            if (value is ICopiedWithInstance copied)
            {
                var copy = copied.CopyForInstance(this);
                _plainCopies[value] = copy;
                return copy;
            }
            if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
            {
                var copier = FieldCopier.For(type);
                var copy = copier.Create();
                _plainCopies[value] = copy;
                copier.Copy(value, copy, this);
                return copy;
            }
            // Any other class instance is shared, so a change made through the copy shows in the
            // source as well.
            return value;
        }

        /// <summary>Remaps the references held by a struct; <paramref name="boxed"/> is a fresh box, changed in place.</summary>
        private object RemapStruct(object boxed, Type type)
        {
            // The content rules do not apply inside a struct: private and readonly fields are
            // remapped too.
            var fields = FieldCopier.ReferenceFieldsOf(type);
            foreach (var f in fields) f.SetValue(boxed, CopyValue(f.GetValue(boxed)));
            return boxed;
        }

        private object CopyArray(Array array)
        {
            var element = array.GetType().GetElementType()!;
            // Arrays that hold no references (numbers, vectors, colours) are copied in one go.
            if (element == typeof(string) || (element.IsValueType && !FieldCopier.HasReferences(element))) return array.Clone();
            // Keeps length, order and nulls: child, null, outsider becomes copied child, null,
            // same outsider. It walks one index, so it expects a one-dimensional array.
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
            return copy;
        }
    }
}

/// <summary>An asset that knows how to copy itself for <see cref="EngineObject.Instantiate{T}(T)"/>.</summary>
public interface ICloneableAsset
{
    /// <summary>
    /// The result is returned as it is, so the implementation also has to set the name.
    /// </summary>
    EngineObject CloneAsset();
}

/// <summary>A plain content value (an event list, say) that copies itself when its component is copied.</summary>
internal interface ICopiedWithInstance
{
    /// <summary>
    /// Call CopyValue on the context for held references, so that they follow the same remapping as
    /// ordinary fields.
    /// </summary>
    object CopyForInstance(Instantiator.CopyContext context);
}

/// <summary>A per-type compiled copier of content fields.</summary>
internal sealed class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> s_cache = new();
    private readonly Func<object> _create;
    private readonly Action<object, object, Instantiator.CopyContext> _copy;

    private FieldCopier(Type type)
    {
        _create = BuildFactory(type);
        _copy = BuildCopy(type);
    }

    /// <summary>
    /// Two threads may both build a copier for a new type; one is kept and both behave the same.
    /// </summary>
    public static FieldCopier For(Type type) => s_cache.GetOrAdd(type, static t => new FieldCopier(t));

    public object Create() => _create();

    public void Copy(object source, object target, Instantiator.CopyContext context) => _copy(source, target, context);

    private static Func<object> BuildFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A missing constructor fails when a copy is asked for, not while the copier is being
        // built.
        if (ctor is null)
            return () => throw new InvalidOperationException($"'{type.FullName}' needs a parameterless constructor to be copied.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    private static bool IsContentField(FieldInfo f, bool plainRecord)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        // [NonSerialized] says the same as [NotContent]: a runtime cache, not authored data.
        if (f.IsDefined(typeof(NotContentAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        // Backing fields of auto-properties: a settable property of a plain record is copied,
        // while on an engine object its backing field must itself carry the content attribute.
        if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            return plainRecord || f.IsDefined(typeof(ContentAttribute));
        if (plainRecord) return true;
        return f.IsPublic || f.IsDefined(typeof(ContentAttribute));
    }

    private static Action<object, object, Instantiator.CopyContext> BuildCopy(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(Instantiator.CopyContext), "ctx");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        var plainRecord = !typeof(EngineObject).IsAssignableFrom(type);
        var copyValue = typeof(Instantiator.CopyContext).GetMethod(nameof(Instantiator.CopyContext.CopyValue))!;
        // Stops at the engine base classes, so their own state, such as the owner or the name, is
        // not overwritten on the copy.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // Each level is read on its own because reflection on a derived type does not return
            // private fields of its bases.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsContentField(f, plainRecord)) continue;
                var read = Expression.Field(typedSrc, f);
                // A number or a struct of numbers is assigned directly without boxing; the rest
                // goes through CopyValue and is cast back.
                Expression value = f.FieldType.IsValueType && !HasReferences(f.FieldType)
                    ? read
                    : Expression.Convert(Expression.Call(ctx, copyValue, Expression.Convert(read, typeof(object))), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(typedDst, f), value));
            }
        }
        var block = Expression.Block([typedSrc, typedDst], body);
        return Expression.Lambda<Action<object, object, Instantiator.CopyContext>>(block, src, dst, ctx).Compile();
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_structReferenceFields = new();

    /// <summary>Whether a value of the type can hold a reference (directly or in nested structs).</summary>
    internal static bool HasReferences(Type type)
        => !type.IsValueType
            || (!type.IsPrimitive && !type.IsEnum
                && s_holdsReferences.GetOrAdd(type, static t => t
                    .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Any(f => HasReferences(f.FieldType))));

    /// <summary>
    /// Holds answers for structs that are neither primitive nor enum. A struct of a float and a
    /// string gives true through the string; primitives are settled earlier, since an int's own
    /// field is again an int and the recursion would not end.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> s_holdsReferences = new();

    /// <summary>The fields of a struct that can hold references, delegates left out; found once per type.</summary>
    internal static FieldInfo[] ReferenceFieldsOf(Type structType)
        => s_structReferenceFields.GetOrAdd(structType, static t => t
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType) && HasReferences(f.FieldType))
            .ToArray());
}
