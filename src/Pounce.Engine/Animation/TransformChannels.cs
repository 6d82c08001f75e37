/*
 * Turns property names such as localPosition.x into channel numbers, ignoring case, and fixes
 * where each value sits in a pose buffer.
 */
namespace Pounce.Engine;

/// <summary>Transform channel names and their slots.</summary>
internal static class TransformChannels
{
    // Slot layout of one transform in the pose buffers: position 0-2, rotation (quaternion) 3-6, scale 7-9.
    public const int Stride = 10;
    public const int Position = 0;
    public const int Rotation = 3;
    public const int Scale = 7;

    /// <summary>Channel ids: 0-2 position, 3-6 quaternion, 7-9 scale, 10-12 Euler angles.</summary>
    public static bool TryParse(string property, out int channel)
    {
        channel = -1;
        var dot = property.LastIndexOf('.');
        // Needs a group name and exactly one character after the last dot: scale.x has length 7
        // and its dot at 5.
        if (dot <= 0 || dot != property.Length - 2) return false;
        var group = property.AsSpan(0, dot);
        var axis = char.ToLowerInvariant(property[^1]);
        var index = axis switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (index < 0) return false;
        // Only rotations accept w: rotation.w gives 3 + 3 = 6, while position.w leaves -1 and
        // fails.
        if (group.Equals("localPosition", StringComparison.OrdinalIgnoreCase) || group.Equals("position", StringComparison.OrdinalIgnoreCase))
            channel = index < 3 ? Position + index : -1;
        else if (group.Equals("localRotation", StringComparison.OrdinalIgnoreCase) || group.Equals("rotation", StringComparison.OrdinalIgnoreCase))
            channel = Rotation + index;
        else if (group.Equals("localScale", StringComparison.OrdinalIgnoreCase) || group.Equals("scale", StringComparison.OrdinalIgnoreCase))
            channel = index < 3 ? Scale + index : -1;
        else if (group.Equals("localEulerAngles", StringComparison.OrdinalIgnoreCase) || group.Equals("eulerAngles", StringComparison.OrdinalIgnoreCase))
            channel = index < 3 ? 10 + index : -1;
        // An unknown group also leaves -1. The Euler channels 10 to 12 lie past Stride, so they
        // are not slots of the same transform.
        return channel >= 0;
    }
}
