/*
 * Turns one or two float parameters into a weight per child clip. Children are added first, each
 * at a threshold or at a 2D position, and ComputeWeights then fills a span in the same order as
 * Children. BlendType picks the method: linear blending between two neighbouring thresholds, or
 * gradient bands over the positions. Parameter names are kept with their hashes, where 0 means no
 * parameter is set.
 */
namespace Pounce.Engine;

/// <summary>Blends clips by float parameters (the cat's turn and forward values).</summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> _children = new();

    public BlendTree(string name = "Blend Tree") : base(name)
    {
    }

    private string _parameterX = string.Empty;
    private string _parameterY = string.Empty;

    public BlendTreeType BlendType { get; set; }

    /// <summary>The float parameter along X (the only one for <see cref="BlendTreeType.Simple1D"/>).</summary>
    public string BlendParameter
    {
        get => _parameterX;
        set
        {
            _parameterX = value ?? string.Empty;
            BlendParameterHash = _parameterX.Length > 0 ? Animator.StringToHash(_parameterX) : 0;
        }
    }

    public string BlendParameterY
    {
        get => _parameterY;
        set
        {
            _parameterY = value ?? string.Empty;
            BlendParameterYHash = _parameterY.Length > 0 ? Animator.StringToHash(_parameterY) : 0;
        }
    }

    internal int BlendParameterHash { get; private set; }
    internal int BlendParameterYHash { get; private set; }

    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <summary>Adds a child at a threshold; children are kept in threshold order.</summary>
    public BlendTreeChild AddChild(AnimationClip motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        var child = new BlendTreeChild(motion, threshold, default);
        // Walks back only past larger thresholds, so equal ones keep the order they were added in:
        // adding 0.5 to 0, 0.5, 1 puts it at index 2. The Simple1D branch relies on this order.
        var i = _children.Count;
        while (i > 0 && _children[i - 1].Threshold > threshold) i--;
        _children.Insert(i, child);
        return child;
    }

    public BlendTreeChild AddChild(AnimationClip motion, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        var child = new BlendTreeChild(motion, 0f, position);
        // Appended without sorting, since the 2D branch compares every pair and needs no order.
        _children.Add(child);
        return child;
    }

    /// <summary>The longest child's length (children are time-scaled to one shared cycle).</summary>
    public override float Length
    {
        get
        {
            // An empty tree has length 0, and a child's TimeScale does not enter into it.
            var length = 0f;
            foreach (var c in _children) length = MathF.Max(length, c.Motion.Length);
            return length;
        }
    }

    public override bool IsLooping
    {
        get
        {
            foreach (var c in _children)
                if (c.Motion.IsLooping) return true;
            return false;
        }
    }

    /// <summary>Fills <paramref name="weights"/> (one per child, summing to 1) for the given parameter values.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        // The branches below write only some entries, and one adds to an entry, so old values must
        // go first. The span needs at least one entry per child.
        weights.Clear();
        if (n == 0) return;
        if (BlendType == BlendTreeType.Simple1D)
        {
            if (x <= _children[0].Threshold)
            {
                weights[0] = 1f;
                return;
            }
            if (x >= _children[n - 1].Threshold)
            {
                weights[n - 1] = 1f;
                return;
            }
            for (var i = 0; i < n - 1; i++)
            {
                var a = _children[i].Threshold;
                var b = _children[i + 1].Threshold;
                if (x >= a && x <= b)
                {
                    // With thresholds 0, 0.5, 1 and x = 0.6, the second pair matches and t = 0.1 /
                    // 0.5 = 0.2, giving weights 0, 0.8, 0.2.
                    var t = b > a ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - t;
                    weights[i + 1] += t;
                    return;
                }
            }
            return;
        }
        // Gradient-band interpolation: each child's weight falls to 0 on the way to every other child.
        var p = new Vector2(x, y);
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var toP = p - pi;
            var w = 1f;
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var toJ = _children[j].Position - pi;
                var lengthSq = toJ.SqrMagnitude;
                // Children at the same point would divide by zero, so they ignore each other and
                // end up with equal weights.
                if (lengthSq < 1e-8f) continue;
                // The fraction is how far p lies along the line from child i to child j: 0 at i, 1
                // at j. The smallest result over all j wins.
                w = MathF.Min(w, 1f - (toP.X * toJ.X + toP.Y * toJ.Y) / lengthSq);
            }
            weights[i] = MathF.Max(0f, w);
            sum += weights[i];
        }
        if (sum <= 0f)
        {
            // Outside every band: take the nearest child.
            var best = 0;
            // The strict comparison lets the earlier child win a tie.
            for (var i = 1; i < n; i++)
                if ((p - _children[i].Position).SqrMagnitude < (p - _children[best].Position).SqrMagnitude) best = i;
            weights[best] = 1f;
            return;
        }
        // Raw weights can exceed 1 in total: children at (0,0), (1,0), (0,1) with p = (0.5,0.5)
        // each get 0.5, so dividing by 1.5 leaves a third each.
        for (var i = 0; i < n; i++) weights[i] /= sum;
    }
}
