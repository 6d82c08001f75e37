using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>The apartment's usable objects: a washing machine's door and drum, a robot vacuum, a record player, a wind-up mouse and a bath mat.</summary>
public static class InteractionSounds
{
    /// <summary>A door latch: a dull clunk with a click on top.</summary>
    public static AudioClip Door(string name, float pitch)
    {
        var s = new Synth(0.35f, seed: 1501);
        s.Tone(0f, 0.2f, t => 90f * pitch - 120f * t, Synth.Decay(0.15f, 0.9f), Synth.Sine);
        var hp = new Filter();
        s.NoiseBurst(0f, 0.05f, Synth.Decay(0.03f, 0.6f), (n, _) => hp.Process(n, 2500f * pitch, 1f, s.SampleRate, FilterKind.HighPass));
        return s.Declick().Normalize(0.8f).ToClip(name);
    }

    /// <summary>The drum winding up to a whirring spin and slowing down again.</summary>
    public static AudioClip Spin()
    {
        const float length = 4f;
        var s = new Synth(length, seed: 1502);
        static float Speed(float t) => MathF.Min(1f, t / 0.8f) * MathF.Min(1f, (length - t) / 0.8f);
        s.Tone(0f, length, t => 55f + 95f * Speed(t), t => 0.5f * (0.2f + Speed(t)), Synth.SoftSquare);
        var bp = new Filter();
        s.NoiseBurst(0f, length, t => 0.5f * Speed(t) * (0.7f + 0.3f * MathF.Sin(t * MathF.Tau * 3f)),
            (n, t) => bp.Process(n, 500f + 900f * Speed(t), 1.5f, s.SampleRate, FilterKind.BandPass));
        return s.Declick(0.05f).Normalize(0.7f).ToClip("spin");
    }

    /// <summary>The machine's end-of-cycle chime.</summary>
    public static AudioClip Ding()
    {
        var s = new Synth(1.1f, seed: 1503);
        s.Tone(0f, 1f, _ => Synth.Note(84), Synth.Decay(0.9f, 0.6f), Synth.Sine);
        s.Tone(0.16f, 0.9f, _ => Synth.Note(79), Synth.Decay(0.8f, 0.5f), Synth.Sine);
        return s.Declick().Normalize(0.7f).ToClip("ding");
    }

    /// <summary>The robot vacuum powering up: a rising beep pair and a motor coming to speed.</summary>
    public static AudioClip VacuumStart()
    {
        var s = new Synth(0.8f, seed: 1504);
        s.Tone(0f, 0.09f, _ => Synth.Note(81), Synth.Decay(0.08f, 0.4f), Synth.Triangle);
        s.Tone(0.11f, 0.12f, _ => Synth.Note(88), Synth.Decay(0.1f, 0.4f), Synth.Triangle);
        s.Tone(0.2f, 0.6f, t => 120f + 300f * t, Synth.Swell(0.3f, 0.2f, 0.1f, 0.3f), Synth.Saw);
        return s.Declick().Normalize(0.75f).ToClip("vacuum_start");
    }

    /// <summary>The vacuum's steady hum and brush rattle while it drives.</summary>
    public static AudioClip VacuumHum()
    {
        const float length = 7f;
        var s = new Synth(length, seed: 1505);
        s.Tone(0f, length, t => 210f + 6f * MathF.Sin(t * 5f), Synth.Swell(0.2f, length - 0.7f, 0.5f, 0.25f), Synth.Saw);
        var bp = new Filter();
        s.NoiseBurst(0f, length, Synth.Swell(0.2f, length - 0.7f, 0.5f, 0.5f), (n, _) => bp.Process(n, 1800f, 0.8f, s.SampleRate, FilterKind.BandPass));
        return s.Declick(0.05f).Normalize(0.55f).ToClip("vacuum_hum");
    }

    /// <summary>A lazy lounge tune off the record, with a little crackle.</summary>
    public static AudioClip Record()
    {
        const float length = 8.5f;
        var s = new Synth(length, seed: 1506);
        int[] melody = [67, 71, 74, 72, 71, 69, 67, 64, 66, 69, 72, 71, 69, 67, 66, 67];
        int[] bass = [43, 40, 36, 38];
        var beat = 0.5f;
        for (var i = 0; i < melody.Length; i++)
        {
            var f = Synth.Note(melody[i]);
            s.Tone(i * beat, beat * 0.95f, t => f * (1f + 0.004f * MathF.Sin(t * 30f)), Synth.Decay(beat * 1.4f, 0.35f), Synth.Triangle);
        }
        for (var bar = 0; bar < 4; bar++)
        {
            var f = Synth.Note(bass[bar]);
            for (var b = 0; b < 4; b++) s.Tone(bar * 2f + b * beat, beat * 0.9f, _ => f, Synth.Decay(0.4f, 0.35f), Synth.Sine);
        }
        var hp = new Filter();
        s.NoiseBurst(0f, length, t => s.Random(0f, 1f) > 0.9985f ? 0.5f : 0.02f, (n, _) => hp.Process(n, 3000f, 0.7f, s.SampleRate, FilterKind.HighPass));
        return s.Declick(0.05f).Normalize(0.6f).ToClip("record");
    }

    /// <summary>The wind-up mouse's squeak.</summary>
    public static AudioClip Squeak()
    {
        var s = new Synth(0.3f, seed: 1507);
        s.Tone(0f, 0.12f, t => 2400f + 1800f * t * 8f, Synth.Decay(0.1f, 0.5f), Synth.Sine);
        s.Tone(0.14f, 0.12f, t => 2600f + 1200f * t * 8f, Synth.Decay(0.1f, 0.4f), Synth.Sine);
        return s.Declick().Normalize(0.6f).ToClip("squeak");
    }

    /// <summary>The clockwork ticking as the mouse runs.</summary>
    public static AudioClip Clockwork()
    {
        const float length = 5.5f;
        var s = new Synth(length, seed: 1508);
        for (var t = 0f; t < length; t += 0.09f)
        {
            var hp = new Filter();
            s.NoiseBurst(t, 0.012f, Synth.Decay(0.01f, 0.4f), (n, _) => hp.Process(n, 4000f, 1.2f, s.SampleRate, FilterKind.HighPass));
        }
        return s.Declick().Normalize(0.5f).ToClip("clockwork");
    }

    /// <summary>A bath mat scooting over the tiles.</summary>
    public static AudioClip Swish()
    {
        var s = new Synth(1.3f, seed: 1509);
        var bp = new Filter();
        s.NoiseBurst(0f, 1.2f, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.2f)) * 0.7f, (n, t) => bp.Process(n, 900f + 600f * t, 1.2f, s.SampleRate, FilterKind.BandPass));
        return s.Declick().Normalize(0.6f).ToClip("swish");
    }
}
