/*
 * Checks which star threshold a best score leads to next, how that goal is worded in two
 * languages, and that the real first location stays within a newcomer's reach.
 */
using GameData;
using GameView.UI;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

public class StarGoalTests
{
    /// <summary>
    /// The thresholds rise from star to star, so the first one above the best score is the next
    /// goal.
    /// </summary>
    private static LocationConfig Location() => new() { PointsRequired1Star = 300, PointsRequired2Star = 650, PointsRequired3Star = 1100 };

    /// <summary>
    /// A score equal to a threshold counts as reached: 299 still aims at 300, but 300 aims at 650.
    /// From 1100 on the answer is 0, meaning no star is left.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(299, 300)]
    [InlineData(300, 650)]
    [InlineData(1099, 1100)]
    [InlineData(1100, 0)]
    [InlineData(5000, 0)]
    public void The_next_star_is_the_first_threshold_not_reached(int best, int next)
        => Assert.Equal(next, StarGoals.NextThreshold(Location(), best));

    [Fact]
    public void The_texts_name_the_points_in_the_players_language()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // The real translation table must be loaded before any text is requested.
        global::Localization.Translator.Init(System.IO.File.ReadAllText(System.IO.Path.Combine(host.Content.Root, global::Localization.LocalizationContent.TablePath)), Pounce.Engine.SystemLanguage.English);
        Assert.Equal("NEXT STAR: 650 POINTS", StarGoals.NextStarText(Location(), 325));
        Assert.Equal("ALL THREE STARS WON!", StarGoals.NextStarText(Location(), 2000));
        Assert.Equal("FIRST STAR THERE: 300 POINTS", StarGoals.FirstStarBeforeText(Location()));
        // Changing the language alone must change the next text, without another Init.
        global::Localization.Translator.SetLanguage(Pounce.Engine.SystemLanguage.German);
        Assert.Equal("NÄCHSTER STERN: 650 PUNKTE", StarGoals.NextStarText(Location(), 325));
    }

    [Fact]
    public void A_newcomer_earns_the_apartments_first_star_with_a_first_challenges_score()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var apartment = GameConfigService.GetLocationAt(1);
        // The bot scores about 1100 in two minutes; newcomers' first challenges scored 130 to 325.
        Assert.InRange(apartment.PointsRequired1Star, 1, 175);
        Assert.True(apartment.PointsRequired3Star <= 1200);
    }
}
