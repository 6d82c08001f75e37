/*
 * Drives a complete cat through CatFixture to check how the camera follows it, how an interrupted
 * climb is undone, and how swimming leads into a climb. A test builds its scene, waits for the cat
 * to stand, sets values on the fake input, and steps the host until a state or frame count is
 * reached. Input values persist between steps until the test changes them. Tests that must rule
 * out a state subscribe to MoveStateChanged and collect the changes from that moment on.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Tests.Character;

public class CatCameraAndClimbFaultTests
{
    /// <summary>
    /// Waits for low speed as well as the grounded state, so that leftover movement from the spawn
    /// does not disturb what a test measures.
    /// </summary>
    private static void Settle(CatFixture f)
        => f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "the cat stands", 120);

    private static CameraController Camera() => DependencyInjection.Dependencies.Load<CameraController>()!;

    [Fact]
    public void TheCameraStartsBehindTheCatAndFollowsItsTurns()
    {
        using var f = new CatFixture();
        Settle(f);
        var camera = Camera();
        Assert.Equal(0f, camera.ViewYaw, 2);
        f.Input.Move = new Vector2(1f, 0f);
        f.Host.Step(30);
        f.Input.Move = Vector2.Zero;
        // With the stick released the cat stops turning, which gives the camera 120 frames to
        // catch up.
        f.Host.Step(120);
        // DeltaAngle takes the short way round the circle: 359 and 1 degrees differ by 2, not 358.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(f.Cat.Transform.EulerAngles.Y, camera.ViewYaw)) < 5f,
            $"cat {f.Cat.Transform.EulerAngles.Y}, camera {camera.ViewYaw}");
    }

    [Fact]
    public void MovingStraightWhileDraggingKeepsTheViewButSidewaysRecentres()
    {
        using var f = new CatFixture();
        Settle(f);
        var camera = Camera();
        f.Input.IsAiming = true;
        // Degrees of view per unit of aim. A field of view of 60 on a width of 1200 would give
        // 0.05, so an aim of 60 / 0.05 = 1200 turns the view by 60 degrees. The aim is applied for
        // a single frame, or the turn would repeat.
        var k = camera.camera!.FieldOfView / Screen.Width;
        f.Input.Aim = new Vector2(60f / k, 0f);
        f.Host.Step();
        f.Input.Aim = Vector2.Zero;
        Assert.Equal(60f, camera.ViewYaw, 1);

        // Straight ahead while dragging: the cat turns toward the view, the view stays.
        f.Input.Move = new Vector2(0f, 1f);
        f.Host.Step(30);
        Assert.Equal(60f, camera.ViewYaw, 1);
        Assert.Equal(60f, f.Cat.Transform.EulerAngles.Y, 0);

        // IsAiming is still true here, so the recentring comes from the sideways movement and not
        // from the end of the drag.
        f.Input.Move = new Vector2(0.5f, 0f);
        f.Host.Step(60);
        Assert.True(MathF.Abs(camera.YawOffset) < 5f, $"offset {camera.YawOffset}");
    }

    [Fact]
    public void APunchDuringThePrepareHopCancelsTheLateHopAndClimb()
    {
        using var f = new CatFixture(b => CatFixture.Box(b, "Bookcase", new Vector3(0f, 1f, 1.5f), new Vector3(2f, 2f, 0.8f), CatLayers.ClimbSurface));
        Settle(f);
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.PrepareClimb, "climbing is decided", 120);
        // Released so that held input cannot lead the cat into a fresh climb, which would look
        // like the cancelled one.
        f.Input.Move = Vector2.Zero;
        // Pushes along negative Z, away from the bookcase, whose near face is at Z = 1.1.
        f.Cat.ReceivePunch(new Vector3(0f, 0f, -2f), f.Cat.Transform.Position, ForceMode.VelocityChange, 1f, null);
        var modes = new List<CharacterMoveState>();
        f.Cat.MoveStateChanged += modes.Add;
        // Runs long enough for a hop still pending from the preparation to show up as a Climb
        // change.
        f.Host.Step(40);
        Assert.DoesNotContain(CharacterMoveState.Climb, modes);
        Assert.True(f.Cat.rigidBody!.UseGravity);
    }

    [Fact]
    public void ARestoreDuringThePrepareHopLeavesTheCatStanding()
    {
        using var f = new CatFixture(b => CatFixture.Box(b, "Bookcase", new Vector3(0f, 1f, 1.5f), new Vector3(2f, 2f, 0.8f), CatLayers.ClimbSurface));
        Settle(f);
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.PrepareClimb, "climbing is decided", 120);
        f.Input.Move = Vector2.Zero;
        // Both the climb controller and the cat are restored, the controller first, while the
        // climb is still being prepared.
        f.Cat.climbController!.OnRestoreLevel();
        f.Cat.OnRestoreLevel();
        f.Host.Step(40);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
        Assert.True(f.Cat.Transform.Position.Y < 0.1f);
        // Climbing tilts the skin under the root, so an untouched local rotation shows that no
        // part of the climb was carried out.
        Assert.Equal(Quaternion.Identity, f.Skin.Transform.LocalRotation);
    }

    [Fact]
    public void ACameraInsideTheCatHidesItsSkinUntilItLeaves()
    {
        using var f = new CatFixture();
        Settle(f);
        var camera = Camera();
        var catCollider = f.Cat.GetComponent<Collider>()!;
        // Calls the trigger handlers directly, so the test does not depend on bringing the camera
        // close enough to overlap the cat.
        camera.OnTriggerEnter(catCollider);
        Assert.All(f.Skin.Renderers, r => Assert.False(r.Enabled));
        camera.OnTriggerExit(catCollider);
        Assert.All(f.Skin.Renderers, r => Assert.True(r.Enabled));
    }
}

public class SwimIntoWallTests
{
    [Fact]
    public void SwimmingIntoAClimbSurfaceClimbsAtOnceWithoutPreparing()
    {
        using var f = new CatFixture(b =>
        {
            // The water covers Z from 1.5 to 4.5 and the wall starts at 4.5, so the cat is still
            // in the water when it meets the climb surface.
            var water = CatFixture.Box(b, "Water", new Vector3(0f, 0.4f, 3f), new Vector3(3f, 0.8f, 3f), CatLayers.Water);
            // A trigger lets the cat enter the box instead of being stopped by it.
            water.GetComponent<BoxCollider>()!.IsTrigger = true;
            CatFixture.Box(b, "Tub Side", new Vector3(0f, 1f, 4.7f), new Vector3(3f, 2f, 0.4f), CatLayers.ClimbSurface);
        });
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Swim, "the cat swims", 200);
        // Recording starts once the cat swims, so the list holds just the changes on the way from
        // water to wall.
        var modes = new List<CharacterMoveState>();
        f.Cat.MoveStateChanged += modes.Add;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Climb, "climbing starts from the water", 400);
        Assert.DoesNotContain(CharacterMoveState.PrepareClimb, modes);
    }
}
