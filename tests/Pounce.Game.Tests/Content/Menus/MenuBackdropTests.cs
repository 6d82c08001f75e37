/*
 * Counts how many backdrop frames are rendered anew and how many show the last image again. The
 * tests open a menu scene through the shared fixture, let it run for 30 frames, then measure a
 * stretch with Frames, which turns the backend's running totals into a pair. Disabling the
 * animators makes a scene still, so it must come before a stretch expected to be reused.
 */
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Menus;

/// <summary>The 3D backdrops behind the menus show their last image again only while nothing in them moves.</summary>
public sealed class MenuBackdropTests
{
    private const int StillSceneFrames = 10;

    /// <summary>
    /// Takes the difference of the totals around the steps, so earlier frames don't count: (1, 4)
    /// over five frames is one drawn and four reused.
    /// </summary>
    private static (int Drawn, int Reused) Frames(TestHost host, int frames)
    {
        var backend = host.Host.RenderBackend;
        var drawn = backend.ScenesDrawn;
        var reused = backend.ScenesReused;
        host.Step(frames);
        return (backend.ScenesDrawn - drawn, backend.ScenesReused - reused);
    }

    private static void HoldTheCatsStill()
    {
        foreach (var animator in EngineObject.FindObjectsOfType<Animator>()) animator.Enabled = false;
    }

    [Theory]
    [InlineData(HomeScene.Key)]
    [InlineData(LobbyScene.Key)]
    public void The_backdrop_is_drawn_every_frame_while_its_cat_moves_and_once_while_everything_stands_still(string key)
    {
        using var host = Host();
        Open(host, key);
        host.Step(30);
        Assert.True(host.Runtime.Scenes.ActiveScene.Key == key);

        Assert.Equal((20, 0), Frames(host, 20));
        // Without a shadow map, the room around the cat is kept in a layer and only the cat is drawn over it.
        var backend = host.Host.RenderBackend;
        var layers = backend.StillLayersReused;
        var shadows = QualitySettings.Shadows;
        try
        {
            QualitySettings.Shadows = ShadowQuality.Disable;
            // These 12 frames run before the count starts, to let the layer settle after the
            // shadow setting changes.
            host.Step(StillSceneFrames + 2);
            layers = backend.StillLayersReused;
            Frames(host, 20);
            Assert.InRange(backend.StillLayersReused - layers, 15, 20);
            // The upper bound leaves at least one opaque draw outside the layer.
            Assert.InRange(backend.LastStillDraws, 3, host.Host.RenderBackend.LastOpaqueCount - 1);
        }
        finally
        {
            // The setting is static, so it is put back even when an assertion fails.
            QualitySettings.Shadows = shadows;
        }

        HoldTheCatsStill();
        host.Step(2);
        Assert.Equal((0, 20), Frames(host, 20));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Turning_the_lobby_cat_draws_the_backdrop_again_and_a_still_one_is_shown_again_after()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        host.Step(30);
        HoldTheCatsStill();
        host.Step(2);
        Assert.Equal((0, 5), Frames(host, 5));

        var turntable = EngineObject.FindObjectsOfType<Lobby3DView>().Single().container!;
        // A single change of pose costs one drawn frame; the other four reuse it.
        turntable.Rotation = Quaternion.Euler(0f, 120f, 0f) * turntable.Rotation;
        Assert.Equal((1, 4), Frames(host, 5));
    }
}
