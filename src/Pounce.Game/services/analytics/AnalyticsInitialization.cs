using System.Collections;
using Analytics;
using CloudServices;
using CommonUtils;
using DependencyInjection;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that starts the product analytics: it chooses the provider, sets the client's logging, puts it in
/// child-protection mode with the fixed device id every device shares, and starts it with the signed-in profile's id.
/// Once per run it also installs the property hooks (the last event's time before every event, the language, the
/// wallet and the quality). Offline it does nothing; events logged meanwhile still wait in the client's queue.
/// </summary>
public sealed class AnalyticsInitialization : InitializableInPipeline
{
    /// <summary>The device id of every installation: no device is told apart from another by it.</summary>
    public const string DeviceId = "mockDeviceId";

    private sealed class State
    {
        public bool HooksInstalled;
    }

    public AnalyticsProviderKind serviceType = AnalyticsProviderKind.AnalyticsService;

    /// <summary>False until the hooks are installed, once per run.</summary>
    public static bool hooksInstalled
    {
        get => EngineRuntime.CurrentState<State>()?.HooksInstalled == true;
        private set => EngineRuntime.RunState<State>().HooksInstalled = value;
    }

    public override IEnumerator Initialization()
    {
        if (!Application.InternetReachability.IsConnected()) yield break;
        var config = Dependencies.Get<AnalyticsConfigAsset>();
        if (config is null) Log.Warning("AnalyticsInitialization: there is no AnalyticsConfigAsset; the analytics start without a project key and without their own log.");
        AnalyticsProviderFactory.CurrentKind = serviceType;
        var logging = config is not null && (Application.IsEditor ? config.UseLoggingInEditor : config.UseLoggingInBuild);
        var client = AnalyticsServiceClient.Instance;
        client.ChildProtection = true;
        client.DeviceId = DeviceId;
        AnalyticsProviderFactory.Current.Init(config?.ServiceApiKey ?? string.Empty, logging, BackendAccess.GetProfileId());
        client.ChildProtection = true;
        if (hooksInstalled) yield break;
        ClientPropertiesAnalytics.Register();
        StatusUserProperties.Register();
        hooksInstalled = true;
    }
}
