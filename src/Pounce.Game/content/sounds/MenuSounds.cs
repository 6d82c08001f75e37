using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>The menu music: two short looping tunes, a lazy one for home and a brighter one for the lobby.</summary>
public static class MenuSounds
{
    public const string HomeTrackKey = "sounds/menu_home";
    public const string LobbyTrackKey = "sounds/menu_lobby";

    public static void Register(ContentCatalog catalog)
    {
        if (!catalog.Contains(HomeTrackKey)) catalog.RegisterAsset(HomeTrackKey, () => Track("menu_home", 92f, [60, 57, 53, 55], 3101), builtIn: true);
        if (!catalog.Contains(LobbyTrackKey)) catalog.RegisterAsset(LobbyTrackKey, () => Track("menu_lobby", 112f, [62, 59, 55, 57], 3102), builtIn: true);
    }

    /// <summary>Four bars, one chord each (root, third, fifth arpeggiated over a soft bass), ending where it began so it loops.</summary>
    public static AudioClip Track(string name, float bpm, int[] roots, uint seed)
    {
        var beat = 60f / bpm;
        var bar = beat * 4f;
        var s = new Synth(bar * roots.Length, seed: seed);
        for (var b = 0; b < roots.Length; b++)
        {
            var root = roots[b];
            var minor = b % 2 == 1;
            int[] chord = [root, root + (minor ? 3 : 4), root + 7, root + 12];
            var start = b * bar;
            s.Tone(start, bar, _ => Synth.Note(root - 24), Synth.Swell(0.05f, bar * 0.7f, bar * 0.25f, 0.5f), Synth.Sine);
            for (var step = 0; step < 8; step++)
            {
                var note = chord[(step * 3) % chord.Length] + (step >= 4 ? 12 : 0);
                var t = start + step * beat * 0.5f;
                s.Tone(t, beat * 1.4f, _ => Synth.Note(note), Synth.Decay(0.35f, 0.28f, 0.01f), Synth.Triangle, wrap: true);
            }
        }
        return s.Declick().Normalize(0.55f).ToClip(name);
    }
}
