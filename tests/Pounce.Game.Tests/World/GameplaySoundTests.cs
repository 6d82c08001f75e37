/*
 * Checks which clips are played, and how loud, by reading the plays that a silent audio backend
 * records. Tests of the apartment and the menus run on a host with the game's content, and single
 * components are tried on hand-built objects in an empty scene. Device, Clip and Count are the
 * shared helpers, and LoadApartment has to finish before a location's sounds can be expected.
 * Plays pile up for as long as a host lives, so tests that visit twice expect running totals.
 */
using DataModule;
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>The location's gameplay effects, the setting-driven sources and the small sound components.</summary>
public sealed class GameplaySoundTests
{
    /// <summary>
    /// The cast holds only for hosts whose audio module runs on the silent backend; any other
    /// backend makes it throw.
    /// </summary>
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    /// <summary>
    /// 2205 samples at 22050 per second are 0.1 s of silence. Plays are looked up by clip name, so
    /// the samples don't matter.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 1, 22050);

    private static void LoadApartment(TestHost host)
    {
        host.Runtime.Scenes.LoadScene(Locations.ApartmentLocation.Key);
        // The active scene alone doesn't show that the location's sounds are ready, so the wait
        // also asks for the factory's Effects.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == Locations.ApartmentLocation.Key
            && EngineObject.FindObjectOfType<IndependentAudioFactory>()?.Effects is not null, "apartment started");
        host.Step(2);
    }

    private static int Count(TestHost host, string clip) => Device(host).Plays.Count(p => p.Clip == clip);

    [Fact]
    public void A_combo_reward_sounds_once_on_the_independent_listener_and_a_second_visit_does_not_double_it()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // Both visits share one host. If a subscription from the first visit survived, the second
        // would add two plays and the total would be 3, not 2.
        for (var visit = 1; visit <= 2; visit++)
        {
            LoadApartment(host);
            var view = Dependencies.Load<ComboViewContainer>()!.view!;
            var shown = 0;
            // The view is loaded anew on each visit, and so is the handler that tells when the
            // reward has been shown.
            view.ComboShown += _ => shown++;
            view.ShowComboPoints("Tidy Up", 150);
            host.StepUntil(() => shown == 1, "combo reward shown");
            // One more step gives a sound started by the same event time to reach the recorded
            // plays.
            host.Step();
            Assert.Equal(visit, Count(host, "combo_completed"));
            var play = Device(host).Plays.Last(p => p.Clip == "combo_completed");
            // A pan of 0 is the centre, as expected of a sound played at the listener and not at a
            // place in the room.
            Assert.Equal(0f, play.Pan, 3);
            Assert.NotNull(GameObject.Find(GameplaySoundEffects.ListenerName + SoundEmitter.ObjectSuffix));
        }
    }

    [Fact]
    public void A_time_challenge_sounds_its_last_seconds_and_end_once_each_on_the_listener_on_every_visit()
    {
        using var host = GameTestHost.CreateWithGameContent();
        for (var visit = 1; visit <= 2; visit++)
        {
            LoadApartment(host);
            var game = Dependencies.Load<GameLogic.Session.GameController>()!;
            var challenge = game.TimeChallenge!;
            game.StartTimeChallenge(6f);
            // The limit of 1800 steps is 30 s at 60 steps a second, ample for a challenge of 6 s.
            host.StepUntil(() => !challenge.IsRunning, "challenge over", 60 * 30);
            host.Step();
            Assert.Equal(visit, Count(host, "challenge_last_seconds"));
            Assert.Equal(visit, Count(host, "challenge_finish"));
            Assert.Equal(0f, Device(host).Plays.Last(p => p.Clip == "challenge_finish").Pan, 3);
        }
    }

    [Fact]
    public void Independent_sounds_are_heard_through_the_listener_in_a_location_and_not_elsewhere()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // An empty scene has no location listener, so the independent sound below has nothing to
        // play through.
        host.LoadScene(_ => { });
        var elsewhere = new GameObject("Widget").AddComponent<SoundComponent>();
        elsewhere.clip = Clip("chirp");
        elsewhere.volume = 0.5f;
        elsewhere.playIndependently = true;
        host.Step();
        elsewhere.Play();
        Assert.Equal(0, Count(host, "chirp"));

        LoadApartment(host);
        var go = new GameObject("Widget");
        // The volume of its plays is fixed when the component wakes.
        go.SetActive(false);
        var widget = go.AddComponent<SoundComponent>();
        widget.clip = Clip("chirp");
        widget.volume = 0.5f;
        widget.playIndependently = true;
        go.SetActive(true);
        widget.Play();
        // Single also shows that the earlier play in the empty scene was dropped, not held back
        // until a listener appeared.
        Assert.Equal(0.5f, Device(host).Plays.Single(p => p.Clip == "chirp").Volume, 3);
    }

    /// <summary>
    /// In the first row the clip's name decides: "button_sound" is heard at 0.3 although 0.9 is
    /// set. Any other name keeps the volume it was given.
    /// </summary>
    [Theory]
    [InlineData("button_sound", 0.9f, 0.3f)]
    [InlineData("chirp", 0.9f, 0.9f)]
    public void A_button_plays_its_clip_on_click_the_interface_click_always_at_0_3(string clip, float volume, float heard)
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var go = new GameObject("Button");
        var source = go.AddComponent<AudioSource>();
        var button = go.AddComponent<Button>();
        // The object is inactive while the sound is added and set up, so the component wakes with
        // its clip and volume in place.
        go.SetActive(false);
        var sound = go.AddComponent<ButtonSound>();
        sound.clip = Clip(clip);
        sound.volume = volume;
        go.SetActive(true);
        button.OnClick.Invoke();
        Assert.Equal(heard, Device(host).Plays.Single().Volume, 3);
        // The test never assigns the source; the component has found the one on its own object.
        Assert.Same(source, sound.source);
    }

    [Fact]
    public void Every_button_of_the_apartments_screens_clicks_on_the_screens_own_source()
    {
        using var host = GameTestHost.CreateWithGameContent();
        LoadApartment(host);
        // Inactive buttons are included because many screens are not shown yet when the apartment
        // has loaded.
        var buttons = EngineObject.FindObjectsOfType<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.GetComponent<ButtonSound>() is not null, b.Name + " has no click"));

        // The in-play screens show once the intro has played.
        host.StepUntil(() => EngineObject.FindObjectsOfType<Button>().Any(b => b.IsActiveAndEnabled && b.IsInteractable()), "a button on screen");
        // Runs the same query as the wait, which guarantees that at least one button matches.
        var button = EngineObject.FindObjectsOfType<Button>().First(b => b.IsActiveAndEnabled && b.IsInteractable());
        button.OnClick.Invoke();
        var click = Device(host).Plays.Last(p => p.Clip == SoundComponent.ButtonSoundName);
        Assert.Equal(SoundComponent.ButtonSoundVolume, click.Volume, 3);
        // A click without an audio source would leave this warning, so its absence shows that the
        // screen has one.
        Assert.DoesNotContain(AudioPlayback.MissingSourceWarning, host.Warnings());
    }

    [Theory]
    [InlineData(Pounce.Game.Menus.HomeScene.Key)]
    [InlineData(Pounce.Game.Menus.LobbyScene.Key)]
    public void Every_button_of_the_menus_has_its_click(string scene)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(scene);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == scene, scene + " active");
        // The scene being active is not taken as enough; three more steps let the menu finish
        // building its buttons.
        host.Step(3);
        var buttons = EngineObject.FindObjectsOfType<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.GetComponent<ButtonSound>() is not null, b.Name + " has no click"));
    }

    [Fact]
    public void A_slider_sounds_on_every_value_change()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var go = new GameObject("Slider");
        go.AddComponent<AudioSource>();
        var slider = go.AddComponent<Slider>();
        go.SetActive(false);
        go.AddComponent<SliderSound>().clip = Clip("button_sound");
        go.SetActive(true);
        // 0.2 and then 0.6 are two changes of value, so two plays are expected, with no steps in
        // between.
        slider.Value = 0.2f;
        slider.Value = 0.6f;
        Assert.Equal(2, Device(host).Plays.Count(p => p.Clip == "button_sound"));
    }

    [Fact]
    public void Animation_sounds_are_found_by_name_a_duplicate_plays_the_first_and_an_unknown_name_warns_once()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var go = new GameObject("Door");
        var source = go.AddComponent<AudioSource>();
        go.SetActive(false);
        var sounds = go.AddComponent<AnimationSound>();
        sounds.audioSource = source;
        // The two clips share a name but differ in length, 0.1 s against 0.2 s, which makes them a
        // true duplicate and not one clip listed twice.
        var first = AudioClip.Create("creak", new float[2205], 1, 22050);
        var second = AudioClip.Create("creak", new float[4410], 1, 22050);
        sounds.clips = [first, second, Clip("slam")];
        go.SetActive(true);

        sounds.OnPlaySound("creak");
        sounds.OnPlaySound("slam");
        sounds.OnPlaySound("squeak");
        // Asked for twice on purpose: the unknown name may warn only the first time.
        sounds.OnPlaySound("squeak");
        Assert.Equal(["creak", "slam"], Device(host).Plays.Select(p => p.Clip));
        Assert.Single(host.Warnings(), w => w.Contains("squeak", StringComparison.Ordinal));
        // The duplicate name is reported once as an error, apart from the warning for the unknown
        // name.
        Assert.Single(host.LogLines.Lines, l => l.Type == LogType.Error && l.Message.Contains("creak", StringComparison.Ordinal));
    }

    [Fact]
    public void A_setting_driven_source_starts_and_stops_with_its_toggle_while_enabled()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var hum = new GameObject("Washer");
        var source = hum.AddComponent<AudioSource>();
        source.Clip = Clip("hum");
        source.Loop = true;
        // Inactive until the source and the type are set, since the controller starts the source
        // when it is enabled.
        hum.SetActive(false);
        var controller = hum.AddComponent<AudioSettingController>();
        controller.audioSource = source;
        controller.audioType = AudioSettingType.Sound;
        hum.SetActive(true);
        host.Step();
        Assert.True(source.IsPlaying);

        GameSettings.SetSound(false);
        // No step lies between the setting and the check, so the change has to reach the source at
        // once.
        Assert.False(source.IsPlaying);
        GameSettings.SetSound(true);
        Assert.True(source.IsPlaying);
        // The music toggle does not govern a sound source; a disabled controller leaves its source alone.
        GameSettings.SetMusic(false);
        Assert.True(source.IsPlaying);
        GameSettings.SetMusic(true);
        controller.Enabled = false;
        GameSettings.SetSound(false);
        Assert.True(source.IsPlaying);
        // The settings are static, so they are switched back on for whatever runs next.
        GameSettings.SetSound(true);
    }

    [Fact]
    public void The_cats_skin_sounds_play_on_its_source_and_follow_a_new_parent()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var body = new GameObject("Body");
        var bodySource = body.AddComponent<AudioSource>();
        var skin = new GameObject("Skin");
        // The skin has no audio source of its own, so it has to take the one on its parent.
        skin.Transform.SetParent(body.Transform, false);
        var sounds = skin.AddComponent<CharacterSoundController>();
        sounds.sounds = new SkinSounds { eat = Clip("eat"), jump = Clip("jump"), waterSplash = Clip("splash"), purr = Clip("purr"), scratchThemselves = Clip("scratch") };
        host.Step();
        Assert.Same(bodySource, sounds.Source);

        sounds.PlayEatSound();
        sounds.PlayScratch();
        sounds.PlayPurr();
        sounds.PlayWaterSplash();
        // PlayPurr was called third but adds no play here; the splash follows straight after the
        // scratch.
        Assert.Equal(["eat", "scratch", "splash"], Device(host).Plays.Select(p => p.Clip));
        Assert.Equal(0.2f, Device(host).Plays.Last().Volume, 3);

        var other = new GameObject("Other Body");
        var otherSource = other.AddComponent<AudioSource>();
        // Again no step in between: Source has to give the new parent's source right after the
        // move.
        skin.Transform.SetParent(other.Transform, false);
        Assert.Same(otherSource, sounds.Source);
    }
}
