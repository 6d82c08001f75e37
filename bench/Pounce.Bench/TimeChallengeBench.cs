using System.Diagnostics;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// A whole time challenge in the apartment, headless at a fixed 60 fps: the cat steps into the start
/// zone, accepts, the countdown runs, the bot plays the 120 s and the result screen comes up. Reports the
/// median and 99th-percentile frame cost of the run, the bytes allocated per frame (all frames, and the
/// frames where neither the score nor the timer's text changed), and the coin animation's own cost per
/// frame with 40 images in flight.
/// </summary>
public sealed class TimeChallengeBench : IBenchScenario
{
    public string Name => "apartment-time-challenge";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        var controller = Dependencies.Load<GameController>()!;
        var dialog = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;

        var cat = CharacterRootController.Local!;
        var zone = ApartmentStartZone.Center + new Vector3(0f, 0.05f, 0f);
        cat.rigidBody!.Position = zone;
        cat.Transform.Position = zone;
        if (!host.RunUntil(() => dialog.IsShown, 300)) throw new InvalidOperationException("The start zone did not ask.");
        dialog.SelectOption2();
        if (!host.RunUntil(() => controller.IsTimeChallengeRunning, 600)) throw new InvalidOperationException("The challenge did not start.");
        new GameObject("Bot").AddComponent<BotInputSource>();

        var seconds = controller.TimeChallenge!.RemainingSeconds;
        // The timer runs on game time, which the stories' dialogs stop for a while: room for twice the frames.
        var capacity = (int)(seconds * 120f) + 600;
        var times = new double[capacity];
        var bytes = new long[capacity];
        var n = 0;
        long quietBytes = 0;
        var quietFrames = 0;
        var quietAllocating = 0;
        // The second minute, after the JIT has settled: the steady state.
        long steadyBytes = 0;
        var steadyFrames = 0;
        var steadyAllocating = 0;
        var half = (int)(seconds * 30f);
        var timeLabel = hud.timeView!.label!;
        while (controller.IsTimeChallengeRunning && n < capacity)
        {
            var text = timeLabel.Text;
            var score = controller.Score;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[n] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (score == controller.Score && ReferenceEquals(text, timeLabel.Text) && controller.IsTimeChallengeRunning)
            {
                quietFrames++;
                quietBytes += bytes[n];
                if (bytes[n] > 0) quietAllocating++;
                if (n >= half)
                {
                    steadyFrames++;
                    steadyBytes += bytes[n];
                    if (bytes[n] > 0) steadyAllocating++;
                }
            }
            n++;
        }
        if (!result.IsShown)
            throw new InvalidOperationException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The result screen did not show (after {n} of {capacity} frames, running {controller.IsTimeChallengeRunning}, {controller.TimeChallenge!.RemainingSeconds:0.00} s left, paused {TimePause.IsPaused}, time scale {Time.TimeScale})."));
        var run = times[..n];
        Array.Sort(run);
        long total = 0;
        for (var i = 0; i < n; i++) total += bytes[i];

        var coinCost = CoinAnimationCost(host, result);
        return new Dictionary<string, object>
        {
            ["frames"] = n,
            ["score"] = controller.Score,
            ["median_frame_ms"] = Math.Round(run[n / 2], 4),
            ["p99_frame_ms"] = Math.Round(run[(int)(n * 0.99)], 4),
            ["bytes_per_frame"] = total / Math.Max(1, n),
            ["quiet_bytes_per_frame"] = quietBytes / Math.Max(1, quietFrames),
            ["quiet_frames"] = quietFrames,
            ["quiet_allocating_frames"] = quietAllocating,
            ["steady_quiet_bytes_per_frame"] = steadyBytes / Math.Max(1, steadyFrames),
            ["steady_quiet_frames"] = steadyFrames,
            ["steady_quiet_allocating_frames"] = steadyAllocating,
            ["coin_animation_40_images_ms_per_frame"] = coinCost,
        };
    }

    /// <summary>The coin animation's own update with 30 coins and 10 gems flying, timed around its update alone.</summary>
    private static double CoinAnimationCost(HeadlessHost host, ResultScreenView result)
    {
        var parent = result.GameObject;
        var coin = WalletArt.Coin();
        var gem = WalletArt.Gem();
        var animation = ResultScreens.BuildCoinAnimation(parent, coin, gem, ResultScreens.CoinsOrder, coinImages: 30, gemImages: 10);
        animation.logCounts = false;
        animation.duration = 1000f; // the images keep flying (they never arrive while the target is far and t stays small)
        host.Step();
        var samples = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            animation.Play(30000 * 30 / 20, 5000, new Vector3(100f, 100f, 0f), null, false, false);
            for (var i = 0; i < 40; i++) host.Step(); // every image launched
            for (var i = 0; i < 60; i++)
            {
                var start = Stopwatch.GetTimestamp();
                animation.Advance(1f / 60f);
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        samples.Sort();
        return Math.Round(samples[samples.Count / 2], 4);
    }
}
