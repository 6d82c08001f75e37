/*
 * Builds a headless scene with a listener, a music source and a Player behaviour, then gives the
 * Player 64 emitters so that its Update refills the voices as the host steps. Run takes its
 * figures in order: frame timing and dropped voices come from that refill loop, and the cost of a
 * play call is measured afterwards in its own rounds. The Player's Requested count and the silent
 * backend's Plays list are the two sides of the dropped-voice figure.
 */
using DataModule;
using GameLogic.Audio;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// 64 overlapping 3D one-shots through the game's playback path plus one streamed music track: the frame
/// cost of the mix, the bytes one <see cref="AudioPlayback.PlayOneShot"/> allocates, and voices dropped
/// below the voice limit.
/// </summary>
public sealed class AudioOneShotBench : IBenchScenario
{
    public string Name => "audio-oneshots-64-music";

    private sealed class Player : Behaviour
    {
        /// <summary>
        /// Empty until Run assigns the 64 emitters after the scene has loaded; until then Update
        /// returns early and the module is not touched.
        /// </summary>
        public SoundEmitter[] Emitters = [];
        public AudioClip? Clip;
        public AudioModule? Module;
        public int Requested;
        private int _next;

        protected override void Update()
        {
            // Keeps 64 one-shots sounding over the music: a new one starts as soon as one ends.
            if (Emitters.Length == 0) return;
            // The extra one leaves room for the music voice: with 64 emitters the loop plays until
            // 65 voices are active.
            while (Module!.ActiveVoiceCount < Emitters.Length + 1)
            {
                // The post-increment and the modulo take the emitters in turn: play 63 uses
                // emitter 63 and play 64 is back at emitter 0.
                Emitters[_next++ % Emitters.Length].PlayOneShot(Clip, 0.8f);
                Requested++;
            }
        }
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        var samples = new float[22050];
        // One second of mono sound at 22050 Hz: a sine whose peak falls in a straight line from
        // 0.3 to almost zero.
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.07f) * 0.3f * (1f - i / (float)samples.Length);
        var chime = AudioClip.Create("chime", samples, 1, 22050);
        var music = Pounce.Game.Sounds.SoundLibrary.MusicBed(Pounce.Game.GameMusic.Core);
        var device = (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;
        // Plays.Count serves below as the number of voices started, so the record cap is lifted
        // before anything plays.
        device.MaxRecords = int.MaxValue;
        Player? player = null;
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            b.Create("Ears").AddComponent<AudioListener>();
            var musicSource = b.Create("Music").AddComponent<AudioSource>();
            musicSource.Loop = true;
            musicSource.Group = AudioGroup.Music;
            musicSource.PlayOnAwake = false;
            player = b.Create("Player").AddComponent<Player>();
            player.Clip = chime;
            player.Module = host.Runtime.RequireModule<AudioModule>();
        });
        host.Runtime.Scenes.LoadScene("bench");
        host.Step();
        var emitters = new SoundEmitter[64];
        for (var i = 0; i < emitters.Length; i++)
        {
            var target = new GameObject("Prop " + i).Transform;
            // The props lie on a spiral whose radius grows by 0.2 per prop, from 2 at prop 0 to
            // 14.6 at prop 63.
            target.Position = new Vector3(MathF.Cos(i) * (2f + i * 0.2f), 0.5f, MathF.Sin(i) * (2f + i * 0.2f));
            emitters[i] = new SoundEmitter(target, followTarget: true);
        }
        player!.Emitters = emitters;
        AudioPlayback.PlayMusic(GameObject.Find("Music")!.GetComponent<AudioSource>(), music);
        host.Step(240); // warm-up: voices pooled, JIT

        var frames = options.Quick ? 300 : 3000;
        var requestedBefore = player.Requested;
        var startedBefore = device.Plays.Count;
        var timing = FrameTiming.Measure(host, frames);
        // Both counts are taken as differences over the timed frames, which leaves the warm-up
        // out: 500 requests against 498 starts would give 2.
        var dropped = (player.Requested - requestedBefore) - (device.Plays.Count - startedBefore);

        // Allocation of the play call itself: a first round grows the voice pool, the second is measured.
        var voices = host.Runtime.RequireModule<AudioModule>().ActiveVoiceCount;
        device.MaxRecords = 0;
        const int calls = 100;
        double bytesPerPlay = 0;
        for (var round = 0; round < 2; round++)
        {
            foreach (var e in emitters) e.Source.Stop();
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // With 100 calls on 64 emitters, calls 64 to 99 go to emitters 0 to 35 a second time.
            for (var i = 0; i < calls; i++) AudioPlayback.PlayOneShot(emitters[i % emitters.Length].Source, chime, 0.5f);
            bytesPerPlay = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
        }

        return new Dictionary<string, object>
        {
            ["emitters"] = emitters.Length,
            ["voices"] = voices,
            ["voice_limit"] = AudioModule.MaxVoices,
            ["frames"] = frames,
            ["median_frame_ms"] = timing.MedianMs,
            ["p99_frame_ms"] = timing.P99Ms,
            ["bytes_per_frame"] = timing.BytesPerFrame,
            ["bytes_per_play_one_shot"] = bytesPerPlay,
            ["dropped_voices"] = dropped,
            ["music_on"] = GameSettings.Music,
        };
    }
}
