/*
 * Checks three small visual components in a bare TestHost without a game session: a swayer against
 * the ping-pong formula, two kinds of camera facing before and after a camera exists, and a
 * texture handed to a particle system.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>Swaying, camera-facing and particle-feeding touches.</summary>
public sealed class SmallEffectTests
{
    /// <summary>
    /// Position is start plus offset plus ping-pong. X climbs from 1 to 1.2 in 0.4 seconds and
    /// returns by 0.8; at 0.6 seconds PingPong(0.3, 0.2) is 0.1, so X is 1.1. Y has no speed and
    /// stays at 2 + 0.05.
    /// </summary>
    [Fact]
    public void A_swayer_ping_pongs_each_moving_axis_about_where_it_woke_and_keeps_the_others()
    {
        using var host = new TestHost();
        var leaf = new GameObject("Leaf");
        // The start position is taken on waking, so the leaf is placed and configured before it is
        // activated.
        leaf.SetActive(false);
        leaf.Transform.Position = new Vector3(1f, 2f, 3f);
        var sway = leaf.AddComponent<Swayer>();
        sway.speed = new Vector3(0.5f, 0f, 0f);
        sway.range = 0.2f;
        sway.offset = new Vector3(0f, 0.05f, 0f);
        leaf.SetActive(true);
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            var expected = Mathf.PingPong(Time.TimeSinceStart * 0.5f, 0.2f);
            Assert.Equal(1f + expected, leaf.Transform.Position.X, 1e-4f);
            Assert.Equal(2.05f, leaf.Transform.Position.Y, 1e-4f);
            Assert.InRange(leaf.Transform.Position.X, 1f, 1.2001f);
        }
        Assert.Equal(new Vector3(1f, 2f, 3f), sway.startPosition);
    }

    /// <summary>
    /// The two components differ: a billboard takes the camera's own forward, while FaceCamera
    /// points towards the camera's position. A dot product above 0.9999 allows under one degree of
    /// error.
    /// </summary>
    [Fact]
    public void A_billboard_lines_up_with_the_cameras_forward_and_waits_for_one()
    {
        using var host = new TestHost();
        var sign = new GameObject("Alert");
        sign.Transform.Position = new Vector3(2f, 1f, 0f);
        sign.AddComponent<Billboard>();
        var facing = new GameObject("Face").AddComponent<FaceCamera>();
        host.Step();
        Assert.Equal(Quaternion.Identity, sign.Transform.Rotation);

        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        camera.AddComponent<Camera>();
        var late = new GameObject("Late Face").AddComponent<FaceCamera>();
        host.Step(2);
        Assert.True(Vector3.Dot(sign.Transform.Forward, camera.Transform.Forward) > 0.9999f);
        var toCamera = (camera.Transform.Position - late.Transform.Position).Normalized;
        Assert.True(Vector3.Dot(late.Transform.Forward, toCamera) > 0.9999f);
        // This one woke before any camera existed and still has none, unlike the one created
        // afterwards, so FaceCamera does not keep looking.
        Assert.Null(facing.mainCamera);
    }

    [Fact]
    public void Feeding_a_texture_sets_the_particles_shape_and_without_particles_does_nothing()
    {
        using var host = new TestHost();
        var texture = new Texture2D(4, 4, "Coin");
        var feed = new GameObject("Confetti").AddComponent<FeedSpriteToParticles>();
        // No particle system is assigned yet, so this call passes simply by not throwing.
        feed.SetTexture(texture);
        feed.ps = feed.GameObject.AddComponent<ParticleSystem>();
        feed.SetTexture(texture);
        Assert.Same(texture, feed.ps.ShapeTexture);
    }
}
