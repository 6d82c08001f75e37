using DataModule;
using Pounce.Engine;

namespace Analytics;

/// <summary>
/// The steps of a new player's first-time funnel: a mode chosen on home, Play in the lobby, the game scene
/// loaded, the tutorial taken. Each event goes out at most once per installation; the names of those sent are
/// kept in the encrypted preferences, joined with "|" in the order they went out.
/// </summary>
public static class FtueFunnelEvents
{
    public const string SentEventsKey = "FTUE_EVENTS_SENT";
    public const char Separator = '|';

    // Read from the preferences once per run, then kept in step with them.
    private sealed class State
    {
        public List<string>? Sent;
    }

    /// <summary>
    /// The names sent so far, in order. A store that was empty reads as one empty name, which stays and is written
    /// back, so the stored text of a new installation begins with "|".
    /// </summary>
    public static IReadOnlyList<string> SentEvents => Sent;

    private static List<string> Sent => EngineRuntime.RunState<State>().Sent ??= [.. EncryptedPrefs.GetString(SentEventsKey).Split(Separator)];

    /// <summary>True when <paramref name="id"/> had not been sent and is now marked sent (and stored at once).</summary>
    public static bool TryMarkSent(AnalyticsEventId id)
    {
        var name = id.ToString();
        var sent = Sent;
        if (sent.Contains(name)) return false;
        sent.Add(name);
        EncryptedPrefs.SetString(SentEventsKey, string.Join(Separator, sent));
        return true;
    }

    /// <summary>Home: the player chose a game mode (sent just before <see cref="SendModeClicked"/>).</summary>
    public static void SendCustomizationLoaded()
    {
        if (TryMarkSent(AnalyticsEventId.FtueCustomizationLoaded)) AnalyticsSender.LogEvent(AnalyticsEventId.FtueCustomizationLoaded);
    }

    /// <summary>Home: the player chose single player or multiplayer.</summary>
    public static void SendModeClicked(GameMode mode)
    {
        if (TryMarkSent(AnalyticsEventId.FtueModeClicked)) AnalyticsSender.LogEvent(AnalyticsEventId.FtueModeClicked, [mode]);
    }

    /// <summary>The lobby: one of its Play buttons, before it goes on.</summary>
    public static void SendPlayClicked()
    {
        if (TryMarkSent(AnalyticsEventId.FtuePlayClicked)) AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
    }

    /// <summary>The game scene's analytics start step.</summary>
    public static void SendGameLoaded()
    {
        if (TryMarkSent(AnalyticsEventId.FtueGameLoaded)) AnalyticsSender.LogEvent(AnalyticsEventId.FtueGameLoaded);
    }

    /// <summary>The tutorial's question answered with the option that starts the tutorial.</summary>
    public static void SendTutorialPopupClicked()
    {
        if (TryMarkSent(AnalyticsEventId.FtueTutorialPopupClicked)) AnalyticsSender.LogEvent(AnalyticsEventId.FtueTutorialPopupClicked);
    }
}
