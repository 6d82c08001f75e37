/*
 * Plays the game headlessly through its own screens, starting from an in-memory profile, and
 * counts the effort needed to open the target location. Each pass of the main loop spends gold and
 * gems in the lobby, enters one location, tries its challenge and returns. The loop ends when the
 * target is open or the challenge limit is reached. Frames are stepped only through the
 * four-argument Run and Wait, which add to a shared counter, so the reported minutes are game time
 * and not wall time. The lobby must be open before anything is bought, because the purchases go
 * through its views.
 */
using System.Globalization;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;
using Pounce.Game.Menus;

namespace Pounce.Bench;

/// <summary>
/// A first-time player, scripted: from a fresh profile the lobby sends the bot into the newest open
/// location that has a time challenge; it walks into the start zone, accepts, plays the challenge out
/// and goes back to the lobby, where it spends its gold on upgrades and its gems on the next location
/// when it can. Reports the game time and the number of challenges until the third location is open.
/// </summary>
public sealed class PlayThroughBench : IBenchScenario
{
    /// <summary>The location whose opening ends the run: the third one after the hub.</summary>
    public const int TargetLocation = 3;

    public string Name => "play-through";

    /// <summary>
    /// Breaks ties between stats at the same level: the sort in BuyUpgrades is stable, so with
    /// levels 1, 0, 0, 0 Speed is tried first.
    /// </summary>
    private static readonly StatKind[] s_upgradeOrder = [StatKind.PointsBonus, StatKind.Speed, StatKind.Power, StatKind.Jump];

    /// <summary>
    /// Grows with each stepped frame and is divided by 60 twice for the report, so 36,000 frames
    /// read as 10.0 minutes.
    /// </summary>
    private long _frames;
    /// <summary>
    /// Kept only so that the log line of a challenge with zero points can tell how far the bot got.
    /// </summary>
    private BotInputSource? _lastBot;

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
        GameContent.Register(host.Runtime.Content);
        var maxChallenges = options.Quick ? 3 : 40;
        var log = new List<string>();
        // Locations found to have no challenge. They do not count towards the limit, and the
        // choice below passes over them to a lower one.
        var noChallenge = new HashSet<int>();
        var challenges = 0;
        var upgrades = 0;
        var unlockedByGems = new List<int>();
        OpenLobby(host);
        while (!IsOpen(TargetLocation) && challenges < maxChallenges)
        {
            // Spending comes before the choice of location, so a location bought here can be
            // played in the same pass.
            upgrades += BuyUpgrades(host);
            if (BuyNextLocation(host) is { } bought) unlockedByGems.Add(bought);
            if (IsOpen(TargetLocation)) break;
            // Takes the highest open location still worth a visit. Index 1 is accepted
            // unconditionally, so First finds a match: with 2 open it picks 2, and once 2 is in
            // noChallenge it picks 1.
            var index = Enumerable.Range(1, TargetLocation).Reverse().First(i => i == 1 || IsOpen(i) && !noChallenge.Contains(i));
            var key = LocationContent.LocationSceneKeys[index];
            MapView.LoadLocationAt(index);
            // PlayChallenge moves the cat's body, so the scene must be active, the skin present
            // and the body no longer kinematic first.
            Run(host, () => host.Runtime.Scenes.ActiveScene.Key == key && CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, 1800, $"the cat in {key}");
            if (!PlayChallenge(host, out var score))
            {
                noChallenge.Add(index);
                log.Add($"{key}: no time challenge");
            }
            else
            {
                challenges++;
                log.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1} points, {2} stars, wallet {3} gold {4} gems{5}", key, score, MapView.StarsOf(index), CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems,
                    score == 0 ? $" (cat at {CharacterRootController.Local?.Transform.Position}, {CharacterRootController.Local?.MoveState}, {_lastBot?.WaypointsReached} way points)" : string.Empty));
            }
            Dependencies.Get<SceneLoader>()!.LoadLobby();
            OpenLobby(host);
        }
        var e = GameConfigService.GetGlobalConfig().Econimics;
        return new Dictionary<string, object>
        {
            ["third_location_open"] = IsOpen(TargetLocation),
            ["challenges"] = challenges,
            ["game_minutes"] = Math.Round(_frames / 60.0 / 60.0, 1),
            ["upgrades_bought"] = upgrades,
            ["locations_bought_with_gems"] = unlockedByGems,
            ["stars"] = Enumerable.Range(1, e.Locations.Length - 1).Select(MapView.StarsOf).ToArray(),
            ["gold"] = CurrencyView.Wallet.Gold,
            ["gems"] = CurrencyView.Wallet.Gems,
            ["plays"] = log,
        };
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frames. The limit
    /// turns a wait that would never end into an exception naming what was missing.
    /// </summary>
    private void Run(HeadlessHost host, Func<bool> until, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (until()) return;
            host.Step();
            _frames++;
        }
        throw new InvalidOperationException($"The play-through waited in vain for {what}.");
    }

    private void Wait(HeadlessHost host, int frames)
    {
        host.Step(frames);
        _frames += frames;
    }

    private void OpenLobby(HeadlessHost host)
    {
        if (host.Runtime.Scenes.ActiveScene.Key != LobbyScene.Key) host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        // The active scene alone is not enough: BuyUpgrades looks up the same StatsView and relies
        // on finding it.
        Run(host, () => host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key && EngineObject.FindObjectOfType<StatsView>(true) is not null, 900, "the lobby");
        Wait(host, 30);
    }

    /// <summary>
    /// One star in the location before is enough, even without a purchase: StarsOf(2) of 1 opens 3.
    /// Indexes up to 1 return early, so no lower index is looked up.
    /// </summary>
    private static bool IsOpen(int index)
        => index <= 1 || UserDataService.LocationDataAt(index).IsUnlocked || MapView.StarsOf(index - 1) > 0;

    /// <summary>Steps into the start zone, accepts, lets the bot play the whole challenge and waits for the result.</summary>
    private bool PlayChallenge(HeadlessHost host, out int score)
    {
        score = 0;
        // The uniqueness test runs first and keeps Load from being called in a location without a
        // start zone; the score then stays 0.
        if (!Dependencies.ExistsUnique<TimeChallengeActivatorContainer>() || Dependencies.Load<TimeChallengeActivatorContainer>()?.view is not { } zone) return false;
        var controller = Dependencies.Load<GameController>()!;
        var dialog = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        var cat = CharacterRootController.Local!;
        var spot = zone.Transform.Position + new Vector3(0f, 0.05f, 0f);
        // Body and transform get the same spot, so neither still holds the old position when the
        // next frame runs.
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        Run(host, () => dialog.IsShown, 600, "the start zone's question");
        dialog.SelectOption2();
        Run(host, () => controller.IsTimeChallengeRunning, 900, "the challenge to start");
        // No restore once everything is down: the clock runs on to the result.
        _lastBot = new GameObject("Bot").AddComponent<BotInputSource>();
        var last = 0;
        // Reads the score on each frame the challenge is still running. The larger of that and the
        // score afterwards is kept, so a reset at the end does not lose it. The limit of 18,000
        // frames is five minutes of game time.
        Run(host, () =>
        {
            if (!controller.IsTimeChallengeRunning) return true;
            last = controller.Score;
            return false;
        }, 60 * 60 * 5, "the challenge to end");
        score = Math.Max(last, controller.Score);
        try
        {
            Run(host, () => result.IsShown, 600, "the result screen");
        }
        catch (InvalidOperationException)
        {
            // Replaces the plain timeout message with the views that are shown and the time left,
            // which tell where the game got stuck.
            var shown = EngineObject.FindObjectsOfType<View>().Where(v => v.IsShown).Select(v => v.GetType().Name + ":" + v.Name);
            throw new InvalidOperationException($"No result screen after {score} points; shown: {string.Join(", ", shown)}; time {controller.TimeChallenge?.RemainingSeconds}");
        }
        // The player reads the result while the coins fly.
        Wait(host, 180);
        return true;
    }

    /// <summary>Upgrades whatever the gold pays for, in a fixed order of preference, cheapest level first.</summary>
    private int BuyUpgrades(HeadlessHost host)
    {
        var stats = EngineObject.FindObjectOfType<StatsView>(true)!;
        var bought = 0;
        // A purchase changes the levels, so the inner loop breaks and the order is worked out
        // again. A full pass that buys nothing ends the loop.
        for (var progress = true; progress;)
        {
            progress = false;
            foreach (var stat in s_upgradeOrder.OrderBy(s => StatsView.LevelRecordOf(UserDataService.CurrentCharacterData(), s).Level))
            {
                var config = StatsView.ConfigOf(GameConfigService.GetCurrentCharacter(), stat);
                var level = Math.Max(0, StatsView.LevelRecordOf(UserDataService.CurrentCharacterData(), stat).Level);
                // Passes over a stat with no further price, one whose level has reached the switch
                // to gems, or one the gold does not cover; the other stats are still tried.
                if (StatsView.PriceOf(config, level) is not { } price || level >= config.changeToGemsLevel || CurrencyView.Wallet.Gold < price.Amount) continue;
                // The actions are indexed by the enum's value, so their order must match StatKind.
                stats.GetButtonActions()[(int)stat]();
                Wait(host, 2);
                // Counts a purchase only if the level really moved. Without this test a button
                // that did nothing would keep the loop going forever.
                if (Math.Max(0, StatsView.LevelRecordOf(UserDataService.CurrentCharacterData(), stat).Level) == level) continue;
                bought++;
                progress = true;
                break;
            }
        }
        return bought;
    }

    /// <summary>Buys the first closed location the gems pay for, on the map's popup; its index, or null.</summary>
    private int? BuyNextLocation(HeadlessHost host)
    {
        var e = GameConfigService.GetGlobalConfig().Econimics;
        for (var i = 2; i <= TargetLocation; i++)
        {
            // Closed locations that cost too many gems are passed over, so a later, affordable one
            // can still be bought.
            if (IsOpen(i) || CurrencyView.Wallet.Gems < e.Locations[i].GemsToUnlock) continue;
            var map = Dependencies.Load<MapViewContainer>()!.view!;
            map.SetShown(true);
            Wait(host, 30);
            map.OpenLocation(i);
            var popup = Dependencies.Load<LocationViewContainer>()!.view!;
            Run(host, () => popup.IsShown, 120, "the location popup");
            popup.Unlock();
            Wait(host, 90);
            map.SetShown(false);
            // Unlocking may have led to another scene, and the caller expects to be in the lobby.
            if (host.Runtime.Scenes.ActiveScene.Key != LobbyScene.Key) OpenLobby(host);
            // Returns after one attempt, so at most one location is bought per visit; null also
            // covers an unlock that did not take effect.
            return IsOpen(i) ? i : null;
        }
        return null;
    }
}
