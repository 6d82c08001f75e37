/*
 * Tests the follow camera: how far it sits behind its target, what shortens that distance, how it
 * eases back, and how aiming and recentering turn the view. UpdatePose computes a pending pose,
 * and stepping the host writes it to the transform when the camera renders, so most tests read the
 * pending values. The first class checks the arithmetic with one simple wall; the second checks
 * which kinds of obstacle count and what happens when there is no room. Moved or toggled colliders
 * need a host step before the next pose for the physics query to see them.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class CameraTests
{
    /// <summary>
    /// The target height is zero, so the pivot is the target's own position and the distances can
    /// be read directly along z.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public TestHost Host { get; } = new();
        public CameraController Camera = null!;
        public Transform Target = null!;
        public GameObject? Wall;

        public Rig(bool wall)
        {
            Host.LoadScene(b =>
            {
                var go = b.Create("Game Camera");
                var cam = go.AddComponent<Camera>();
                Camera = go.AddComponent<CameraController>();
                Camera.camera = cam;
                Camera.distance = 3f;
                Camera.targetHeight = 0f;
                Camera.maxDistance = 5f;
                Camera.minDistance = 0.5f;
                Camera.collisionSphereRadius = 0.2f;
                Camera.collisionMask = 1;
                Target = b.Create("Target").Transform;
                if (!wall) return;
                // A wall 2 units behind the target, across the camera's line.
                Wall = b.Create("Wall");
                // With a depth of 1 the wall's near face lies at z = -2.
                Wall.Transform.Position = new Vector3(0f, 0f, -2.5f);
                Wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
                Wall.IsStatic = true;
            });
            Host.Step(3);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The target stands at the origin facing +z, so a distance of 5 puts the camera at z = -5.
    /// </summary>
    [Fact]
    public void UnobstructedTheCameraSitsAtMaxDistanceBehindThePivot()
    {
        using var rig = new Rig(wall: false);
        rig.Camera.SnapBehind(rig.Target);
        rig.Camera.UpdatePose(rig.Target);
        Assert.Equal(5f, rig.Camera.CurrentDistance, 3);
        Assert.Equal(-5f, rig.Camera.PendingPosition.Z, 3);
    }

    [Fact]
    public void AWallInTheCastPullsTheCameraInAtOnceAndItEasesBackWithoutOvershoot()
    {
        using var rig = new Rig(wall: true);
        // From z = -0.5 the sphere travels 1.3 until its centre is 0.2 short of the face. The
        // starting offset of 0.5 is added back, giving 1.8, and this is reached in a single call
        // because pulling in is not smoothed.
        rig.Camera.UpdatePose(rig.Target);
        // The sphere (radius 0.2) starts 0.5 behind the pivot and meets the wall face at z = -2.
        Assert.Equal(1.3f + 0.5f, rig.Camera.CurrentDistance, 2);

        rig.Wall!.SetActive(false);
        rig.Host.Step();
        var before = rig.Camera.CurrentDistance;
        rig.Camera.UpdatePose(rig.Target);
        // Going back out, each call covers this fraction of the remaining gap. The clamp to 1 is
        // what prevents overshoot on a long frame.
        var t = Mathf.Clamp01(Time.DeltaTime * rig.Camera.distanceSmoothSpeed);
        Assert.Equal(before + (5f - before) * t, rig.Camera.CurrentDistance, 3);
        // No frames are stepped here, so each call reuses the same delta time.
        for (var i = 0; i < 300; i++) rig.Camera.UpdatePose(rig.Target);
        Assert.True(rig.Camera.CurrentDistance <= 5f + 1e-4f);
        Assert.Equal(5f, rig.Camera.CurrentDistance, 2);
    }

    /// <summary>
    /// The cast is as long as maxDistance but starts minDistance behind the pivot. A hit after 4.9
    /// therefore gives 4.9 + 0.5 = 5.4, and the result is not cut back to 5.
    /// </summary>
    [Fact]
    public void AHitNearTheFarEndGivesMoreThanMaxDistance()
    {
        using var rig = new Rig(wall: true);
        // The sphere meets the face after 4.9 of the 5 units of cast.
        rig.Wall!.Transform.Position = new Vector3(0f, 0f, -6.1f);
        rig.Host.Step();
        rig.Camera.UpdatePose(rig.Target);
        Assert.Equal(5.4f, rig.Camera.CurrentDistance, 2);
    }

    /// <summary>
    /// UpdatePose alone must leave the transform untouched. After the step the camera is 5 behind a
    /// target at z = 1, which is z = -4.
    /// </summary>
    [Fact]
    public void ThePoseIsWrittenJustBeforeTheCameraRenders()
    {
        using var rig = new Rig(wall: false);
        rig.Target.Position = new Vector3(1f, 0f, 1f);
        rig.Camera.UpdatePose(rig.Target);
        Assert.NotEqual(rig.Camera.PendingPosition, rig.Camera.Transform.Position);
        rig.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, -4f), rig.Camera.Transform.Position) < 1e-3f, rig.Camera.Transform.Position.ToString());
    }

    /// <summary>
    /// The stored pitch may run past the limit to 100 while the rendered view stops at 80. Dragging
    /// back must therefore first use up the extra 20 degrees before the view moves.
    /// </summary>
    [Fact]
    public void DraggingPastThePitchLimitKeepsTheStoredPitchButTheViewStopsAtTheLimit()
    {
        using var rig = new Rig(wall: false);
        var input = new FakeInput { IsAiming = true };
        InputQuery.Override = input;
        try
        {
            // One pixel of drag is worth the field of view divided by the screen width in degrees,
            // so -100 / k pixels raise the pitch by exactly 100.
            var k = rig.Camera.camera!.FieldOfView / Screen.Width;
            input.Aim = new Vector2(0f, -100f / k);
            rig.Host.Step();
            Assert.Equal(100f, rig.Camera.Pitch, 2);
            rig.Camera.UpdatePose(rig.Target);
            Assert.Equal(80f, rig.Camera.PendingRotation.EulerAngles.X, 1);
        }
        finally
        {
            // The override is static and would feed this input to later tests if it stayed set.
            InputQuery.Override = null;
        }
    }

    /// <summary>
    /// The yaw offset is relative to the target. When the target turns by 90 the view keeps its
    /// heading, so the offset becomes -90; recentering brings it to zero and the view yaw to 90.
    /// </summary>
    [Fact]
    public void RecenteringEasesTheYawOffsetBackBehindTheTarget()
    {
        using var rig = new Rig(wall: false);
        rig.Camera.SnapBehind(rig.Target);
        rig.Target.Rotation = Quaternion.Euler(0f, 90f, 0f);
        rig.Camera.UpdatePose(rig.Target);
        Assert.Equal(-90f, rig.Camera.YawOffset, 2);
        for (var i = 0; i < 120; i++) rig.Camera.Recenter(rig.Target);
        Assert.Equal(90f, rig.Camera.ViewYaw, 0);
    }

    [Fact]
    public void SettingTheCameraInactiveRaisesTheStaticEvent()
    {
        using var rig = new Rig(wall: false);
        var seen = new List<bool>();
        Action<bool> handler = seen.Add;
        CameraController.ActiveChanged += handler;
        try
        {
            rig.Camera.SetCameraActive(false);
            Assert.False(rig.Camera.GameObject.ActiveSelf);
            rig.Camera.SetCameraActive(true);
        }
        finally
        {
            // The event is static, so the handler must be removed or later cameras would still
            // call it.
            CameraController.ActiveChanged -= handler;
        }
        Assert.Equal([false, true], seen);
    }

    /// <summary>
    /// One turn is added or removed before clamping to -40..80: -400 becomes -40, 370 becomes 10,
    /// and -20 is left alone.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(370f, 10f)]
    [InlineData(-20f, -20f)]
    public void ClampAngleFoldsOnceThenClamps(float angle, float expected)
        => Assert.Equal(expected, CameraController.ClampAngle(angle, -40f, 80f), 3);
}

/// <summary>What may pull the follow camera in, what only keeps the lens out of itself, and the view rising over the cat.</summary>
public class CameraRuleTests
{
    /// <summary>
    /// Each value selects a position and size in Place, and some tests also use its name in their
    /// failure messages.
    /// </summary>
    public enum Obstacle
    {
        WallRightBehind,
        WardrobeBetween,
        ThinSignBetween,
        PoleBetween,
        SmallPropBetween,
        PersonBetween,
        SmallPropAtTheLens,
    }

    /// <summary>
    /// The pivot is 0.7 above a target at y = 0.3, so it lies at y = 1. With nothing in the way the
    /// camera settles 2.6 behind it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public TestHost Host { get; } = new();
        public CameraController Camera = null!;
        public Transform Target = null!;
        public GameObject? Thing;

        public Rig(Obstacle? obstacle)
        {
            Host.LoadScene(b =>
            {
                var go = b.Create("Game Camera");
                var cam = go.AddComponent<Camera>();
                cam.NearClipPlane = 0.05f;
                Camera = go.AddComponent<CameraController>();
                Camera.camera = cam;
                // The cat's camera.
                Camera.distance = 3f;
                Camera.targetHeight = 0.7f;
                Camera.maxDistance = 2.6f;
                Camera.minDistance = 0.3f;
                Camera.collisionSphereRadius = 0.2f;
                Camera.collisionMask = 1;
                Camera.riseBelowDistance = 0.75f;
                Camera.growBackDelay = 0.4f;
                Camera.smallPropSize = 0.7f;
                Camera.insideTargetDistance = 0.3f;
                Target = b.Create("Target").Transform;
                Target.Position = new Vector3(0f, 0.3f, 0f);
                // A null obstacle leaves the scene empty and Thing unset.
                if (obstacle is { } o) Thing = Place(b, o);
            });
            Host.Step(3);
        }

        private static GameObject Place(SceneBuilder b, Obstacle obstacle)
        {
            // The near faces are chosen against the cast, which starts 0.3 behind the pivot: the
            // wall's is at z = -0.35, already within the sphere's radius. The last arm serves
            // SmallPropAtTheLens, so a new enum value without its own arm would silently get that
            // box.
            var (position, size) = obstacle switch
            {
                Obstacle.WallRightBehind => (new Vector3(0f, 1.5f, -0.45f), new Vector3(6f, 3f, 0.2f)),
                Obstacle.WardrobeBetween => (new Vector3(0f, 1f, -1.7f), new Vector3(1.6f, 2f, 0.6f)),
                Obstacle.ThinSignBetween => (new Vector3(0f, 0.6f, -0.9f), new Vector3(0.5f, 0.5f, 0.04f)),
                Obstacle.PoleBetween => (new Vector3(0f, 0.6f, -0.9f), new Vector3(0.1f, 1.2f, 0.1f)),
                Obstacle.SmallPropBetween => (new Vector3(0f, 0.5f, -0.9f), new Vector3(0.35f, 0.35f, 0.35f)),
                Obstacle.PersonBetween => (new Vector3(0f, 0.85f, -1f), new Vector3(0.5f, 1.7f, 0.4f)),
                _ => (new Vector3(0f, 0.95f, -2.5f), new Vector3(0.5f, 0.5f, 0.5f)),
            };
            var thing = b.Create(obstacle.ToString());
            thing.Transform.Position = position;
            thing.AddComponent<BoxCollider>().Size = size;
            // The person is a kinematic body with an NpcRoot instead of static scenery, so the
            // camera can tell it from furniture.
            thing.IsStatic = obstacle != Obstacle.PersonBetween;
            if (obstacle == Obstacle.PersonBetween)
            {
                thing.AddComponent<GameLogic.NpcRoot>();
                var body = thing.AddComponent<Rigidbody>();
                body.IsKinematic = true;
            }
            return thing;
        }

        /// <summary>Poses the camera every frame for a second.</summary>
        public void Follow(int frames = 60)
        {
            for (var i = 0; i < frames; i++)
            {
                // The pose comes before the step, because the step renders the camera with it and
                // advances the time used for easing.
                Camera.UpdatePose(Target);
                Host.Step();
            }
        }

        public bool LensInside(GameObject thing)
        {
            var around = new Collider[8];
            // The test sphere is slightly wider than the near clip distance of 0.05, so a lens
            // that only just clears the surface still counts as inside.
            var n = Physics.OverlapSphereNonAlloc(Camera.PendingPosition, 0.07f, around, 1, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < n; i++)
                if (ReferenceEquals(around[i].GameObject, thing)) return true;
            return false;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The free distance is 2.6, so above 2.5 means not pulled in and below 2.4 means clearly
    /// pulled in. The small prop at the lens is the exception to the scenery rule: it surrounds the
    /// place where the lens would rest, so the camera has to move.
    /// </summary>
    [Theory]
    [InlineData(Obstacle.WardrobeBetween, true)]
    [InlineData(Obstacle.ThinSignBetween, false)]
    [InlineData(Obstacle.PoleBetween, false)]
    [InlineData(Obstacle.SmallPropBetween, false)]
    [InlineData(Obstacle.PersonBetween, false)]
    [InlineData(Obstacle.SmallPropAtTheLens, true)]
    public void Only_scenery_pulls_the_camera_in_and_the_lens_is_never_inside_anything(Obstacle obstacle, bool pullsIn)
    {
        using var rig = new Rig(obstacle);
        rig.Follow();
        if (pullsIn) Assert.True(rig.Camera.CurrentDistance < 2.4f, $"{obstacle}: the camera stayed out at {rig.Camera.CurrentDistance:0.00}");
        else Assert.True(rig.Camera.CurrentDistance > 2.5f, $"{obstacle}: the camera was pulled in to {rig.Camera.CurrentDistance:0.00}");
        Assert.False(rig.LensInside(rig.Thing!), $"{obstacle}: the lens is inside it");
        Assert.False(rig.Camera.LensInsideTarget);
        // None of these obstacles leaves so little room that the view should start to rise.
        Assert.Equal(0f, rig.Camera.Rising);
    }

    /// <summary>
    /// The wall leaves less than riseBelowDistance behind the pivot, so pulling in would put the
    /// lens into the target. Rising must reach 1 and lift the lens clear of both target and wall.
    /// </summary>
    [Fact]
    public void With_a_wall_right_behind_the_view_rises_over_the_target_instead_of_entering_it()
    {
        using var rig = new Rig(Obstacle.WallRightBehind);
        rig.Follow(90);
        Assert.Equal(1f, rig.Camera.Rising);
        var offset = rig.Camera.PendingPosition - rig.Target.Position;
        Assert.True(offset.Y > 0.5f, $"the lens is {offset.Y:0.00} above the target");
        Assert.False(rig.Camera.LensInsideTarget);
        Assert.False(rig.LensInside(rig.Thing!));
        // Away from the wall the view comes back down.
        rig.Thing!.SetActive(false);
        // Two seconds cover the 0.4 s delay before growing back as well as the easing that
        // follows.
        rig.Follow(120);
        Assert.Equal(0f, rig.Camera.Rising);
        Assert.True(rig.Camera.CurrentDistance > 2.5f);
    }

    [Fact]
    public void Without_room_anywhere_the_lens_in_the_target_is_reported_so_the_target_hides()
    {
        using var rig = new Rig(Obstacle.WallRightBehind);
        // A ceiling right over the target leaves no room above either.
        var ceiling = rig.Host.Create("Ceiling");
        // The underside is at y = 0.65, only 0.35 above the target's position, so the way up is
        // closed too.
        ceiling.Transform.Position = new Vector3(0f, 0.75f, 0f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
        ceiling.IsStatic = true;
        rig.Host.Step(2);
        rig.Follow(60);
        Assert.True(rig.Camera.LensInsideTarget);
    }

    /// <summary>
    /// Each gap lasts 5 frames, about 0.08 s, which is shorter than the 0.4 s growBackDelay. The
    /// wait has to start again whenever the wardrobe returns; otherwise the gaps would add up and
    /// the camera would creep outwards.
    /// </summary>
    [Fact]
    public void A_graze_that_comes_and_goes_does_not_pump_the_distance()
    {
        using var rig = new Rig(Obstacle.WardrobeBetween);
        rig.Follow(30);
        var pulled = rig.Camera.CurrentDistance;
        var widest = pulled;
        for (var i = 0; i < 120; i++)
        {
            // The wardrobe leaves the cast for 5 frames of every 10.
            rig.Thing!.SetActive(i % 10 < 5);
            rig.Camera.UpdatePose(rig.Target);
            rig.Host.Step();
            // The widest distance is kept, so a brief outward jump between two samples of the
            // wardrobe is caught even if the camera has returned by the end.
            widest = MathF.Max(widest, rig.Camera.CurrentDistance);
        }
        Assert.InRange(widest, pulled - 0.01f, pulled + 0.01f);
        // Once it stays away the camera eases back out.
        rig.Thing!.SetActive(false);
        rig.Follow(120);
        Assert.True(rig.Camera.CurrentDistance > 2.5f);
    }
}
