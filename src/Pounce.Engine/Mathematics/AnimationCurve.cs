using System.Globalization;

namespace Pounce.Engine;

/// <summary>A curve key: value at time, with the slopes arriving (InTangent) and leaving (OutTangent).</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) => Time.Equals(other.Time) && Value.Equals(other.Value)
        && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);
    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(t:{Time:F2}, v:{Value:F2}, in:{InTangent:F2}, out:{OutTangent:F2})");
}

/// <summary>
/// A float curve through keys kept in time order. Between keys it follows cubic Hermite segments built from the
/// tangents; an infinite tangent makes the segment a step that holds the left key's value. Outside the key range
/// the curve is clamped to the first or last value. <see cref="Evaluate"/> does not allocate.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    // Not readonly: copies of a component made by Instantiate get their own key list.
    private List<Keyframe> _keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A copy of the keys in time order; assigning replaces them (sorted, later duplicates of a time dropped).</summary>
    public Keyframe[] Keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            foreach (var k in value) AddKey(k);
        }
    }

    /// <summary>The number of keys.</summary>
    public int Length => _keys.Count;

    /// <summary>The key at index, in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException($"Keyframe time must be finite, got {key.Time}.", nameof(key));
        var i = FindInsertIndex(key.Time);
        if (i < _keys.Count && _keys[i].Time == key.Time) return -1;
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces the key at index with key (re-sorting it); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = _keys[index];
        _keys.RemoveAt(index);
        var i = AddKey(key);
        if (i >= 0) return i;
        // Another key already holds that time: keep the old key so nothing is lost.
        _keys.Insert(index, old);
        return index;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The first smallest index whose key time is at or after time.</summary>
    private int FindInsertIndex(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The curve's value at time (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys);
        var n = keys.Length;
        if (n == 0) return 0f;
        ref readonly var first = ref keys[0];
        if (n == 1 || time <= first.Time || float.IsNaN(time)) return first.Value;
        ref readonly var last = ref keys[n - 1];
        if (time >= last.Time) return last.Value;

        int lo = 1, hi = n - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        ref readonly var k1 = ref keys[lo];
        if (k1.Time == time) return k1.Value;
        ref readonly var k0 = ref keys[lo - 1];
        var dt = k1.Time - k0.Time;
        if (!float.IsFinite(k0.OutTangent) || !float.IsFinite(k1.InTangent)) return k0.Value;

        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    /// <summary>Sets the tangents of key index to the slope of its neighbours (smooth through the key).</summary>
    public void SmoothTangents(int index)
    {
        var k = _keys[index];
        float slope;
        if (_keys.Count < 2) slope = 0f;
        else if (index == 0) slope = Slope(_keys[0], _keys[1]);
        else if (index == _keys.Count - 1) slope = Slope(_keys[index - 1], _keys[index]);
        else slope = Slope(_keys[index - 1], _keys[index + 1]);
        k.InTangent = slope;
        k.OutTangent = slope;
        _keys[index] = k;
    }

    private static float Slope(Keyframe a, Keyframe b) => (b.Value - a.Value) / (b.Time - a.Time);

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A flat curve holding value from timeStart to timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>An S-shaped curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
}
