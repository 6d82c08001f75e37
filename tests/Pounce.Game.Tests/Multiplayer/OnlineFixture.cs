using System.Collections.Concurrent;
using DataModule;
using DependencyInjection;
using GameLogic.Multiplayer;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Testing;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>
/// One game as a player runs it, on its own thread with its own run (a run belongs to one thread), talking to a
/// room server on loopback. The test thread hands it work and waits for the answer; frames only advance when the
/// test steps them.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Thread _thread;
    private readonly BlockingCollection<Action> _work = new();
    private TestHost? _host;

    public GameWindow(string name, int port, Action<TestHost>? setUp = null, ClientSettings? settings = null)
    {
        Name = name;
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                _host = new TestHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
                GameContent.Register(_host.Content);
                MultiplayerNetwork.Settings = (settings ?? new ClientSettings()) with { Port = port, MaxConnectAttempts = 4 };
                LoadoutStore.SetNickname(name);
                LoadoutStore.SetMode(GameMode.Multiplayer);
                _host.Runtime.Scenes.LoadScene(LobbyScene.Key);
                _host.StepUntil(() => global::Localization.Translator.IsInitialized && _host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key, "the lobby opened");
                _host.Step(3);
                GameData.GameConfigService.Selections = LoadoutStore.Selections;
                setUp?.Invoke(_host);
                ready.SetResult();
            }
            catch (Exception e)
            {
                ready.SetException(e);
                return;
            }
            foreach (var job in _work.GetConsumingEnumerable()) job();
            _host.Dispose();
        })
        { IsBackground = true, Name = "Game window " + name };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
    }

    public string Name { get; }

    public T Get<T>(Func<TestHost, T> read)
    {
        var answer = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try
            {
                answer.SetResult(read(_host!));
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
        });
        return answer.Task.GetAwaiter().GetResult();
    }

    public void Do(Action<TestHost> act) => Get(h =>
    {
        act(h);
        return true;
    });

    public void Step(int frames = 1) => Do(h => h.Step(frames));

    public string Scene => Get(h => h.Runtime.Scenes.ActiveScene.Key);

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
    }
}

/// <summary>
/// A room server and the windows that play on it, each window straight on loopback or behind a lossy relay of its
/// own. Frames advance only when the test steps them; a fixture made <see cref="RealTime"/> never lets the windows'
/// game time run ahead of the wall clock (a slower machine just runs behind it), so a link's delays, measured on the
/// wall clock as a network's are, are never longer in game time than they would be in play.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    private readonly List<GameWindow> _windows = new();
    private readonly Dictionary<GameWindow, LossyRelay> _relays = new();
    private readonly System.Diagnostics.Stopwatch _wall = new();
    private double _gameSeconds;

    public OnlineFixture(RoomServerSettings? settings = null)
    {
        Server = EmbeddedRoomServer.Start(0, settings);
    }

    public RoomServerHost Server { get; }

    /// <summary>Rounds of frames are held back to the wall clock (one frame is a sixtieth of a second).</summary>
    public bool RealTime { get; init; }

    /// <summary>A window on the server, or, with <paramref name="link"/>, behind a relay with those conditions.</summary>
    public GameWindow Window(string name, Action<TestHost>? setUp = null, ClientSettings? settings = null, LinkConditions? link = null)
    {
        LossyRelay? relay = link is null ? null : new LossyRelay(Server.Port, link);
        var window = new GameWindow(name, relay?.Port ?? Server.Port, setUp, settings);
        _windows.Add(window);
        if (relay is not null) _relays[window] = relay;
        return window;
    }

    /// <summary>The relay in front of <paramref name="window"/>.</summary>
    public LossyRelay Relay(GameWindow window) => _relays[window];

    /// <summary>Steps every window a frame at a time until <paramref name="done"/> holds (checked between rounds).</summary>
    public void StepUntil(Func<bool> done, string what, int maxRounds = 3000)
    {
        for (var round = 0; round < maxRounds; round++)
        {
            Round();
            if (done()) return;
        }
        Assert.Fail("Timed out waiting until " + what);
    }

    public void Step(int rounds)
    {
        for (var round = 0; round < rounds; round++) Round();
    }

    /// <summary>Steps rounds of frames for <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    private void Round()
    {
        if (RealTime) Pace();
        foreach (var window in _windows) window.Step();
    }

    private void Pace()
    {
        if (!_wall.IsRunning) _wall.Start();
        _gameSeconds += FrameSeconds;
        var ahead = _gameSeconds - _wall.Elapsed.TotalSeconds;
        // Ahead of the wall clock: wait. Behind it (a busy machine): go on, and never race to make the time up.
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        else if (ahead < -0.05) _gameSeconds = _wall.Elapsed.TotalSeconds;
    }

    /// <summary>An event code no part of the game uses: the marker <see cref="Deliver"/> sends.</summary>
    public const byte MarkCode = 200;

    private int _marks;

    /// <summary>
    /// Steps the windows <paramref name="to"/>, one frame at a time while every other window stands still, until all
    /// that <paramref name="from"/> has sent so far has reached each of them. A marker event goes out behind it on the
    /// same ordered channel, so its arrival says the rest has arrived: no wall-clock wait, only a generous frame budget.
    /// </summary>
    public void Deliver(GameWindow from, params GameWindow[] to)
    {
        var mark = ++_marks;
        foreach (var window in to) window.Do(_ => MarkListener.Of(MultiplayerNetwork.Client));
        from.Do(_ => Assert.True(MultiplayerNetwork.Client.RaiseEvent(MarkCode, mark, new RaiseEventOptions { Receivers = ReceiverGroup.Others })));
        foreach (var window in to)
        {
            for (var frame = 0; !window.Get(_ => MarkListener.Of(MultiplayerNetwork.Client).Seen.Contains(mark)); frame++)
            {
                if (frame >= 3000) Assert.Fail($"Timed out waiting until what {from.Name} sent reached {window.Name}");
                window.Step();
            }
        }
    }

    /// <summary>Notes the markers a client has received.</summary>
    private sealed class MarkListener : INetworkCallbacks
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<NetworkClient, MarkListener> Listeners = new();

        public readonly HashSet<int> Seen = new();

        public static MarkListener Of(NetworkClient client) => Listeners.GetValue(client, c =>
        {
            var listener = new MarkListener();
            c.AddCallbackTarget(listener);
            return listener;
        });

        public void OnEvent(EventData eventData)
        {
            if (eventData.Code == MarkCode && eventData.CustomData is int mark) Seen.Add(mark);
        }
    }

    public void Dispose()
    {
        foreach (var window in _windows) window.Dispose();
        foreach (var relay in _relays.Values) relay.Dispose();
        Server.Dispose();
    }
}

/// <summary>Short ways to reach the menu's parts inside a window's run.</summary>
internal static class Menu
{
    public static MultiplayerModeView ModeView() => Dependencies.Load<MultiplayerModeViewContainer>()!.view!;
    public static JoinView JoinView() => Dependencies.Load<JoinViewContainer>()!.view!;
    public static CustomGameView CustomGameView() => Dependencies.Load<CustomGameViewContainer>()!.view!;
    public static MatchmakerClient Matchmaker() => Dependencies.Load<MatchmakerClientContainer>()!.client!;
    public static OkDialogView OkDialog() => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
    public static string? DialogText() => OkDialog().IsShown ? OkDialog().description!.Text : null;

    public static void Press(Button? button) => button!.OnClick.Invoke();

    /// <summary>The lobby's play button, in multiplayer mode: opens the mode popup, which connects.</summary>
    public static void OpenFromLobby() => EngineObject.FindObjectOfType<LobbyView>(includeInactive: true)!.Play();

    public static void Type(InputField field, string text) => field.Text = text;
}
