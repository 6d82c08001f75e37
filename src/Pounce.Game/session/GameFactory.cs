using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Multiplayer;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The start-up step that sets up a location once the scene's earlier steps have run: it shows the
/// in-play screens (HUD, popups, message banner, wallet counter), spawns the player's cat through the player factory,
/// then runs the audio and analytics steps and its own further steps, each to its end.
/// </summary>
public sealed class GameFactory : InitializableInPipeline
{
    public PlayerFactory? playerFactory;

    /// <summary>The room client of the scene.</summary>
    public MultiplayerClient? client;

    /// <summary>Builds the gameplay sound effects; needs the game controller started.</summary>
    public InitializableInPipeline? independentAudioFactory;

    /// <summary>Starts the level's analytics.</summary>
    public InitializableInPipeline? gameAnalyticsInitializable;

    /// <summary>Further steps of the level, run in order once the player exists.</summary>
    public InitializableInPipeline[] initializables = [];

    /// <summary>Shows the HUD, the popups and the banner; off for a location played without screens.</summary>
    public bool showInPlayScreens = true;

    /// <summary>Plays the intro around the cat as the last step; the level starts when it has finished.</summary>
    public bool playIntro;

    /// <summary>The intro being played, if any; it counts as finished once gone.</summary>
    public Intro? PlayingIntro { get; private set; }

    public override IEnumerator Initialization()
    {
        if (showInPlayScreens) ShowInPlayScreens();
        if (!playerFactory.IsAlive()) Log.Error("GameFactory: no player factory is set; nobody is spawned.", this);
        else if (LoadoutStore.Mode == GameMode.Multiplayer || CommonExtensions.IsInRoom()) yield return MultiplayerRoutine();
        else yield return playerFactory!.SpawnOfflineCharacter();

        if (independentAudioFactory.IsAlive()) yield return independentAudioFactory!.Initialization();
        if (gameAnalyticsInitializable.IsAlive()) yield return gameAnalyticsInitializable!.Initialization();
        foreach (var step in initializables ?? [])
        {
            if (!step.IsAlive()) continue;
            yield return step.Initialization();
        }
        // Now the others may count this player in (a running challenge, the automatic start).
        if (client.IsAlive()) client!.SetReady(true);
        if (playIntro) PlayingIntro = Intro.PlayForLocalCharacter();
        StatisticsModule.GameEventsRecorder.LevelLaunched();
    }

    /// <summary>
    /// Online: the score table of the room, kept fresh from the room client; then, with internet, the wait while the
    /// client is still connecting, and the cat made over the room when in one, else locally.
    /// </summary>
    private IEnumerator MultiplayerRoutine()
    {
        Dependencies.Load<MultiplayerEventController>();
        var hud = Dependencies.ExistsUnique<HUDViewContainer>() ? Dependencies.Load<HUDViewContainer>()?.view : null;
        if (hud.IsAlive())
        {
            hud!.roomPlayers = static () => RoomScores.Read().Select(static p => (p.NickName, p.Score));
            if (hud.scoreTableView.IsAlive()) hud.scoreTableView!.SetShown(true);
            hud.RefreshScoreTable();
            if (client.IsAlive())
            {
                client!.OnPlayerEnteredRoomEvent += _ => RefreshTable(hud);
                client.OnPlayerLeftRoomEvent += _ => RefreshTable(hud);
                // A dropped connection leaves no room: the players who were in it leave the table.
                client.OnDisconnect += () => RefreshTable(hud);
                client.OnPlayerPropertiesUpdateEvent += (_, changed) =>
                {
                    if (changed.ContainsKey(PlayerPropertyKeys.Score)) RefreshTable(hud);
                };
            }
        }
        if (!Application.InternetReachability.IsConnected())
        {
            yield return playerFactory!.SpawnOfflineCharacter();
            yield break;
        }
        while (client.IsAlive() && client!.IsConnecting()) yield return null;
        if (CommonExtensions.IsInRoom()) yield return playerFactory!.SpawnNetworkCharacter();
        else yield return playerFactory!.SpawnOfflineCharacter();
    }

    private static void RefreshTable(HUDView hud)
    {
        if (hud.IsAlive()) hud.RefreshScoreTable();
    }

    /// <summary>Loads and shows the location's HUD, popups and banner, and loads the countdown so it is ready.</summary>
    public static void ShowInPlayScreens()
    {
        var hud = Dependencies.Load<HUDViewContainer>();
        if (hud.IsAlive() && hud!.view.IsAlive())
        {
            var view = hud.view!;
            view.SetShown(true);
            // Offline there is nobody to rank; the table comes up with a room.
            if (view.scoreTableView.IsAlive()) view.scoreTableView!.SetShown(CommonExtensions.IsInRoom());
            view.RefreshScoreTable();
            var score = Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>()?.Score ?? 0 : 0;
            if (view.pointsView.IsAlive()) view.pointsView!.SetValue(score);
        }
        var combo = Dependencies.Load<ComboViewContainer>();
        if (combo.IsAlive() && combo!.view.IsAlive()) combo.view!.SetShown(true);
        var message = Dependencies.Load<MessageViewContainer>();
        if (message.IsAlive() && message!.view.IsAlive()) message.view!.SetShown(true);
        Dependencies.Load<CountdownViewContainer>();
        ShowWallet();
    }

    /// <summary>Loads and shows the wallet counter with the stored gold and gems.</summary>
    public static void ShowWallet()
    {
        var wallet = Dependencies.Load<CurrencyViewContainer>();
        if (wallet.IsAlive() && wallet!.view.IsAlive()) wallet.view!.SetShown(true);
    }
}
