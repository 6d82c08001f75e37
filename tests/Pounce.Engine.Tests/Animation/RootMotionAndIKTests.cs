/*
 * Runs an animator in a stepped host and checks two ways its result can be redirected: root
 * motion, which turns a clip's movement into displacement of a body, transform or handler, and the
 * IK pass, which adjusts bones after the pose. The root motion tests share a looping walk clip and
 * a 0.125 s frame, so distances follow from the step count. The IK tests share a three-layer
 * controller and a probe whose callback makes the bone calls, since those take effect only inside
 * the pass.
 */
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public class RootMotionAndIKTests
{
    /// <summary>A stand-in for a kinematic rigid body: it moves its transform by what it is given.</summary>
    public sealed class KinematicBody : Behaviour, IRootMotionBody
    {
        public int Moves;
        public Vector3 Total;

        /// <summary>
        /// Both deltas are in world space, so the position is simply added and the rotation goes on
        /// the left of the current one. Total keeps the sum so that a test can check direction as
        /// well as distance.
        /// </summary>
        public void MoveByRootMotion(Vector3 worldDeltaPosition, Quaternion worldDeltaRotation)
        {
            Moves++;
            Total += worldDeltaPosition;
            Transform.SetPositionAndRotation(Transform.Position + worldDeltaPosition, worldDeltaRotation * Transform.Rotation);
        }
    }

    private static AnimatorController WalkForward(float metresPerLoop)
    {
        var clip = new AnimationClip("walk") { WrapMode = WrapMode.Loop };
        // The empty path targets the animator's own object. At each wrap the curve falls from
        // metresPerLoop back to 0, so root motion has to carry on over the wrap instead of
        // following the value back.
        clip.SetTransformCurve("", "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, metresPerLoop));
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Walk", clip);
        return controller;
    }

    [Fact]
    public void RootMotionMovesAKinematicBodyAlongTheCharacterForward()
    {
        using var host = Host(0.125f);
        KinematicBody body = null!;
        var animator = Spawn(host, WalkForward(2f), go =>
        {
            // A yaw of 90 degrees turns the clip's local +Z into world +X, so the tests expect
            // travel on X and none on Z.
            go.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
            body = go.AddComponent<KinematicBody>();
        });
        animator.ApplyRootMotion = true;
        host.Step(12); // 1.5 s = 1.5 loops across a loop boundary
        Assert.True(body.Moves > 0);
        // 1.5 loops at 2 m each give 3 m; counting the wrap as a backward move would give only 1
        // m.
        Assert.Equal(3f, body.Total.X, 3);
        Assert.Equal(0f, body.Total.Z, 3);
        Assert.Equal(3f, animator.Transform.Position.X, 3);
    }

    [Fact]
    public void RootMotionMovesAKinematicRigidbodyThroughThePhysicsStep()
    {
        using var host = Host(0.125f);
        Rigidbody body = null!;
        var animator = Spawn(host, WalkForward(2f), go =>
        {
            go.AddComponent<BoxCollider>();
            body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            go.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        });
        animator.ApplyRootMotion = true;
        host.Step(12);
        // The last frame's move is taken by the next physics step.
        animator.Enabled = false;
        // With the animator disabled this step adds no new motion and only applies the pending
        // move, bringing the body to 12 × 0.25 m = 3 m.
        host.Step();
        Assert.Equal(3f, body.Position.X, 2);
        Assert.Equal(3f, animator.Transform.Position.X, 2);
        Assert.Equal(0f, animator.Transform.Position.Z, 2);
    }

    [Fact]
    public void RootMotionMovesTheTransformWithoutABodyAndIsIgnoredWhenOff()
    {
        using var host = Host(0.125f);
        var animator = Spawn(host, WalkForward(1f));
        animator.ApplyRootMotion = true;
        // Eight frames of 0.125 s make exactly one loop, so the object is 1 m along and the last
        // frame alone contributed 0.125 m.
        host.Step(8);
        Assert.Equal(1f, animator.Transform.Position.Z, 3);
        Assert.Equal(0.125f, animator.DeltaPosition.Z, 3);
        animator.ApplyRootMotion = false;
        // Four more frames reach the middle of the second loop, where the curve reads 0.5. The
        // object takes that value as it is, not added to the 1 m travelled before.
        host.Step(4);
        // Without root motion the curve is a plain pose of the object.
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Z, 3);
    }

    public sealed class MoveHandler : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 Sum;

        /// <summary>
        /// Reads the delta the animator worked out for this frame and only sums it. Moving the
        /// object is left to the handler, so the transform stays where it was.
        /// </summary>
        public void OnAnimatorMove() => Sum += GetComponent<Animator>()!.DeltaPosition;
    }

    [Fact]
    public void AMoveHandlerTakesOverRootMotion()
    {
        using var host = Host(0.125f);
        MoveHandler handler = null!;
        var animator = Spawn(host, WalkForward(1f), go => handler = go.AddComponent<MoveHandler>());
        animator.ApplyRootMotion = true;
        host.Step(4);
        // Half a second at 1 m per loop gives the handler 0.5 m, while the animator itself applies
        // nothing.
        Assert.Equal(0.5f, handler.Sum.Z, 3);
        Assert.Equal(0f, animator.Transform.Position.Z, 3);
    }

    public sealed class IKProbe : Behaviour, IAnimatorIKHandler
    {
        /// <summary>
        /// Grows over all frames in call order, so it shows both which layers called and how often.
        /// </summary>
        public readonly List<int> Layers = new();
        /// <summary>
        /// Null leaves the matching bone call out of the pass, which lets a test switch an effect
        /// on or off between frames.
        /// </summary>
        public Vector3? LookAt;
        public Quaternion? NeckRotation;

        public void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var animator = GetComponent<Animator>()!;
            if (LookAt is { } target)
            {
                animator.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
                animator.SetLookAtPosition(target);
            }
            if (NeckRotation is { } q) animator.SetBoneLocalRotation(HumanBone.Neck, q);
        }
    }

    /// <summary>
    /// Layers 0 and 1 ask for the IK pass and layer 2 does not, so a probe should see 0 then 1 in
    /// each frame and never 2.
    /// </summary>
    private static (AnimatorController, AnimatorControllerLayer) TwoIKLayers()
    {
        var controller = new AnimatorController();
        controller.BaseLayer.IKPass = true;
        controller.BaseLayer.AddState("Idle", HoldX("idle", 0f));
        var upper = controller.AddLayer("Upper");
        upper.IKPass = true;
        upper.AddState("Empty");
        controller.AddLayer("No IK").AddState("Empty");
        return (controller, upper);
    }

    /// <summary>
    /// Puts the head at height 1.2 through the neck's 1 and its own 0.2. The names Neck and Head
    /// are found without a BoneMap being set.
    /// </summary>
    private static void Rig(GameObject go)
    {
        var neck = new GameObject("Neck");
        neck.Transform.SetParent(go.Transform, false);
        neck.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var head = new GameObject("Head");
        head.Transform.SetParent(neck.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
    }

    [Fact]
    public void IKCallbackRunsOncePerIKLayerPerFrame()
    {
        var (controller, _) = TwoIKLayers();
        using var host = Host();
        IKProbe probe = null!;
        Spawn(host, controller, go => probe = go.AddComponent<IKProbe>());
        host.Step(3);
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, probe.Layers);
    }

    [Fact]
    public void LookAtTurnsTheHeadTowardTheTargetInsideThePass()
    {
        var (controller, _) = TwoIKLayers();
        using var host = Host();
        IKProbe probe = null!;
        Transform head = null!;
        Spawn(host, controller, go =>
        {
            Rig(go);
            head = go.Transform.Find("Neck/Head")!;
            probe = go.AddComponent<IKProbe>();
            // The target is level with the head, so looking at it is a pure turn to +X with no
            // pitch.
            probe.LookAt = new Vector3(5f, 1.2f, 0f);
        });
        host.Step();
        var facing = head.Forward;
        Assert.True(Vector3.Angle(facing, Vector3.Right) < 1f, $"head faces {facing}");
        // Two IK layers and more frames do not pile the turn up on bones no clip animates.
        host.Step(5);
        Assert.True(Vector3.Angle(head.Forward, Vector3.Right) < 1f, $"head faces {head.Forward}");
        // No clip animates these bones, so nothing but the animator can undo the turn. The head
        // must face forward again one frame after the look-at stops.
        probe.LookAt = null;
        host.Step();
        Assert.True(Vector3.Angle(head.Forward, Vector3.Forward) < 1f, $"head faces {head.Forward}");
    }

    [Fact]
    public void BoneCallsOutsideThePassWarnAndDoNothing()
    {
        var (controller, _) = TwoIKLayers();
        using var host = Host();
        Animator animator = null!;
        animator = Spawn(host, controller, Rig);
        host.Step();
        var neck = animator.GetBoneTransform(HumanBone.Neck)!;
        // Both calls come after the step, when no pass is running: the neck keeps its rotation,
        // and the two together log one warning that names the callback.
        animator.SetBoneLocalRotation(HumanBone.Neck, Quaternion.Euler(0f, 45f, 0f));
        animator.SetLookAtWeight(1f);
        Assert.Equal(Quaternion.Identity, neck.LocalRotation);
        Assert.Single(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("OnAnimatorIK", StringComparison.Ordinal));
    }

    [Fact]
    public void BoneMapFindsBonesAndIKSetsTheirRotationOverThePose()
    {
        var (controller, _) = TwoIKLayers();
        using var host = Host();
        IKProbe probe = null!;
        var animator = Spawn(host, controller, go =>
        {
            var spine = new GameObject("spine_01");
            spine.Transform.SetParent(go.Transform, false);
            var neck = new GameObject("neck_01");
            neck.Transform.SetParent(spine.Transform, false);
            probe = go.AddComponent<IKProbe>();
            probe.NeckRotation = Quaternion.Euler(0f, 30f, 0f);
        });
        // The paths start below the animator's object, so the neck needs its parent in the path.
        // Rebind follows because the map is assigned after the animator was spawned.
        animator.BoneMap = new HumanBoneMap().Map(HumanBone.Spine, "spine_01").Map(HumanBone.Neck, "spine_01/neck_01");
        animator.Rebind();
        host.Step();
        Assert.Equal("neck_01", animator.GetBoneTransform(HumanBone.Neck)!.Name);
        Assert.Equal("spine_01", animator.GetBoneTransform(HumanBone.Spine)!.Name);
        // A bone that the map leaves out and the rig does not have resolves to null.
        Assert.Null(animator.GetBoneTransform(HumanBone.Tail));
        Assert.Equal(30f, animator.GetBoneTransform(HumanBone.Neck)!.LocalEulerAngles.Y, 3);
    }
}
