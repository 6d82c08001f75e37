/*
 * Renders six short clips in code and registers them in a content catalog under "sounds/" keys.
 * Register passes each render method itself rather than a finished clip, so the catalog decides
 * when to call it. Each render method builds its own Synth with a fixed seed and shares no state
 * with the others. It layers tones at start times in seconds, then runs Declick, Normalize and
 * ToClip in that order. As Normalize rescales the finished mix, the levels given to the envelopes
 * set the balance between layers.
 */
using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>The sounds of the in-play screens: the countdown's tick and "GO!", and the reward chime.</summary>
public static class PlaySounds
{
    /// <summary>
    /// Each key is "sounds/" plus the name its render method passes to ToClip, so a rename has to
    /// change both.
    /// </summary>
    public const string CountdownTickKey = "sounds/countdown_tick";
    public const string CountdownFinishKey = "sounds/countdown_go";
    public const string RewardKey = "sounds/reward";
    public const string ChallengePromptKey = "sounds/challenge_prompt";
    public const string ChallengeLastSecondsKey = "sounds/challenge_last_seconds";
    public const string ChallengeFinishKey = "sounds/challenge_finish";

    /// <summary>
    /// A key the catalog already holds is skipped, so an earlier registration wins and a repeated
    /// call adds nothing.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        if (!catalog.Contains(CountdownTickKey)) catalog.RegisterAsset(CountdownTickKey, CountdownTick, builtIn: true);
        if (!catalog.Contains(CountdownFinishKey)) catalog.RegisterAsset(CountdownFinishKey, CountdownFinish, builtIn: true);
        if (!catalog.Contains(RewardKey)) catalog.RegisterAsset(RewardKey, Reward, builtIn: true);
        if (!catalog.Contains(ChallengePromptKey)) catalog.RegisterAsset(ChallengePromptKey, ChallengePrompt, builtIn: true);
        if (!catalog.Contains(ChallengeLastSecondsKey)) catalog.RegisterAsset(ChallengeLastSecondsKey, ChallengeLastSeconds, builtIn: true);
        if (!catalog.Contains(ChallengeFinishKey)) catalog.RegisterAsset(ChallengeFinishKey, ChallengeFinish, builtIn: true);
    }

    /// <summary>A short wooden block hit with a bright top.</summary>
    public static AudioClip CountdownTick()
    {
        var s = new Synth(0.22f, seed: 1201);
        s.Tone(0f, 0.2f, _ => Synth.Note(76), Synth.Decay(0.09f, 0.8f), Synth.Triangle);
        s.Tone(0f, 0.08f, _ => Synth.Note(88), Synth.Decay(0.03f, 0.35f), Synth.Sine);
        // Created outside the lambda because a filter carries state from one sample to the next; a
        // new one per sample would not shape the noise.
        var bp = new Filter();
        s.NoiseBurst(0f, 0.01f, Synth.Decay(0.01f, 0.4f, 0.0003f), (n, _) => bp.Process(n, 2500f, 1.5f, s.SampleRate, FilterKind.BandPass));
        return s.Declick().Normalize(0.85f).ToClip("countdown_tick");
    }

    /// <summary>The start: a rising major chord that rings out.</summary>
    public static AudioClip CountdownFinish()
    {
        var s = new Synth(0.9f, seed: 1202);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.035f;
            var f = Synth.Note(notes[i]);
            // The length shrinks by the start offset, so the staggered notes (0, 0.035, 0.07 and
            // 0.105 s) all end together at 0.85 s, inside the 0.9 s buffer. Levels step down from
            // 0.5 to 0.35 as the pitch rises.
            s.Tone(start, 0.85f - start, _ => f, Synth.Decay(0.5f, 0.5f - i * 0.05f), Synth.SoftSquare);
            s.Tone(start, 0.6f, _ => f * 2f, Synth.Decay(0.25f, 0.15f), Synth.Sine);
        }
        return s.Declick().Normalize(0.9f).ToClip("countdown_go");
    }

    /// <summary>A reward: a quick run up a pentatonic scale ending on a sparkle.</summary>
    public static AudioClip Reward()
    {
        var s = new Synth(1.1f, seed: 1203);
        int[] notes = [79, 81, 84, 86, 88, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.06f;
            var f = Synth.Note(notes[i]);
            var last = i == notes.Length - 1;
            // The last note starts at 5 * 0.06 = 0.3 s and lasts 0.8 s, which fills the 1.1 s
            // buffer exactly; another note needs a longer Synth.
            s.Tone(start, last ? 0.8f : 0.2f, _ => f, Synth.Decay(last ? 0.55f : 0.12f, 0.45f), Synth.Sine);
            s.Tone(start, 0.15f, _ => f * 3f, Synth.Decay(0.08f, 0.1f), Synth.Sine);
        }
        return s.Declick().Normalize(0.85f).ToClip("reward");
    }

    /// <summary>The start zone's question: two soft rising bell notes.</summary>
    public static AudioClip ChallengePrompt()
    {
        var s = new Synth(0.7f, seed: 1204);
        s.Tone(0f, 0.5f, _ => Synth.Note(79), Synth.Decay(0.3f, 0.6f), Synth.Sine);
        // Seven semitones above the first note, a fifth; it ends at 0.69 s, just inside the 0.7 s
        // buffer.
        s.Tone(0.14f, 0.55f, _ => Synth.Note(86), Synth.Decay(0.35f, 0.6f), Synth.Sine);
        s.Tone(0.14f, 0.3f, _ => Synth.Note(98), Synth.Decay(0.12f, 0.15f), Synth.Sine);
        return s.Declick().Normalize(0.8f).ToClip("challenge_prompt");
    }

    /// <summary>The last four seconds: a clock's four sharp ticks, one a second, the last one higher.</summary>
    public static AudioClip ChallengeLastSeconds()
    {
        var s = new Synth(4f, seed: 1205);
        for (var i = 0; i < 4; i++)
        {
            var note = i == 3 ? 88 : 81;
            // The loop index doubles as the start time in seconds, giving ticks at 0, 1, 2 and 3.
            s.Tone(i, 0.18f, _ => Synth.Note(note), Synth.Decay(0.07f, 0.75f), Synth.SoftSquare);
            s.Tone(i, 0.06f, _ => Synth.Note(note + 12), Synth.Decay(0.02f, 0.3f), Synth.Sine);
        }
        return s.Declick().Normalize(0.8f).ToClip("challenge_last_seconds");
    }

    /// <summary>Time up: a bright double bell over a falling fifth.</summary>
    public static AudioClip ChallengeFinish()
    {
        var s = new Synth(1.4f, seed: 1206);
        // Three strikes 0.16 s apart: the root, a fifth above (+7) and the octave (+12). The last
        // ends at 1.32 s of 1.4 s.
        foreach (var (start, note) in new[] { (0f, 84), (0.16f, 91), (0.32f, 96) })
        {
            s.Tone(start, 1.0f, _ => Synth.Note(note), Synth.Decay(0.6f, 0.55f), Synth.Triangle);
            // A factor just over 2 puts the overtone slightly off the true octave, for a more
            // bell-like colour.
            s.Tone(start, 0.5f, _ => Synth.Note(note) * 2.01f, Synth.Decay(0.2f, 0.2f), Synth.Sine);
        }
        return s.Declick().Normalize(0.9f).ToClip("challenge_finish");
    }
}
