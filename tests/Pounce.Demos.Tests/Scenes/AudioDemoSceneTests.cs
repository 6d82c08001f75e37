/*
 * Drives the audio demo scene with simulated keys and mouse and checks what it played. The silent
 * backend keeps a list of plays with clip, volume, group and loop flag, which stands in for
 * listening. Start loads the scene and steps two frames, so the music is already running when a
 * test begins. The settings are checked through the audio source, Preferences and Screen.
 */
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Sandbox;

public class AudioDemoSceneTests
{
    /// <summary>
    /// The cast holds only while the test host runs the silent backend; with another one it throws.
    /// </summary>
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(AudioDemoScene.Key);
        host.Step(2);
        return host;
    }

    [Fact]
    public void WalkingPlaysFootstepsTheCupboardKnocksAndMusicLoops()
    {
        using var host = Start();
        var cat = GameObject.Find("Player")!;
        var before = cat.Transform.Position;
        host.Input.Press(KeyCode.W);
        host.Step(120);
        host.Input.Release(KeyCode.W);

        Assert.True(Vector3.Distance(before, cat.Transform.Position) > 3f);
        var plays = Device(host).Plays;
        Assert.InRange(plays.Count(p => p.Clip.StartsWith("footstep")), 4, 7);
        // A volume strictly between 0 and 1 shows the knock was neither muted nor played at full
        // level.
        Assert.Contains(plays, p => p.Clip == "knock" && p.Volume > 0f && p.Volume < 1f);
        var music = Assert.Single(plays, p => p.Group == AudioGroup.Music);
        Assert.True(music.Loop);
        Assert.Equal("music_location", music.Clip);
    }

    [Fact]
    public void TheSettingsPanelSwitchesMusicSoundsResolutionAndFullScreen()
    {
        using var host = Start();
        var music = GameObject.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);

        host.Input.Press(KeyCode.M);
        host.Step();
        host.Input.Release(KeyCode.M);
        Assert.False(music.IsPlaying);
        // The choice must also be stored, as the text "0" for music switched off.
        Assert.Equal("0", Preferences.GetString(AudioDemoKit.MusicKey));

        host.Input.Press(KeyCode.N);
        host.Step();
        host.Input.Release(KeyCode.N);
        // The list keeps plays from before the sounds were switched off, so only entries after
        // this count are examined.
        var count = Device(host).Plays.Count;
        host.Input.Press(KeyCode.Alpha1);
        // Alpha1 stays held for these 200 frames, and neither a coin nor a knock may be added in
        // that time.
        host.Step(200);
        Assert.DoesNotContain(Device(host).Plays.Skip(count), p => p.Clip == "coin" || p.Clip == "knock");

        host.Input.Press(KeyCode.R);
        host.Step();
        host.Input.Release(KeyCode.R);
        Assert.Equal((1366, 768), (Screen.Width, Screen.Height));

        host.Input.Press(KeyCode.F);
        host.Step();
        Assert.Equal(FullScreenMode.FullScreenWindow, Screen.FullScreenMode);
    }

    [Fact]
    public void ClickingAPanelRowActsLikeItsKey()
    {
        using var host = Start();
        // Row 1 (music) sits 16 + 26..52 pixels from the top of a 720-pixel screen.
        host.Input.MousePosition = new Vector2(60, 720 - 16 - 26 - 10);
        // Mouse Y counts up from the bottom: the 668 set above is 52 pixels from the top, 10 below
        // the row's upper edge at 42.
        host.Input.PressMouse(0);
        host.Step();
        Assert.False(GameObject.Find("Music")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Contains(Device(host).Plays, p => p.Clip == "button_sound");
    }
}
