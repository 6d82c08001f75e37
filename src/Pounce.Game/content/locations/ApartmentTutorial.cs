using GameLogic.Tutorial;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// The first-time tutorial of the apartment: one control at a time (move, jump, hit), a look at the things to
/// break, breaking, using, the time challenge's clock, and at last the offer of a challenge.
/// </summary>
public static class ApartmentTutorial
{
    public static readonly TutorialStepKind[] Steps =
    [
        TutorialStepKind.Joystick,
        TutorialStepKind.Jump,
        TutorialStepKind.Attack,
        TutorialStepKind.Camera,
        TutorialStepKind.Break,
        TutorialStepKind.Action,
        TutorialStepKind.Clock,
        TutorialStepKind.Time,
    ];

    /// <summary>Where the tutorial's camera flies: above the living room, looking down at the vase and the frame on the low cabinet by the wall.</summary>
    public static readonly Vector3 TargetPosition = new(-2.7f, 1.5f, -3.1f);

    public static readonly Vector3 TargetLookAt = new(-3.7f, 0.6f, -5.4f);

    /// <summary>The pose the tutorial's camera flies to, under <paramref name="parent"/>.</summary>
    public static Transform AddTarget(SceneBuilder builder, Transform parent)
    {
        var target = builder.Create("Tutorial Target", parent);
        target.Transform.Position = TargetPosition;
        target.Transform.Rotation = Quaternion.LookRotation((TargetLookAt - TargetPosition).Normalized, Vector3.Up);
        return target.Transform;
    }
}
