namespace Pounce.Engine;

/// <summary>The full state of a <see cref="RandomSource"/>, for saving and restoring a sequence.</summary>
public readonly record struct RandomState(ulong S0, ulong S1);

/// <summary>
/// A deterministic random generator (xorshift128+ seeded through splitmix64). The same seed gives the same
/// sequence on every machine, so bakes and headless runs repeat exactly. Not thread-safe; not for secrets.
/// </summary>
public sealed class RandomSource
{
    private ulong _s0;
    private ulong _s1;
    private int _seed;

    /// <summary>A generator started from seed.</summary>
    public RandomSource(int seed) => InitState(seed);

    /// <summary>A generator started from seed 0.</summary>
    public RandomSource() : this(0)
    {
    }

    /// <summary>The seed last given to <see cref="InitState"/>; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => _seed;
        set => InitState(value);
    }

    /// <summary>The current position in the sequence; assigning it resumes from a saved position.</summary>
    public RandomState State
    {
        get => new(_s0, _s1);
        set
        {
            _s0 = value.S0;
            _s1 = value.S1;
            // An all-zero xorshift state would only ever produce zeros.
            if (_s0 == 0 && _s1 == 0) _s1 = 0x9E3779B97F4A7C15UL;
        }
    }

    /// <summary>Restarts the sequence from seed.</summary>
    public void InitState(int seed)
    {
        _seed = seed;
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        if (_s0 == 0 && _s1 == 0) _s1 = 0x9E3779B97F4A7C15UL;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next raw 64-bit value.</summary>
    public ulong NextUInt64()
    {
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value => ToUnit(NextUInt64());

    /// <summary>An int in [min, maxExclusive); min when maxExclusive &lt;= min. Unbiased.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var range = (ulong)((long)maxExclusive - min);
        // Rejects the top sliver of 64-bit values so every result is equally likely.
        var limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong r;
        do r = NextUInt64();
        while (r >= limit);
        return (int)(min + (long)(r % range));
    }

    /// <summary>A float between a and b, both ends included (a may exceed b).</summary>
    public float Range(float a, float b)
    {
        return Mix(a, b, Value);
    }

    /// <summary>Maps the top 24 bits onto 0..1 so both ends are reachable.</summary>
    internal static float ToUnit(ulong bits) => (bits >> 40) / 16777215f;

    /// <summary>a at t = 0 and b at t = 1 exactly, never outside [min(a, b), max(a, b)].</summary>
    internal static float Mix(float a, float b, float t)
    {
        var v = a * (1f - t) + b * t;
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A uniformly distributed point inside (or on) the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var x = Signed();
                var y = Signed();
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A uniformly distributed point inside (or on) the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var x = Signed();
                var y = Signed();
                var z = Signed();
                if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>A uniformly distributed unit vector.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var x = Signed();
                var y = Signed();
                var z = Signed();
                var sq = x * x + y * y + z * z;
                if (sq <= 1f && sq > 1E-08f)
                {
                    var inv = 1f / MathF.Sqrt(sq);
                    return new Vector3(x * inv, y * inv, z * inv);
                }
            }
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            // Normalising a point drawn uniformly inside the 4D unit ball is uniform over rotations.
            while (true)
            {
                var x = Signed();
                var y = Signed();
                var z = Signed();
                var w = Signed();
                var sq = x * x + y * y + z * z + w * w;
                if (sq <= 1f && sq > 1E-08f)
                {
                    var inv = 1f / MathF.Sqrt(sq);
                    return new Quaternion(x * inv, y * inv, z * inv, w * inv);
                }
            }
        }
    }

    /// <summary>A uniformly distributed rotation (same as <see cref="RotationUniform"/>).</summary>
    public Quaternion Rotation => RotationUniform;

    /// <summary>A random opaque colour with hue, saturation and value in 0..1.</summary>
    public Color ColorHsv()
    {
        var h = Value;
        var s = Value;
        var v = Value;
        var i = (int)MathF.Floor(h * 6f);
        var f = h * 6f - i;
        var p = v * (1f - s);
        var q = v * (1f - f * s);
        var t = v * (1f - (1f - f) * s);
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    private float Signed() => ToUnit(NextUInt64()) * 2f - 1f;
}
