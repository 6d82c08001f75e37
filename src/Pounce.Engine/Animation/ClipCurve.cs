namespace Pounce.Engine;

/// <summary>One animated value of a clip: a property of a component on the object at <see cref="Path"/>.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, Type componentType, string propertyName, AnimationCurve curve)
    {
        Path = path;
        ComponentType = componentType;
        PropertyName = propertyName;
        Curve = curve;
    }

    /// <summary>Names from the animated object down to the target object, separated by '/'; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary><see cref="Transform"/> for transform channels, otherwise the component type holding the property.</summary>
    public Type ComponentType { get; }

    /// <summary>
    /// Transform channels: "localPosition.x", "localRotation.w", "localEulerAngles.y", "localScale.z".
    /// Components: a float, int, bool, vector or colour field or property ("Intensity", "Color.r"), or
    /// "material.NAME" / "material.NAME.r" for a renderer's own material.
    /// </summary>
    public string PropertyName { get; }

    public AnimationCurve Curve { get; }
}
