/*
 * Checks the multiplayer summary table by itself, then the online finish of a time challenge that
 * fills it, and lastly the rewards of the real first location. The finish tests load the apartment
 * in multiplayer mode, replace the room scores and the reward calculator with fixed ones, and end
 * the round by ticking it past its length. The summary then stays up for a set time before the
 * round reports its result, so these tests separate what is paid at once from what happens after
 * the wait.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.UI;

/// <summary>The match summary: its rows on the game's own template, and the online finish that fills it.</summary>
public sealed class SummaryTableTests
{
    /// <summary>
    /// Builds the table with the given number of rows in an empty scene and shows it, with two
    /// frames to settle before rows are written.
    /// </summary>
    private static MultiplayerSummaryView Table(TestHost host, int rows)
    {
        host.LoadScene(_ => { });
        var root = ResultScreens.BuildSummary(rows);
        var view = root.GetComponent<MultiplayerSummaryViewContainer>()!.multiplayerSummaryView!;
        view.SetShown(true);
        host.Step(2);
        return view;
    }

    /// <summary>
    /// Gathers what one row displays into a tuple, so a whole row is compared at once and a wrong
    /// sprite fails as clearly as a wrong text.
    /// </summary>
    private static (string Name, string Score, string Reward, Sprite? Icon, Sprite? Back) Row(SummaryTableItem item)
        => (item.nameLabel!.Text, item.scoreLabel!.Text, item.rewardLabel!.Text, item.rewardIcon!.targetImage!.Sprite, item.rewardBackground!.targetImage!.Sprite);

    [Fact]
    public void Rows_show_the_place_the_score_and_the_reward_by_its_kind_and_clearing_leaves_nothing_of_the_last_match()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var view = Table(host, 4);
        var item = view.tableItems[0]!;
        // The sprite pairs are read before any row is set: index 0 is the coin or the plain
        // background, index 1 the gem or the marked one.
        var (coin, gem) = (item.rewardIcon!.sprites[0], item.rewardIcon.sprites[1]);
        var (plain, marked) = (item.rewardBackground!.sprites[0], item.rewardBackground.sprites[1]);

        // The four rows cover the reward cases. A positive amount gets a plus sign and the marked
        // background, 0 is written plainly, and null leaves the text empty and hides the icon. The
        // last argument selects gem over coin, and the place number is the row index plus one.
        view.SetRow(0, "Anna", 50, 12, true);
        view.SetRow(1, "Boris", 40, 0, false);
        view.SetRow(2, "Chloe", 30, null, false);
        view.SetRow(3, "Dan", 20, 7, false);
        Assert.Equal(("1. Anna", "50", "+12", gem, marked), Row(view.tableItems[0]!));
        Assert.Equal(("2. Boris", "40", "0", coin, plain), Row(view.tableItems[1]!));
        Assert.Equal(("3. Chloe", "30", string.Empty, coin, plain), Row(view.tableItems[2]!));
        Assert.Equal(("4. Dan", "20", "+7", coin, marked), Row(view.tableItems[3]!));

        // More players than rows: the extra ones are left out with a warning, nothing breaks.
        view.SetRow(4, "Eve", 10, 1, false);
        view.SetRow(-1, "Nobody", 10, 1, false);
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("there is no row 4", StringComparison.Ordinal));

        Assert.True(view.tableItems[0]!.rewardIcon!.GameObject.ActiveSelf);
        Assert.False(view.tableItems[2]!.rewardIcon!.GameObject.ActiveSelf);

        // Clearing must also reset the sprites, or a gem or marked background from the last match
        // could show up in the next one.
        view.Clear();
        foreach (var row in view.tableItems)
        {
            Assert.Equal((string.Empty, string.Empty, string.Empty, coin, plain), Row(row!));
            Assert.False(row!.rewardIcon!.GameObject.ActiveSelf);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_game_sizes_the_table_to_the_rooms_configured_maximum()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // The expected size comes from the configuration and not from a fixed number, so the test
        // holds when the room limit is changed.
        var configured = ConfigAccess.GetRootConfig(GameConfigService.GetGlobalConfig().Econimics).MaxMultiplayerRoomPlayersCount;
        Assert.Equal(configured, ResultScreens.SummaryRows());
        Assert.Equal(configured, Table(host, ResultScreens.SummaryRows()).tableItems.Length);
    }

    /// <summary>
    /// The multiplayer mode is set before the location loads. Waiting until the local cat has its
    /// skin ensures the spawn is finished before a test takes the game controller.
    /// </summary>
    private static TestHost Apartment()
    {
        var host = GameTestHost.CreateWithGameContent();
        LoadoutStore.SetMode(GameMode.Multiplayer);
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null }, "the cat spawned", 300);
        return host;
    }

    [Fact]
    public void An_online_finish_ranks_by_score_pays_only_above_the_minimum_and_the_round_completes_when_the_summary_has_been_read()
    {
        using var host = Apartment();
        var controller = Dependencies.Load<GameController>()!;
        var challenge = controller.TimeChallenge!;
        controller.locationConfig!.multiplayerMinPointsForReward = 40;
        // A random value of 0.99 keeps the reward in gold. With two players the winner's 12 agrees
        // with 2 x 10 gold x 0.6.
        challenge.RewardCalculator = new TimeChallengeRewardCalculator { smallGameRewardFactor = [0.6f, 0.4f, 0.2f], goldPerPlayer = 10, RandomValue = static () => 0.99f };
        // The scores are given out of order, so the table has to sort them. The flag marks the
        // local player: Anna has 30 points, below the minimum of 40, so her reward text is empty
        // and her wallet unchanged, while Boris's +12 is only displayed.
        challenge.RoomScores = static () => [("Anna", 30, true), ("Boris", 50, false)];
        var results = new List<TimeChallengeResult>();
        challenge.Finished += results.Add;
        var goldBefore = CurrencyView.Wallet.Gold;

        challenge.Start(5f);
        host.Step(2);
        // Ticks the whole five seconds at once, which ends the round and fills the summary within
        // this call.
        challenge.Tick(5f);
        var summary = Dependencies.Load<MultiplayerSummaryViewContainer>()!.multiplayerSummaryView!;
        Assert.True(summary.IsShown);
        Assert.True(challenge.ShowingSummary);
        Assert.Equal("1. Boris", summary.tableItems[0]!.nameLabel!.Text);
        Assert.Equal("+12", summary.tableItems[0]!.rewardLabel!.Text);
        Assert.Equal("2. Anna", summary.tableItems[1]!.nameLabel!.Text);
        Assert.Equal(("30", string.Empty), (summary.tableItems[1]!.scoreLabel!.Text, summary.tableItems[1]!.rewardLabel!.Text));
        Assert.Equal(goldBefore, CurrencyView.Wallet.Gold);
        Assert.Equal(0, StatisticsRecorder.Get(StatisticsRecorder.TimeChallengesFinished));

        // Only the players' rows show.
        Assert.Equal(2, summary.tableItems.Count(i => i!.GameObject.ActiveSelf));
        // Stops 60 frames before the summary's time is up to show that no result comes early; the
        // wait below then allows 120 frames for it.
        host.Step((int)(TimeChallengeController.SummarySeconds / host.FrameTime) - 60);
        Assert.Empty(results);
        host.StepUntil(() => results.Count == 1, "the round completes", 120);
        // The local player earned nothing, so the result still arrives but holds only zeros.
        Assert.Equal(new TimeChallengeResult(0, 0, 0, 0), results[0]);
        Assert.False(summary.IsShown);
        Assert.False(challenge.IsRunning);
        Assert.False(TimePause.IsPaused);
    }

    [Fact]
    public void The_winners_reward_is_paid_and_a_new_round_during_the_summary_ends_the_old_one_without_a_result()
    {
        using var host = Apartment();
        var controller = Dependencies.Load<GameController>()!;
        var challenge = controller.TimeChallenge!;
        controller.locationConfig!.multiplayerMinPointsForReward = 40;
        controller.locationConfig.multiplayerPointsMultiplier = 1f;
        challenge.RewardCalculator = new TimeChallengeRewardCalculator { smallGameRewardFactor = [0.6f, 0.4f, 0.2f], goldPerPlayer = 10, RandomValue = static () => 0.99f };
        // Now the local player wins with 50 points, above the minimum of 40. The empty name must
        // appear as "Player" in the table.
        challenge.RoomScores = static () => [("", 50, true), ("Boris", 30, false)];
        var results = new List<TimeChallengeResult>();
        challenge.Finished += results.Add;
        var goldBefore = CurrencyView.Wallet.Gold;

        challenge.Start(5f);
        host.Step(2);
        challenge.Tick(5f);
        var summary = Dependencies.Load<MultiplayerSummaryViewContainer>()!.multiplayerSummaryView!;
        Assert.Equal("1. Player", summary.tableItems[0]!.nameLabel!.Text);
        // The 12 gold is paid as soon as the summary appears, not when it closes, and the same 12
        // is counted in each of the gold statistics below.
        Assert.Equal(goldBefore + 12, CurrencyView.Wallet.Gold);
        Assert.Equal(1, StatisticsRecorder.Get(StatisticsRecorder.TimeChallengesFinished));
        Assert.Equal(12, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromTimeChallenge));
        // Gold won in a room is gold received, and gold received in multiplayer.
        Assert.Equal(12, StatisticsRecorder.Get(StatisticsRecorder.GoldReceived));
        Assert.Equal(12, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromMultiplayer));
        Assert.Equal(1, StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsFinished));
        Assert.Equal(1, StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsWon));

        // The master's next round arrives while this summary is still up.
        host.Step(30);
        // Ending quietly must also cancel the old round's pending completion. The 400 frames that
        // follow would otherwise let it add a result or stop the new round, whose clock should
        // have lost less than ten of its 60 seconds.
        challenge.EndQuietly();
        controller.PrepareTimeChallenge(60f);
        Assert.False(summary.IsShown);
        host.Step(400);
        Assert.Empty(results);
        Assert.True(challenge.IsRunning);
        Assert.InRange(challenge.RemainingSeconds, 50f, 60f);
    }

    [Fact]
    public void A_four_player_apartment_round_pays_every_place_something_and_at_most_one_gem_to_the_winner()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var config = ConfigAccess.GetMultiplayerConfig(GameConfigService.GetLocationAt(1));
        var calculator = TimeChallengeRewardCalculator.From(config);
        // A high random value rules out gems, so the gold for all four places can be compared
        // exactly. A value of 0 then forces the gem case, where the winner gets a single gem and
        // second place still gets gold.
        calculator.RandomValue = static () => 0.99f;
        var gold = Enumerable.Range(0, 4).Select(place => calculator.Calculate(place, 4)).ToArray();
        Assert.All(gold, r => Assert.False(r.IsGems));
        Assert.Equal([200, 120, 80, 40], gold.Select(r => r.Gold));
        calculator.RandomValue = static () => 0f;
        Assert.Equal((1, true), (calculator.Calculate(0, 4).Amount, calculator.Calculate(0, 4).IsGems));
        Assert.False(calculator.Calculate(1, 4).IsGems);
    }
}
