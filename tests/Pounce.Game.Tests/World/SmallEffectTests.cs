using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>Swaying, camera-facing and particle-feeding touches.</summary>
public sealed class SmallEffectTests
{
    [Fact]
    public void A_swayer_ping_pongs_each_moving_axis_about_where_it_woke_and_keeps_the_others()
    {
        using var host = new TestHost();
        var leaf = new GameObject("Leaf");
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
        Assert.Null(facing.mainCamera);
    }

    [Fact]
    public void Feeding_a_texture_sets_the_particles_shape_and_without_particles_does_nothing()
    {
        using var host = new TestHost();
        var texture = new Texture2D(4, 4, "Coin");
        var feed = new GameObject("Confetti").AddComponent<FeedSpriteToParticles>();
        feed.SetTexture(texture);
        feed.ps = feed.GameObject.AddComponent<ParticleSystem>();
        feed.SetTexture(texture);
        Assert.Same(texture, feed.ps.ShapeTexture);
    }

    [Theory]
    [InlineData(30f, 1f, 30f)]
    [InlineData(350f, 1f, 350f)]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(0f, 2f, 0f)]
    public void A_bending_bone_drives_the_first_blend_shape_and_the_drawn_mesh_follows(float bend, float intensity, float weight)
    {
        using var host = new TestHost();
        var mesh = PrimitiveMeshes.Plane(1f, 1f);
        var up = new Vector3[mesh.VertexCount];
        for (var i = 0; i < up.Length; i++) up[i] = new Vector3(0f, 0.01f, 0f);
        mesh.AddBlendShapeFrame("Neck Bulge", 100f, up);
        var neck = new GameObject("Neck");
        var skin = new GameObject("Skin");
        skin.Transform.SetParent(neck.Transform, false);
        var renderer = skin.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        var corrective = neck.AddComponent<CorrectiveBlendshapes>();
        corrective.intensity = intensity;
        corrective.bone = neck.Transform;
        neck.Transform.LocalEulerAngles = new Vector3(0f, 0f, bend);
        host.Step(2);
        Assert.Same(renderer, corrective.skinnedMeshRenderer);
        Assert.Equal(weight, corrective.DriverExpression, 0.05f);
        Assert.Equal(weight, renderer.GetBlendShapeWeight(0), 0.05f);
        var baked = new Mesh("Baked");
        renderer.BakeMesh(baked);
        Assert.Equal(0.01f * weight / 100f, baked.Vertices[0].Y, 1e-4f);
    }

    [Fact]
    public void A_forced_skinned_mesh_is_switched_off_and_on_each_frame_and_stays_drawn()
    {
        using var host = new TestHost();
        var go = new GameObject("Tail");
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        var disabled = 0;
        go.AddComponent<ForceUpdateSkinnedMesh>().skinnedMesh = renderer;
        renderer.SharedMesh = PrimitiveMeshes.Plane(1f, 1f);
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            if (renderer.Enabled) disabled++;
        }
        Assert.Equal(3, disabled);
        go.GetComponent<ForceUpdateSkinnedMesh>()!.skinnedMesh = null;
        host.Step();
        Assert.True(renderer.Enabled);
    }
}
