using Pounce.Game.Locations;
using static Pounce.Game.Tests.Multiplayer.Menu;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>Whole games on loopback walking through the menu into one timed room "abc" in the apartment.</summary>
internal static class TimedRoom
{
    public static void Connect(OnlineFixture online, GameWindow window)
    {
        window.Do(_ => OpenFromLobby());
        online.StepUntil(() => window.Get(_ => ModeView().IsConnectedShown), window.Name + " connected");
    }

    /// <summary>A creates the timed room "abc"; the others join it by name and follow into the apartment.</summary>
    public static void IntoTheRoom(OnlineFixture online, GameWindow creator, params GameWindow[] joiners)
    {
        Connect(online, creator);
        creator.Do(_ => Press(ModeView().buttons[3]));
        online.Step(3);
        creator.Do(_ =>
        {
            Type(CustomGameView().roomName!, "abc");
            Press(CustomGameView().buttons[1]);
        });
        online.StepUntil(() => creator.Scene == LocationContent.LocationSceneKeys[1], creator.Name + " loaded the room's location");
        foreach (var joiner in joiners) Join(online, joiner);
    }

    public static void Join(OnlineFixture online, GameWindow joiner)
    {
        Connect(online, joiner);
        joiner.Do(_ => Press(ModeView().buttons[2]));
        online.Step(2);
        joiner.Do(_ =>
        {
            Type(JoinView().roomName!, "abc");
            Press(JoinView().buttons[1]);
        });
        online.StepUntil(() => joiner.Scene == LocationContent.LocationSceneKeys[1], joiner.Name + " followed into the room's location");
    }
}
