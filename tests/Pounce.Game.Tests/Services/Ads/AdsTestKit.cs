using Ads;
using Analytics;
using DataModule;
using Newtonsoft.Json.Linq;

namespace Pounce.Game.Tests.Services.Ads;

/// <summary>A provider the test answers by hand, as often as it likes.</summary>
internal sealed class ScriptedAdProvider : IAdProvider
{
    public List<(Action Success, Action Failure)> Shows { get; } = [];
    public int Loads { get; private set; }

    public void Initialize(string appId, bool testMode, Action onSuccess, Action onFail) => onSuccess();

    public void ApplyConsent()
    {
    }

    public void Load(AdUnitType unit) => Loads++;

    public bool IsReady(AdUnitType unit) => true;

    public void Show(AdUnitType unit, Action onSuccess, Action onFail) => Shows.Add((onSuccess, onFail));

    /// <summary>Puts a new scripted provider in the run's table under the kind in use and returns it.</summary>
    public static ScriptedAdProvider Install()
    {
        var provider = new ScriptedAdProvider();
        AdProviderRegistry.CurrentKind = AdProviderKind.Real;
        AdProviderRegistry.SetProvider(AdProviderKind.Real, provider);
        return provider;
    }
}

/// <summary>The video-offer events waiting in the analytics client's queue, oldest first.</summary>
internal static class OfferEvents
{
    public static List<(string Name, int Gold, int Gems, string Placement)> Queued() =>
        Analytics.QueuedAnalytics.All
            .Where(e => e.Name.StartsWith("VideoOffer:", StringComparison.Ordinal))
            .Select(e => (e.Name, (int)e.Properties!["RewardGold"]!, (int)e.Properties["RewardGems"]!, (string)e.Properties["Placement"]!))
            .ToList();
}
