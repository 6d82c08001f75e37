/*
 * Drives the streaming renderer frame by frame and reads the instanced calls the null backend
 * recorded. A test builds a grid, a camera and a renderer with the shared fixtures, then steps the
 * host. The renderer works in two stages: a visibility update every few frames finds the cells
 * near the camera, and a rebuild fills the batches only when that set has changed. Each frame then
 * draws the batches as they stand, so a test must step far enough for an update before it reads
 * the counts.
 */
using Pounce.Engine;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;
using static Pounce.Game.Tests.Streaming.StreamingFixtures;

namespace Pounce.Game.Tests.Streaming;

/// <summary>The streaming renderer on the null backend, which records every instanced call.</summary>
public sealed class StreamableObjectsRendererTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private NullRenderBackend Backend => _host.Host.RenderBackend;

    /// <summary>
    /// One entry for each instanced call, in draw order, so the array shows how the instances were
    /// split as well as how many there were.
    /// </summary>
    private int[] Counts() => Backend.LastInstanced.Select(c => c.Count).ToArray();

    [Fact]
    public void Instances_in_view_draw_in_batches_of_1023_and_the_rest()
    {
        var kind = new StreamableObjectConfig();
        var grid = Grid(8f, 1, 1, (0, 0, Data(kind), Row(new Vector3(1f, 0f, 1f), 2500)));
        LookDown(new Vector3(2f, 0f, 2f));
        Renderer(grid);
        _host.Step(3);

        // 2500 is 2 * 1023 + 454. The next two checks pin the seams: the second batch starts at
        // matrix 1023 and the third ends at matrix 2499.
        Assert.Equal(new[] { 1023, 1023, 454 }, Counts());
        Assert.Equal(grid.Cells![0].Mappings[0].Matrices[1023], Backend.LastInstanced[1].First);
        Assert.Equal(grid.Cells[0].Mappings[0].Matrices[2499], Backend.LastInstanced[2].Last);
    }

    [Fact]
    public void Two_mappings_of_one_group_top_up_the_last_batch_before_taking_another()
    {
        var kind = new StreamableObjectConfig();
        var data = Data(kind);
        var grid = Grid(4f, 2, 1, (0, 0, data, Row(new Vector3(1f, 0f, 1f), 1000)), (1, 0, data, Row(new Vector3(5f, 0f, 1f), 100)));
        LookDown(new Vector3(4f, 0f, 2f));
        Renderer(grid);
        _host.Step(3);

        // The first cell leaves 23 places free in its batch. The second fills those and puts its
        // other 77 in a new one, where separate batches would have given 1000 and 100.
        Assert.Equal(new[] { 1023, 77 }, Counts());
    }

    [Theory]
    [InlineData(0.5f, true, 2)]
    [InlineData(0f, true, 0)]
    [InlineData(1f, true, 3)]
    [InlineData(0f, false, 3)]
    [InlineData(0.5f, false, 3)]
    public void Density_draws_the_leading_part_of_a_variable_kind_and_all_of_a_fixed_one(float density, bool variable, int drawn)
    {
        // Half of 3 is 1.5 and draws 2, so the fraction is not dropped. It is the start of the
        // stored list that is kept, which makes the order of the baked matrices decide what a
        // lower density still shows.
        var grid = Grid(4f, 1, 1, (0, 0, Data(new StreamableObjectConfig(variableDensity: variable)), Row(new Vector3(1f, 0f, 1f), 3, 0.5f)));
        LookDown(new Vector3(2f, 0f, 2f));
        var renderer = Renderer(grid);
        renderer.Density = density;
        _host.Step(3);

        Assert.Equal(drawn, Counts().Sum());
        if (drawn > 0) Assert.Equal(grid.Cells![0].Mappings[0].Matrices[0], Backend.LastInstanced[0].First);
        if (drawn > 0) Assert.Equal(grid.Cells![0].Mappings[0].Matrices[drawn - 1], Backend.LastInstanced[0].Last);
    }

    [Fact]
    public void A_new_density_shows_only_after_the_next_rebuild()
    {
        var grid = Grid(4f, 3, 1, (0, 0, Data(new StreamableObjectConfig(range: 2f)), Row(new Vector3(1f, 0f, 1f), 10, 0.1f)));
        var camera = LookDown(new Vector3(2f, 0f, 2f));
        var renderer = Renderer(grid, rangeMultiplier: 4f);
        _host.Step(3);
        renderer.Density = 0.5f;
        // Ten frames contain several visibility updates, but the set of cells stays the same, so
        // the batches filled at full density are still drawn.
        _host.Step(10);
        Assert.Equal(10, Counts().Sum());

        // Far off the grid the set empties; back over it, the rebuild takes the new density.
        camera.Transform.Position = new Vector3(500f, 20f, 500f);
        _host.Step(4);
        Assert.Empty(Counts());
        camera.Transform.Position = new Vector3(2f, 20f, 2f);
        _host.Step(4);
        Assert.Equal(5, Counts().Sum());
    }

    /// <summary>
    /// The limit is 5 + 1 = 6. Props at 6.0 and 6.05 are both in column 6, so the cut depends on
    /// where the prop lies and not on its grid square. The camera's height of 5 is left out, or the
    /// first would be about 7.8 away.
    /// </summary>
    [Theory]
    [InlineData(6.0f, true)]
    [InlineData(6.05f, false)]
    [InlineData(0.5f, true)]
    public void A_kind_is_drawn_up_to_its_range_plus_one_from_the_camera(float x, bool drawn)
    {
        // One-unit cells along x; the kind reaches 5 units, the search 10.
        var grid = Grid(1f, 10, 1, (Math.Min(9, (int)x), 0, Data(new StreamableObjectConfig(range: 5f)), [new Vector3(x, 0f, 0.5f)]));
        LookDown(new Vector3(0f, 0f, 0.5f), height: 5f);
        Renderer(grid, rangeMultiplier: 2f);
        _host.Step(3);

        Assert.Equal(drawn ? 1 : 0, Counts().Sum());
    }

    [Fact]
    public void A_camera_above_a_cell_has_no_distance_to_it_and_the_search_reaches_range_over_cell_size_plus_one()
    {
        // The instances stand at x 20.2 to 21.7 and the camera at 21, between them, so the
        // distance is zero and even a kind with range 0 is drawn.
        var grid = Grid(2f, 40, 1, (10, 0, Data(new StreamableObjectConfig(range: 0f)), Row(new Vector3(20.2f, 0f, 1f), 4, 0.5f)));
        LookDown(new Vector3(21f, 0f, 1f), height: 3f);
        var renderer = Renderer(grid, rangeMultiplier: 1f);
        _host.Step(3);

        Assert.Equal(4, Counts().Sum());
        Assert.Equal(1, renderer.CellRadius);

        var wide = Renderer(Grid(2f, 40, 1, (10, 0, Data(new StreamableObjectConfig(range: 7f)), [new Vector3(21f, 0f, 1f)])), rangeMultiplier: 1f);
        _host.Step(3);
        // The radius is 7 / 2 + 1 = 4.5, which comes out as 5. With range 0 above, it is 0 / 2 + 1
        // = 1.
        Assert.Equal(5, wide.CellRadius);
    }

    [Fact]
    public void Moving_within_the_same_visible_cells_rebuilds_nothing_and_a_changed_set_rebuilds_once()
    {
        var kind = new StreamableObjectConfig(range: 3f);
        var grid = Grid(4f, 5, 1, (0, 0, Data(kind), [new Vector3(1f, 0f, 1f)]), (1, 0, Data(kind), [new Vector3(5f, 0f, 1f)]),
            (4, 0, Data(kind), [new Vector3(17f, 0f, 1f)]));
        var camera = LookDown(new Vector3(2f, 0f, 2f), height: 6f);
        var renderer = Renderer(grid);
        _host.Step(3);
        var rebuilds = renderer.Rebuilds;
        var updates = renderer.VisibilityUpdates;

        // At x 2 and at x 2.5 the props at 1 and 5 are both within 3 + 1 units, so updates go on
        // while the batches stay as they are.
        camera.Transform.Position = new Vector3(2.5f, 6f, 2f);
        _host.Step(12);
        Assert.True(renderer.VisibilityUpdates > updates);
        Assert.Equal(rebuilds, renderer.Rebuilds);

        // From x 17 the two near cells are out of reach and only the last one is left, and the
        // whole swap must cost a single rebuild.
        camera.Transform.Position = new Vector3(17f, 6f, 2f);
        _host.Step(4);
        Assert.Equal(rebuilds + 1, renderer.Rebuilds);
        Assert.Contains(grid.Cells![4], renderer.VisibleCells);
        Assert.DoesNotContain(grid.Cells[0], renderer.VisibleCells);
        Assert.Equal(new[] { 1 }, Counts());
    }

    [Fact]
    public void The_same_cells_found_in_another_order_are_no_change()
    {
        var a = new StreamableObjectsConfig.Cell();
        var b = new StreamableObjectsConfig.Cell();
        var c = new StreamableObjectsConfig.Cell();
        Assert.False(StreamableObjectsRenderer.VisibleSetChanged([a, b, c], [c, a, b], false));
        // Both lists have three entries and each entry of the second occurs in the first, so
        // neither a count nor a one-way search would notice that b is missing.
        Assert.True(StreamableObjectsRenderer.VisibleSetChanged([a, b, c], [c, a, a], false));
        Assert.True(StreamableObjectsRenderer.VisibleSetChanged([a, b], [a, b, c], false));
        Assert.True(StreamableObjectsRenderer.VisibleSetChanged([a, b], [a, b], true));
    }

    [Fact]
    public void Forcing_the_lists_rebuilds_at_every_update()
    {
        var grid = Grid(4f, 1, 1, (0, 0, Data(new StreamableObjectConfig()), [new Vector3(1f, 0f, 1f)]));
        LookDown(new Vector3(2f, 0f, 2f));
        var renderer = Renderer(grid);
        renderer.ForceUpdateLists = true;
        _host.Step(30);
        Assert.Equal(renderer.VisibilityUpdates, renderer.Rebuilds);
        // An update comes about every third frame, so 30 frames give around ten. The bound of 9
        // leaves room for the start.
        Assert.True(renderer.Rebuilds >= 9);
    }

    [Fact]
    public void A_camera_switch_refreshes_the_visible_cells_in_the_same_frame()
    {
        var kind = new StreamableObjectConfig(range: 4f);
        // The two cells hold 7 and 11 instances, so the drawn total tells which of them is
        // visible.
        var grid = Grid(10f, 10, 1, (0, 0, Data(kind), Row(new Vector3(1f, 0f, 1f), 7)), (9, 0, Data(kind), Row(new Vector3(91f, 0f, 1f), 11)));
        LookDown(new Vector3(2f, 0f, 2f), height: 5f, name: "First");
        Renderer(grid);
        _host.Step(3);
        Assert.Equal(7, Counts().Sum());

        // Wait for a visibility step, so the next timed one is still two frames away when the camera changes.
        var second = LookDown(new Vector3(92f, 0f, 2f), height: 5f, name: "Second");
        second.Enabled = false;
        second.Depth = 5f;
        var renderer = EngineObject.FindObjectOfType<StreamableObjectsRenderer>()!;
        var updates = renderer.VisibilityUpdates;
        _host.RunUntil(() => renderer.VisibilityUpdates > updates, 10);
        second.Enabled = true;
        _host.Step(1);
        // Only one frame has passed, so the timed update cannot have found the new cell; the
        // change of camera itself must have brought the refresh.
        Assert.Equal(11, Counts().Sum());
    }

    [Fact]
    public void A_camera_far_off_the_grid_finds_no_cell_and_empties_the_batches()
    {
        var grid = Grid(4f, 2, 2, (1, 1, Data(new StreamableObjectConfig()), [new Vector3(5f, 0f, 5f)]));
        var camera = LookDown(new Vector3(5f, 0f, 5f));
        var renderer = Renderer(grid);
        _host.Step(3);
        Assert.Single(Counts());

        camera.Transform.Position = new Vector3(-5000f, 20f, 9000f);
        _host.Step(4);
        Assert.Empty(renderer.VisibleCells);
        Assert.Empty(Counts());
        Assert.Equal(0, renderer.BatchCount);
    }

    [Fact]
    public void Without_a_grid_a_baked_grid_or_a_camera_nothing_is_drawn()
    {
        Renderer(null);
        Renderer(new StreamableObjectsConfig());
        _host.Step(5);
        Assert.Empty(Counts());

        var grid = Grid(4f, 1, 1, (0, 0, Data(new StreamableObjectConfig()), [new Vector3(1f, 0f, 1f)]));
        var renderer = Renderer(grid);
        _host.Step(5);
        Assert.Empty(Counts());
        // Without a camera no update is counted at all. That is why a single frame is enough once
        // one appears: the first update does not wait for an interval to pass.
        Assert.Equal(0, renderer.VisibilityUpdates);

        LookDown(new Vector3(1f, 0f, 1f));
        _host.Step(1);
        Assert.Single(Counts());
    }

    [Fact]
    public void A_material_without_instancing_is_skipped()
    {
        var kind = new StreamableObjectConfig();
        var plain = new Material("Plain");
        // Both mappings are in the same cell and differ in material, so the one call with 2
        // instances shows that only the plain mapping was skipped.
        var grid = Grid(4f, 1, 1, (0, 0, Data(kind, material: plain), [new Vector3(1f, 0f, 1f)]), (0, 0, Data(kind), Row(new Vector3(1f, 0f, 1f), 2)));
        LookDown(new Vector3(2f, 0f, 2f));
        Renderer(grid);
        _host.Step(3);
        Assert.Equal(new[] { 2 }, Counts());
    }

    [Fact]
    public void Each_kind_hands_its_shader_the_distance_values_times_the_range_multiplier()
    {
        // The values are recorded only while this is on, so it has to be set before the first
        // frame.
        Backend.RecordShaderValues = true;
        // Both kinds share this material but need different values, so the values must travel with
        // each draw and cannot simply be stored in the material.
        var material = new Material(Shader.Find(EngineShaders.Grass)) { EnableInstancing = true };
        var near = new StreamableObjectConfig(cameraDistanceOffset: 20f, cameraDistanceFalloff: 4f);
        var far = new StreamableObjectConfig(cameraDistanceOffset: 40f, cameraDistanceFalloff: 8f);
        var grid = Grid(4f, 1, 1, (0, 0, Data(near, material: material), [new Vector3(1f, 0f, 1f)]), (0, 0, Data(far, material: material), [new Vector3(2f, 0f, 1f)]));
        LookDown(new Vector3(2f, 0f, 2f));
        var renderer = Renderer(grid, rangeMultiplier: 0.5f);
        _host.Step(3);
        float Value(int draw, string name) => Backend.LastDrawValues[draw].Values[name].Float;
        // With a multiplier of 0.5 the first kind's 20 and 4 become 10 and 2, and the second
        // kind's 40 becomes 20. With 2 below, 20 becomes 40 and 8 becomes 16.
        Assert.Equal(10f, Value(0, "_CameraDistanceOffset"));
        Assert.Equal(2f, Value(0, "_CameraDistanceFalloff"));
        Assert.Equal(20f, Value(1, "_CameraDistanceOffset"));

        // The shader values follow a new multiplier at once; the search range keeps the one in force at start.
        var range = renderer.Range;
        renderer.RangeMultiplier = 2f;
        _host.Step(1);
        Assert.Equal(40f, Value(0, "_CameraDistanceOffset"));
        Assert.Equal(16f, Value(1, "_CameraDistanceFalloff"));
        Assert.Equal(range, renderer.Range);
    }

    [Fact]
    public void The_draws_carry_the_renderers_shadow_and_layer_settings()
    {
        var grid = Grid(4f, 1, 1, (0, 0, Data(new StreamableObjectConfig()), [new Vector3(1f, 0f, 1f)]));
        LookDown(new Vector3(2f, 0f, 2f));
        var renderer = Renderer(grid);
        // The renderer takes the layer by name, while the recorded draw carries its number, so the
        // check converts the name first.
        renderer.Layer = "Water";
        _host.Step(3);
        Assert.Equal(LayerMask.NameToLayer("Water"), Assert.Single(Backend.LastInstanced).Layer);
    }

    [Fact]
    public void The_steady_state_allocates_nothing_per_frame_standing_or_moving()
    {
        var kind = new StreamableObjectConfig(range: 12f);
        var contents = new List<(int, int, StreamableObjectData, Vector3[])>();
        // Each cell gets 300 instances in a row about 1.5 units long, which stays inside its
        // 4-unit square.
        for (var c = 0; c < 20; c++)
            for (var r = 0; r < 4; r++)
                contents.Add((c, r, Data(kind), Row(new Vector3(c * 4f + 1f, 0f, r * 4f + 1f), 300, 0.005f)));
        var grid = Grid(4f, 20, 4, [.. contents]);
        var camera = LookDown(new Vector3(10f, 0f, 8f), height: 4f);
        camera.Transform.Rotation = Quaternion.Euler(30f, 90f, 0f);
        var renderer = Renderer(grid);
        var x = 10f;
        var step = 0.4f;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The camera turns round near x 10 and x 70. At 0.4 a frame one way takes about
                // 150 frames, so the 400 warm-up frames cover more than a full lap of 300.
                x += step;
                if (x > 70f || x < 10f) step = -step;
                camera.Transform.Position = new Vector3(x, 4f, 8f);
                _host.Step(1);
            }
        }

        // Warm up a full lap both ways, so the batch pool and the draw lists reach their peak.
        Frames(400);
        var rebuilds = renderer.Rebuilds;
        var moving = Allocations.Fewest(() => Allocations.Of(() => Frames(300)));
        // Guards the measurement: without enough rebuilds in those frames, zero allocations would
        // say nothing about the rebuild path.
        Assert.True(renderer.Rebuilds > rebuilds + 10, "the camera's path changes the visible set");
        Assert.Equal(0, moving);

        step = 0f;
        Frames(10);
        var standing = Allocations.Fewest(() => Allocations.Of(() => Frames(200)));
        Assert.Equal(0, standing);
        // After hundreds of frames with many rebuilds the total is still below 20, which is
        // possible only when batches are reused and not made anew for each rebuild.
        Assert.True(renderer.BatchesAllocated < 20);
    }
}
