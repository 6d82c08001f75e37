namespace Pounce.Engine;

/// <summary>
/// A chain of cubic Bézier curves sharing end points: control points 0-3 make the first curve, 3-6 the
/// second, and so on. Points are kept in the object's local space; <see cref="GetPoint"/> and
/// <see cref="GetVelocity"/> answer in world space for a progress t over the whole spline (clamped to 0..1).
/// </summary>
public sealed class BezierSpline : Behaviour
{
    [Content] private List<Vector3> _points = new() { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f) };

    /// <summary>Joins the last point back to the first, making a closed loop.</summary>
    [Content] public bool Loop;

    public int ControlPointCount => _points.Count;

    /// <summary>Number of cubic segments.</summary>
    public int CurveCount => (_points.Count - 1) / 3;

    public Vector3 GetControlPoint(int index) => _points[index];

    public void SetControlPoint(int index, Vector3 point)
    {
        _points[index] = point;
        if (Loop && _points.Count >= 4)
        {
            if (index == 0) _points[^1] = point;
            else if (index == _points.Count - 1) _points[0] = point;
        }
    }

    /// <summary>Replaces every control point; the count must be 3 × curves + 1.</summary>
    public void SetControlPoints(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 4 || (points.Count - 1) % 3 != 0)
            throw new ArgumentException($"A spline needs 3 × curves + 1 control points (4, 7, 10, ...), got {points.Count}.", nameof(points));
        _points.Clear();
        for (var i = 0; i < points.Count; i++) _points.Add(points[i]);
    }

    /// <summary>Back to one straight curve along local X.</summary>
    public void Reset() => SetControlPoints([new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)]);

    /// <summary>Appends a curve continuing in the direction of the last one.</summary>
    public void AddCurve()
    {
        var last = _points[^1];
        var dir = _points.Count >= 2 ? last - _points[^2] : Vector3.Right;
        if (dir.SqrMagnitude < 1e-8f) dir = Vector3.Right;
        _points.Add(last + dir);
        _points.Add(last + dir * 2f);
        _points.Add(last + dir * 3f);
        if (Loop) _points[^1] = _points[0];
    }

    /// <summary>The world point at progress t (0 start, 1 end).</summary>
    public Vector3 GetPoint(float t)
    {
        var i = Segment(ref t);
        return Transform.TransformPoint(Point(_points[i], _points[i + 1], _points[i + 2], _points[i + 3], t));
    }

    /// <summary>The world derivative at progress t, per unit of one segment's parameter.</summary>
    public Vector3 GetVelocity(float t)
    {
        var i = Segment(ref t);
        return Transform.TransformPoint(FirstDerivative(_points[i], _points[i + 1], _points[i + 2], _points[i + 3], t)) - Transform.Position;
    }

    public Vector3 GetDirection(float t) => GetVelocity(t).Normalized;

    /// <summary>The approximate world length, by <paramref name="steps"/> straight pieces.</summary>
    public float ApproximateLength(int steps = 64)
    {
        var length = 0f;
        var previous = GetPoint(0f);
        for (var s = 1; s <= steps; s++)
        {
            var p = GetPoint((float)s / steps);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    // Maps a whole-spline progress to the first control point of its segment and the local parameter.
    private int Segment(ref float t)
    {
        if (float.IsNaN(t)) t = 0f;
        var curves = CurveCount;
        if (t >= 1f)
        {
            t = 1f;
            return _points.Count - 4;
        }
        t = Mathf.Clamp01(t) * curves;
        var i = (int)t;
        t -= i;
        return i * 3;
    }

    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 FirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        var u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}

/// <summary>Moves its object along a spline over a duration (once, looping or back and forth).</summary>
public sealed class SplineWalker : Behaviour
{
    public enum Mode
    {
        Once,
        Loop,
        PingPong,
    }

    public BezierSpline? Spline;
    public float Duration = 4f;
    public Mode WalkMode = Mode.Loop;
    public bool LookForward = true;

    private float _progress;
    private bool _goingForward = true;

    public float Progress => _progress;

    protected override void Update()
    {
        if (!Spline.IsAlive() || Duration <= 0f) return;
        var step = Time.DeltaTime / Duration;
        if (_goingForward)
        {
            _progress += step;
            if (_progress > 1f)
            {
                switch (WalkMode)
                {
                    case Mode.Once: _progress = 1f; break;
                    case Mode.Loop: _progress -= 1f; break;
                    default:
                        _progress = 2f - _progress;
                        _goingForward = false;
                        break;
                }
            }
        }
        else
        {
            _progress -= step;
            if (_progress < 0f)
            {
                _progress = -_progress;
                _goingForward = true;
            }
        }
        var position = Spline!.GetPoint(_progress);
        Transform.Position = position;
        if (LookForward)
        {
            var dir = Spline.GetDirection(_progress);
            if (!_goingForward) dir = -dir;
            if (dir.SqrMagnitude > 1e-6f) Transform.Rotation = Quaternion.LookRotation(dir);
        }
    }
}
