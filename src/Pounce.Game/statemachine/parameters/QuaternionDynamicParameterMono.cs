using Pounce.Engine;

namespace GameLogic;

/// <summary>A rotation parameter. Its default is the all-zero quaternion, which is data, not a rotation.</summary>
public class QuaternionDynamicParameterMono : DynamicParameterMonoBase<Quaternion>
{
    /// <summary>The value as a rotation to apply, or false while it is the all-zero default (never a rotation).</summary>
    public bool TryGetRotation(out Quaternion rotation)
    {
        var value = Value;
        if (value.IsZero || !float.IsFinite(value.X + value.Y + value.Z + value.W))
        {
            rotation = Quaternion.Identity;
            return false;
        }
        rotation = value.Normalized;
        return true;
    }
}
