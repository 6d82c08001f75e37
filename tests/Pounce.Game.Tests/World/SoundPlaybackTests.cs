/*
 * Checks which sounds reach the audio device and which end as a warning instead. Each test starts
 * a host through Host, sends silent clips through AudioPlayback or a SoundEmitter, and then reads
 * the plays recorded by the host's SilentAudioBackend and the texts the host logged. The sound and
 * music switches are set through static calls on GameSettings, so a test that turns one off turns
 * it on again as its last step. Scene loads and frame steps come before a check wherever an
 * emitter or its parent has to be gone first.
 */
using DataModule;
using GameLogic.Audio;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>The one road of the game's sounds: checks, the player's settings and the emitters.</summary>
public sealed class SoundPlaybackTests
{
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    /// <summary>
    /// 2205 samples at 22050 per second on one channel make 0.1 s of silence. The tests tell clips
    /// apart by name and never by content.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 1, 22050);

    private static TestHost Host()
    {
        var host = new TestHost();
        host.LoadScene(_ => { });
        return host;
    }

    [Fact]
    public void One_shots_play_with_their_volumes_and_are_skipped_silently_while_sound_is_off()
    {
        using var host = Host();
        var emitter = new SoundEmitter("Panel");
        AudioPlayback.PlayOneShot(emitter.Source, Clip("tick"), 0.5f);
        Assert.Equal(0.5f, Device(host).Plays.Single().Volume, 3);

        GameSettings.SetSound(false);
        AudioPlayback.PlayOneShot(emitter.Source, Clip("tick"), 1f);
        // Still the single play from before: with sound off the call adds neither a play nor a
        // warning.
        Assert.Single(Device(host).Plays);
        Assert.Empty(host.Warnings());

        // The source and clip checks come before the setting.
        AudioPlayback.PlayOneShot(emitter.Source, null, 1f);
        Assert.Contains(AudioPlayback.MissingClipWarning("Panel" + SoundEmitter.ObjectSuffix), host.Warnings());
        GameSettings.SetSound(true);
    }

    [Fact]
    public void Overlapping_one_shots_on_one_source_all_play()
    {
        using var host = Host();
        var emitter = new SoundEmitter("Overlap");
        emitter.PlayOneShot(Clip("knock"), 1f);
        emitter.PlayOneShot(Clip("knock"), 0.8f);
        emitter.PlayOneShot(Clip("break"), 0.3f);
        // One frame only, because the clips last just 0.1 s and all three must still be sounding
        // when ActiveCount is read.
        host.Step();
        Assert.Equal(3, Device(host).Plays.Count);
        Assert.Equal(3, Device(host).ActiveCount);
    }

    [Fact]
    public void Missing_sources_and_clips_warn_with_the_exact_texts_and_play_nothing()
    {
        using var host = Host();
        var emitter = new SoundEmitter("Hitable");
        AudioPlayback.PlayOneShot(null, Clip("x"), 1f);
        AudioPlayback.PlayOneShot(emitter.Source, null, 1f);
        // The later play has to find its source gone, so the destroy is followed by a step. The
        // emitter then gives the same warning as a null source.
        emitter.Destroy();
        host.Step();
        emitter.PlayOneShot(Clip("x"), 1f);

        Assert.Empty(Device(host).Plays);
        Assert.Equal(
        [
            "AudioSource you are trying to play on is null!",
            "Audio\u0421lip you are trying to play on 'Hitable-AudioSource' source is null!",
            "AudioSource you are trying to play on is null!",
        ], host.Warnings());
        // Index 5 follows the five letters of "Audio". The character there is the Cyrillic capital
        // Es, which looks like a Latin C, so retyping the text by eye would break the exact match.
        Assert.Equal('\u0421', AudioPlayback.MissingClipWarning("x")[5]);
    }

    [Fact]
    public void Music_plays_from_the_start_while_on_and_stops_a_playing_source_when_off()
    {
        using var host = Host();
        var source = new SoundEmitter("Music").Source;
        source.Loop = true;
        AudioPlayback.PlayMusic(source, Clip("bed"));
        Assert.True(source.IsPlaying);

        GameSettings.SetMusic(false);
        AudioPlayback.PlayMusic(source, Clip("bed"));
        Assert.False(source.IsPlaying);
        // The first call with music off stops the playing source; this second one shows that a
        // stopped source is not started either.
        AudioPlayback.PlayMusic(source, Clip("bed"));
        Assert.False(source.IsPlaying);
        GameSettings.SetMusic(true);
    }

    [Fact]
    public void Emitters_sit_under_the_Audio_object_in_2D_at_the_origin_or_3D_at_their_target()
    {
        using var host = Host();
        var target = host.Create("Vase");
        target.Transform.Position = new Vector3(2f, 1f, -3f);
        var flat = new SoundEmitter("LocationView");
        var following = new SoundEmitter(target.Transform, followTarget: true);
        var fixedOne = new SoundEmitter(target.Transform, followTarget: false);

        Assert.Equal(0f, flat.Source.SpatialBlend);
        Assert.Equal(Vector3.Zero, flat.Source.Transform.Position);
        Assert.False(flat.Source.PlayOnAwake);
        Assert.Equal("Vase-AudioSource", following.Source.GameObject.Name);
        Assert.Equal(1f, following.Source.SpatialBlend);
        Assert.Equal(SoundEmitter.RootName, following.Source.Transform.Parent!.GameObject.Name);
        Assert.Same(flat.Source.Transform.Parent, following.Source.Transform.Parent);

        // No frame runs between this move and the position checks, so the following source cannot
        // owe its new place to a per-frame update. The fixed one keeps the position its target had
        // at construction.
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        following.PlayOneShot(Clip("knock"), 1f);
        fixedOne.PlayOneShot(Clip("knock"), 1f);
        Assert.Equal(new Vector3(5f, 0f, 0f), following.Source.Transform.Position);
        Assert.Equal(new Vector3(2f, 1f, -3f), fixedOne.Source.Transform.Position);
    }

    [Fact]
    public void A_scene_load_takes_the_Audio_object_with_it_and_the_next_emitter_makes_a_new_one()
    {
        using var host = Host();
        var old = new SoundEmitter("Before");
        var oldRoot = SoundEmitter.Root();
        host.LoadScene(_ => { });
        host.Step();
        Assert.False(oldRoot.IsAlive());

        // The old emitter's source went with the scene. Playing through it must end in a warning,
        // and destroying it again must not throw.
        old.PlayOneShot(Clip("x"), 1f);
        old.Destroy();
        var next = new SoundEmitter("After");
        Assert.True(next.Source.Transform.Parent.IsAlive());
        Assert.NotSame(oldRoot, next.Source.Transform.Parent);
        Assert.Contains(AudioPlayback.MissingSourceWarning, host.Warnings());
    }

    [Fact]
    public void DestroyAfter_lets_a_sound_just_started_play_until_the_delay_ends()
    {
        using var host = Host();
        var emitter = new SoundEmitter("Intro");
        // 22050 * 3 samples last 3 s, longer than the 2 s delay, so the sound cannot have ended by
        // itself before the emitter goes.
        emitter.PlayOneShot(AudioClip.Create("end", new float[22050 * 3], 1, 22050), 1f);
        emitter.DestroyAfter(2f);
        host.Step(60);
        Assert.True(emitter.Source.IsAlive());
        Assert.True(emitter.Source.IsPlaying);
        host.StepUntil(() => !emitter.Source.IsAlive(), "the emitter was destroyed", 200);
        Assert.InRange(Time.TimeSinceStart, 1.9f, 2.2f);
    }
}
