using Analytics;
using Newtonsoft.Json.Linq;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The analytics events of the run still waiting in the client's queue (a run without a backend keeps them all).</summary>
internal static class QueuedAnalytics
{
    public static IReadOnlyList<(string Name, JObject? Properties)> All => AnalyticsServiceClient.Instance.QueuedEvents;

    public static IReadOnlyList<string> Names => All.Select(e => e.Name).ToList();

    /// <summary>The parameters of every waiting event named <paramref name="name"/>, oldest first.</summary>
    public static IReadOnlyList<JObject> Named(string name) => All.Where(e => e.Name == name).Select(e => e.Properties ?? []).ToList();
}
