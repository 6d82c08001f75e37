using System.Diagnostics;
using Analytics;
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// The bot plays the apartment's time challenge for 120 s of game time, headless at a fixed 60 fps, with the game's
/// analytics on: the frame-rate sampler's own time each frame (timed by listeners just before and after it), the
/// statistics processor's sample and hit (timed over many calls), the bytes allocated on frames that send no event
/// and score nothing, and the events sent per minute. The same play with the analytics off, in the same run, is the
/// baseline of the whole frame's cost.
/// </summary>
public sealed class AnalyticsBotBench : IBenchScenario
{
    public string Name => "analytics-bot";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // On and off in turn, twice: the first play of a process also pays for its warm-up, so each figure is the
        // better of its two plays.
        var plays = new List<Dictionary<string, object>>();
        for (var round = 0; round < 2; round++)
        {
            plays.Add(Play(options, analytics: true));
            plays.Add(Play(options, analytics: false));
        }
        var on = plays.Where(p => (bool)p["analytics"]).MinBy(p => (double)p["median_frame_ms"])!;
        var off = plays.Where(p => !(bool)p["analytics"]).MinBy(p => (double)p["median_frame_ms"])!;
        var result = new Dictionary<string, object>();
        foreach (var (key, value) in on) result[key] = value;
        foreach (var key in new[] { "median_frame_ms", "mean_frame_ms", "p99_frame_ms", "steady_bytes_per_frame", "sampler_ms_per_frame" }) result["off_" + key] = off[key];
        result["median_frame_ratio_on_to_off"] = Math.Round((double)on["median_frame_ms"] / (double)off["median_frame_ms"], 3);
        result["mean_frame_ratio_on_to_off"] = Math.Round((double)on["mean_frame_ms"] / (double)off["mean_frame_ms"], 3);
        result["median_frame_ms_each_play"] = string.Join(" ", plays.Select(p => ((bool)p["analytics"] ? "on " : "off ") + ((double)p["median_frame_ms"]).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
        return result;
    }

    private static Dictionary<string, object> Play(BenchOptions options, bool analytics)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        LoadoutStore.SetMode(GameMode.Singleplayer);
        LoadoutStore.SetLocationId("apartment");
        var events = 0;
        AnalyticsProviderFactory.Current.EventLogged += () => events++;
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        if (!host.RunUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false } && GameflowAnalytics.IsInGameplay, 900))
            throw new InvalidOperationException("The game did not start in the apartment.");
        var controller = Dependencies.Load<GameController>()!;
        var entered = Time.TimeSinceStart;
        var processor = Dependencies.Load<AnalyticsGameProcessor>()!;
        var notifier = Dependencies.Load<LifetimeEventNotifier>()!;
        var hud = Dependencies.Load<HUDViewContainer>()?.view;
        var label = hud?.pointsView;
        var timer = hud?.timeView?.label;

        // The sampler's stay opened again between two timing listeners: they run just before and just after it.
        long samplerTicks = 0, samplerBytes = 0;
        long before = 0, bytesBefore = 0;
        var timing = false;
        GameplayAnalytics.Finish();
        notifier.Subscribe(() =>
        {
            bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            before = Stopwatch.GetTimestamp();
        });
        if (analytics) GameplayAnalytics.Start();
        else processor.Enabled = false;
        notifier.Subscribe(() =>
        {
            if (!timing) return;
            samplerTicks += Stopwatch.GetTimestamp() - before;
            samplerBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        });

        var zone = Dependencies.ExistsUnique<TimeChallengeActivatorContainer>() ? Dependencies.Load<TimeChallengeActivatorContainer>()?.view : null;
        zone?.GameObject.SetActive(false);
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        bot.restoreWhenAllHit = true;
        WarmUp.UntilStable(host, options.Quick ? 300 : 1200, options.Quick ? 1200 : 6000);
        if (zone is not null) StartChallenge(host, controller, zone);

        var frames = options.Quick ? 1200 : 120 * 60;
        var times = new double[frames];
        long steadyBytes = 0;
        var steadyFrames = 0;
        var eventsBefore = events;
        var hitsBefore = processor.HitCount;
        timing = true;
        for (var i = 0; i < frames; i++)
        {
            var score = controller.Score;
            var time = timer?.Text;
            var eventsAtStart = events;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // Frames that send an event, score, count the label up or tick the timer's second make their new texts.
            if (events != eventsAtStart || controller.Score != score || label is { IsCounting: true } || !ReferenceEquals(time, timer?.Text)) continue;
            steadyFrames++;
            steadyBytes += bytes;
        }
        timing = false;
        var sent = events - eventsBefore;
        // The whole game: on to the challenge's end, then out of the location (the game's last event).
        host.RunUntil(() => !controller.IsTimeChallengeRunning, 1200);
        var gameMinutes = (Time.TimeSinceStart - entered) / 60.0;
        host.Runtime.Content.RegisterScene("analytics-bench-empty", b => b.Create("Camera").AddComponent<Camera>());
        host.Runtime.Scenes.LoadScene("analytics-bench-empty");
        host.Step(2);
        // Less the stay closed and opened again for the timing listeners.
        var gameEvents = events - (analytics ? 2 : 1);
        var hits = processor.HitCount - hitsBefore;
        var mean = times.Average();
        Array.Sort(times);
        var result = new Dictionary<string, object>
        {
            ["analytics"] = analytics,
            ["frames"] = frames,
            ["game_seconds"] = Math.Round(frames / 60.0, 1),
            ["median_frame_ms"] = Math.Round(times[frames / 2], 4),
            ["mean_frame_ms"] = Math.Round(mean, 4),
            ["p99_frame_ms"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["steady_frames"] = steadyFrames,
            ["steady_bytes_per_frame"] = steadyBytes / Math.Max(1, steadyFrames),
            ["events_in_measured_stretch"] = sent,
            ["game_minutes"] = Math.Round(gameMinutes, 2),
            ["events_in_game"] = gameEvents,
            ["events_per_minute"] = Math.Round(gameEvents / gameMinutes, 2),
            ["hits"] = hits,
        };
        var samplerMsPerFrame = samplerTicks * 1000.0 / Stopwatch.Frequency / frames;
        // With the analytics off, only the two timing listeners run: the timing's own cost.
        result["sampler_ms_per_frame"] = Math.Round(samplerMsPerFrame, 6);
        result["sampler_bytes"] = samplerBytes;
        if (!analytics) return result;

        // The processor: one distance sample a second and one count per hit, each timed over many calls in the live scene.
        const int calls = 20_000;
        var sampleAllocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < calls; i++) processor.Sample();
        var sampleMs = clock.Elapsed.TotalMilliseconds / calls;
        var sampleBytes = (GC.GetAllocatedBytesForCurrentThread() - sampleAllocated) / calls;
        clock.Restart();
        for (var i = 0; i < calls; i++) processor.CountHit();
        var hitMs = clock.Elapsed.TotalMilliseconds / calls;
        var processorMsPerFrame = sampleMs / 60.0 + hitMs * hits / frames;
        result["processor_sample_ms"] = Math.Round(sampleMs, 6);
        result["processor_sample_bytes"] = sampleBytes;
        result["processor_hit_ms"] = Math.Round(hitMs, 6);
        result["processor_ms_per_frame"] = Math.Round(processorMsPerFrame, 6);
        result["analytics_ms_per_frame"] = Math.Round(samplerMsPerFrame + processorMsPerFrame, 6);
        result["analytics_share_of_target"] = Math.Round((samplerMsPerFrame + processorMsPerFrame) / 0.05, 3);
        result["frame_rate_samples"] = GameflowAnalytics.FrameRateSamples.Count;
        return result;
    }

    /// <summary>Puts the cat in the start zone, accepts and steps through the countdown: the measured stretch is the challenge.</summary>
    internal static void StartChallenge(HeadlessHost host, GameController controller, TimeChallengeActivator zone)
    {
        zone.GameObject.SetActive(true);
        var dialog = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        var cat = CharacterRootController.Local!;
        var spot = zone.Transform.Position + new Vector3(0f, 0.05f, 0f);
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        if (!host.RunUntil(() => dialog.IsShown, 600)) throw new InvalidOperationException("The start zone did not ask.");
        dialog.SelectOption2();
        if (!host.RunUntil(() => controller.IsTimeChallengeRunning, 900)) throw new InvalidOperationException("The challenge did not start.");
    }
}
