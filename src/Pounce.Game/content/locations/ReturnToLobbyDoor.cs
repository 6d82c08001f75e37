using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The way out of a location: the cat walking up to the door goes back to the lobby.</summary>
public sealed class ReturnToLobbyDoor : Behaviour
{
    public float enterDistance = 0.9f;

    private bool _leaving;

    protected override void Update()
    {
        var local = CharacterRootController.Local;
        if (_leaving || !local.IsAlive()) return;
        if (Vector3.Distance(local!.Transform.Position, Transform.Position) >= enterDistance) return;
        _leaving = true;
        PauseView.LoadLobby();
    }
}
