/*
 * Checks how play calls on audio sources become sounds, by way of mute switches, volumes, distance
 * and the listener. A test starts a TestHost, loads a scene, places speakers through small helpers
 * and then reads what reached the silent backend: Plays keeps a record of started sounds, while
 * ActiveCount, AudibleCount and VoicesOf show the voices it still holds. Sound time moves with
 * host.Step at 60 frames a second, so 30 steps stand for 0.5 s and lengths are checked by counting
 * frames. The later classes cover the listener and copied sources with the same approach.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Builds a mono sine clip, so its length in seconds is the sample count divided by the rate:
    /// 0.5 s at 8000 gives 4000 samples. The cast drops a fraction of a sample.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 8000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.2f) * 0.5f;
        return AudioClip.Create(name, samples, 1, rate);
    }

    /// <summary>
    /// The cast fails the test at once if the host runs on another backend, since the play records
    /// exist only on the silent one.
    /// </summary>
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    /// <summary>
    /// PlayOnAwake is turned off so that the only sounds in the records are those a test starts
    /// itself. A blend of 0 leaves position out of the mix, and 1 applies distance and pan in full.
    /// </summary>
    private static AudioSource Source(TestHost host, Vector3 position, float spatialBlend = 0f)
    {
        var go = host.Create("Speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = spatialBlend;
        return s;
    }

    /// <summary>
    /// Counted from the first knock, the second knock and the pop start at frame 6. The sounds end
    /// at frames 12 (pop), 30 and 36, and the checks fall at 14, 34 and 44, so a frame of rounding
    /// at an end does not upset the counts.
    /// </summary>
    [Fact]
    public void OneShotsOnOneSourceOverlapAndEachEndsAfterItsOwnLength()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        var knock = Tone("knock", 0.5f);
        source.PlayOneShot(knock);
        host.Step(6);
        source.PlayOneShot(knock, 0.5f);
        source.PlayOneShot(Tone("pop", 0.1f));

        var device = Device(host);
        Assert.Equal(3, device.Plays.Count);
        Assert.Equal(3, device.ActiveCount);
        // Volumes are listed in start order, and the middle 0.5 is the scale passed with the
        // second knock.
        Assert.Equal([1f, 0.5f, 1f], device.Plays.Select(p => p.Volume));
        Assert.True(source.IsPlaying);

        host.Step(8); // the pop (0.1 s) has ended, both knocks still sound
        Assert.Equal(2, device.ActiveCount);
        host.Step(20); // the first knock ended after 30 frames, the second one 6 frames later
        Assert.Equal(1, device.ActiveCount);
        host.Step(10);
        Assert.Equal(0, device.ActiveCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsTheOwnClipWhilePlayingAndStopEndsOneShotsToo()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        source.Clip = Tone("music", 2f);
        source.Loop = true;
        source.Play();
        host.Step(30);
        // Thirty frames are 0.5 s, and the range leaves three frames of slack on either side.
        Assert.InRange(source.Time, 0.45f, 0.55f);
        source.Play();
        Assert.Equal(0f, source.Time);
        source.PlayOneShot(Tone("meow", 1f));
        // Two voices, the music and the meow, show that the second Play replaced the running music
        // instead of adding a voice beside it.
        Assert.Equal(2, Device(host).ActiveCount);

        source.Stop();
        Assert.Equal(0, Device(host).ActiveCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWrapsItsTime()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        source.Clip = Tone("bed", 0.5f);
        source.Loop = true;
        source.Play();
        host.Step(45);
        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 s, which on a 0.5 s clip wraps to 0.25 s.
        Assert.InRange(source.Time, 0.2f, 0.3f);
        // One record after the wrap shows that looping goes on inside the same voice and is not a
        // new play.
        Assert.Single(Device(host).Plays);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOn()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        source.Clip = Tone("bed", 2f);
        source.Play();
        host.Step(12);
        source.Pause();
        // Read after Pause, so the comparison 30 frames later can be exact: a paused source must
        // not advance by even one frame.
        var held = source.Time;
        host.Step(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(held, source.Time);
        source.UnPause();
        host.Step(6);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > held);
    }

    [Fact]
    public void AMutedGroupPlaysNothingAndUnmutingBringsBackTheMusicButNotOldOneShots()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var music = Source(host, Vector3.Zero);
        music.Group = AudioGroup.Music;
        music.Clip = Tone("theme", 3f);
        music.Loop = true;
        var sfx = Source(host, Vector3.Zero);
        // The full name is needed because inside this namespace plain Audio means the namespace
        // Pounce.Engine.Tests.Audio, not the engine class.
        Pounce.Engine.Audio.SetMuted(AudioGroup.Music, true);
        Pounce.Engine.Audio.SetMuted(AudioGroup.Sounds, true);

        music.Play();
        sfx.PlayOneShot(Tone("thud", 0.2f));
        host.Step(3);
        var device = Device(host);
        // A muted looping clip may still hold a voice at volume 0, which lets it come back later,
        // while a muted one-shot must leave no record at all.
        Assert.All(device.Plays, p => Assert.Equal(0f, p.Volume));
        Assert.DoesNotContain(device.Plays, p => p.Clip == "thud");
        Assert.Equal(0, device.AudibleCount);

        Pounce.Engine.Audio.SetMuted(AudioGroup.Music, false);
        Pounce.Engine.Audio.SetMuted(AudioGroup.Sounds, false);
        // The step carries the unmuted gain to the running voice. Only 4 of the thud's 12 frames
        // have passed by now, so a thud that had merely been silenced would still be sounding and
        // would make the audible count 2.
        host.Step();
        Assert.Equal(1, device.AudibleCount);
        Assert.Equal(1f, device.VoicesOf("theme").Single().Gain);
    }

    [Fact]
    public void MasterAndGroupVolumesAndTheOneShotScaleMultiply()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        source.Volume = 0.5f;
        Pounce.Engine.Audio.MasterVolume = 0.8f;
        Pounce.Engine.Audio.SetGroupVolume(AudioGroup.Sounds, 0.5f);
        source.PlayOneShot(Tone("click", 0.2f), 0.5f);
        // Source 0.5, master 0.8, group 0.5 and one-shot scale 0.5 multiply to 0.1. The comparison
        // is to five decimals because the float product is not exact.
        Assert.Equal(0.1f, Device(host).Plays.Single().Volume, 5);
    }

    [Fact]
    public void SpatialSourcesFadeWithDistanceAndPanToTheListenersSide()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var ears = host.Create("Ears");
        ears.AddComponent<AudioListener>();
        var clip = Tone("splash", 1f);
        foreach (var d in new[] { 0.5f, 2f, 10f, 40f })
            Source(host, new Vector3(d, 0, 0), spatialBlend: 1f).PlayOneShot(clip);
        var volumes = Device(host).Plays.Select(p => p.Volume).ToArray();
        // The volume is 1 divided by the distance, held at 1 when nearer than one unit: 0.5 gives
        // 1, 2 gives 0.5, 10 gives 0.1 and 40 gives 0.025.
        Assert.Equal(1f, volumes[0]);
        Assert.Equal(0.5f, volumes[1], 4);
        Assert.Equal(0.1f, volumes[2], 4);
        Assert.Equal(0.025f, volumes[3], 4);
        // Pan depends on direction and not on distance, so the four speakers along positive x are
        // fully right.
        Assert.All(Device(host).Plays, p => Assert.Equal(1f, p.Pan, 4));

        var left = Source(host, new Vector3(-3, 0, 0), spatialBlend: 1f);
        left.PlayOneShot(clip);
        Assert.Equal(-1f, Device(host).Plays[^1].Pan, 4);
        var flat = Source(host, new Vector3(40, 0, 0), spatialBlend: 0f);
        flat.PlayOneShot(clip);
        // At 40 units a spatial source would be down to 0.025. With a blend of 0 it keeps full
        // volume and a centred pan.
        Assert.Equal(1f, Device(host).Plays[^1].Volume);
        Assert.Equal(0f, Device(host).Plays[^1].Pan);
    }

    /// <summary>
    /// Linear fading from distance 1 to 21 takes z = 1, 6, 11, 16, 21, 26, 31 to gains 1, 0.75,
    /// 0.5, 0.25, 0, 0, 0. For z = 6 that is (21 - 6) / 20.
    /// </summary>
    [Fact]
    public void APlayingSpatialSourceFadesAsItMovesAway()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        host.Create("Ears").AddComponent<AudioListener>();
        var source = Source(host, new Vector3(0, 0, 1), spatialBlend: 1f);
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MaxDistance = 21f;
        source.Clip = Tone("hum", 1f);
        source.Loop = true;
        source.Play();
        var gains = new List<float>();
        for (var z = 1; z <= 31; z += 5)
        {
            source.Transform.Position = new Vector3(0, 0, z);
            // The gain is read after a step because the step brings the new position to the voice
            // that is already playing.
            host.Step();
            gains.Add(Device(host).VoicesOf("hum").Single().Gain);
        }
        Assert.Equal(1f, gains[0]);
        Assert.Equal(0.75f, gains[1], 4);
        // Neighbouring gains are compared with >= because the last ones are equal at 0.
        Assert.True(gains.Zip(gains.Skip(1)).All(p => p.First >= p.Second));
        Assert.Equal(0f, gains[^1]);
    }

    /// <summary>
    /// With a near limit of 1 and a far limit of 100, the logarithmic curve is 1 / distance with
    /// the distance held between them, so 1000 counts as 100 and gives 0.01 and never reaches 0.
    /// The linear curve does reach 0, and 50.5 lies halfway: (100 - 50.5) / 99 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.01f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 200f, 0f)]
    public void AttenuationCurves(AudioRolloffMode mode, float distance, float expected)
        => Assert.Equal(expected, AudioModule.Attenuation(mode, distance, 1f, 100f), 4);

    [Fact]
    public void PlayOnAwakePlaysWhenEnabledAndDisablingStopsEverything()
    {
        using var host = new TestHost();
        var clip = Tone("ambience", 5f);
        AudioSource? source = null;
        host.LoadScene(b =>
        {
            // PlayOnAwake is left at its default here, since that default is what should start the
            // clip.
            source = b.Create("Ambience").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
        });
        // No step has run yet, so the start belongs to loading the scene and comes after the
        // callback has set the clip.
        Assert.True(source!.IsPlaying);
        source.PlayOneShot(Tone("pop", 1f));
        source.GameObject.SetActive(false);
        Assert.Equal(0, Device(host).ActiveCount);
        source.GameObject.SetActive(true);
        // Enabling again starts the source's own clip from PlayOnAwake. The pop was ended by the
        // disabling and does not return, hence one voice and not two.
        Assert.Equal(1, Device(host).ActiveCount);
    }

    [Fact]
    public void DestroyingTheSourceObjectEndsItsSounds()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        source.PlayOneShot(Tone("break", 2f));
        // The delay of 0.5 s is 30 frames, so the sound is alive at frame 20 and gone at frame 40.
        // The clip would last 120 frames, so it cannot have ended by itself.
        EngineObject.Destroy(source.GameObject, 0.5f);
        host.Step(20);
        Assert.Equal(1, Device(host).ActiveCount);
        host.Step(20);
        Assert.Equal(0, Device(host).ActiveCount);
    }

    [Fact]
    public void ADisabledSourceWarnsAndPlaysNothing()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var source = Source(host, Vector3.Zero);
        // Only the component is disabled and its object stays active, unlike in the SetActive
        // test.
        source.Enabled = false;
        source.PlayOneShot(Tone("x", 0.1f));
        host.Step();
        Assert.Empty(Device(host).Plays);
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("disabled audio source"));
    }

    [Fact]
    public void RecordsCarryTheFrameAndPosition()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        // Moves the frame count on before playing, so a record that left its frame at zero would
        // not match.
        host.Step(4);
        var source = Source(host, new Vector3(1, 2, 3));
        source.PlayOneShot(Tone("gem", 0.3f));
        var rec = Device(host).Plays.Single();
        Assert.Equal(new Vector3(1, 2, 3), rec.Position);
        // No step lies between the play and this check, so the record must be written during the
        // PlayOneShot call.
        Assert.Equal(host.Runtime.Time.FrameCount, rec.Frame);
        Assert.True(rec.OneShot);
    }
}

/// <summary>
/// Covers who hears and when hearing stops: an AudioListener, the main camera in its absence, and
/// the two kinds of pause. Speakers are fully spatial here, so volume and pan reveal where the ears
/// are.
/// </summary>
public class AudioListenerTests
{
    /// <summary>
    /// One second of zero samples is enough, because the tests read gains, pans and times and not
    /// the samples.
    /// </summary>
    private static AudioClip Clip() => AudioClip.Create("tone", new float[8000], 1, 8000);

    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    private static AudioSource Speaker(TestHost host, Vector3 at)
    {
        var go = host.Create("Speaker");
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        return s;
    }

    /// <summary>
    /// A one-shot's pan is taken from the listener's rotation at the moment of the call, so three
    /// shots without a step give three pans. The speaker is at the right first, at the left after a
    /// half turn, and on the front-back axis, so centred, after a quarter turn.
    /// </summary>
    [Fact]
    public void PanFollowsTheListenersFacing()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var ears = host.Create("Ears");
        ears.AddComponent<AudioListener>();
        var east = Speaker(host, new Vector3(4, 0, 0));
        east.PlayOneShot(Clip());
        ears.Transform.Rotation = Quaternion.Euler(0, 180, 0);
        east.PlayOneShot(Clip());
        ears.Transform.Rotation = Quaternion.Euler(0, -90, 0);
        east.PlayOneShot(Clip());
        var pans = Device(host).Plays.Select(p => p.Pan).ToArray();
        Assert.Equal(1f, pans[0], 3);
        Assert.Equal(-1f, pans[1], 3);
        Assert.Equal(0f, pans[2], 3);
    }

    [Fact]
    public void WithoutAListenerTheMainCameraHears()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var cam = host.Create("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 0, 0);
        Speaker(host, new Vector3(12, 0, 0)).PlayOneShot(Clip());
        // The camera is 2 units from the speaker, which gives 0.5. Measured from the world origin
        // the distance would be 12 and the volume about 0.083.
        Assert.Equal(0.5f, Device(host).Plays.Single().Volume, 4);
    }

    [Fact]
    public void SoundKeepsPlayingWhileTheGameIsPausedButNotWhenTheListenerPauses()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var s = Speaker(host, Vector3.Zero);
        s.SpatialBlend = 0f;
        s.Clip = AudioClip.Create("long", new float[16000], 1, 8000);
        s.Play();
        Time.TimeScale = 0f;
        host.Step(30);
        // Half a second passed although the time scale is 0, so playback follows unscaled time.
        Assert.InRange(s.Time, 0.45f, 0.55f);
        AudioListener.Pause = true;
        var held = s.Time;
        host.Step(30);
        Assert.Equal(held, s.Time);
        // Voice 1 is the only sound started in this host. It must still exist and be marked as
        // paused, which tells a listener pause from a stop.
        Assert.True(Device(host).TryGetVoice(1, out _, out var paused) && paused);
        // The switch is static and not tied to one listener, and clearing it lets the held voice
        // go on.
        AudioListener.Pause = false;
        host.Step();
        Assert.True(s.Time > held);
    }
}

/// <summary>
/// Instantiating a source carries over its settings while the voice stays with the source that
/// started it. PlayOnAwake is off, so a copy found playing could only have taken over the playback.
/// </summary>
public class AudioSourceCopyTests
{
    [Fact]
    public void CopiesKeepTheSettingsButNotThePlayback()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var clip = AudioClip.Create("hum", new float[8000], 1, 8000);
        var original = host.Create("Emitter").AddComponent<AudioSource>();
        original.PlayOnAwake = false;
        original.Clip = clip;
        original.Volume = 0.4f;
        original.Loop = true;
        original.SpatialBlend = 1f;
        original.Group = AudioGroup.Music;
        original.MaxDistance = 30f;
        original.Play();

        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        Assert.Equal((clip, 0.4f, true, 1f, AudioGroup.Music, 30f, false), (copy.Clip, copy.Volume, copy.Loop, copy.SpatialBlend, copy.Group, copy.MaxDistance, copy.PlayOnAwake));
        Assert.False(copy.IsPlaying);
        Assert.True(original.IsPlaying);
        // If both sources shared one voice, stopping the copy would silence the original as well.
        copy.Stop();
        Assert.True(original.IsPlaying);
    }
}
