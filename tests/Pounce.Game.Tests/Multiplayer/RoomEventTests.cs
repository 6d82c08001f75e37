/*
 * Plays room events, properties, master hand-off, disconnects and returns through real clients,
 * and checks the dialogs and scenes they lead to. RaiseEvent goes through the server, which has
 * its own checks, while HandleEvent and the Rpc methods are called directly to reach the
 * receiver's checks. In the two-player tests the game's components act for A, the first to join. A
 * change shows on another client only after pumping, so the tests wait for a condition first;
 * where nothing should happen, they pump on for a while or wait for a later message.
 */
using CommonUtils;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameView.UI;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>The room's events, ready flags, master hand-off and the connection-problem path, between real clients on loopback.</summary>
public sealed class RoomEventTests
{
    /// <summary>
    /// A joins first and so is the master. The controller is created once both are in the room. The
    /// caller owns the returned loop and has to dispose it, which is why each test puts it in a
    /// using variable.
    /// </summary>
    private static (RoomLoopback Loop, NetworkClient A, NetworkClient B, MultiplayerEventController Events) TwoPlayers()
    {
        var loop = new RoomLoopback();
        loop.Host.Content.RegisterTemplate("Marker", () => new GameObject("Marker"));
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var b = loop.Join("B");
        var events = loop.Host.Create("Events").AddComponent<MultiplayerEventController>();
        return (loop, a, b, events);
    }

    [Fact]
    public void TheMastersChallengeEventsArriveAndAForgedOneIsDroppedAndCounted()
    {
        var (loop, a, b, events) = TwoPlayers();
        using var _ = loop;
        var prepared = new List<float>();
        events.OnPrepareTimeChallengeEvent += prepared.Add;
        Assert.Equal(2, events.PlayerCount);

        // B is not the master: the room does not even pass its event on.
        b.RaiseEvent(MultiplayerEventController.PrepareTimeChallengeCode, 30f);
        // Waiting for the server's own drop count proves that the event got there. The extra steps
        // after it give an event passed on by mistake the time to arrive.
        loop.PumpUntil(() => loop.Server.Stats.DroppedNotMaster > 0, "the server refuses B's event");
        loop.Pump(20);
        Assert.Empty(prepared);

        // Had it come through, the controller would still refuse it.
        var before = NetworkValues.RejectedUpdates;
        // Handed straight to the controller with B's actor number, the event skips the server, so
        // this tests the controller's own check of the sender.
        events.HandleEvent(new EventData(MultiplayerEventController.PrepareTimeChallengeCode, 30f, b.LocalPlayer.ActorNumber));
        Assert.Empty(prepared);
        Assert.Equal(before + 1, NetworkValues.RejectedUpdates);

        // Made the master, B's events count, within a sane duration.
        Assert.True(a.SetMasterClient(a.CurrentRoom!.GetPlayer(b.LocalPlayer.ActorNumber)!));
        // Both views have to change: B must be the master for the server to pass its event on, and
        // A must know it, since A's controller judges the sender.
        loop.PumpUntil(() => b.IsMasterClient && a.CurrentRoom!.MasterClientId == b.LocalPlayer.ActorNumber, "B is the master");
        b.RaiseEvent(MultiplayerEventController.PrepareTimeChallengeCode, 120f);
        loop.PumpUntil(() => prepared.Count == 1, "the master's prepare arrives");
        Assert.Equal(120f, prepared[0]);
        // B is the master by now, so only the duration is wrong in these: zero, negative, not a
        // number and far too long. The list keeps the single 120 from before.
        foreach (var bad in new[] { 0f, -5f, float.NaN, 100000f })
            events.HandleEvent(new EventData(MultiplayerEventController.PrepareTimeChallengeCode, bad, b.LocalPlayer.ActorNumber));
        Assert.Single(prepared);
    }

    [Fact]
    public void ASpawnEventCountsOnlyFromTheViewsOwnerAndUnknownViewsAreIgnored()
    {
        var (loop, a, b, events) = TwoPlayers();
        using var _ = loop;
        var spawned = new List<int>();
        events.OnPlayerSpawnedEvent += spawned.Add;
        var view = b.Instantiate("Marker", default, System.Numerics.Quaternion.Identity);
        Assert.NotNull(view);
        // The controller looks up the view to find its owner, and an event for a view it does not
        // know is ignored. A must therefore have B's view before the spawn event arrives.
        loop.PumpUntil(() => a.FindView(view!.ViewId) is not null, "A knows B's view");
        b.RaiseEvent(MultiplayerEventController.PlayerSpawnedCode, view!.ViewId);
        loop.PumpUntil(() => spawned.Count == 1, "B's spawn arrives");

        var before = NetworkValues.RejectedUpdates;
        // The sender's number is not that of the view's owner, so the event is refused and
        // counted.
        events.HandleEvent(new EventData(MultiplayerEventController.PlayerSpawnedCode, view.ViewId, a.LocalPlayer.ActorNumber + 50));
        Assert.Equal(before + 1, NetworkValues.RejectedUpdates);
        // No view has this id, so there is no owner to compare with. The event is ignored without
        // being counted, and the counter stays at one above its start.
        events.HandleEvent(new EventData(MultiplayerEventController.PlayerSpawnedCode, 4242, b.LocalPlayer.ActorNumber));
        Assert.Equal(before + 1, NetworkValues.RejectedUpdates);
        Assert.Single(spawned);
        // The view belongs to B while the controller acts for A, so it is not its own, yet it is
        // still listed among the room's objects.
        Assert.False(events.IsViewMine(view.ViewId));
        Assert.Contains(events.GetViewObject(view.ViewId)!, events.GetNetworkObjects());
    }

    [Fact]
    public void AReadyFlagRaisesTheReadyEventAndClearingItDoesNot()
    {
        var (loop, _, b, events) = TwoPlayers();
        using var __ = loop;
        var ready = new List<int>();
        events.OnPlayerReadyEvent += p => ready.Add(p.ActorNumber);
        b.LocalPlayer.SetPlayerData(PlayerPropertyKeys.IsReady, true);
        loop.PumpUntil(() => ready.Count == 1, "B is ready");
        Assert.Equal(b.LocalPlayer.ActorNumber, ready[0]);
        b.LocalPlayer.SetPlayerData(PlayerPropertyKeys.IsReady, false);
        b.LocalPlayer.SetPlayerData(PlayerPropertyKeys.Score, 5);
        // The score was set after the flag was cleared, so once it has reached A the cleared flag
        // has too. Only then does a single ready entry prove that clearing raised nothing.
        loop.PumpUntil(() => loop.Clients[0].CurrentRoom!.GetPlayer(b.LocalPlayer.ActorNumber)!.GetPlayerData<int>(PlayerPropertyKeys.Score) == 5, "B's score arrives");
        Assert.Single(ready);
    }

    /// <summary>
    /// C joins so that there is a choice of successor: with A leaving the role, B comes before C in
    /// the list. The call names no client and acts for A.
    /// </summary>
    [Fact]
    public void PassingTheMasterRoleGoesToTheFirstOtherPlayerAndNotByANonMaster()
    {
        var (loop, a, b, _) = TwoPlayers();
        using var __ = loop;
        var c = loop.Join("C");
        Assert.True(a.IsMasterClient);
        MultiplayerClient.PassMasterClient();
        loop.PumpUntil(() => b.IsMasterClient && c.CurrentRoom!.MasterClientId == b.LocalPlayer.ActorNumber, "B, first in the list after A, is the master");
        // A is no longer the master: passing again does nothing.
        MultiplayerClient.PassMasterClient();
        // A second hand-over, if one were sent, would have these steps to arrive and take the role
        // from B.
        loop.Pump(30);
        Assert.True(b.IsMasterClient);
    }

    [Fact]
    public void TheLocalScoreReachesTheOthersAsTheScoreProperty()
    {
        var (loop, a, b, _) = TwoPlayers();
        using var __ = loop;
        var controller = loop.Host.Create("GameController").AddComponent<GameLogic.Session.GameController>();
        // Only the game controller is told of the points; it has to publish them as A's player
        // property for B to see them.
        controller.AddScore(25);
        loop.PumpUntil(() => b.CurrentRoom!.GetPlayer(a.LocalPlayer.ActorNumber)!.GetPlayerData<int>(PlayerPropertyKeys.Score) == 25, "A's score reaches B");
        // A's own copy of the property changes when the room sends it back, which may come a step later.
        loop.PumpUntil(() => a.LocalPlayer.GetPlayerData<int>(PlayerPropertyKeys.Score) == 25, "the room confirms A's score to A");
        Assert.Contains(GameLogic.Multiplayer.RoomScores.Read(), p => p.NickName == "A" && p.Score == 25);
    }

    /// <summary>
    /// The cat stands for another player's, with the owner name B. Its crown depends on whether
    /// that name equals the room's LastWinner property, so it is hidden while no winner is set.
    /// </summary>
    [Fact]
    public void TheCrownFollowsTheLastWinner()
    {
        var (loop, a, _, _) = TwoPlayers();
        using var __ = loop;
        var cat = loop.Host.Create("Cat").AddComponent<CharacterRootController>();
        var label = NetworkPlayScreens.BuildNicknameView().GetComponent<NicknameView>()!;
        cat.IsMine = false;
        cat.Nickname = label;
        cat.OwnerNickname = "B";
        cat.UpdateNicknameText();
        cat.UpdateLeaderCrown();
        Assert.Equal("B", label.Nickname);
        Assert.False(label.CrownShown);
        // From here on the test no longer calls UpdateLeaderCrown, so the label has to follow the
        // change of the room property by itself.
        a.CurrentRoom!.SetRoomData(RoomPropertyKeys.LastWinner, "B");
        loop.PumpUntil(() => label.CrownShown, "the crown goes to B");
        a.CurrentRoom!.SetRoomData(RoomPropertyKeys.LastWinner, "A");
        loop.PumpUntil(() => !label.CrownShown, "the crown leaves B");
        // An empty owner name falls back to the label "Player".
        cat.OwnerNickname = "";
        cat.UpdateNicknameText();
        Assert.Equal("Player", label.Nickname);
    }

    [Fact]
    public void AServerThatDiesShowsTheConnectionDialogWithATimeOutAndOkGoesHome()
    {
        using var loop = new RoomLoopback(GameTestHost.CreateWithGameContent());
        loop.Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var home = Dependencies.Get<GameLogic.Session.SceneLoader>()!.homeScene!.RuntimeKey;
        // The home scene is registered here only if the content lacks it, so that the OK button
        // has something to load and an existing one is not replaced.
        if (!loop.Host.Content.Contains(home)) loop.Host.Content.RegisterScene(home, b => b.Create("Home Camera").AddComponent<Camera>());
        // The short timeout lets the client notice the silence after one second, well within the
        // wait below.
        var a = loop.Join("A", timeoutMs: 1000);
        // The controller has to be loaded before the server dies, so that it is there to react to
        // the disconnect.
        var events = Dependencies.Load<MultiplayerEventController>()!;
        Assert.True(events.IsInRoom());
        // The server stops without a word to the client, so the cause must be the client's own
        // timeout and not a disconnect sent by the server.
        loop.KillServer();
        loop.PumpUntil(() => a.State == ClientState.Disconnected, "A notices the server is gone", 20000);
        Assert.Equal(DisconnectCause.ClientTimeout, a.DisconnectCause);
        Assert.Contains(loop.Host.Messages(), m => m.Contains("Disconnected by cause: ClientTimeout", StringComparison.Ordinal));
        var dialog = Dependencies.Load<MultiplayerConnectionIssueViewContainer>()!.view!;
        // The dialog is checked after one more step, which gives the game a frame to show it.
        loop.Step();
        Assert.True(dialog.IsShown);
        Assert.False(CommonExtensions.IsInRoom());
        dialog.buttons[0]!.OnClick.Invoke();
        loop.Host.StepUntil(() => loop.Host.Runtime.Scenes.ActiveScene.Key == home, "the home scene");
    }
}

/// <summary>The location's room client: giving up a hanging connection, and coming back into the same room.</summary>
public sealed class MultiplayerClientTests
{
    [Fact]
    public void AConnectionThatHangsIsGivenUpAsATimeOutAndTheDialogShows()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        // A port nobody answers on: the attempt hangs until it is given up.
        using var probe = new System.Net.Sockets.UdpClient(0);
        // Binding to port 0 lets the system choose a free port. The socket keeps it occupied for
        // the whole test and never answers.
        var port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        // With 1000 attempts allowed, the client's own retry limit is not what ends the
        // connection; the room client has to give it up.
        var client = new NetworkClient(new ClientSettings { Port = port, MaxConnectAttempts = 1000 });
        // The client is put in place before the controller and the room client are made, so that
        // both work with this one.
        MultiplayerNetwork.Use(client);
        var events = Dependencies.Load<MultiplayerEventController>()!;
        var roomClient = host.Create("Room Client").AddComponent<MultiplayerClient>();
        Assert.True(client.ConnectUsingSettings());
        host.Step();
        Assert.True(roomClient.IsConnecting());
        // Quarter-second frames bring the 20 seconds of game time within 20 / 0.25 = 80 steps, and
        // the limit of 200 steps allows 50 seconds.
        host.FrameTime = 0.25f;
        host.StepUntil(() => client.State == ClientState.Disconnected, "the attempt is given up", 200);
        Assert.Equal(DisconnectCause.ClientTimeout, client.DisconnectCause);
        // The lower bound makes sure that the attempt was not given up early.
        Assert.True(host.Runtime.Time.UnscaledTimeAsDouble >= 20.0);
        host.Step();
        Assert.True(Dependencies.Load<MultiplayerConnectionIssueViewContainer>()!.view!.IsShown);
        Assert.NotNull(events);
    }

    [Fact]
    public void AfterAReconnectThePlayerIsBackInTheRoomItWasIn()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A", room: "kitchen");
        var b = loop.Join("B", room: "kitchen");
        var roomClient = loop.Host.Create("Room Client").AddComponent<MultiplayerClient>();
        // The component was created after A had joined, so it must pick up the name of a room it
        // did not see being entered.
        Assert.Equal("kitchen", MultiplayerClient.RememberedRoom);
        a.Disconnect();
        // B seeing one player left shows that the server has really taken A out, so what follows
        // is a return and not an unbroken stay.
        loop.PumpUntil(() => a.State == ClientState.Disconnected && b.CurrentRoom!.PlayerCount == 1, "A is gone");
        Assert.True(a.Reconnect());
        loop.PumpUntil(() => a.InRoom, "A is back");
        Assert.Equal("kitchen", a.CurrentRoom!.Name);
        Assert.True(roomClient.IsInRoom());
    }
}

public sealed class LeavingARoomTests
{
    /// <summary>
    /// The three effects are checked in the order they can be seen: A's state changes within the
    /// Exit call itself, while B's new role and the lobby scene need pumping.
    /// </summary>
    [Fact]
    public void ExitInARoomPassesTheMasterRoleDisconnectsAndLoadsTheLobby()
    {
        using var loop = new RoomLoopback(GameTestHost.CreateWithGameContent());
        loop.Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var lobby = Dependencies.Get<GameLogic.Session.SceneLoader>()!.lobbyScene!.RuntimeKey;
        var a = loop.Join("A");
        var b = loop.Join("B");
        // Loaded only for its presence in the scene; the result is not used.
        Dependencies.Load<MultiplayerEventController>();
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        pause.SetShown(true);
        loop.Step();
        pause.Exit();
        Assert.NotEqual(ClientState.Joined, a.State);
        loop.PumpUntil(() => b.IsMasterClient, "B took the master role");
        loop.PumpUntil(() => loop.Host.Runtime.Scenes.ActiveScene.Key == lobby, "the lobby");
        // Inactive children are searched too, but only a view that is shown counts, so a hidden
        // one in the lobby is allowed.
        Assert.DoesNotContain(loop.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects(), o => o.GetComponentInChildren<AbortTimeChallengeView>(true) is { IsShown: true });
    }
}

public sealed class RejoinPromptTests
{
    /// <summary>
    /// The pause alone makes A give up the master role, and the popup appears only after the game
    /// is restored. Until the question is answered A stays in the room.
    /// </summary>
    [Fact]
    public void MinimisingHandsTheMasterRoleOverAndRestoringAsksWhetherToStay()
    {
        using var loop = new RoomLoopback(GameTestHost.CreateWithGameContent());
        loop.Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var a = loop.Join("A");
        var b = loop.Join("B");
        Dependencies.Load<MultiplayerEventController>();
        var roomClient = loop.Host.Create("Room Client").AddComponent<MultiplayerClient>();
        Application.SimulatePause(true);
        loop.PumpUntil(() => b.IsMasterClient, "B took the master role");
        Application.SimulatePause(false);
        loop.Step();
        var popup = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        Assert.True(popup.IsShown);
        // The popup shows its text in capitals, so the translated question is put in capitals
        // before the comparison.
        Assert.Equal(global::Localization.Translator.Translate(MultiplayerClient.RejoinQuestion).ToUpperInvariant(), popup.dialogLable!.Text);
        Assert.True(a.InRoom);
        Assert.NotNull(roomClient);
    }

    [Fact]
    public void OutsideARoomMinimisingAndRestoringDoNothing()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        host.Create("Room Client").AddComponent<MultiplayerClient>();
        Application.SimulatePause(true);
        host.Step();
        Application.SimulatePause(false);
        host.Step();
        // ExistsUnique is asked first so that Load is reached only when a popup container is
        // already there. No container and a hidden popup both pass.
        Assert.False(Dependencies.ExistsUnique<YesNoPopupViewContainer>() && Dependencies.Load<YesNoPopupViewContainer>()!.view!.IsShown);
    }
}

public sealed class PunchCallTests
{
    /// <summary>
    /// The calls are made directly on A's copy of B's attacker, with the sender given in
    /// MessageInfo, so the receiver's own check of the owner is what is tested.
    /// </summary>
    [Fact]
    public void APunchCallFromAPlayerWhoDoesNotOwnTheAttackingCatIsRefused()
    {
        using var loop = new RoomLoopback();
        loop.Host.Content.RegisterTemplate("Attacker", () =>
        {
            var root = new GameObject("Attacker");
            root.AddComponent<CharacterAttackController>();
            return root;
        });
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var b = loop.Join("B");
        var view = b.Instantiate("Attacker", default, System.Numerics.Quaternion.Identity)!;
        loop.PumpUntil(() => a.FindView(view.ViewId) is not null, "A knows B's attacker");
        var copy = a.FindView(view.ViewId)!;
        var attack = ((GameObject)copy.Instance!).GetComponent<CharacterAttackController>()!;
        // The next two calls must each add one: the first comes from A, who does not own the cat,
        // and the second has no sender at all.
        var before = NetworkValues.RejectedUpdates;
        attack.RpcHitablePunch(0, Vector3.Up, Vector3.Zero, new MessageInfo(a.LocalPlayer, a.Time, copy));
        attack.RpcCharacterPunch(view.ViewId, Vector3.Up, Vector3.Zero, new MessageInfo(null, a.Time, copy));
        Assert.Equal(before + 2, NetworkValues.RejectedUpdates);
        // From the owner it is taken (and with no such prop here, it does nothing).
        attack.RpcHitablePunch(0, Vector3.Up, Vector3.Zero, new MessageInfo(copy.Owner, a.Time, copy));
        // The owner's call leaves the counter where it was, which shows that the refusals above
        // came from the sender and not from the arguments.
        Assert.Equal(before + 2, NetworkValues.RejectedUpdates);
    }
}
