using System.Collections;
using Leaderboards;

namespace GameLogic;

/// <summary>Start-up step, run by the cloud step after the sign-in, that makes a leaderboard service current and starts it.</summary>
public sealed class LeaderboardInitialization : InitializableInPipeline
{
    public LeaderboardProviderKind leaderboardServiceId = LeaderboardProviderKind.Backend;

    public override IEnumerator Initialization()
    {
        // The provider's start runs on by itself; the step ends in the same frame.
        LeaderboardProviderRegistry.Start(leaderboardServiceId);
        yield break;
    }
}
