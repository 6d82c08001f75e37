using Pounce.Engine;

namespace GameLogic.Animation;

/// <summary>
/// Damps or scales one bone's rotation per axis after animation. Part 0 holds the bone at zero on that
/// axis, part 1 leaves the animated angle as it is. It does nothing by itself; a driver calls it.
/// </summary>
public sealed class TransformRotationInterpolator : Behaviour
{
    public float xAnglePart;
    public float yAnglePart;
    public float zAnglePart;
    public float xAngleMultiplier = 1f;
    public float yAngleMultiplier = 1f;
    public float zAngleMultiplier = 1f;

    /// <summary>Degrees per second while easing towards the blended rotation.</summary>
    public float prepareSpeed = 1f;

    private Vector3 _savedAngles;

    public Vector3 SavedAngles => _savedAngles;

    public void Capture() => _savedAngles = Positive(Transform.LocalRotation.EulerAngles);

    public void PrepareStep()
    {
        var goal = Quaternion.Euler(Blend(_savedAngles));
        Transform.LocalRotation = Quaternion.RotateTowards(Transform.LocalRotation, goal, prepareSpeed * Time.DeltaTime);
    }

    public void PostUpdateStep()
    {
        _savedAngles = Blend(Positive(Transform.LocalRotation.EulerAngles));
        Transform.LocalRotation = Quaternion.Euler(_savedAngles);
    }

    public Vector3 Blend(Vector3 angles) => new(
        Axis(angles.X, xAnglePart, xAngleMultiplier),
        Axis(angles.Y, yAnglePart, yAngleMultiplier),
        Axis(angles.Z, zAnglePart, zAngleMultiplier));

    private static float Axis(float angle, float part, float multiplier) =>
        Mathf.LerpAngle(angle * (1f - multiplier), angle * multiplier, part);

    private static Vector3 Positive(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
