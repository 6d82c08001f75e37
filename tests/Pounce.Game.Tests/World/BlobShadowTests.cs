/*
 * Builds boxes with a shadow target, turns quality settings into a shadow setup through
 * BlobShadowSetupFactory, and checks the numbers that come out. The View helper goes one step
 * further and feeds the setup to a ShadowView with a projector, so that placement and culling can
 * be watched. Setups hold getAnchor and getSize as calls rather than values, so tests can move or
 * scale a target and read them again. Most tests need only a TestHost; the distance test needs a
 * full session because the camera controller is registered as a dependency.
 */
using GameLogic.Character;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>Blob shadows: what the setup computes from a kind's settings and a target, and when a shadow is culled.</summary>
public sealed class BlobShadowTests
{
    /// <summary>
    /// The cube mesh has a side of one, so the scale passed in is also the world size of the
    /// bounds, centred on the given point.
    /// </summary>
    private static BlobShadowTarget Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("box");
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<BoxCollider>();
        var target = go.AddComponent<BlobShadowTarget>();
        target.Reset();
        return target;
    }

    [Fact]
    public void The_setup_hangs_from_the_bounds_bottom_and_sizes_from_the_narrower_side_times_the_multiplier()
    {
        using var host = new TestHost();
        var target = Box(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 0.5f));
        target.shadowSizeMultiplier = 3f;
        target.anchorOffset = new Vector3(0.2f, 0f, 0f);
        var settings = new BlobShadowQualitySettings { projectionOffset = new Vector3(0f, 0.1f, 0f), projectionDistance = 4f, widthFactor = 1.5f };
        target.widthFactorMultiplier = 2f;

        var setup = BlobShadowSetupFactory.Create(settings, target);

        // The anchor is the centre height 2 less half the box height of 1, which gives 1.5. The
        // size takes the narrower of the sides 2 and 0.5, times the multiplier 3, so 1.5. The
        // offset is the sum of the target's anchor offset and the settings' projection offset, and
        // the aspect ratio is the width factor 1.5 times its multiplier 2.
        Assert.Equal(new Vector3(1f, 1.5f, 3f), setup.getAnchor());
        Assert.Equal(1.5f, setup.getSize(), 1e-5f);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0f), setup.offset);
        Assert.Equal(4f, setup.projectionDistance);
        Assert.Equal(3f, setup.aspectRatio);
        // With ignoreSelfLayer not yet set, -1 means that no layer is ignored; the second setup
        // below gets the target's own layer, 9.
        Assert.Equal(-1, setup.ignoredLayer);
        Assert.True(setup.useVisibilityCulling && setup.useDistanceCulling && setup.useRecalculating);
        Assert.Same(target.Transform, setup.target);

        // Despite its name the value replaces the distance from the settings: the result is 0.5,
        // not 4.5. The first setup, made before it was set, used the settings' 4.
        target.projectionDistanceOffset = 0.5f;
        target.GameObject.Layer = 9;
        settings.ignoreSelfLayer = true;
        var again = BlobShadowSetupFactory.Create(settings, target);
        Assert.Equal(0.5f, again.projectionDistance);
        Assert.Equal(9, again.ignoredLayer);
    }

    [Theory]
    [InlineData(ShadowSizeSource.Renderer, 1f)]
    [InlineData(ShadowSizeSource.CachedRenderer, 0.5f)]
    [InlineData(ShadowSizeSource.CachedCollider, 0.5f)]
    public void Cached_sizes_keep_the_first_measure_and_the_plain_one_follows_the_bounds(ShadowSizeSource source, float after)
    {
        using var host = new TestHost();
        var target = Box(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f));
        var other = Box(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f));
        host.Step(2);
        var settings = new BlobShadowQualitySettings { shadowSizeSource = source };
        var setup = BlobShadowSetupFactory.Create(settings, target);
        var second = BlobShadowSetupFactory.Create(settings, other);
        // The sizes are read before the rescale, so a cached source has a first measure of 0.5 to
        // hold on to. After the box grows to 1 the plain renderer source reports 1, while both
        // cached ones still report 0.5.
        Assert.Equal(0.5f, setup.getSize(), 1e-5f);
        Assert.Equal(0.5f, second.getSize(), 1e-5f);
        target.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        host.Step(2);
        Assert.Equal(after, setup.getSize(), 1e-5f);
        // Anchor calculators are shared per source, but size calculators are made anew for each
        // request. A cached size is state that belongs to one target, so a shared instance would
        // hand the first target's size to the next.
        Assert.Same(AnchorCalculatorTable.Get(ShadowAnchorSource.Renderer), AnchorCalculatorTable.Get(ShadowAnchorSource.Renderer));
        Assert.NotSame(SizeCalculatorFactory.Create(source), SizeCalculatorFactory.Create(source));
    }

    [Fact]
    public void A_target_without_the_part_its_source_reads_falls_back_to_its_transform_with_one_warning()
    {
        using var host = new TestHost();
        var go = new GameObject("bare");
        go.Transform.Position = new Vector3(2f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(0.4f, 1f, 0.6f);
        var target = go.AddComponent<BlobShadowTarget>();
        // The object has neither collider nor renderer. The anchor then falls back to the
        // transform's position, and the size to the narrower horizontal scale, 0.4 out of 0.4 and
        // 0.6.
        var setup = BlobShadowSetupFactory.Create(new BlobShadowQualitySettings { shadowAnchorSource = ShadowAnchorSource.Collider }, target);

        Assert.Equal(new Vector3(2f, 1f, 0f), setup.getAnchor());
        Assert.Equal(0.4f, setup.getSize(), 1e-5f);
        // The anchor is read a second time to show that the warning is not logged again on each
        // read.
        setup.getAnchor();
        Assert.Single(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("bare", StringComparison.Ordinal));
        Assert.Throws<KeyNotFoundException>(() => AnchorCalculatorTable.Get((ShadowAnchorSource)7));
    }

    /// <summary>
    /// Sets up a view the way the tests need it: the projector and its material must be on the
    /// object before Setup runs, and the target must already exist.
    /// </summary>
    private static ShadowView View(BlobShadowTarget target, BlobShadowQualitySettings settings)
    {
        var go = new GameObject("Blob Shadow");
        var projector = go.AddComponent<Projector>();
        projector.Material = new Material(Shader.Find(EngineShaders.Decal));
        var view = go.AddComponent<ShadowView>();
        view.Setup(BlobShadowSetupFactory.Create(settings, target));
        return view;
    }

    [Fact]
    public void The_view_hangs_under_its_target_looks_down_and_follows_its_anchor_and_size()
    {
        using var host = new TestHost();
        var target = Box(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        // Both kinds of culling are off here, so nothing can hide the shadow, and the last
        // assertion can check that no culling component was put on the target.
        var view = View(target, new BlobShadowQualitySettings { projectionDistance = 3f, useVisibilityCulling = false, useDistanceCulling = false, isVolumetric = false });

        Assert.Same(target.Transform, view.Transform.Parent);
        Assert.True(view.projector!.Orthographic);
        Assert.Equal(3f, view.projector.FarClipPlane);
        Assert.Equal(0.4f, view.projector.OrthographicSize, 1e-5f);
        Assert.True(Vector3.Dot(view.Transform.Forward, Vector3.Down) > 0.999f);

        target.Transform.Position = new Vector3(2f, 1f, 0f);
        target.Transform.Rotation = Quaternion.Euler(20f, 30f, 10f);
        host.Step(2);
        var e = target.Transform.EulerAngles;
        // The 90 degree turn about X points the projector down, and the second factor takes back
        // the target's pitch and roll, here 20 and 10 degrees. The yaw of 30 is left out, so as a
        // child the shadow still turns with its target.
        var expected = Quaternion.Euler(90f, 0f, 0f) * Quaternion.Euler(-e.X, -e.Z, 0f);
        Assert.True(Quaternion.Angle(expected, view.Transform.LocalRotation) < 0.1f);
        Assert.True((view.Transform.Position - target.GetComponent<MeshRenderer>()!.Bounds.Center).Magnitude < 0.5f);
        Assert.Empty(target.GetComponents<ShadowCullingViewBase>());
    }

    [Fact]
    public void The_shadow_is_hidden_while_either_culling_says_so_and_a_destroyed_view_takes_only_its_cullers()
    {
        using var host = new TestHost();
        var target = Box(Vector3.Zero, Vector3.One);
        var view = View(target, new BlobShadowQualitySettings());
        var visibility = target.GetComponent<ShadowVisibilityCullingView>()!;
        var distance = target.GetComponent<ShadowDistanceCullingView>()!;
        Assert.Equal(2, view.cullingViews.Count);

        // Both cullers hide the shadow first and are then released one at a time. After the first
        // release the projector must stay off, because the other still culls; only the second
        // release turns it on.
        visibility.SetCulled(true);
        distance.SetCulled(true);
        Assert.False(view.projector!.Enabled);
        visibility.SetCulled(false);
        Assert.False(view.projector.Enabled);
        distance.SetCulled(false);
        Assert.True(view.projector.Enabled);

        // Removing the view must clean up the culling components it caused on the target, but
        // leave the target's own components alone. The step gives any removal that is put off to
        // the end of the frame time to happen.
        EngineObject.DestroyImmediate(view.GameObject);
        host.Step();
        Assert.Empty(target.GetComponents<ShadowCullingViewBase>());
        Assert.NotNull(target.GetComponent<BlobShadowTarget>());
        Assert.NotNull(target.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// The comparison uses the square of the distance: 6.4 gives 40.96, which is over 40 and
    /// culled, and 6.3 gives 39.69, which is not.
    /// </summary>
    [Theory]
    [InlineData(6.4f, true)]
    [InlineData(6.3f, false)]
    public void Distance_culling_hides_from_a_squared_distance_of_forty_to_the_camera(float distance, bool culled)
    {
        // The controller type is declared in the session's configuration first; its instance is
        // registered below, before the view with its distance culling is created.
        using var f = new SessionFixture(SessionFixture.Config(), [], [],
            moreDependencies: _ => [new DependencyInjection.DependencyConfig { typeName = typeof(CameraController).FullName!, isUnique = true }]);
        var camera = new GameObject("Camera Controller");
        camera.AddComponent<CameraController>();
        DependencyInjection.Dependencies.RegisterUnique(typeof(CameraController), camera.GetComponent<CameraController>()!);
        f.Host.Step();
        camera.Transform.Position = new Vector3(distance, 0f, 0f);
        var target = Box(Vector3.Zero, Vector3.One);
        var view = View(target, new BlobShadowQualitySettings { useVisibilityCulling = false });
        var events = 0;
        target.GetComponent<ShadowDistanceCullingView>()!.CullingChanged += _ => events++;
        f.Host.Step(3);
        Assert.Equal(culled, !view.projector!.Enabled);
        // Events from settling into the first state are dropped, so that only the coming change is
        // counted.
        events = 0;

        // The camera crosses to the other side of the limit, to a squared distance of 1 or 100.
        // Waiting for Enabled to equal the old culled value means waiting for the state to flip,
        // and the 40 further steps would reveal a repeated event.
        camera.Transform.Position = culled ? new Vector3(1f, 0f, 0f) : new Vector3(10f, 0f, 0f);
        f.Host.StepUntil(() => view.projector.Enabled == culled, "the culling turns");
        f.Host.Step(40);
        Assert.Equal(1, events);
    }
}
