using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class CameraTests
{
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
                Wall.Transform.Position = new Vector3(0f, 0f, -2.5f);
                Wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
                Wall.IsStatic = true;
            });
            Host.Step(3);
        }

        public void Dispose() => Host.Dispose();
    }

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
        rig.Camera.UpdatePose(rig.Target);
        // The sphere (radius 0.2) starts 0.5 behind the pivot and meets the wall face at z = -2.
        Assert.Equal(1.3f + 0.5f, rig.Camera.CurrentDistance, 2);

        rig.Wall!.SetActive(false);
        rig.Host.Step();
        var before = rig.Camera.CurrentDistance;
        rig.Camera.UpdatePose(rig.Target);
        var t = Mathf.Clamp01(Time.DeltaTime * rig.Camera.distanceSmoothSpeed);
        Assert.Equal(before + (5f - before) * t, rig.Camera.CurrentDistance, 3);
        for (var i = 0; i < 300; i++) rig.Camera.UpdatePose(rig.Target);
        Assert.True(rig.Camera.CurrentDistance <= 5f + 1e-4f);
        Assert.Equal(5f, rig.Camera.CurrentDistance, 2);
    }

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

    [Fact]
    public void DraggingPastThePitchLimitKeepsTheStoredPitchButTheViewStopsAtTheLimit()
    {
        using var rig = new Rig(wall: false);
        var input = new FakeInput { IsAiming = true };
        InputQuery.Override = input;
        try
        {
            var k = rig.Camera.camera!.FieldOfView / Screen.Width;
            input.Aim = new Vector2(0f, -100f / k);
            rig.Host.Step();
            Assert.Equal(100f, rig.Camera.Pitch, 2);
            rig.Camera.UpdatePose(rig.Target);
            Assert.Equal(80f, rig.Camera.PendingRotation.EulerAngles.X, 1);
        }
        finally
        {
            InputQuery.Override = null;
        }
    }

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
            CameraController.ActiveChanged -= handler;
        }
        Assert.Equal([false, true], seen);
    }

    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(370f, 10f)]
    [InlineData(-20f, -20f)]
    public void ClampAngleFoldsOnceThenClamps(float angle, float expected)
        => Assert.Equal(expected, CameraController.ClampAngle(angle, -40f, 80f), 3);
}
