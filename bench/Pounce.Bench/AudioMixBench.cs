/*
 * Measures the frame cost of mixing many moving 3D sounds against a silent audio backend. Circler
 * moves the listener and the 64 looping emitters around the origin, so distances and directions
 * keep changing, while Stepper adds short one-shots on top. Run builds the scene, warms it up,
 * then times the frames and counts the device updates made during them.
 */
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>64 looping 3D sources circling a moving listener: the per-frame cost of the mix (fade, pan, device updates).</summary>
public sealed class AudioMixBench : IBenchScenario
{
    public string Name => "audio-mix-64-spatial";

    private sealed class Circler : Behaviour
    {
        public float Radius;
        public float Speed;
        public float Angle;

        protected override void Update()
        {
            // Speed is in radians per second, scaled by frame time, so the path does not depend on
            // frame rate.
            Angle += Speed * Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(Angle) * Radius, 0.5f, MathF.Sin(Angle) * Radius);
        }
    }

    private sealed class Stepper : Behaviour
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public int Every = 6;
        private int _frame;

        protected override void Update()
        {
            // Counts before testing, so the first sound comes on the sixth frame, not the first.
            // Every must not be zero.
            if (++_frame % Every == 0) Source!.PlayOneShot(Clip, 0.8f);
        }
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        var samples = new float[22050];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.3f;
        var hum = AudioClip.Create("hum", samples, 1, 22050);
        // The first 2205 of 22050 samples: a 0.1 s tick cut from the 1 s hum.
        var tick = AudioClip.Create("tick", samples.AsSpan(0, 2205), 1, 22050);
        var device = (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;
        device.MaxRecords = 0;
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            var ears = b.Create("Ears");
            ears.AddComponent<AudioListener>();
            var walker = ears.AddComponent<Circler>();
            walker.Radius = 2f;
            walker.Speed = 0.3f;
            for (var i = 0; i < 64; i++)
            {
                var go = b.Create("Emitter " + i);
                var s = go.AddComponent<AudioSource>();
                s.Clip = hum;
                s.Loop = true;
                s.SpatialBlend = 1f;
                s.MaxDistance = 40f;
                var c = go.AddComponent<Circler>();
                // Radii run from 1 to 26.2. With the listener 2 from the centre, the farthest gap
                // is 28.2, inside MaxDistance, so no emitter leaves range.
                c.Radius = 1f + i * 0.4f;
                c.Speed = 0.5f + (i % 7) * 0.1f;
                c.Angle = i;
            }
            var stepper = b.Create("Footsteps").AddComponent<Stepper>();
            stepper.Source = stepper.GameObject.AddComponent<AudioSource>();
            stepper.Source.PlayOnAwake = false;
            stepper.Source.SpatialBlend = 1f;
            stepper.Clip = tick;
        });
        host.Runtime.Scenes.LoadScene("bench");
        host.Step(240); // warm-up: starts, pools, JIT

        var frames = options.Quick ? 300 : 3000;
        // Read after the warm-up, so only updates from the measured frames enter the average.
        var updatesBefore = device.UpdateCount;
        var timing = FrameTiming.Measure(host, frames);
        return new Dictionary<string, object>
        {
            ["sources"] = 64,
            ["voices"] = host.Runtime.RequireModule<AudioModule>().ActiveVoiceCount,
            ["frames"] = frames,
            ["median_frame_ms"] = timing.MedianMs,
            ["p99_frame_ms"] = timing.P99Ms,
            ["device_updates_per_frame"] = Math.Round((device.UpdateCount - updatesBefore) / (double)frames, 1),
            ["bytes_per_frame"] = timing.BytesPerFrame,
        };
    }
}
