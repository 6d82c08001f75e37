using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game.Sounds;

/// <summary>The character of a music bed.</summary>
public sealed record MusicBedStyle(string Name, float Tempo, int RootNote, bool Minor, int Bars, uint Seed, float Swing = 0f);

/// <summary>
/// The game's own sounds, synthesized in code: breaks, thuds, knocks, footsteps, pops, splashes,
/// meows, a bark, clicks, coin and gem chimes, whooshes, a sizzle and short looping music beds. Each call renders a
/// fresh clip; <see cref="RenderAll"/> renders the whole set (start-up, or the WAV writer tool).
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = Synth.DefaultSampleRate;

    /// <summary>Calm bed for menus and the lobby.</summary>
    public static readonly MusicBedStyle Lobby = new("music_lobby", 92f, 60, Minor: false, Bars: 8, Seed: 11);

    /// <summary>Playful bed for free play in a location.</summary>
    public static readonly MusicBedStyle Location = new("music_location", 112f, 62, Minor: false, Bars: 8, Seed: 23, Swing: 0.12f);

    /// <summary>Driving bed for the time challenge.</summary>
    public static readonly MusicBedStyle Challenge = new("music_challenge", 132f, 57, Minor: true, Bars: 8, Seed: 37);

    /// <summary>Every sound of the kit by name, with the function that renders it.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Render)> Catalog { get; } =
    [
        ("break", () => Break(1)),
        ("break_glass", () => Break(2, glass: true)),
        ("thud", () => Thud()),
        ("knock", () => Knock()),
        ("footstep", () => Footstep(1)),
        ("footstep_2", () => Footstep(2)),
        ("pop", () => Pop()),
        ("splash", () => Splash()),
        ("meow", () => Meow(1)),
        ("meow_sad", () => Meow(2, sad: true)),
        ("bark", () => Bark(1)),
        ("button_sound", () => Click()),
        ("coin", () => CoinChime()),
        ("gem", () => GemChime()),
        ("whoosh", () => Whoosh()),
        ("sizzle", () => Sizzle()),
        (Lobby.Name, () => MusicBed(Lobby)),
        (Location.Name, () => MusicBed(Location)),
        (Challenge.Name, () => MusicBed(Challenge)),
    ];

    /// <summary>Renders the whole kit, keyed by name.</summary>
    public static Dictionary<string, AudioClip> RenderAll()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (name, render) in Catalog) clips[name] = render();
        return clips;
    }

    /// <summary>Registers every sound as content under "sounds/&lt;name&gt;", rendered on first load.</summary>
    public static void RegisterWith(ContentCatalog catalog)
    {
        foreach (var (name, render) in Catalog)
        {
            var key = "sounds/" + name;
            if (!catalog.Contains(key)) catalog.RegisterAsset(key, render, builtIn: true);
        }
    }

    // --- effects -------------------------------------------------------------------------------

    /// <summary>Something ceramic (or glass) shattering: a crack, then a shower of shards.</summary>
    public static AudioClip Break(uint seed = 1, bool glass = false)
    {
        var s = new Synth(glass ? 0.9f : 0.7f, seed: seed * 7919u);
        var crack = new Filter();
        s.NoiseBurst(0f, 0.05f, Synth.Decay(0.05f, 1.2f, 0.0005f), (n, _) => crack.Process(n, 2500f, 0.8f, s.SampleRate, FilterKind.HighPass));
        var body = new Filter();
        s.NoiseBurst(0f, 0.25f, Synth.Decay(0.22f, 0.6f), (n, _) => body.Process(n, glass ? 3000f : 1400f, 1.5f, s.SampleRate, FilterKind.BandPass));
        var shards = glass ? 26 : 16;
        for (var i = 0; i < shards; i++)
        {
            var start = 0.01f + MathF.Pow(s.Random(0f, 1f), 1.8f) * (s.Seconds - 0.15f);
            var freq = glass ? s.Random(2500f, 7000f) : s.Random(1200f, 4200f);
            var level = s.Random(0.08f, 0.3f) * (1f - start / s.Seconds);
            var decay = glass ? s.Random(0.05f, 0.18f) : s.Random(0.02f, 0.07f);
            s.Tone(start, decay, _ => freq, Synth.Decay(decay, level, 0.0003f), Synth.Sine);
            var ring = new Filter();
            s.NoiseBurst(start, 0.02f, Synth.Decay(0.02f, level * 0.8f, 0.0002f), (n, _) => ring.Process(n, freq, 4f, s.SampleRate, FilterKind.BandPass));
        }
        return s.Declick().Normalize().ToClip(glass ? "break_glass" : "break");
    }

    /// <summary>A soft, heavy object landing on the floor.</summary>
    public static AudioClip Thud()
    {
        var s = new Synth(0.4f, seed: 101);
        s.Tone(0f, 0.35f, t => 95f - 50f * MathF.Min(1f, t / 0.12f), Synth.Decay(0.3f, 1f, 0.001f), Synth.Sine);
        var lp = new Filter();
        s.NoiseBurst(0f, 0.08f, Synth.Decay(0.07f, 0.6f, 0.0005f), (n, _) => lp.Process(n, 700f, 0.7f, s.SampleRate, FilterKind.LowPass));
        return s.Declick().Normalize().SoftClip().ToClip("thud");
    }

    /// <summary>Two knuckle raps on wood.</summary>
    public static AudioClip Knock()
    {
        var s = new Synth(0.4f, seed: 202);
        foreach (var (start, level) in new[] { (0f, 1f), (0.14f, 0.8f) })
        {
            s.Tone(start, 0.09f, t => 210f - 40f * t, Synth.Decay(0.08f, level * 0.8f, 0.0005f), Synth.Sine);
            var bp = new Filter();
            s.NoiseBurst(start, 0.05f, Synth.Decay(0.04f, level, 0.0003f), (n, _) => bp.Process(n, 900f, 2.5f, s.SampleRate, FilterKind.BandPass));
        }
        return s.Declick().Normalize().ToClip("knock");
    }

    /// <summary>A soft paw on a wooden floor.</summary>
    public static AudioClip Footstep(uint variant = 1)
    {
        var s = new Synth(0.14f, seed: 300 + variant);
        var lp = new Filter();
        var cutoff = variant % 2 == 0 ? 1100f : 850f;
        s.NoiseBurst(0f, 0.12f, Synth.Decay(0.1f, 1f, 0.004f), (n, t) => lp.Process(n, cutoff - 2000f * t, 0.9f, s.SampleRate, FilterKind.LowPass));
        s.Tone(0f, 0.06f, _ => 120f, Synth.Decay(0.05f, 0.35f), Synth.Sine);
        return s.Declick().Normalize(0.7f).ToClip(variant == 1 ? "footstep" : "footstep_" + variant);
    }

    /// <summary>A bubble or balloon pop: a fast upward sweep.</summary>
    public static AudioClip Pop()
    {
        var s = new Synth(0.12f, seed: 404);
        s.Tone(0f, 0.09f, t => 380f + 9000f * t, Synth.Decay(0.08f, 1f, 0.0008f), Synth.Sine);
        var hp = new Filter();
        s.NoiseBurst(0f, 0.01f, Synth.Decay(0.01f, 0.5f, 0.0002f), (n, _) => hp.Process(n, 3000f, 0.7f, s.SampleRate, FilterKind.HighPass));
        return s.Declick().Normalize().ToClip("pop");
    }

    /// <summary>Something falling into water: a splash that sinks in pitch, then droplets.</summary>
    public static AudioClip Splash()
    {
        var s = new Synth(1.0f, seed: 505);
        var bp = new Filter();
        s.NoiseBurst(0f, 0.8f, t => (t < 0.015f ? t / 0.015f : MathF.Exp(-5f * (t - 0.015f))) * 0.9f,
            (n, t) => bp.Process(n, 3200f * MathF.Exp(-2.5f * t) + 300f, 1.2f, s.SampleRate, FilterKind.BandPass));
        var lp = new Filter();
        s.NoiseBurst(0f, 0.3f, Synth.Decay(0.3f, 0.5f, 0.003f), (n, _) => lp.Process(n, 400f, 0.8f, s.SampleRate, FilterKind.LowPass));
        for (var i = 0; i < 14; i++)
        {
            var start = s.Random(0.08f, 0.85f);
            var f0 = s.Random(900f, 2600f);
            s.Tone(start, 0.04f, t => f0 + 12000f * t, Synth.Decay(0.035f, s.Random(0.05f, 0.2f), 0.0005f), Synth.Sine);
        }
        return s.Declick().Normalize().ToClip("splash");
    }

    /// <summary>A cat's meow: a bright buzzing voice gliding up and down through vowel formants.</summary>
    public static AudioClip Meow(uint variant = 1, bool sad = false)
    {
        var length = sad ? 0.9f : 0.6f;
        var s = new Synth(length, seed: 600 + variant);
        var voice = new float[s.Length];
        var phase = 0.0;
        for (var i = 0; i < voice.Length; i++)
        {
            var u = i / (float)voice.Length;
            // Pitch rises into the "ee-a" and falls on the "ow"; the sad one only falls.
            var pitch = sad ? 640f - 260f * u : 520f + 380f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f)) - 120f * u;
            phase += (pitch * (1f + 0.012f * MathF.Sin(i * 0.004f))) / s.SampleRate;
            phase -= Math.Floor(phase);
            voice[i] = Synth.Saw((float)phase) * 0.7f + s.Noise() * 0.05f;
        }
        var f1 = new Filter();
        var f2 = new Filter();
        var f3 = new Filter();
        for (var i = 0; i < voice.Length; i++)
        {
            var u = i / (float)voice.Length;
            // "m" -> "ee" -> "a" -> "oo": formants move from closed to open to rounded.
            var open = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            var first = 350f + 550f * open;
            var second = 2200f - 900f * u;
            var env = MathF.Min(1f, u / 0.08f) * MathF.Min(1f, (1f - u) / 0.25f);
            var x = voice[i];
            s.Buffer[i] = env * (f1.Process(x, first, 6f, s.SampleRate, FilterKind.BandPass)
                + 0.6f * f2.Process(x, second, 8f, s.SampleRate, FilterKind.BandPass)
                + 0.25f * f3.Process(x, 3300f, 8f, s.SampleRate, FilterKind.BandPass));
        }
        return s.Declick().Normalize(0.85f).ToClip(sad ? "meow_sad" : "meow");
    }

    /// <summary>A dog's bark: two short, gruff "wuf"s, a growly voice that jumps up and drops through an open vowel.</summary>
    public static AudioClip Bark(uint variant = 1)
    {
        var s = new Synth(0.55f, seed: 900 + variant);
        foreach (var (start, length, top) in new[] { (0f, 0.17f, 420f), (0.26f, 0.2f, 380f) })
        {
            var f1 = new Filter();
            var f2 = new Filter();
            var phase = 0.0;
            var from = (int)(start * s.SampleRate);
            var count = (int)(length * s.SampleRate);
            for (var i = 0; i < count && from + i < s.Length; i++)
            {
                var u = i / (float)count;
                // A quick jump to the top and a fall: the "w" opens into the "u" and closes on the "f".
                var pitch = top * (0.75f + 0.35f * MathF.Min(1f, u * 6f) - 0.45f * u);
                phase += pitch / s.SampleRate;
                phase -= Math.Floor(phase);
                var x = Synth.Saw((float)phase) * 0.8f + s.Noise() * 0.35f;
                var open = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.4f));
                var env = MathF.Min(1f, u / 0.04f) * MathF.Pow(1f - u, 1.6f);
                s.Buffer[from + i] += env * (f1.Process(x, 500f + 500f * open, 4f, s.SampleRate, FilterKind.BandPass)
                    + 0.5f * f2.Process(x, 1400f + 300f * open, 5f, s.SampleRate, FilterKind.BandPass));
            }
        }
        return s.Declick().Normalize(0.85f).ToClip("bark");
    }

    /// <summary>A short, soft interface click (the button sound).</summary>
    public static AudioClip Click()
    {
        var s = new Synth(0.06f, seed: 707);
        s.Tone(0f, 0.03f, _ => 1800f, Synth.Decay(0.025f, 0.8f, 0.0003f), Synth.Sine);
        var bp = new Filter();
        s.NoiseBurst(0f, 0.008f, Synth.Decay(0.008f, 0.6f, 0.0002f), (n, _) => bp.Process(n, 4000f, 2f, s.SampleRate, FilterKind.BandPass));
        return s.Declick(0.002f).Normalize(0.8f).ToClip("button_sound");
    }

    /// <summary>A coin picked up: two quick bright notes.</summary>
    public static AudioClip CoinChime()
    {
        var s = new Synth(0.5f, seed: 808);
        s.Tone(0f, 0.08f, _ => Synth.Note(83), Synth.Swell(0.002f, 0.06f, 0.02f, 0.5f), Synth.SoftSquare);
        s.Tone(0.07f, 0.42f, _ => Synth.Note(88), Synth.Decay(0.4f, 0.55f), Synth.SoftSquare);
        s.Tone(0.07f, 0.42f, _ => Synth.Note(100), Synth.Decay(0.25f, 0.12f), Synth.Sine);
        return s.Declick().Normalize().ToClip("coin");
    }

    /// <summary>A gem picked up: a shimmering bell arpeggio.</summary>
    public static AudioClip GemChime()
    {
        var s = new Synth(1.2f, seed: 909);
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.07f;
            var f = Synth.Note(notes[i]);
            var level = 0.5f - i * 0.06f;
            // A bell: the fundamental and two inharmonic partials that die away faster.
            s.Tone(start, 1.0f, t => f * (1f + 0.003f * MathF.Sin(t * 30f)), Synth.Decay(0.9f, level), Synth.Sine);
            s.Tone(start, 0.6f, _ => f * 2.76f, Synth.Decay(0.4f, level * 0.35f), Synth.Sine);
            s.Tone(start, 0.3f, _ => f * 5.4f, Synth.Decay(0.2f, level * 0.2f), Synth.Sine);
        }
        return s.Declick().Normalize().ToClip("gem");
    }

    /// <summary>Air rushing past (a jump, a swipe, a popup sliding in).</summary>
    public static AudioClip Whoosh()
    {
        var s = new Synth(0.55f, seed: 1001);
        var bp = new Filter();
        var total = s.Seconds;
        s.NoiseBurst(0f, total, t => MathF.Pow(MathF.Sin(MathF.PI * t / total), 2f),
            (n, t) => bp.Process(n, 350f + 1800f * MathF.Sin(MathF.PI * t / total), 1.8f, s.SampleRate, FilterKind.BandPass));
        return s.Declick().Normalize(0.8f).ToClip("whoosh");
    }

    /// <summary>A hob's flames and a hot pan: a steady hiss with fat crackles, made to loop.</summary>
    public static AudioClip Sizzle()
    {
        var s = new Synth(2f, seed: 1101);
        var total = s.Seconds;
        var hp = new Filter();
        // The hiss breathes twice per loop, so the loop point sits on the same swell as the start.
        s.NoiseBurst(0f, total, t => 0.3f + 0.08f * MathF.Sin(MathF.Tau * 2f * t / total),
            (n, _) => hp.Process(n, 2600f, 0.7f, s.SampleRate, FilterKind.HighPass));
        var bp = new Filter();
        for (var i = 0; i < 46; i++)
        {
            var start = s.Random(0f, total);
            var level = s.Random(0.3f, 1f);
            var centre = s.Random(1500f, 5000f);
            s.NoiseBurst(start, 0.02f, Synth.Decay(0.012f, level, 0.0005f), (n, _) => bp.Process(n, centre, 1.4f, s.SampleRate, FilterKind.BandPass), wrap: true);
        }
        return s.Normalize(0.6f).ToClip("sizzle");
    }

    // --- music ---------------------------------------------------------------------------------

    /// <summary>
    /// A short looping bed: pads over a four-chord progression, a plucked bass, soft drums and a
    /// pentatonic melody. The clip loops seamlessly (note tails wrap to the start).
    /// </summary>
    public static AudioClip MusicBed(MusicBedStyle style)
    {
        var beat = 60f / style.Tempo;
        var barLength = 4 * beat;
        var s = new Synth(style.Bars * barLength, seed: style.Seed);
        // I-vi-IV-V in major; i-VI-III-VII in minor (semitones from the root).
        int[][] chords = style.Minor
            ? [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]]
            : [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2]];
        int[] scale = style.Minor ? [0, 3, 5, 7, 10, 12, 15] : [0, 2, 4, 7, 9, 12, 14];

        for (var bar = 0; bar < style.Bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * barLength;
            // Pad: two detuned triangles per chord note.
            foreach (var n in chord)
            {
                var f = Synth.Note(style.RootNote + n);
                s.Tone(t0, barLength + 0.3f, _ => f, Synth.Swell(0.25f, barLength - 0.25f, 0.3f, 0.07f), Synth.Triangle, wrap: true);
                s.Tone(t0, barLength + 0.3f, _ => f * 1.004f, Synth.Swell(0.25f, barLength - 0.25f, 0.3f, 0.05f), Synth.Triangle, wrap: true);
            }
            // Bass on beats 1 and 3, with a passing note on the "and" of 4.
            var root = Synth.Note(style.RootNote - 24 + chord[0]);
            s.Tone(t0, beat * 1.5f, _ => root, Synth.Decay(beat * 1.5f, 0.3f, 0.004f), Synth.SoftSquare, wrap: true);
            s.Tone(t0 + 2 * beat, beat * 1.2f, _ => root, Synth.Decay(beat * 1.2f, 0.26f, 0.004f), Synth.SoftSquare, wrap: true);
            var passing = Synth.Note(style.RootNote - 24 + chord[0] + 7);
            s.Tone(t0 + 3.5f * beat, beat * 0.5f, _ => passing, Synth.Decay(beat * 0.5f, 0.2f, 0.004f), Synth.SoftSquare, wrap: true);

            for (var b = 0; b < 4; b++)
            {
                var tb = t0 + b * beat;
                // Kick on 1 and 3, a brushed snare on 2 and 4, closed hats on the eighths.
                if (b % 2 == 0) s.Tone(tb, 0.2f, t => 110f - 60f * MathF.Min(1f, t / 0.08f), Synth.Decay(0.18f, 0.35f, 0.001f), Synth.Sine, wrap: true);
                else
                {
                    var snare = new Filter();
                    s.NoiseBurst(tb, 0.16f, Synth.Decay(0.15f, 0.14f, 0.001f), (n, _) => snare.Process(n, 1800f, 0.9f, s.SampleRate, FilterKind.BandPass), wrap: true);
                }
                for (var e = 0; e < 2; e++)
                {
                    var hat = new Filter();
                    var th = tb + e * beat * (0.5f + (e == 1 ? style.Swing : 0f));
                    s.NoiseBurst(th, 0.04f, Synth.Decay(0.035f, e == 0 ? 0.06f : 0.04f, 0.0005f), (n, _) => hat.Process(n, 7000f, 0.7f, s.SampleRate, FilterKind.HighPass), wrap: true);
                }
            }
            // Melody: the second half of the loop answers the first with a variation.
            for (var step = 0; step < 8; step++)
            {
                if (s.Random(0f, 1f) < (bar % 2 == 0 ? 0.3f : 0.45f)) continue;
                var degree = (int)s.Random(0f, scale.Length - 0.01f);
                var midi = style.RootNote + 12 + scale[degree];
                var f = Synth.Note(midi);
                var start = t0 + step * beat * 0.5f + (step % 2 == 1 ? style.Swing * beat * 0.5f : 0f);
                var length = beat * (s.Random(0f, 1f) < 0.3f ? 1f : 0.5f);
                s.Tone(start, length + 0.15f, t => f * (1f + 0.004f * MathF.Sin(t * 35f)), Synth.Decay(length + 0.1f, 0.12f, 0.008f), Synth.Sine, wrap: true);
                s.Tone(start, length, _ => f * 2f, Synth.Decay(length, 0.03f, 0.008f), Synth.Sine, wrap: true);
            }
        }
        var clip = s.Normalize(0.8f).ToClip(style.Name);
        clip.LoadType = AudioClipLoadType.Streaming;
        return clip;
    }
}
