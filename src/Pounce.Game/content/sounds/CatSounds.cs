using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>The cat's own sounds besides the meows: crunching food and claws on fabric.</summary>
public static class CatSounds
{
    /// <summary>Three quick crunches of dry food.</summary>
    public static AudioClip Eat()
    {
        var s = new Synth(0.5f, seed: 1401);
        for (var i = 0; i < 3; i++)
        {
            var start = i * 0.15f + s.Random(0f, 0.02f);
            var bp = new Filter();
            s.NoiseBurst(start, 0.07f, Synth.Decay(0.05f, 0.8f - i * 0.15f, 0.001f), (n, _) => bp.Process(n, 2200f, 1.4f, s.SampleRate, FilterKind.BandPass));
            s.Tone(start, 0.04f, _ => 180f, Synth.Decay(0.03f, 0.25f), Synth.Sine);
        }
        return s.Declick().Normalize(0.75f).ToClip("eat");
    }

    /// <summary>Claws raked twice down a scratching post.</summary>
    public static AudioClip Scratch()
    {
        var s = new Synth(0.7f, seed: 1402);
        foreach (var start in new[] { 0f, 0.32f })
        {
            var bp = new Filter();
            s.NoiseBurst(start, 0.26f, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.26f)) * (0.6f + 0.4f * MathF.Sin(t * 190f)),
                (n, t) => bp.Process(n, 3000f - 2500f * t, 2f, s.SampleRate, FilterKind.BandPass));
        }
        return s.Declick().Normalize(0.7f).ToClip("scratch");
    }
}
