using System.Collections;
using GameLogic;

namespace Analytics;

/// <summary>
/// The start-up step that opens the analytics of one game, once the game controller and its time challenge exist:
/// the first-time funnel's game-loaded event (once per installation), the gameplay analytics of this game, one more
/// level launched, and the game's mode and map as user properties. Every location scene loaded runs it again.
/// </summary>
public sealed class GameAnalyticsInitializable : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        FtueFunnelEvents.SendGameLoaded();
        GameplayAnalytics.Start();
        PlayTimeUserProperties.CountLevelLaunched();
        StatusUserProperties.SetGameProperties();
        yield break;
    }
}
