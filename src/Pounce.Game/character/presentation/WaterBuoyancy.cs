using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Floats its body in water volumes (trigger colliders on <see cref="waterLayer"/>). The in-water flag
/// holds from one step's trigger reports until this component's next physics step, so a component
/// that runs earlier in the step reads the last simulation's answer.
/// </summary>
[ExecutionOrder(100)]
public sealed class WaterBuoyancy : Behaviour, ITriggerStayHandler
{
    public Rigidbody? rigidBody;
    public LayerMask waterLayer;

    /// <summary>How deep below the surface the centre floats at rest.</summary>
    public float floatDepth = 0.05f;

    /// <summary>Upward acceleration per unit of depth below <see cref="floatDepth"/>.</summary>
    public float lift = 40f;

    /// <summary>Rate per second at which vertical motion in water dies down.</summary>
    public float verticalDamping = 3f;

    private float _surfaceY;
    private float _halfHeight = 0.25f;

    public bool IsInWater { get; private set; }

    /// <summary>The point that floats at the water line; the body's centre when absent.</summary>
    public Transform? OverrideCenter { get; set; }

    /// <summary>Recomputes the half height the body floats by from its colliders.</summary>
    public void UpdateBoundData()
    {
        if (!rigidBody.IsAlive()) return;
        var colliders = rigidBody!.GetComponentsInChildren<Collider>();
        var found = false;
        var bounds = default(Bounds);
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            if (!found) bounds = c.Bounds;
            else { bounds.Encapsulate(c.Bounds.Min); bounds.Encapsulate(c.Bounds.Max); }
            found = true;
        }
        if (found) _halfHeight = bounds.Extents.Y;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!waterLayer.Contains(other.GameObject.Layer)) return;
        var top = other.Bounds.Max.Y;
        _surfaceY = IsInWater ? MathF.Max(_surfaceY, top) : top;
        IsInWater = true;
    }

    protected override void FixedUpdate()
    {
        if (IsInWater && rigidBody.IsAlive() && !rigidBody!.IsKinematic)
        {
            var center = OverrideCenter.IsAlive() ? OverrideCenter!.Position.Y : rigidBody.Position.Y;
            var depth = _surfaceY - floatDepth - center;
            if (depth > -_halfHeight)
            {
                var dt = Time.FixedDeltaTime;
                var up = -Physics.Gravity.Y + lift * depth;
                var v = rigidBody.Velocity;
                v.Y += MathF.Max(0f, up) * dt;
                v.Y -= v.Y * Mathf.Clamp01(verticalDamping * dt);
                rigidBody.Velocity = v;
            }
        }
        IsInWater = false;
    }
}
