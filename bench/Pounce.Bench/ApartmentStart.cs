using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>Brings a headless host into the apartment with the local cat spawned and standing on its own.</summary>
internal static class ApartmentStart
{
    /// <summary>Registers the game's content, loads the apartment and waits for the cat.</summary>
    public static void Load(HeadlessHost host)
    {
        GameContent.Register(host.Runtime.Content);
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        WaitForCat(host);
    }

    /// <summary>Steps until the local cat has its skin and a live body (at most 600 frames).</summary>
    public static void WaitForCat(HeadlessHost host)
    {
        if (!host.RunUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, 600))
            throw new InvalidOperationException("The cat did not spawn in the apartment.");
    }
}
