/*
 * Checks the streamed props from both ends: the committed grids against a fresh bake of their
 * marker scenes, and the instanced draws that StreamableObjectsRenderer makes from such grids in
 * running scenes. StreamingContent.Sources links a scene key with the key of its grid and the
 * marker scene it is baked from. The last test points the host at a missing content folder to
 * follow the failing path through LoadGrid and AddRenderer.
 */
using DataModule;
using GameData;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>The locations' streamed props: each committed grid is what a fresh bake makes, and the scenes draw it.</summary>
public sealed class StreamingContentTests
{
    /// <summary>
    /// Built from the sources themselves, so a newly added source gets its bake test without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Scenes => new(StreamingContent.Sources.Select(s => s.SceneKey));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_fresh_bake_equals_the_committed_grid_but_for_the_order_of_the_matrices_in_a_cell(string scene)
    {
        using var host = GameTestHost.CreateWithGameContent();
        var source = StreamingContent.SourceOf(scene);
        // Filled in by the scene-building callback below, so the baker can be used only after
        // LoadScene has returned.
        StreamableObjectsBaker? baker = null;
        host.LoadScene(b => baker = source.BuildMarkerScene(b, host.Content));
        baker!.Bake();
        var fresh = baker.ObjectsConfig!;
        var committed = host.Content.Load<StreamableObjectsConfig>(source.GridKey);

        // The grid's origin, extent and cell count come first, because comparing cell i with cell
        // i means something only when both grids are cut the same way.
        Assert.Equal((committed.CellSize, committed.MinPosition, committed.MaxPosition, committed.CellsCount), (fresh.CellSize, fresh.MinPosition, fresh.MaxPosition, fresh.CellsCount));
        Assert.Equal(committed.Cells!.Length, fresh.Cells!.Length);
        for (var i = 0; i < fresh.Cells.Length; i++)
        {
            Assert.Equal(committed.Cells[i].Bounds, fresh.Cells[i].Bounds);
            // Mappings must match in order and number. That makes index j below point at the same
            // kind of object on both sides.
            Assert.Equal(committed.Cells[i].Mappings.Select(m => m.Data), fresh.Cells[i].Mappings.Select(m => m.Data));
            for (var j = 0; j < fresh.Cells[i].Mappings.Count; j++)
                Assert.Equal(Sorted(committed.Cells[i].Mappings[j].Matrices), Sorted(fresh.Cells[i].Mappings[j].Matrices));
        }
        // Two empty grids would pass the comparisons above, so the bake must also hold more than
        // 100 matrices.
        Assert.True(fresh.Cells.Sum(c => c.Mappings.Sum(m => m.Matrices.Length)) > 100);
    }

    /// <summary>
    /// Gives the matrices a fixed order through their text. Duplicates are kept, so a differing
    /// number of equal matrices still fails the comparison.
    /// </summary>
    private static string[] Sorted(Matrix4x4[] matrices) => [.. matrices.Select(m => m.ToString()).Order(StringComparer.Ordinal)];

    [Fact]
    public void The_garden_streams_grass_flowers_and_pebbles_over_the_lawn_and_draws_them_round_the_cat_as_it_bends_the_grass()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // The scene is loaded directly here, so the test selects the location and passes the
        // selections to the configuration before the load.
        LoadoutStore.SetLocationId(GardenHouseLocation.LocationId);
        GameConfigService.Selections = LoadoutStore.Selections;
        host.Runtime.Scenes.LoadScene(GardenHouseLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(10);

        var renderer = Assert.Single(EngineObject.FindObjectsOfType<StreamableObjectsRenderer>());
        var grid = renderer.ObjectsConfig!;
        // Adds up a kind over the whole grid: cells with 3 and 4 matrices of one kind count as 7.
        // A kind that is missing makes the lookups below throw, which fails the test as well.
        var kinds = grid.Cells!.SelectMany(c => c.Mappings).GroupBy(m => m.Data.Config!.Name).ToDictionary(g => g.Key, g => g.Sum(m => m.Matrices.Length));
        Assert.True(kinds[StreamingContent.GrassKind] > 5000);
        Assert.True(kinds[StreamingContent.FlowerKind] > 100);
        Assert.True(kinds[StreamingContent.PebbleKind] > 100);
        // The lawn's flowers are streamed now, not built as scene objects.
        var flowerBeds = EngineObject.FindObjectsOfType<Transform>().Single(t => t.GameObject.Name == "Flowers");
        Assert.All(Enumerable.Range(0, flowerBeds.ChildCount), i => Assert.StartsWith("Lawn Stripe", flowerBeds.GetChild(i).GameObject.Name));

        var drawn = host.Host.RenderBackend.LastInstanced;
        Assert.NotEmpty(drawn);
        Assert.All(drawn, d => Assert.InRange(d.Count, 1, StreamableObjectsRenderer.MaxInstancesPerBatch));
        // Together with the next check this demands real batching: more than 1000 instances in at
        // most 39 draws is over 25 per draw on average.
        Assert.True(drawn.Sum(d => d.Count) > 1000);
        Assert.True(drawn.Count < 40);

        var cat = CharacterRootController.Local!.Transform;
        var published = Shader.GetGlobalVector(PlayerPositionShaderPropertyUpdater.PlayerPositionProperty);
        // The shader value has four components, so the position is rebuilt from the first three
        // before the distance to the cat is measured.
        Assert.True((new Vector3(published.X, published.Y, published.Z) - cat.Position).Magnitude < 0.5f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(ApartmentLocation.Key)]
    [InlineData(LaundryLocation.Key)]
    public void The_apartment_and_the_laundry_draw_their_grids(string scene)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(scene);
        host.Step(5);
        var renderer = Assert.Single(EngineObject.FindObjectsOfType<StreamableObjectsRenderer>());
        Assert.NotNull(renderer.ObjectsConfig?.Cells);
        Assert.DoesNotContain(host.Errors, e => e.Contains("streaming", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_grid_that_does_not_load_draws_nothing_and_is_named_in_one_error()
    {
        // With a content root that does not exist the grid cannot be read, although its key is
        // registered below.
        using var host = new TestHost(new EngineSettings { ContentRoot = Path.Combine(Path.GetTempPath(), "i65-no-such-folder") });
        StreamingContent.Register(host.Content);
        var source = StreamingContent.Sources[0];
        Assert.Null(StreamingContent.LoadGrid(host.Content, source.GridKey));
        // Asked twice on purpose: the second failure must return null again without adding another
        // error.
        Assert.Null(StreamingContent.LoadGrid(host.Content, source.GridKey));
        var error = Assert.Single(host.Errors);
        Assert.Contains(source.GridKey, error);

        host.LoadScene(b => StreamingContent.AddRenderer(b, source.SceneKey, host.Content));
        // Aims a camera at the origin, so that an empty draw list comes from the missing grid and
        // not from having no view.
        StreamingFixturesCamera();
        host.Step(5);
        Assert.Empty(host.Host.RenderBackend.LastInstanced);
        Assert.Single(host.Errors);
    }

    private static void StreamingFixturesCamera() => Pounce.Game.Tests.Streaming.StreamingFixtures.LookDown(Vector3.Zero);
}
