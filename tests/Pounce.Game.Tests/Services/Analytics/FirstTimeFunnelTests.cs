using Analytics;
using DataModule;
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The first-time funnel from the screens that send it: home, the lobby, the first game; once per installation.</summary>
public sealed class FirstTimeFunnelTests
{
    private static readonly string[] Funnel = ["FTUE:CustomisationLoaded", "FTUE:ModeClicked", "FTUE:PlayClicked", "FTUE:GameLoaded"];

    /// <summary>Home, multiplayer chosen, the lobby's Play, then the apartment: the funnel events of this run, in order.</summary>
    private static List<string> PlayThrough(TestHost host)
    {
        // Offline, the multiplayer choice plays the location alone.
        Application.ForceReachability(NetworkReachability.NotReachable);
        Open(host, HomeScene.Key);
        View<HomeView>().PlayMultiplayer();
        host.StepUntil(() => ActiveScene(host) == LobbyScene.Key, "the lobby opened");
        host.Step(3);
        View<LobbyView>().Play();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is not null && GameflowAnalytics.IsInGameplay, "the game started", 600);
        return QueuedAnalytics.Names.Where(n => n.StartsWith("FTUE:", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void A_new_installation_sends_each_step_once_in_order_and_a_restart_sends_none_again()
    {
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            Assert.Equal(Funnel, PlayThrough(host));
            Assert.Equal("Multiplayer", (string?)QueuedAnalytics.Named("FTUE:ModeClicked").Single()["Mode"]);
            Assert.Equal("|FtueCustomizationLoaded|FtueModeClicked|FtuePlayClicked|FtueGameLoaded", EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey));
            // A second play in the same run adds nothing either.
            Assert.Equal(Funnel, PlayThrough(host));
        }
        using (var host = Host(store))
        {
            // The events still waiting from the first run are in the queue; no funnel event joins them.
            var waiting = QueuedAnalytics.Names.Count(n => n.StartsWith("FTUE:", StringComparison.Ordinal));
            PlayThrough(host);
            Assert.Equal(waiting, QueuedAnalytics.Names.Count(n => n.StartsWith("FTUE:", StringComparison.Ordinal)));
            Assert.Contains("Gameflow:EnteredGameplay", QueuedAnalytics.Names);
            Assert.Empty(host.Errors);
        }
    }

    [Fact]
    public void A_damaged_sent_set_is_kept_aside_and_read_as_empty_so_the_funnel_goes_out_again()
    {
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            var before = store.Keys.ToHashSet();
            EncryptedPrefs.SetString(FtueFunnelEvents.SentEventsKey, "|FtuePlayClicked");
            // The stored value no longer decrypts.
            store.SetString(store.Keys.Single(k => !before.Contains(k)), "not a cipher text");
        }
        using (var host = Host(store))
        {
            FtueFunnelEvents.SendPlayClicked();
            Assert.Equal(["FTUE:PlayClicked"], QueuedAnalytics.Names);
            Assert.True(EncryptedPrefs.HasKey(FtueFunnelEvents.SentEventsKey + EncryptedPrefs.CorruptSuffix));
            Assert.Equal("|FtuePlayClicked", EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey));
            Assert.Contains(host.Errors.Concat(host.Warnings()), m => m.Contains(FtueFunnelEvents.SentEventsKey, StringComparison.Ordinal));
        }
    }
}
