/*
 * Checks what a running game writes to the static player statistics record. SessionFixture builds
 * the game with one seven-point vase, and the record is read through PlayerStatisticsStore after
 * the cat walks, after a hit is reported or after the controller is destroyed. Time is held as
 * pending ticks while the game runs and reaches the record when it ends.
 */
using DataModule;
using GameData;
using Pounce.Engine;
using StatisticsModule;

namespace Pounce.Game.Tests.Session;

/// <summary>What a game's controller counts in the player statistics: points by source, hits on other cats and the game's time.</summary>
public sealed class SessionStatisticsTests
{
    private static readonly Vector3 PropPosition = new(0f, 0.15f, 0f);

    [Fact]
    public void A_scored_prop_counts_as_points_from_props_and_a_hit_on_another_cat_as_points_and_a_hit()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);
        f.WalkCatTo(new Vector3(0.5f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(1.5f, 0.3f, 0f));
        Assert.True(f.Props[0].IsHit);
        Assert.Equal(7, PlayerStatisticsStore.Record.pointsReceivedFromProps.Value);

        // The hit adds 2 to the vase's 7, so the total of 9 must equal both the sum of the two
        // sources and the controller's own score.
        f.Controller.OnPlayerHit(0.5f);
        var record = PlayerStatisticsStore.Record;
        Assert.Equal(2, record.pointsReceivedFromHitOtherPlayer.Value);
        Assert.Equal(1, record.multiplayerPlayerHits.Value);
        Assert.Equal(9, record.pointsReceived.Value);
        Assert.Equal(f.Controller.Score, record.pointsReceived.Value);
    }

    [Theory]
    [InlineData(GameMode.Singleplayer)]
    [InlineData(GameMode.Multiplayer)]
    public void A_game_counts_its_time_from_the_controllers_start_to_its_end_by_its_mode(GameMode mode)
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition], mode: mode);
        var single = mode == GameMode.Singleplayer;
        Assert.Equal(single, PlayerStatisticsStore.Record.gameplayStarted.Assigned);
        Assert.True(single ? GameplayTimer.PendingTicks() >= 0 : MultiplayerRoundRecorder.PendingTicks() >= 0);

        // Destroying the controller is what ends the game here. After the steps no ticks may stay
        // pending, and only the total of the played mode may have grown.
        EngineObject.Destroy(f.Controller.GameObject);
        f.Host.Step(2);
        Assert.Equal(0, GameplayTimer.PendingTicks() + MultiplayerRoundRecorder.PendingTicks());
        var record = PlayerStatisticsStore.Record;
        Assert.True((single ? record.gameplayTime.Value : record.multiplayerGameplayTime.Value) > 0);
        Assert.Equal(0, single ? record.multiplayerGameplayTime.Value : record.gameplayTime.Value);
    }
}
