using System.Collections;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The start-up step that sets up a location once the scene's earlier steps have run: it spawns the
/// player's cat through the player factory, then runs the audio and analytics steps and its own
/// further steps, each to its end.
/// </summary>
public sealed class GameFactory : InitializableInPipeline
{
    public PlayerFactory? playerFactory;

    /// <summary>Builds the gameplay sound effects; needs the game controller started.</summary>
    public InitializableInPipeline? independentAudioFactory;

    /// <summary>Starts the level's analytics.</summary>
    public InitializableInPipeline? gameAnalyticsInitializable;

    /// <summary>Further steps of the level, run in order once the player exists.</summary>
    public InitializableInPipeline[] initializables = [];

    /// <summary>The label the score shows on while there is no HUD.</summary>
    public PointsLabel? pointsView;

    public override IEnumerator Initialization()
    {
        // Without a room client every play is single player: the HUD's label, then the local cat.
        if (pointsView.IsAlive()) pointsView!.GameObject.SetActive(true);
        if (playerFactory.IsAlive()) yield return playerFactory!.SpawnOfflineCharacter();
        else Log.Error("GameFactory: no player factory is set; nobody is spawned.", this);

        if (independentAudioFactory.IsAlive()) yield return independentAudioFactory!.Initialization();
        if (gameAnalyticsInitializable.IsAlive()) yield return gameAnalyticsInitializable!.Initialization();
        foreach (var step in initializables ?? [])
        {
            if (!step.IsAlive()) continue;
            yield return step.Initialization();
        }
    }
}
