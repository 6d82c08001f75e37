/*
 * Plays animation clips onto a transform hierarchy by resolving their curves to numbered slots and
 * blending in flat float arrays. PoseBinder.Bind turns a clip into a ClipBinding, giving each
 * transform or property it meets a slot and capturing its present value as the default. A frame
 * then runs in a fixed order: BeginPose, then for each layer BeginLayer, Sample per clip and
 * EndLayer, and finally Apply. Slots and channel masks are shared by the clips bound to one
 * PoseBinder, while property accessors are cached statically and shared between binders.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pounce.Engine;

/// <summary>Reads and writes one animated property as up to four floats.</summary>
internal sealed class PropertyAccessor
{
    /// <summary>
    /// Smaller values fill the channels from X upward and leave the rest at zero; Write ignores the
    /// channels its type has no use for.
    /// </summary>
    public required Func<object, Vector4> Read;
    public required Action<object, Vector4> Write;

    /// <summary>
    /// Handing out one instance per member matters beyond speed: PoseBinder keys property slots by
    /// accessor reference, so "Color.r" and "Color.g" land in the same slot. Unsupported members
    /// are cached as null, so the reflection is not repeated for them.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), PropertyAccessor?> s_cache = new();

    /// <summary>The accessor of a float, int, bool, vector or colour field or property, or null; built once per (type, member).</summary>
    public static PropertyAccessor? For(Type type, string member)
        => s_cache.GetOrAdd((type, member.ToLowerInvariant()), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// Looks for a readable and writable, non-indexed property first and falls back to a field that
    /// is not readonly. A missing member or an unsupported value type gives null, which
    /// TryBindProperty reports as a failed binding.
    /// </summary>
    private static PropertyAccessor? Build(Type type, string member)
    {
        // Case is ignored here because For has already lowered the member name to make its cache
        // key.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        MemberInfo? info = type.GetProperty(member, flags) is { CanRead: true, CanWrite: true } p && p.GetIndexParameters().Length == 0 ? p : null;
        info ??= type.GetField(member, flags) is { IsInitOnly: false } f ? f : null;
        if (info is null) return null;
        var valueType = info is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)info).FieldType;
        var obj = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(Vector4), "v");
        var target = Expression.Convert(obj, type);
        var access = Expression.MakeMemberAccess(target, info);
        var ctor = typeof(Vector4).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!;
        Expression zero = Expression.Constant(0f);
        // These four helpers build expression nodes that pick one component of a vector; nothing
        // is evaluated until the compiled delegate runs.
        Expression X(Expression e) => Expression.Field(e, nameof(Vector4.X));
        Expression Y(Expression e) => Expression.Field(e, nameof(Vector4.Y));
        Expression Z(Expression e) => Expression.Field(e, nameof(Vector4.Z));
        Expression W(Expression e) => Expression.Field(e, nameof(Vector4.W));
        Expression read, write;
        if (valueType == typeof(float))
        {
            read = Expression.New(ctor, access, zero, zero, zero);
            write = X(v);
        }
        else if (valueType == typeof(int))
        {
            read = Expression.New(ctor, Expression.Convert(access, typeof(float)), zero, zero, zero);
            // Blending yields fractions, so the result is rounded rather than cut off: 2.7 is
            // stored as 3.
            write = Expression.Call(typeof(Mathf).GetMethod(nameof(Mathf.RoundToInt), [typeof(float)])!, X(v));
        }
        else if (valueType == typeof(bool))
        {
            read = Expression.New(ctor, Expression.Condition(access, Expression.Constant(1f), zero), zero, zero, zero);
            // A bool blends as 1 or 0 and is true only above one half: true at weight 0.6 over
            // false gives 0.6 and writes true, while exactly 0.5 writes false.
            write = Expression.GreaterThan(X(v), Expression.Constant(0.5f));
        }
        else if (valueType == typeof(Color))
        {
            read = Expression.New(ctor, Expression.Field(access, nameof(Color.R)), Expression.Field(access, nameof(Color.G)), Expression.Field(access, nameof(Color.B)), Expression.Field(access, nameof(Color.A)));
            write = Expression.New(typeof(Color).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!, X(v), Y(v), Z(v), W(v));
        }
        else if (valueType == typeof(Vector2))
        {
            read = Expression.New(ctor, Expression.Field(access, "X"), Expression.Field(access, "Y"), zero, zero);
            write = Expression.New(typeof(Vector2).GetConstructor([typeof(float), typeof(float)])!, X(v), Y(v));
        }
        else if (valueType == typeof(Vector3))
        {
            read = Expression.New(ctor, Expression.Field(access, "X"), Expression.Field(access, "Y"), Expression.Field(access, "Z"), zero);
            write = Expression.New(typeof(Vector3).GetConstructor([typeof(float), typeof(float), typeof(float)])!, X(v), Y(v), Z(v));
        }
        else if (valueType == typeof(Vector4))
        {
            read = access;
            write = v;
        }
        else return null;
        // Compiling to delegates moves the reflection cost to this one call; per-frame reads and
        // writes then run as ordinary code. Both cast the object to the type, so an accessor only
        // works on instances of the type it was built for.
        return new PropertyAccessor
        {
            Read = Expression.Lambda<Func<object, Vector4>>(read, obj).Compile(),
            Write = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(obj, type), info), write), obj, v).Compile(),
        };
    }

    /// <summary>A material property: a colour (four channels) or a float.</summary>
    public static PropertyAccessor ForMaterial(int id, bool color)
        => color
            ? new PropertyAccessor
            {
                Read = o =>
                {
                    // The material arrives as an argument and is not captured, so one accessor
                    // serves any number of materials.
                    var c = ((Material)o).GetColor(id);
                    return new Vector4(c.R, c.G, c.B, c.A);
                },
                Write = (o, v) => ((Material)o).SetColor(id, new Color(v.X, v.Y, v.Z, v.W)),
            }
            : new PropertyAccessor
            {
                Read = o => new Vector4(((Material)o).GetFloat(id), 0f, 0f, 0f),
                Write = (o, v) => ((Material)o).SetFloat(id, v.X),
            };

    /// <summary>Index of the channel letter at the end of a path ("Color.g" is 1), or -1.</summary>
    public static int ChannelOf(char c) => char.ToLowerInvariant(c) switch
    {
        'x' or 'r' => 0,
        'y' or 'g' => 1,
        'z' or 'b' => 2,
        'w' or 'a' => 3,
        _ => -1,
    };
}

/// <summary>The curves of one clip resolved against one animated hierarchy.</summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Gathers a clip's curves for one transform. The array is indexed by channel and holds null
    /// where the clip has no curve, and each flag is true when at least one curve of its group is
    /// present, so Sample can skip whole groups.
    /// </summary>
    public readonly struct TransformTrack(int slot, AnimationCurve?[] curves, bool position, bool quaternion, bool euler, bool scale)
    {
        public readonly int Slot = slot;
        // 0-2 position, 3-6 quaternion, 7-9 scale, 10-12 Euler angles.
        public readonly AnimationCurve?[] Curves = curves;
        public readonly bool Position = position;
        public readonly bool Quaternion = quaternion;
        public readonly bool Euler = euler;
        public readonly bool Scale = scale;
        public bool Rotation => Quaternion || Euler;
    }

    /// <summary>
    /// Carries a single curve for a single channel, so a colour animated in full takes four tracks
    /// that share a slot and use channels 0 to 3.
    /// </summary>
    public readonly struct PropertyTrack(int slot, int channel, AnimationCurve curve)
    {
        public readonly int Slot = slot;
        public readonly int Channel = channel;
        public readonly AnimationCurve Curve = curve;
    }

    public required AnimationClip Clip;
    /// <summary>
    /// The clip's version when the binding was built; a different live version makes Bind build
    /// again.
    /// </summary>
    public required int ClipVersion;
    public required TransformTrack[] Transforms;
    public required PropertyTrack[] Properties;

    /// <summary>Index into <see cref="Transforms"/> of the root's track, or -1.</summary>
    public required int RootTrack;

    /// <summary>The clip's length when bound (at least a tiny positive value).</summary>
    public required float Length;

    /// <summary>
    /// Compares clip versions only. It does not notice that PoseBinder.Clear has renumbered the
    /// slots.
    /// </summary>
    public bool IsCurrent => ClipVersion == Clip.Version;
}

/// <summary>
/// The animated values of one hierarchy: a slot per animated transform and per animated property,
/// their captured defaults, the pose being blended this frame, and the clip bindings. Blending and
/// writing do not allocate.
/// </summary>
internal sealed class PoseBinder
{
    private readonly Transform _root;
    private readonly List<Transform> _transforms = new();
    /// <summary>
    /// Maps a transform to its index in the list above. Slot 0 belongs to the root, since the
    /// constructor and Clear register it before anything else.
    /// </summary>
    private readonly Dictionary<Transform, int> _transformSlots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(object Target, PropertyAccessor Accessor)> _properties = new();
    /// <summary>
    /// Keyed by target and accessor together, so each property of a component has its own slot and
    /// its channels share it.
    /// </summary>
    private readonly Dictionary<(object, PropertyAccessor), int> _propertySlots = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clear leaves this set alone, so a problem already reported stays quiet after a rebind.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // Per transform slot: which of the ten channels some clip animates (bit n = channel n; rotation sets 3-6).
    private ushort[] _transformMask = Array.Empty<ushort>();
    // Per property slot: which of the four channels some clip animates.
    private byte[] _propertyMask = Array.Empty<byte>();

    /// <summary>
    /// The transform arrays are flat, with a channel at slot * Stride + channel; the property
    /// arrays use slot * 4 + channel. They may be longer than the slots in use, so loops must be
    /// bounded by the list counts and not by array length.
    /// </summary>
    private float[] _tDefault = Array.Empty<float>();
    private Vector3[] _defaultEuler = Array.Empty<Vector3>();
    private float[] _tPose = Array.Empty<float>();
    /// <summary>
    /// Accumulator and weight hold one layer's weighted sums and the weight behind each channel.
    /// They are only meaningful between BeginLayer and EndLayer.
    /// </summary>
    private float[] _tAcc = Array.Empty<float>();
    private float[] _tWeight = Array.Empty<float>();
    private float[] _pDefault = Array.Empty<float>();
    private float[] _pPose = Array.Empty<float>();
    private float[] _pAcc = Array.Empty<float>();
    private float[] _pWeight = Array.Empty<float>();

    /// <summary>
    /// The root must take slot 0 even if no clip animates it, because Sample, SampleRoot, Build and
    /// Write recognise it by that number.
    /// </summary>
    public PoseBinder(Transform root)
    {
        _root = root;
        SlotOf(root);
    }

    public Transform Root => _root;

    public int TransformSlotCount => _transforms.Count;

    /// <summary>The binding of a clip, built on first use and rebuilt when the clip changed. Binding allocates; later calls do not.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        // A rebuild after a version change reuses existing slots and their defaults. Masks only
        // gain bits, so channels the clip no longer animates stay marked until Clear.
        if (_clips.TryGetValue(clip, out var binding) && binding.ClipVersion == clip.Version) return binding;
        binding = Build(clip);
        _clips[clip] = binding;
        return binding;
    }

    /// <summary>
    /// Returns the transform's slot, or appends a new one, grows every parallel array and captures
    /// the default. The default is whatever the transform holds at that moment, so a transform
    /// first bound in mid-play starts from its current values unless CaptureDefaults is called
    /// later.
    /// </summary>
    private int SlotOf(Transform t)
    {
        if (_transformSlots.TryGetValue(t, out var slot)) return slot;
        slot = _transforms.Count;
        _transforms.Add(t);
        _transformSlots[t] = slot;
        Grow(ref _transformMask, _transforms.Count);
        Grow(ref _defaultEuler, _transforms.Count);
        var n = _transforms.Count * TransformChannels.Stride;
        Grow(ref _tDefault, n);
        Grow(ref _tPose, n);
        Grow(ref _tAcc, n);
        Grow(ref _tWeight, n);
        CaptureTransform(slot);
        return slot;
    }

    /// <summary>
    /// The counterpart of SlotOf for properties. The arrays must grow before CaptureProperty writes
    /// into them.
    /// </summary>
    private int PropertySlotOf(object target, PropertyAccessor accessor)
    {
        if (_propertySlots.TryGetValue((target, accessor), out var slot)) return slot;
        slot = _properties.Count;
        _properties.Add((target, accessor));
        _propertySlots[(target, accessor)] = slot;
        Grow(ref _propertyMask, _properties.Count);
        var n = _properties.Count * 4;
        Grow(ref _pDefault, n);
        Grow(ref _pPose, n);
        Grow(ref _pAcc, n);
        Grow(ref _pWeight, n);
        CaptureProperty(slot);
        return slot;
    }

    /// <summary>
    /// Keeps existing contents and at least doubles, so adding slots one by one rarely reallocates:
    /// requests for 4, 8 and 12 floats give lengths 4, 8 and 16.
    /// </summary>
    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    private void CaptureTransform(int slot)
    {
        var t = _transforms[slot];
        var b = slot * TransformChannels.Stride;
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        _tDefault[b] = p.X; _tDefault[b + 1] = p.Y; _tDefault[b + 2] = p.Z;
        _tDefault[b + 3] = q.X; _tDefault[b + 4] = q.Y; _tDefault[b + 5] = q.Z; _tDefault[b + 6] = q.W;
        _tDefault[b + 7] = s.X; _tDefault[b + 8] = s.Y; _tDefault[b + 9] = s.Z;
        // Kept apart from the quaternion because a clip may animate only some Euler angles;
        // SampleRotation takes the others from here.
        _defaultEuler[slot] = q.EulerAngles;
    }

    private void CaptureProperty(int slot)
    {
        var (target, accessor) = _properties[slot];
        var v = accessor.Read(target);
        var b = slot * 4;
        _pDefault[b] = v.X; _pDefault[b + 1] = v.Y; _pDefault[b + 2] = v.Z; _pDefault[b + 3] = v.W;
    }

    /// <summary>Takes the present values of every bound transform and property as the new defaults.</summary>
    public void CaptureDefaults()
    {
        // Dead targets are skipped and keep the values captured earlier, so slot numbers do not
        // shift.
        for (var i = 0; i < _transforms.Count; i++)
            if (_transforms[i].IsAlive()) CaptureTransform(i);
        for (var i = 0; i < _properties.Count; i++)
            if (_properties[i].Target is not EngineObject eo || eo.IsAlive()) CaptureProperty(i);
    }

    /// <summary>
    /// Resolves each curve by path and sorts it into a transform track or a property track. A curve
    /// that finds no target is warned about and dropped, while the rest of the clip still binds.
    /// </summary>
    private ClipBinding Build(AnimationClip clip)
    {
        var transformTracks = new List<(int Slot, AnimationCurve?[] Curves)>();
        var propertyTracks = new List<ClipBinding.PropertyTrack>();
        foreach (var curve in clip.Curves)
        {
            // An empty path means the root itself; any other path is searched for from the root.
            var target = curve.Path.Length == 0 ? _root : _root.Find(curve.Path);
            if (target is null)
            {
                Warn(clip, $"The clip '{clip.Name}' animates '{curve.Path}', which is not below '{_root.Name}'.");
                continue;
            }
            if (curve.ComponentType == typeof(Transform))
            {
                TransformChannels.TryParse(curve.PropertyName, out var channel);
                var slot = SlotOf(target);
                // All curves of one transform are merged into one track, so its rotation can later
                // be sampled as a whole.
                var index = transformTracks.FindIndex(x => x.Slot == slot);
                if (index < 0)
                {
                    // Thirteen entries: the ten channels that are stored per slot, plus three
                    // Euler angles that exist only as input and are turned into a quaternion when
                    // sampled.
                    transformTracks.Add((slot, new AnimationCurve?[13]));
                    index = transformTracks.Count - 1;
                }
                // If a clip has two curves for the same channel, the later one replaces the
                // earlier.
                transformTracks[index].Curves[channel] = curve.Curve;
                // A rotation is always written whole, so any quaternion or Euler channel marks
                // bits 3 to 6 together. For example, channel 1 sets 0x02, channel 8 sets 0x100 and
                // channel 11 sets 0x78.
                _transformMask[slot] |= channel is >= 3 and < 7 or >= 10 ? (ushort)0x78 : (ushort)(1 << channel);
                continue;
            }
            if (!TryBindProperty(target.GameObject, curve, out var target2, out var accessor, out var ch))
            {
                Warn(clip, $"The clip '{clip.Name}' animates '{curve.ComponentType.Name}.{curve.PropertyName}' on '{target.Name}', which has no such animatable value.");
                continue;
            }
            var pslot = PropertySlotOf(target2!, accessor!);
            _propertyMask[pslot] |= (byte)(1 << ch);
            // Unlike transform curves, a second curve for the same channel does not replace the
            // first; both add to the same sum and weight.
            propertyTracks.Add(new ClipBinding.PropertyTrack(pslot, ch, curve.Curve));
        }
        var tracks = new ClipBinding.TransformTrack[transformTracks.Count];
        var root = -1;
        for (var i = 0; i < tracks.Length; i++)
        {
            var c = transformTracks[i].Curves;
            tracks[i] = new ClipBinding.TransformTrack(transformTracks[i].Slot, c,
                c[0] is not null || c[1] is not null || c[2] is not null,
                c[3] is not null || c[4] is not null || c[5] is not null || c[6] is not null,
                c[10] is not null || c[11] is not null || c[12] is not null,
                c[7] is not null || c[8] is not null || c[9] is not null);
            // RootTrack is an index into this clip's tracks, not a slot number, and stays -1 when
            // the clip leaves the root alone.
            if (tracks[i].Slot == 0) root = i;
        }
        return new ClipBinding { Clip = clip, ClipVersion = clip.Version, Transforms = tracks, Properties = propertyTracks.ToArray(), RootTrack = root, Length = MathF.Max(clip.Length, 1e-4f) };
    }

    /// <summary>
    /// Finds the component on the object and splits the property name into a member and a channel.
    /// The outputs count only when the result is true; a name without a channel suffix uses channel
    /// 0.
    /// </summary>
    private static bool TryBindProperty(GameObject go, ClipCurve curve, out object? target, out PropertyAccessor? accessor, out int channel)
    {
        target = null;
        accessor = null;
        channel = 0;
        var component = go.GetComponent(curve.ComponentType);
        if (component is null) return false;
        var path = curve.PropertyName;
        if (path.StartsWith("material.", StringComparison.OrdinalIgnoreCase))
        {
            if (component is not Renderer renderer) return false;
            var rest = path["material.".Length..];
            var dot = rest.LastIndexOf('.');
            // A one-letter channel suffix marks a colour. "material._Color.g" leaves "_Color.g",
            // whose dot at 6 is two short of its length 8, so it binds channel 1 of "_Color";
            // "material._Cutoff" has no dot and binds as a float.
            var isColor = dot > 0 && dot == rest.Length - 2 && PropertyAccessor.ChannelOf(rest[^1]) >= 0;
            if (isColor)
            {
                channel = PropertyAccessor.ChannelOf(rest[^1]);
                rest = rest[..dot];
            }
            // The slot keeps this material object, and later writes go to it without asking the
            // renderer again.
            var material = renderer.Material;
            if (material is null) return false;
            target = material;
            accessor = MaterialAccessors.Get(Shader.PropertyToID(rest), isColor);
            return true;
        }
        var member = path;
        var lastDot = path.LastIndexOf('.');
        // "Color.g" becomes member "Color" and channel 1. A longer suffix such as "Offset.xy" is
        // not split, so the whole text is looked up as a member and finds none.
        if (lastDot > 0 && lastDot == path.Length - 2 && PropertyAccessor.ChannelOf(path[^1]) >= 0)
        {
            channel = PropertyAccessor.ChannelOf(path[^1]);
            member = path[..lastDot];
        }
        // Uses the component's actual type, so members declared on a subclass of the curve's
        // component type can be found.
        accessor = PropertyAccessor.For(component.GetType(), member);
        target = component;
        return accessor is not null;
    }

    private void Warn(AnimationClip clip, string message)
    {
        // The instance id is part of the key, so two clips of the same name are each reported, but
        // rebuilding one does not repeat its warning.
        if (_warned.Add(clip.InstanceId + message)) Log.Warning(message, _root);
    }

    // --- per-frame blending --------------------------------------------------------------------

    /// <summary>Starts a frame's pose at the defaults.</summary>
    public void BeginPose()
    {
        // Masks cover every bound clip, not just those sampled this frame. Starting from the
        // defaults is what returns a channel to rest when the clip that animates it is not
        // playing.
        Array.Copy(_tDefault, _tPose, _transforms.Count * TransformChannels.Stride);
        Array.Copy(_pDefault, _pPose, _properties.Count * 4);
    }

    /// <summary>Starts a layer's accumulation.</summary>
    public void BeginLayer()
    {
        // Without clearing, the sums of the previous layer would be blended a second time as part
        // of this one.
        Array.Clear(_tAcc, 0, _transforms.Count * TransformChannels.Stride);
        Array.Clear(_tWeight, 0, _transforms.Count * TransformChannels.Stride);
        Array.Clear(_pAcc, 0, _properties.Count * 4);
        Array.Clear(_pWeight, 0, _properties.Count * 4);
    }

    /// <summary>Adds a clip sampled at <paramref name="time"/> with <paramref name="weight"/> to the layer. The root's
    /// position and rotation are left out when <paramref name="skipRoot"/> (root motion moves the object instead).</summary>
    public void Sample(ClipBinding binding, float time, float weight, bool skipRoot)
    {
        // The time goes to the curves unchanged, so looping or clamping it is up to the caller.
        // The binding must come from this binder, since its slot numbers index these arrays.
        if (weight <= 0f) return;
        var tracks = binding.Transforms;
        for (var i = 0; i < tracks.Length; i++)
        {
            ref readonly var track = ref tracks[i];
            var b = track.Slot * TransformChannels.Stride;
            var c = track.Curves;
            // Only position and rotation are held back for the root; its scale is still sampled.
            var root = skipRoot && track.Slot == 0;
            if (track.Position && !root)
            {
                for (var k = 0; k < 3; k++)
                {
                    // A channel without a curve gains no weight, so a clip that moves only Y
                    // leaves X and Z to the other clips and layers.
                    if (c[k] is not { } curve) continue;
                    _tAcc[b + k] += weight * curve.Evaluate(time);
                    _tWeight[b + k] += weight;
                }
            }
            if (track.Rotation && !root)
            {
                var q = SampleRotation(in track, b, time);
                // Keep every sample in the default's hemisphere so weighted sums do not cancel.
                if (q.X * _tDefault[b + 3] + q.Y * _tDefault[b + 4] + q.Z * _tDefault[b + 5] + q.W * _tDefault[b + 6] < 0f)
                    q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
                _tAcc[b + 3] += weight * q.X; _tAcc[b + 4] += weight * q.Y; _tAcc[b + 5] += weight * q.Z; _tAcc[b + 6] += weight * q.W;
                // The four components carry equal weight because the rotation blends as a unit,
                // even if the clip has a curve for just one of them.
                for (var k = 3; k < 7; k++) _tWeight[b + k] += weight;
            }
            if (track.Scale)
            {
                for (var k = 7; k < 10; k++)
                {
                    if (c[k] is not { } curve) continue;
                    _tAcc[b + k] += weight * curve.Evaluate(time);
                    _tWeight[b + k] += weight;
                }
            }
        }
        var props = binding.Properties;
        for (var i = 0; i < props.Length; i++)
        {
            ref readonly var p = ref props[i];
            var index = p.Slot * 4 + p.Channel;
            _pAcc[index] += weight * p.Curve.Evaluate(time);
            _pWeight[index] += weight;
        }
    }

    /// <summary>
    /// Quaternion curves take precedence when a track has both kinds. Missing components or angles
    /// come from the captured defaults, so a partial set of curves still gives a complete rotation.
    /// </summary>
    private Quaternion SampleRotation(in ClipBinding.TransformTrack track, int b, float time)
    {
        var c = track.Curves;
        if (track.Quaternion)
        {
            var q = new Quaternion(
                c[3]?.Evaluate(time) ?? _tDefault[b + 3],
                c[4]?.Evaluate(time) ?? _tDefault[b + 4],
                c[5]?.Evaluate(time) ?? _tDefault[b + 5],
                c[6]?.Evaluate(time) ?? _tDefault[b + 6]);
            // The components are interpolated independently, so between keys the result drifts
            // from unit length and has to be rescaled.
            return q.Normalized;
        }
        var defaultEuler = _defaultEuler[track.Slot];
        return Euler(
            c[10]?.Evaluate(time) ?? defaultEuler.X,
            c[11]?.Evaluate(time) ?? defaultEuler.Y,
            c[12]?.Evaluate(time) ?? defaultEuler.Z);
    }

    // The engine's Euler order (Z, then X, then Y) in single precision: poses are sampled by the thousand per frame.
    private static Quaternion Euler(float x, float y, float z)
    {
        // Quaternions use half angles, so this converts degrees straight to half radians: 90
        // degrees becomes about 0.785.
        const float halfDegToRad = MathF.PI / 360f;
        // These are the sine and cosine of zero, so an axis with no rotation needs no
        // trigonometry.
        float sx = 0f, cx = 1f, sy = 0f, cy = 1f, sz = 0f, cz = 1f;
        if (x != 0f) (sx, cx) = MathF.SinCos(x * halfDegToRad);
        if (y != 0f) (sy, cy) = MathF.SinCos(y * halfDegToRad);
        if (z != 0f) (sz, cz) = MathF.SinCos(z * halfDegToRad);
        // This is the product of the Y and X rotations; the next line multiplies it by Z on the
        // right. With x = 90 and the others zero the result is about (0.707, 0, 0, 0.707).
        float w = cy * cx, qx = cy * sx, qy = sy * cx, qz = -sy * sx;
        return new Quaternion(qx * cz + qy * sz, qy * cz - qx * sz, qz * cz + w * sz, w * cz - qz * sz);
    }

    /// <summary>The root's sampled local position and rotation of a clip (defaults where the clip has no curve).</summary>
    public void SampleRoot(ClipBinding binding, float time, out Vector3 position, out Quaternion rotation)
    {
        // Slot 0 starts at index 0, so the root's channels are read without an offset.
        position = new Vector3(_tDefault[0], _tDefault[1], _tDefault[2]);
        rotation = new Quaternion(_tDefault[3], _tDefault[4], _tDefault[5], _tDefault[6]);
        if (binding.RootTrack < 0) return;
        ref readonly var track = ref binding.Transforms[binding.RootTrack];
        var c = track.Curves;
        if (track.Position)
            position = new Vector3(c[0]?.Evaluate(time) ?? position.X, c[1]?.Evaluate(time) ?? position.Y, c[2]?.Evaluate(time) ?? position.Z);
        if (track.Rotation) rotation = SampleRotation(in track, 0, time);
    }

    /// <summary>Blends the layer into the pose: channels the layer touched move toward its values by <paramref name="layerWeight"/>.</summary>
    public void EndLayer(float layerWeight)
    {
        // A layer without weight leaves the pose as the layers before it made it.
        if (layerWeight <= 0f) return;
        var n = _transforms.Count * TransformChannels.Stride;
        for (var i = 0; i < n; i++)
        {
            var w = _tWeight[i];
            // A channel no clip touched keeps the value from the layers below.
            if (w <= 0f) continue;
            // Weights of one or more are averaged: values 2 and 6 at weight 1 each give 8 / 2 = 4.
            // Below one, the pose so far fills the gap: value 8 at weight 0.25 over a pose of 4
            // gives 2 + 0.75 * 4 = 5, and a layer weight of 0.5 then moves the pose to 4.5.
            var value = w >= 1f ? _tAcc[i] / w : _tAcc[i] + (1f - w) * _tPose[i];
            _tPose[i] += (value - _tPose[i]) * layerWeight;
        }
        var m = _properties.Count * 4;
        for (var i = 0; i < m; i++)
        {
            var w = _pWeight[i];
            if (w <= 0f) continue;
            var value = w >= 1f ? _pAcc[i] / w : _pAcc[i] + (1f - w) * _pPose[i];
            _pPose[i] += (value - _pPose[i]) * layerWeight;
        }
    }

    /// <summary>Writes the blended pose into the animated transforms and properties (only the animated parts).</summary>
    public void Apply(bool skipRoot) => Write(_tPose, _pPose, skipRoot);

    /// <summary>Writes the captured defaults back.</summary>
    public void WriteDefaults() => Write(_tDefault, _pDefault, false);

    /// <summary>
    /// Serves both Apply and WriteDefaults, which differ only in the arrays passed. Channels
    /// outside the mask are read back from the target and written unchanged, so values set by other
    /// code survive.
    /// </summary>
    private void Write(float[] t, float[] p, bool skipRoot)
    {
        for (var slot = 0; slot < _transforms.Count; slot++)
        {
            // The root always has a slot, and its mask stays zero until some clip animates it.
            var mask = _transformMask[slot];
            if (mask == 0) continue;
            var tr = _transforms[slot];
            if (tr.IsDestroyed) continue;
            var b = slot * TransformChannels.Stride;
            var root = skipRoot && slot == 0;
            // 0x7F covers position and rotation (bits 0 to 6), which are set in one call; 0x380
            // below covers scale (bits 7 to 9), which the root receives even when skipRoot is set.
            if ((mask & 0x7F) != 0 && !root)
            {
                var pos = tr.LocalPosition;
                if ((mask & 1) != 0) pos.X = t[b];
                if ((mask & 2) != 0) pos.Y = t[b + 1];
                if ((mask & 4) != 0) pos.Z = t[b + 2];
                var rot = (mask & 0x78) != 0 ? new Quaternion(t[b + 3], t[b + 4], t[b + 5], t[b + 6]) : tr.LocalRotation;
                tr.SetLocalPositionAndRotation(pos, rot);
            }
            if ((mask & 0x380) != 0)
            {
                var scale = tr.LocalScale;
                if ((mask & 0x80) != 0) scale.X = t[b + 7];
                if ((mask & 0x100) != 0) scale.Y = t[b + 8];
                if ((mask & 0x200) != 0) scale.Z = t[b + 9];
                tr.LocalScale = scale;
            }
        }
        for (var slot = 0; slot < _properties.Count; slot++)
        {
            var mask = _propertyMask[slot];
            if (mask == 0) continue;
            var (target, accessor) = _properties[slot];
            if (target is EngineObject eo && eo.IsDestroyed) continue;
            var b = slot * 4;
            // The present value is needed only when some channel is not animated. With just a
            // colour's alpha bound the mask is 8, so red, green and blue come from the live value;
            // with all four bound the read is skipped.
            var v = mask == 0xF ? default : accessor.Read(target);
            if ((mask & 1) != 0) v.X = p[b];
            if ((mask & 2) != 0) v.Y = p[b + 1];
            if ((mask & 4) != 0) v.Z = p[b + 2];
            if ((mask & 8) != 0) v.W = p[b + 3];
            accessor.Write(target, v);
        }
    }

    /// <summary>Forgets every binding (the next use rebuilds them and re-captures defaults).</summary>
    public void Clear()
    {
        // Bindings handed out earlier hold old slot numbers, so callers must call Bind again after
        // this.
        _clips.Clear();
        _transforms.Clear();
        _transformSlots.Clear();
        _properties.Clear();
        _propertySlots.Clear();
        // New bindings only add bits, so old ones must be wiped here. The float arrays can keep
        // stale values, because capturing a slot and starting a pose or layer overwrite them.
        Array.Clear(_transformMask);
        Array.Clear(_propertyMask);
        // Registers the root again first, so it regains slot 0 with a fresh default.
        SlotOf(_root);
    }
}

/// <summary>Material accessors shared per (property id, kind) so slots of the same material property coincide.</summary>
internal static class MaterialAccessors
{
    /// <summary>
    /// Two bindings of one material property must receive the same accessor instance, or PoseBinder
    /// would give "material._Color.r" and "material._Color.g" separate slots.
    /// </summary>
    private static readonly ConcurrentDictionary<(int, bool), PropertyAccessor> s_cache = new();

    public static PropertyAccessor Get(int id, bool color) => s_cache.GetOrAdd((id, color), static k => PropertyAccessor.ForMaterial(k.Item1, k.Item2));
}
