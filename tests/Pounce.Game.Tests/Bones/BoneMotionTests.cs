/*
 * Checks the bone animation helpers: a motion that turns a bone towards configured rotations, a
 * component that refuses bad configs, an event receiver and a per-axis rotation blend. The tests
 * build a bare bone in an empty scene or take the complete cat from CatFixture, then step frames
 * by hand and read the rotation. Rotations are mostly compared through Quaternion.Angle, because
 * different Euler triples can describe the same pose. Fields must be set before the component
 * becomes active or the motion starts, and disposing the host or fixture ends each test's scene.
 */
using GameData;
using GameLogic.Animation;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Tests.Character;
using Pounce.Testing;

namespace Pounce.Game.Tests.Bones;

public class BoneMotionTests
{
    /// <summary>
    /// BoneMotion takes a Behaviour as its owner, so an empty one on the bone is enough.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Equal minimum and maximum leave a range of one value, so the target rotation and the
    /// duration are known in advance and the tests can assert exact angles.
    /// </summary>
    private static BoneMotionConfig Fixed(Vector3 euler, float speed) => new()
    {
        RotationMin = euler, RotationMax = euler, DurationMin = 1f, DurationMax = 1f, Speed = speed,
    };

    /// <summary>
    /// Half a second at 45 degrees per second should turn the bone about 22.5 degrees. The expected
    /// angle comes from the measured time, with 2 degrees of slack for frame rounding.
    /// </summary>
    [Fact]
    public void TheMotionTurnsTowardsItsTargetAtSpeedDegreesPerSecond()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var bone = host.Create("Bone");
        var owner = bone.AddComponent<Host>();
        var motion = new BoneMotion(owner);
        motion.Start(Fixed(new Vector3(0f, 90f, 0f), 45f), bone.Transform);
        var before = Time.TimeSinceStart;
        host.Step(30);
        var elapsed = Time.TimeSinceStart - before;
        var turned = Quaternion.Angle(Quaternion.Identity, motion.CurrentRotation);
        Assert.InRange(turned, 45f * elapsed - 2f, 45f * elapsed + 2f);
        // The full 90 degrees take two seconds, so these frames go well past arrival. The angle
        // must then rest on the target and not run beyond it.
        host.Step(200);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, motion.CurrentRotation), 1);

        motion.Stop();
        // The pose is captured after Stop, so any later change would mean the motion is still
        // running.
        var kept = motion.CurrentRotation;
        host.Step(10);
        Assert.Equal(0f, Quaternion.Angle(kept, motion.CurrentRotation), 3);
    }

    /// <summary>
    /// The target is 60 degrees about Y, yet at speed zero the rotation must stay at the bone's own
    /// 10 degrees about X, which also shows that the motion starts from the bone's local rotation.
    /// </summary>
    [Fact]
    public void SpeedZeroKeepsTheStartingPose()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var bone = host.Create("Bone");
        bone.Transform.LocalRotation = Quaternion.Euler(10f, 0f, 0f);
        var motion = new BoneMotion(bone.AddComponent<Host>());
        motion.Start(Fixed(new Vector3(0f, 60f, 0f), 0f), bone.Transform);
        host.Step(20);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(10f, 0f, 0f), motion.CurrentRotation), 2);
    }

    /// <summary>
    /// The first two rows have a minimum duration that is not positive, the third has its durations
    /// reversed, and the last has good durations but a rotation minimum of 10 above a maximum of
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(2f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 10f, -10f)]
    public void ABadConfigIsRefusedWithTheSkinsNameAndTheBoneStaysStill(float durationMin, float durationMax, float rotationMin, float rotationMax)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var root = host.Create("Skin");
        var receiver = root.AddComponent<AnimatorEventReceiver>();
        var bone = host.Create("Tail");
        bone.Transform.SetParent(root.Transform, false);
        // The bone is inactive while the component is added and filled in, so activation further
        // down sees the complete config, receiver and skin name.
        bone.SetActive(false);
        var motion = bone.AddComponent<SkinBoneMotion>();
        motion.config = new BoneMotionConfig
        {
            RotationMin = new Vector3(rotationMin, 0f, 0f), RotationMax = new Vector3(rotationMax, 0f, 0f),
            DurationMin = durationMin, DurationMax = durationMax, Speed = 90f,
        };
        motion.receiver = receiver;
        motion.skinName = "skin_test";
        bone.SetActive(true);
        host.Step(5);
        // Raising the IK event by hand shows that a refused motion leaves the bone alone even when
        // its receiver fires.
        receiver.OnAnimatorIK(0);
        Assert.True(motion.IsRefused);
        Assert.Contains(host.Errors, m => m.Contains("skin_test", StringComparison.Ordinal));
        Assert.Equal(Quaternion.Identity, bone.Transform.LocalRotation);
    }

    [Fact]
    public void TheReceiverRelaysTheLayerIndexAndDoesNothingWithoutSubscribers()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var receiver = host.Create("Animator").AddComponent<AnimatorEventReceiver>();
        // Nobody has subscribed yet, so this call passes if it does not throw.
        receiver.OnAnimatorIK(0);
        var layers = new List<int>();
        receiver.AnimatorIK += layers.Add;
        receiver.OnAnimatorIK(2);
        Assert.Equal([2], layers);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 30f, 40f, 20f)]
    public void InterpolatorPartZeroHoldsTheAxisAtZeroAndPartOneLeavesIt(float part, float x, float y, float z)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var bone = host.Create("Spine");
        var i = bone.AddComponent<TransformRotationInterpolator>();
        i.xAnglePart = i.yAnglePart = i.zAnglePart = part;
        bone.Transform.LocalRotation = Quaternion.Euler(30f, 40f, 20f);
        // Called directly without stepping a frame, so the result comes from exactly one pass over
        // the rotation set above.
        i.PostUpdateStep();
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), bone.Transform.LocalRotation) < 0.1f, bone.Transform.LocalRotation.EulerAngles.ToString());
    }

    [Fact]
    public void InterpolatorDefaultsArePartsZeroAndMultipliersOne()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var i = host.Create("Bone").AddComponent<TransformRotationInterpolator>();
        Assert.Equal((0f, 0f, 0f), (i.xAnglePart, i.yAnglePart, i.zAnglePart));
        Assert.Equal((1f, 1f, 1f), (i.xAngleMultiplier, i.yAngleMultiplier, i.zAngleMultiplier));
        // 340 degrees counts as -20, and half of that is -10; blending the raw number would give
        // 170. Y is overwritten with zero to keep it out of the comparison.
        Assert.Equal(new Vector3(-10f, 0f, 0f), new TransformRotationInterpolator { xAnglePart = 0.5f }.Blend(new Vector3(340f, 10f, 0f)) with { Y = 0f });
    }

    [Fact]
    public void TheCatsTailSwaysOverItsClipsAndEveryCoatsConfigsAreSound()
    {
        // Validate returns null for an acceptable config.
        foreach (var coat in CatSkins.Coats)
            foreach (var (_, config) in CatSkins.BoneMotions(coat))
                Assert.Null(BoneMotion.Validate(config));
        using var f = new CatFixture();
        var sway = f.Skin.Transform.Find(CatSkins.Bones.TailSway)!;
        // Angles are rounded to whole degrees, so tiny jitter adds few entries and more than five
        // distinct values need real movement.
        var seen = new HashSet<int>();
        for (var n = 0; n < 120; n++)
        {
            f.Host.Step();
            seen.Add((int)MathF.Round(Quaternion.Angle(Quaternion.Identity, sway.LocalRotation)));
        }
        Assert.True(seen.Count > 5, "the tail sway joint moves");
    }

    [Fact]
    public void TheSpineBlendingDoesNotStartWhenTheCatLeftTheModeDuringTheHold()
    {
        using var f = new CatFixture();
        var post = f.Skin.GetComponent<CharacterSkeletonPostUpdater>()!;
        f.Host.Step(2);
        // Both mode changes happen within one frame while the hold is running. The hold must then
        // run out within the 40 frames without the blending being applied.
        f.Cat.SetMoveState(CharacterMoveState.Climb);
        f.Cat.SetMoveState(CharacterMoveState.Grounded);
        Assert.True(post.IsHolding);
        f.Host.Step(40);
        Assert.False(post.IsApplying);
        Assert.False(post.IsHolding);
    }
}
