/*
 * Covers finding and loading locations through SceneLoader and reading points from a
 * LocationBuiltinConfig. The lookup tests use a bare loader filled with made-up keys, while the
 * loading tests use the game's loader in a host that already has an empty scene open. A successful
 * load needs the host to be stepped until its operation is done; a failed one is finished as soon
 * as the call returns.
 */
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

public sealed class LocationServicesTests
{
    /// <summary>
    /// Each GUID is built from the key, so a test can make a reference that has a listed GUID under
    /// a different key.
    /// </summary>
    private static SceneLoader Loader(params string[] keys)
    {
        var loader = new SceneLoader();
        foreach (var key in keys) loader.locationScenes.Add(new AssetReferenceScene(key, guid: "guid-" + key));
        return loader;
    }

    /// <summary>
    /// Three locations have the indices 0 to 2, so 3 is the first one outside.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void HasLocation_checks_the_index_against_the_location_scenes(int index, bool expected)
        => Assert.Equal(expected, Loader("Home", "Apartment", "Garden").HasLocation(index));

    [Fact]
    public void GetLocation_outside_the_list_is_an_out_of_range_error_and_an_unknown_scene_has_index_minus_one()
    {
        var loader = Loader("Home", "Apartment");

        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetLocation(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetLocation(-1));
        Assert.Equal(-1, loader.GetLocationIndex(new AssetReferenceScene("Elsewhere", guid: "guid-Elsewhere")));
        // The key differs but the GUID is the apartment's, so a renamed scene still resolves to
        // its index.
        Assert.Equal(1, loader.GetLocationIndex(new AssetReferenceScene("Renamed", guid: "guid-Apartment")));
    }

    [Fact]
    public void Loading_by_a_level_name_loads_that_locations_scene_and_resets_the_time_scale()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // Starts from stopped time, so the 1 checked at the end must have been set by the load.
        Time.TimeScale = 0f;
        var loader = LocationContent.CreateSceneLoader();

        var operation = (SceneLoaderAsyncOperation)loader.LoadSceneAsyncByName("Apartment");
        host.StepUntil(() => operation.isDone, "the scene loaded", 120);

        Assert.Equal(ApartmentLocation.Key, host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(OperationStatus.Succeeded, operation.Status);
        Assert.True(operation.allowSceneActivation);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Loading_by_a_name_that_no_location_has_fails_and_goes_home_instead_of_throwing()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var loader = LocationContent.CreateSceneLoader();

        var operation = loader.LoadSceneAsyncByName("Atlantis");

        // No step was taken since the call, so a caller waiting on this operation is released at
        // once.
        Assert.True(operation.IsDone);
        Assert.Equal(OperationStatus.Failed, operation.Status);
        Assert.Contains(host.Errors, e => e.Contains("\"Atlantis\"", StringComparison.Ordinal));
        // The message for the player is looked up one step later, not straight after the call.
        host.Step();
        Assert.True(DependencyInjection.Dependencies.Load<GameView.UI.MultiplayerConnectionIssueViewContainer>()!.view!.IsShown);
    }

    [Fact]
    public void A_missing_points_group_logs_and_gives_the_settings_own_transform()
    {
        using var host = new TestHost();
        LocationBuiltinConfig? config = null;
        host.LoadScene(b =>
        {
            config = b.Create("Location").AddComponent<LocationBuiltinConfig>();
            var group = b.Create("Group").AddComponent<PointsGroupConfig>();
            group.points = [b.Create("P0").Transform, b.Create("P1").Transform];
            // Listing one group twice makes index 1 valid with the same two points, while index 5
            // below is outside the list.
            config.pointsGroups = [group, group];
        });

        Assert.Same(config!.pointsGroups[0].points[1], config.GetPoint(1, 1));
        Assert.Equal(2, config.GetPointsCount(0));
        Assert.Same(config.Transform, config.GetPoint(5, 0));
        Assert.Contains(host.Errors, e => e.Contains("Please setup Location Points.", StringComparison.Ordinal));
    }
}
