using CommonUtils;
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace Ads;

/// <summary>Which ads provider the game talks to.</summary>
public enum AdProviderKind
{
    /// <summary>No ads: every show fails.</summary>
    None = 0,

    /// <summary>The logging stand-in: warns at every call, and every show fails.</summary>
    Fake = 1,

    /// <summary>The rewarded video the player can watch: on the desktop, our own short clip over the screen.</summary>
    Real = 2,
}

public enum AdUnitType
{
    None = 0,
    Common = 1,
    Rewarded = 2,
    Banner = 3,
}

/// <summary>
/// An ads provider. Every <see cref="Show"/> is answered with exactly one of its two callbacks, on the
/// main thread, never during the call itself: success only when the ad was watched to its end.
/// </summary>
public interface IAdProvider
{
    void Initialize(string appId, bool testMode, Action onSuccess, Action onFail);

    /// <summary>Passes on the player's stored consent answer.</summary>
    void ApplyConsent();

    /// <summary>Prepares an ad of the type; may be called at any time, also while one is ready.</summary>
    void Load(AdUnitType unit);

    /// <summary>True only when <see cref="Show"/> would show an ad of the type at once.</summary>
    bool IsReady(AdUnitType unit);

    void Show(AdUnitType unit, Action onSuccess, Action onFail);
}

/// <summary>
/// The providers by kind and the one the start-up step chose. Callers take <see cref="Current"/> at each
/// use and keep no reference. Every kind has a provider, so <see cref="Current"/> always answers.
/// </summary>
public static class AdProviderRegistry
{
    private sealed class State
    {
        public AdProviderKind CurrentKind = AdProviderKind.None;
        public Dictionary<AdProviderKind, IAdProvider>? Providers;
    }

    /// <summary>The kind in use; None until a start-up step sets one. Kept across scenes.</summary>
    public static AdProviderKind CurrentKind
    {
        get => EngineRuntime.CurrentState<State>()?.CurrentKind ?? AdProviderKind.None;
        set => EngineRuntime.RunState<State>().CurrentKind = value;
    }

    public static IAdProvider Current => GetProvider(CurrentKind);

    /// <summary>The provider of <paramref name="kind"/>; a kind the table lacks gets the provider of no ads.</summary>
    public static IAdProvider GetProvider(AdProviderKind kind)
    {
        var providers = Table();
        return providers.TryGetValue(kind, out var provider) ? provider : providers[AdProviderKind.None];
    }

    /// <summary>Puts a provider of the test's own in the run's table (the game never changes the table).</summary>
    internal static void SetProvider(AdProviderKind kind, IAdProvider provider) => Table()[kind] = provider ?? throw new ArgumentNullException(nameof(provider));

    private static Dictionary<AdProviderKind, IAdProvider> Table()
    {
        var state = EngineRuntime.RunState<State>();
        return state.Providers ??= new()
        {
            [AdProviderKind.None] = new NoAdsProvider(),
            [AdProviderKind.Fake] = new FakeAdsProvider(),
            [AdProviderKind.Real] = new SimulatedAdsProvider(),
        };
    }
}

/// <summary>Runs an answer on the next frame (at once when no engine is running), so no caller is answered inside its own call.</summary>
internal static class NextFrame
{
    public static void Run(Action action)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null)
        {
            action();
            return;
        }
        var frame = Time.FrameCount;
        void Step(object? _)
        {
            // The queue may be pumped later in the same frame; an answer waits for a frame of its own.
            if (EngineRuntime.Current != runtime) return;
            if (Time.FrameCount == frame) runtime.MainThread.Post(Step, null);
            else action();
        }
        runtime.MainThread.Post(Step, null);
    }
}

/// <summary>The provider of the kind None: nothing is ever ready, and every request fails on the next frame.</summary>
public sealed class NoAdsProvider : IAdProvider
{
    public void Initialize(string appId, bool testMode, Action onSuccess, Action onFail) => NextFrame.Run(onFail);

    public void ApplyConsent()
    {
    }

    public void Load(AdUnitType unit)
    {
    }

    public bool IsReady(AdUnitType unit) => false;

    public void Show(AdUnitType unit, Action onSuccess, Action onFail)
    {
        Logger.Log(typeof(NoAdsProvider), "No ads provider is selected; the ad is not shown.");
        NextFrame.Run(onFail);
    }
}

/// <summary>The logging stand-in: every call writes its warning; nothing is ever ready and every request fails on the next frame.</summary>
public sealed class FakeAdsProvider : IAdProvider
{
    public const string WarningText = "You are using Fake ads with enable state in config: ";

    private static void Warn() => Log.Warning(WarningText + (AdsSettings.Current()?.isEnabled == true ? "True" : "False"));

    public void Initialize(string appId, bool testMode, Action onSuccess, Action onFail)
    {
        Warn();
        NextFrame.Run(onFail);
    }

    public void ApplyConsent() => Warn();

    public void Load(AdUnitType unit) => Warn();

    public bool IsReady(AdUnitType unit)
    {
        Warn();
        return false;
    }

    public void Show(AdUnitType unit, Action onSuccess, Action onFail)
    {
        Warn();
        NextFrame.Run(onFail);
    }
}

/// <summary>
/// The desktop's rewarded video: a short clip of our own played over the screen (the simulated video
/// view). Watched to its end it succeeds; closed early, or refused by the settings' failure switch, it
/// fails. One video at a time: a request while one plays fails. Only rewarded videos are offered.
/// </summary>
public sealed class SimulatedAdsProvider : IAdProvider
{
    private bool _loaded;
    private bool _showing;

    /// <summary>True while a video is on screen.</summary>
    public bool IsShowing => _showing;

    public void Initialize(string appId, bool testMode, Action onSuccess, Action onFail) => NextFrame.Run(onSuccess);

    public void ApplyConsent()
        => Logger.Log(typeof(SimulatedAdsProvider), AdvertisingIdConsent.HasValidId()
            ? "Consent applied; the advertising id goes out only above the age limit."
            : "Consent applied; no advertising id is held.");

    public void Load(AdUnitType unit)
    {
        if (unit == AdUnitType.Rewarded) _loaded = true;
    }

    public bool IsReady(AdUnitType unit) => unit == AdUnitType.Rewarded && _loaded && !_showing && !AdProviderConfig.Settings().simulatedVideoFails;

    public void Show(AdUnitType unit, Action onSuccess, Action onFail)
    {
        if (unit != AdUnitType.Rewarded || _showing)
        {
            Logger.Log(typeof(SimulatedAdsProvider), _showing ? "A video is already playing; the new request fails." : $"No {unit} ads are offered; the request fails.");
            NextFrame.Run(onFail);
            return;
        }
        var settings = AdProviderConfig.Settings();
        if (settings.simulatedVideoFails)
        {
            Logger.Log(typeof(SimulatedAdsProvider), "The settings make every video fail; the video is not shown.");
            NextFrame.Run(onFail);
            return;
        }
        var view = Dependencies.Load<SimulatedVideoViewContainer>() is { view: { } v } && v.IsAlive() ? v : null;
        if (view is null)
        {
            Log.Warning("SimulatedAdsProvider: there is no video overlay in this scene; the video fails.");
            NextFrame.Run(onFail);
            return;
        }
        _showing = true;
        _loaded = false;
        view.Play(settings.simulatedVideoSeconds, watched =>
        {
            _showing = false;
            Logger.Log(typeof(SimulatedAdsProvider), watched ? "Video watched to the end." : "Video closed before its end; no reward.");
            if (watched) onSuccess();
            else onFail();
        });
    }
}
