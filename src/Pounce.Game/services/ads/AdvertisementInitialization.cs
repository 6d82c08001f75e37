using System.Collections;
using Ads;

namespace GameLogic;

/// <summary>
/// Start-up step that chooses the ads provider for the run (kept across scenes until a step sets it
/// again). It creates and preloads nothing: the providers are ready when made.
/// </summary>
public sealed class AdvertisementInitialization : InitializableInPipeline
{
    public AdProviderKind defaultServiceType = AdProviderKind.Real;

    /// <summary>The unit a provider would preload at start-up; nothing preloads on the desktop.</summary>
    public AdUnitType preloadType = AdUnitType.Rewarded;

    public override IEnumerator Initialization()
    {
        AdProviderRegistry.CurrentKind = defaultServiceType;
        yield return null;
    }
}
