using System.Diagnostics;
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// What the in-play feedback costs: the bot plays the apartment for 120 s of game time at a fixed 60 fps
/// in two modes, once with the HUD, the popups and the sounds on (as shipped) and once with the screens not
/// shown and sound off. Reports both medians, the median added per frame, and the bytes allocated per
/// frame on frames where no label of the screens changed its text.
/// </summary>
public sealed class PlayFeedbackBench : IBenchScenario
{
    public string Name => "apartment-play-feedback";

    private readonly record struct Outcome(double MedianMs, double P99Ms, long QuietBytesPerFrame, int QuietFrames, long QuietAllocatingFrames, int Score, int Popups, int Plays);

    public Dictionary<string, object> Run(BenchOptions options)
    {
        var frames = options.Quick ? 1200 : 120 * 60;
        var warmup = options.Quick ? 300 : 1200;
        // Each mode runs twice, alternating, and keeps its faster median: the first run of a process pays
        // for the JIT's tiering, which would otherwise land on whichever mode goes first.
        var on = Play(feedback: true, frames, warmup);
        var off = Play(feedback: false, frames, warmup);
        if (!options.Quick)
        {
            var on2 = Play(feedback: true, frames, warmup);
            var off2 = Play(feedback: false, frames, warmup);
            if (on2.MedianMs < on.MedianMs) on = on2;
            if (off2.MedianMs < off.MedianMs) off = off2;
        }
        return new Dictionary<string, object>
        {
            ["frames"] = frames,
            ["median_frame_ms_on"] = on.MedianMs,
            ["median_frame_ms_off"] = off.MedianMs,
            ["median_added_ms"] = Math.Round(on.MedianMs - off.MedianMs, 4),
            ["p99_frame_ms_on"] = on.P99Ms,
            ["p99_frame_ms_off"] = off.P99Ms,
            ["quiet_bytes_per_frame_on"] = on.QuietBytesPerFrame,
            ["quiet_bytes_per_frame_off"] = off.QuietBytesPerFrame,
            ["quiet_frames_on"] = on.QuietFrames,
            ["quiet_allocating_frames_on"] = on.QuietAllocatingFrames,
            ["quiet_allocating_frames_off"] = off.QuietAllocatingFrames,
            ["score_on"] = on.Score,
            ["score_off"] = off.Score,
            ["popups_shown_on"] = on.Popups,
            ["sounds_played_on"] = on.Plays,
            ["sounds_played_off"] = off.Plays,
        };
    }

    private static Outcome Play(bool feedback, int frames, int warmup)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        var soundWas = GameSettings.Sound;
        GameSettings.SetSound(feedback);
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The scene's start-up runs from its first frame on, so the switch is in place before the screens are shown.
        EngineObject.FindObjectOfType<GameFactory>()!.showInPlayScreens = feedback;
        ApartmentStart.WaitForCat(host);
        new GameObject("Bot").AddComponent<BotInputSource>();
        var controller = Dependencies.Load<GameController>()!;
        var labels = feedback ? ScreenLabels() : [];
        var texts = new string[labels.Length];
        var popups = 0;
        if (feedback) Dependencies.Load<ComboViewContainer>()!.view!.scorePopup!.Shown += _ => popups++;
        var device = (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

        host.Step(warmup);
        var playsBefore = device.Plays.Count;
        popups = 0;
        var times = new double[frames];
        long quietBytes = 0;
        var quietFrames = 0;
        var quietAllocating = 0;
        for (var i = 0; i < frames; i++)
        {
            for (var l = 0; l < labels.Length; l++) texts[l] = labels[l].Text;
            var scoreBefore = controller.Score;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            var changed = controller.Score != scoreBefore;
            for (var l = 0; l < labels.Length && !changed; l++) changed = !ReferenceEquals(texts[l], labels[l].Text);
            if (changed) continue;
            quietFrames++;
            quietBytes += bytes;
            if (bytes > 0) quietAllocating++;
        }
        Array.Sort(times);
        var plays = device.Plays.Count - playsBefore;
        GameSettings.SetSound(soundWas);
        return new Outcome(Math.Round(times[frames / 2], 4), Math.Round(times[(int)(frames * 0.99)], 4),
            quietBytes / Math.Max(1, quietFrames), quietFrames, quietAllocating, controller.Score, popups, plays);
    }

    /// <summary>Every label of the HUD, popups and banner.</summary>
    private static Label[] ScreenLabels()
    {
        var labels = new List<Label>();
        labels.AddRange(Dependencies.Load<HUDViewContainer>()!.GetComponentsInChildren<Label>(includeInactive: true));
        labels.AddRange(Dependencies.Load<ComboViewContainer>()!.GetComponentsInChildren<Label>(includeInactive: true));
        labels.AddRange(Dependencies.Load<MessageViewContainer>()!.GetComponentsInChildren<Label>(includeInactive: true));
        return labels.ToArray();
    }
}
