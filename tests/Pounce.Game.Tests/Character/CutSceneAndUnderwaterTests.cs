/*
 * Tests the cut-scene camera's flight out and back, the fog change when a camera enters water, and
 * the debug key that swaps the game camera for a flight. The small tests build an empty scene and
 * drive one component, calling its trigger methods by hand where needed. The larger ones load the
 * apartment, wait for the cat to spawn and let physics report the water. Fog lives in the static
 * RenderSettings, so tests that assert on it in an empty scene set it first.
 */
using CommonUtils.Debug;
using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class CutSceneAndUnderwaterTests
{
    /// <summary>
    /// Starts a flight from a newly created camera in an empty scene. No frame has run yet on
    /// return, so callers can subscribe to Arrived without missing anything. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static (TestHost Host, CutSceneCamera Camera) Flying(float moveSpeed, Vector3 target, Quaternion rotation)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var go = host.Create("Cut-Scene Camera");
        var camera = go.AddComponent<CutSceneCamera>();
        camera.moveSpeed = moveSpeed;
        camera.rotateSpeed = 5f;
        camera.FlyTo(target, rotation);
        return (host, camera);
    }

    /// <summary>
    /// Even with no distance to cover, arrival takes two frames. The event is raised again on the
    /// third, so a listener has to cope with repeated calls.
    /// </summary>
    [Fact]
    public void ATargetAtTheStartArrivesOnTheSecondFrame()
    {
        var (host, camera) = Flying(1f, Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        var arrivals = 0;
        camera.Arrived += () => arrivals++;
        host.Step();
        Assert.Equal(0, arrivals);
        Assert.False(camera.ReturnPending);
        host.Step();
        Assert.Equal(1, arrivals);
        host.Step();
        Assert.Equal(2, arrivals);
    }

    /// <summary>
    /// Without speed the camera stays at its start. Being there must not count as having come back,
    /// because the target was never reached.
    /// </summary>
    [Fact]
    public void WithMoveSpeedZeroItNeverArrives()
    {
        var (host, camera) = Flying(0f, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        using var _ = host;
        var arrived = false;
        camera.Arrived += () => arrived = true;
        host.Step(120);
        Assert.False(arrived);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
    }

    [Fact]
    public void ItFliesOutTurnsAndComesBackToItsStart()
    {
        // A yaw of 359.9 is only 0.1 degrees from the start when turned the short way round, which
        // exercises the wrap at 360.
        var (host, camera) = Flying(4f, new Vector3(0f, 2f, 0f), Quaternion.Euler(0f, 359.9f, 0f));
        using var _ = host;
        var arrived = false;
        var highest = 0f;
        camera.Arrived += () => arrived = true;
        host.StepUntil(() =>
        {
            // Arrived is raised only after the return, so the turning point has to be caught by
            // keeping the greatest height seen while the flight runs.
            highest = MathF.Max(highest, camera.Transform.Position.Y);
            return arrived;
        }, "the camera is back", 600);
        Assert.True(highest > 1.9f, $"reached {highest}");
        // A squared distance of 0.01 means within 0.1 units of the start.
        Assert.True(camera.Transform.Position.SqrMagnitude <= 0.01f);
    }

    /// <summary>
    /// Makes a trigger box on the given layer. The fog tests hand it straight to the effect's
    /// trigger methods, so no physics step is needed.
    /// </summary>
    private static Collider Volume(TestHost host, int layer)
    {
        var go = host.Create("Water");
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void TheFogTurnsToWaterAtTheFirstVolumeAndBackAfterTheLast()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // These values differ from the water's in switch, colour and mode, so the assertions at
        // the end can tell a real restore from fog that was merely turned off.
        RenderSettings.Fog = false;
        RenderSettings.FogColor = Color.Gray;
        RenderSettings.FogMode = FogMode.Linear;
        var effect = host.Create("Camera").AddComponent<CameraUnderwaterEffect>();
        // The field is a bit mask and not a layer number, hence the shift. Layer 0 is not in it,
        // so the dry volume must change nothing.
        effect.waterLayer = 1 << CatLayers.Water;
        Collider first = Volume(host, CatLayers.Water), second = Volume(host, CatLayers.Water), dry = Volume(host, 0);

        effect.OnTriggerEnter(dry);
        Assert.False(RenderSettings.Fog);
        effect.OnTriggerEnter(first);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Exponential, RenderSettings.FogMode);
        Assert.Equal(0.04f, RenderSettings.FogDensity);
        Assert.Equal(new Color(0f, 0.4f, 0.7f, 0.6f), RenderSettings.FogColor);
        effect.OnTriggerEnter(second);
        // The volumes overlap in time: after entering both and leaving one, the camera is still in
        // water. Only leaving the second brings the old fog back.
        effect.OnTriggerExit(first);
        Assert.True(RenderSettings.Fog);
        effect.OnTriggerExit(second);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(Color.Gray, RenderSettings.FogColor);
    }

    /// <summary>
    /// An unset mask contains no layer, so even a volume on the water layer is ignored.
    /// </summary>
    [Fact]
    public void WithTheDefaultEmptyMaskTheEffectNeverSwitches()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        RenderSettings.Fog = false;
        var effect = host.Create("Camera").AddComponent<CameraUnderwaterEffect>();
        effect.OnTriggerEnter(Volume(host, CatLayers.Water));
        Assert.False(RenderSettings.Fog);
    }

    [Fact]
    public void TheGameCameraDippingIntoTheApartmentsBathTurnsTheFogOnAndOffAgain()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // A loaded scene has no usable cat at first; the test waits until its skin is there and
        // its body is under physics control.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var camera = Dependencies.Load<CameraController>()!;
        var effect = camera.GetComponent<CameraUnderwaterEffect>()!;
        var body = camera.GetComponent<Rigidbody>()!;
        var (min, max) = ApartmentLocation.BathWater;
        host.StepUntil(() =>
        {
            // Body and transform are both moved to the middle of the water, and again at each
            // check, so that the camera's own movement during a frame cannot keep it out of the
            // bath.
            body.MovePosition((min + max) * 0.5f);
            camera.Transform.Position = (min + max) * 0.5f;
            return effect.IsUnderwater;
        }, "the camera is in the bath", 60);
        Assert.True(RenderSettings.Fog);
        // The same repeated placing, now at a point away from the bath, until the effect has
        // noticed the exit.
        host.StepUntil(() =>
        {
            body.MovePosition(new Vector3(0f, 1.5f, 0f));
            camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
            return !effect.IsUnderwater;
        }, "the camera left the bath", 60);
        Assert.False(RenderSettings.Fog);
    }

    /// <summary>
    /// Covers a camera that is switched off inside the water and moved while inactive. The effect
    /// must not keep its underwater state from before, yet must find the water again when shown
    /// inside it.
    /// </summary>
    [Fact]
    public void AGameCameraHiddenInTheWaterAndShownElsewhereIsDryAgain()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var camera = Dependencies.Load<CameraController>()!;
        var effect = camera.GetComponent<CameraUnderwaterEffect>()!;
        var body = camera.GetComponent<Rigidbody>()!;
        var (min, max) = ApartmentLocation.BathWater;
        host.StepUntil(() =>
        {
            body.MovePosition((min + max) * 0.5f);
            camera.Transform.Position = (min + max) * 0.5f;
            return effect.IsUnderwater;
        }, "the camera is in the bath", 60);

        // Hidden (as for an intro or a cut-scene) while in the water, moved away, then shown again.
        camera.GameObject.SetActive(false);
        host.Step(2);
        // Set while the object is inactive, so the camera never travels out of the water as an
        // active body.
        body.Position = new Vector3(0f, 1.5f, 0f);
        camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
        camera.GameObject.SetActive(true);
        host.Step(5);

        Assert.False(effect.IsUnderwater);
        Assert.False(RenderSettings.Fog);

        // Shown again inside the water, it is underwater once more.
        camera.GameObject.SetActive(false);
        host.Step(2);
        body.Position = (min + max) * 0.5f;
        camera.Transform.Position = (min + max) * 0.5f;
        camera.GameObject.SetActive(true);
        host.StepUntil(() =>
        {
            // The height alternates by 0.01 from frame to frame, so the body keeps moving inside
            // the water while the test waits for the trigger.
            body.MovePosition((min + max) * 0.5f + new Vector3(0f, 0.01f * (host.Runtime.Time.FrameCount % 2), 0f));
            return effect.IsUnderwater;
        }, "the shown camera is in the bath again", 30);
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void TheDebugFlightSwitchesTheGameCameraOffAndHandsItBack()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var key = EngineObject.FindObjectOfType<CutSceneCameraDebugKey>()!;
        var camera = Dependencies.Load<CameraController>()!;
        // Fly reports whether a flight began. The game camera's object must be off at once, before
        // another frame runs.
        Assert.True(key.Fly());
        Assert.False(camera.GameObject.ActiveSelf);
        // Flight becomes null when the flight is over, and by then the game camera must be active
        // again.
        host.StepUntil(() => key.Flight is null, "the flight ended", 1200);
        Assert.True(camera.GameObject.ActiveSelf);
    }
}
