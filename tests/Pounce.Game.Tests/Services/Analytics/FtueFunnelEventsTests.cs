/*
 * Calls FtueFunnelEvents directly and checks that each first-time event is queued once and then
 * remembered as sent. A send looks for its name in the sent set, and only a new name is queued and
 * added to the text under SentEventsKey. The set is static and loaded once, so each test opens a
 * fresh host first, and stored text must be prepared before the first send.
 */
using Analytics;
using DataModule;
using Pounce.Game.Tests.PlayerData;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The first-time funnel: each event once per installation, the sent set stored as its names joined with "|".</summary>
public sealed class FtueFunnelEventsTests
{
    private static int Queued => AnalyticsServiceClient.Instance.QueuedCount;

    /// <summary>
    /// Pairs each id with its sender, so the theory can derive the expected stored text from the
    /// id. The mode event needs a lambda because its sender takes an argument.
    /// </summary>
    public static TheoryData<AnalyticsEventId, Action> Senders => new()
    {
        { AnalyticsEventId.FtueCustomizationLoaded, FtueFunnelEvents.SendCustomizationLoaded },
        { AnalyticsEventId.FtueModeClicked, () => FtueFunnelEvents.SendModeClicked(GameMode.Multiplayer) },
        { AnalyticsEventId.FtuePlayClicked, FtueFunnelEvents.SendPlayClicked },
        { AnalyticsEventId.FtueGameLoaded, FtueFunnelEvents.SendGameLoaded },
        { AnalyticsEventId.FtueTutorialPopupClicked, FtueFunnelEvents.SendTutorialPopupClicked },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public void Each_event_goes_out_once_and_a_new_installation_stores_its_set_with_a_leading_bar(AnalyticsEventId id, Action send)
    {
        using var host = PlayerDataFixtures.Host();
        send();
        send();
        Assert.Equal(1, Queued);
        // Stores the enumeration name, such as FtuePlayClicked, not the sent name
        // "FTUE:PlayClicked"; renaming a member would make old entries unknown.
        Assert.Equal("|" + id, EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey));
    }

    [Fact]
    public void Names_are_added_in_the_order_they_went_out()
    {
        using var host = PlayerDataFixtures.Host();
        FtueFunnelEvents.SendCustomizationLoaded();
        FtueFunnelEvents.SendModeClicked(GameMode.Singleplayer);
        Assert.Equal("|FtueCustomizationLoaded|FtueModeClicked", EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey));
        // The leading bar yields the empty first entry when the text is split.
        Assert.Equal(["", "FtueCustomizationLoaded", "FtueModeClicked"], FtueFunnelEvents.SentEvents);
        Assert.False(FtueFunnelEvents.TryMarkSent(AnalyticsEventId.FtueModeClicked));
    }

    [Fact]
    public void An_event_stored_as_sent_sends_nothing_and_leaves_the_store_as_it_was()
    {
        using var host = PlayerDataFixtures.Host();
        EncryptedPrefs.SetString(FtueFunnelEvents.SentEventsKey, "|FtuePlayClicked");
        FtueFunnelEvents.SendPlayClicked();
        Assert.Equal(0, Queued);
        Assert.Equal("|FtuePlayClicked", EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey));
        // A new name is appended to the text read from the store, so earlier entries survive.
        FtueFunnelEvents.SendTutorialPopupClicked();
        Assert.Equal("|FtuePlayClicked|FtueTutorialPopupClicked", EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey));
    }

    [Fact]
    public void The_store_is_read_once_per_run()
    {
        using var host = PlayerDataFixtures.Host();
        FtueFunnelEvents.SendGameLoaded();
        // Written behind its back, the store is not read again in this run.
        EncryptedPrefs.SetString(FtueFunnelEvents.SentEventsKey, string.Empty);
        FtueFunnelEvents.SendGameLoaded();
        Assert.Equal(1, Queued);
    }
}
