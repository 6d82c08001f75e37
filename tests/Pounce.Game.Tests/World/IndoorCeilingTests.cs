/*
 * Loads the real apartment and moves a camera below, above and again below its ceiling, checking
 * after each step whether the ceiling's renderer is enabled.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

public sealed class IndoorCeilingTests
{
    [Fact]
    public void The_apartment_ceiling_is_drawn_for_a_camera_inside_and_left_out_for_one_above()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.Step(3);
        var ceiling = EngineObject.FindObjectOfType<IndoorCeiling>()!;
        var renderer = ceiling.GetComponent<MeshRenderer>()!;
        Assert.Equal(ApartmentLocation.WallHeight, ceiling.Underside, 3);
        Assert.Equal(ShadowCastingMode.Off, renderer.ShadowCastingMode);

        var view = new GameObject("View");
        var camera = view.AddComponent<Camera>();
        // The high depth is there to rank this camera above the scene's own, so that the ceiling
        // responds to it.
        camera.Depth = 100f;
        view.Transform.Position = new Vector3(-3f, 1.5f, 0f);
        host.Step();
        Assert.True(renderer.Enabled);

        view.Transform.Position = new Vector3(-3f, 8f, 0f);
        host.Step();
        Assert.False(renderer.Enabled);
        // With the ceiling left out, the camera's background must take the ceiling's backdrop
        // colour.
        Assert.Equal(ceiling.backdrop, camera.BackgroundColor);

        // Going back below proves that the switch works in both directions and is not a one-time
        // change.
        view.Transform.Position = new Vector3(-3f, 2f, 0f);
        host.Step();
        Assert.True(renderer.Enabled);
    }
}
