using System.Diagnostics;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// The bot plays every registered location for 120 s of game time, headless at a fixed 60 fps with the
/// household on: after a free-play warm-up, the location's time challenge when it has one. One row per location (the apartment first, as the yardstick of the same run) with the
/// median and 99th-percentile frame cost and the bytes allocated per frame, all frames and the steady
/// ones (frames where neither the score, its label nor the timer's text changed, no object was made and the
/// round neither started nor ended).
/// </summary>
public sealed class LocationBotBench : IBenchScenarioRows
{
    public string Name => "location-bot";

    public Dictionary<string, object> Run(BenchOptions options) => RunRows(options).First();

    public IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options)
    {
        var keys = new List<string> { ApartmentLocation.Key };
        keys.AddRange(LocationContent.LocationSceneKeys.Where(k => k != ApartmentLocation.Key));
        Dictionary<string, object>? apartment = null;
        foreach (var key in keys)
        {
            var row = Play(key, options);
            apartment ??= row;
            foreach (var figure in new[] { "median_frame_ms", "p99_frame_ms", "steady_bytes_per_frame" })
                row["apartment_" + figure] = apartment[figure];
            yield return row;
        }
    }

    /// <summary>Puts the cat in the start zone, accepts and steps through the countdown: the measured stretch is the challenge.</summary>
    private static bool StartChallenge(HeadlessHost host, GameController controller, TimeChallengeActivator zone)
    {
        zone.GameObject.SetActive(true);
        var dialog = Dependencies.Load<GameView.UI.YesNoPopupViewContainer>()!.view!;
        var cat = CharacterRootController.Local!;
        var spot = zone.Transform.Position + new Vector3(0f, 0.05f, 0f);
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        if (!host.RunUntil(() => dialog.IsShown, 600)) throw new InvalidOperationException("The start zone did not ask.");
        dialog.SelectOption2();
        if (!host.RunUntil(() => controller.IsTimeChallengeRunning, 900)) throw new InvalidOperationException("The challenge did not start.");
        return true;
    }

    private static Dictionary<string, object> Play(string key, BenchOptions options)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        host.Runtime.Scenes.LoadScene(key);
        if (!host.RunUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, 900))
            throw new InvalidOperationException($"The cat did not spawn in {key}.");
        var controller = Dependencies.Load<GameController>()!;
        var hud = Dependencies.Load<GameView.UI.HUDViewContainer>()?.view;
        var label = hud?.pointsView;
        var timer = hud?.timeView?.label;
        // The warm-up is free play, with the start zone out of the way (walking into it would pause the game at its question).
        var zone = Dependencies.ExistsUnique<TimeChallengeActivatorContainer>() ? Dependencies.Load<TimeChallengeActivatorContainer>()?.view : null;
        zone?.GameObject.SetActive(false);
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        bot.restoreWhenAllHit = true;
        var (warmFrames, _) = WarmUp.UntilStable(host, options.Quick ? 300 : 1200, options.Quick ? 1200 : 6000);
        var challenge = zone is not null && StartChallenge(host, controller, zone);

        var frames = options.Quick ? 1200 : 120 * 60;
        var times = new double[frames];
        var bytes = new long[frames];
        long steadyBytes = 0;
        var steadyFrames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var scoreBefore = controller.Score;
        for (var i = 0; i < frames; i++)
        {
            var score = controller.Score;
            var time = timer?.Text;
            var created = EngineObject.CreatedCount;
            var running = controller.IsTimeChallengeRunning;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // Frames that score, count the label up or tick the timer's second make their new texts; every other frame is the steady state.
            // Nor frames that made objects (a spawned coin, debris, an effect: instantiation may allocate) or
            // started or ended the round.
            var steadyFrame = !(controller.Score != score || label is { IsCounting: true } || !ReferenceEquals(time, timer?.Text))
                && EngineObject.CreatedCount == created && controller.IsTimeChallengeRunning == running;
            if (!steadyFrame) continue;
            steadyFrames++;
            steadyBytes += bytes[i];
        }
        var total = GC.GetAllocatedBytesForCurrentThread() - before;
        var npcs = Dependencies.ExistsUnique<NPCsFactory>() ? Dependencies.Load<NPCsFactory>()?.Count ?? 0 : 0;
        var props = Dependencies.ExistsUnique<HitablesCollection>() ? Dependencies.Load<HitablesCollection>()?.Count ?? 0 : 0;
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["location"] = key,
            ["time_challenge"] = challenge,
            ["warm_up_frames"] = warmFrames,
            ["frames"] = frames,
            ["game_seconds"] = Math.Round(frames / 60.0, 1),
            ["npcs"] = npcs,
            ["props"] = props,
            ["median_frame_ms"] = Math.Round(times[frames / 2], 4),
            ["p99_frame_ms"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["max_frame_ms"] = Math.Round(times[^1], 4),
            ["bytes_per_frame"] = total / frames,
            ["steady_bytes_per_frame"] = steadyBytes / Math.Max(1, steadyFrames),
            ["scoring_frames"] = frames - steadyFrames,
            ["score_gained"] = controller.Score - scoreBefore,
            ["waypoints_reached"] = bot.WaypointsReached,
        };
    }
}
