/*
 * Drives the console through simulated keys, clicks and drags in real scenes and reads its state
 * back. ConsoleFixture supplies the host, the opened console and the lookup of its parts. The
 * container is reached through a static Instance, which is there once a scene has opened and stays
 * null when the build's environment is refused. Most actions need a step before their result is
 * read; where a test asserts without one, the immediate effect is the point. The last test uses
 * CatFixture instead, because it needs a cat to steer.
 */
using CommonUtils;
using DependencyInjection;
using DevelopmentConsole;
using DevelopmentConsole.Console;
using GameLogic;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Game.Tests.Character;
using Pounce.Testing;
using static Pounce.Game.Tests.Devtools.ConsoleFixture;

namespace Pounce.Game.Tests.Devtools;

/// <summary>The console's container and gate, its key, tabs, dragging and time scale.</summary>
public sealed class ConsoleShellTests
{
    [Fact]
    public void In_a_development_build_one_console_survives_scene_loads_and_a_second_copy_destroys_itself()
    {
        // The test depends on this name: under a production or unknown one there would be no
        // console to follow.
        Assert.Equal("Development", DevelopmentConsoleViewContainer.BuildEnvironmentName);
        using var host = Host();
        Menus.FrontEndFixture.Open(host, HomeScene.Key);
        var console = DevelopmentConsoleViewContainer.Instance;
        Assert.NotNull(console);
        Assert.True(LogPage(console!).IsCapturing);

        Menus.FrontEndFixture.Open(host, LobbyScene.Key);
        Assert.Same(console, DevelopmentConsoleViewContainer.Instance);
        // Checked as well as the reference, because a C# reference can outlast the engine object
        // it points to.
        Assert.True(console.IsAlive());

        var copy = EngineObject.Instantiate(host.Content.Load<GameObject>(DevelopmentConsoleScreens.Key));
        // Fetched before the step, since the copy is gone afterwards and could not be searched any
        // more.
        var copiedLog = copy.GetComponentInChildren<ConsoleContentView>(includeInactive: true)!;
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.False(copiedLog.IsCapturing);
        Assert.Same(console, DevelopmentConsoleViewContainer.Instance);
        // Inactive objects are included so that a hidden leftover would be counted too.
        Assert.Single(EngineObject.FindObjectsOfType<DevelopmentConsoleViewContainer>(includeInactive: true));

        Log.Info("one line after the copy");
        host.Step(2);
        var log = LogPage(console!).Captured;
        // Exactly one is needed. Zero would mean that removing the copy had also stopped the first
        // console's capture, and two would mean the line was captured twice.
        Assert.Equal(1, Enumerable.Range(0, log.Count).Count(i => log[i].Message == "one line after the copy"));
    }

    /// <summary>
    /// Near misses such as "Prod" and "Developer" are refused like null and the empty string: only
    /// a recognised name lets the console exist.
    /// </summary>
    [Theory]
    [InlineData("Production")]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Prod")]
    [InlineData("Developer")]
    public void A_build_whose_environment_is_production_missing_or_unknown_has_no_console_and_captures_nothing(string? environment)
    {
        using var host = Host();
        // Has to be set before the scene opens, because an accepted console already exists by the
        // time Open returns.
        DevelopmentConsoleViewContainer.SetBuildEnvironmentForTests(environment);
        Menus.FrontEndFixture.Open(host, HomeScene.Key);
        Assert.Null(DevelopmentConsoleViewContainer.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<DevelopmentConsoleViewContainer>(includeInactive: true));

        // A copy placed by hand refuses itself the same way, before it captures a line.
        var copy = EngineObject.Instantiate(host.Content.Load<GameObject>(DevelopmentConsoleScreens.Key));
        var log = copy.GetComponentInChildren<ConsoleContentView>(includeInactive: true)!;
        // Asserted before any step: capture is already off when Instantiate returns, although the
        // copy itself is destroyed only during the next frame.
        Assert.False(log.IsCapturing);
        Log.Info("a line nobody captures");
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Equal(0, log.Captured.Count);
    }

    /// <summary>
    /// Names are trimmed and compared without case, so " Staging " and "staging" give the same
    /// result. Everything else, null and "QA" included, falls back to Production, which keeps the
    /// console out.
    /// </summary>
    [Theory]
    [InlineData("Development", Environments.Environment.Development)]
    [InlineData("staging", Environments.Environment.Staging)]
    [InlineData(" Staging ", Environments.Environment.Staging)]
    [InlineData("Production", Environments.Environment.Production)]
    [InlineData("QA", Environments.Environment.Production)]
    [InlineData(null, Environments.Environment.Production)]
    public void The_gate_reads_only_development_and_staging_as_open(string? name, Environments.Environment expected)
        => Assert.Equal(expected, DevelopmentConsoleViewContainer.EnvironmentOf(name));

    [Fact]
    public void Its_key_opens_and_closes_it_the_open_console_frees_the_pointer_and_escape_closes_it()
    {
        using var host = Host();
        Menus.FrontEndFixture.Open(host, LobbyScene.Key);
        var console = DevelopmentConsoleViewContainer.Instance!;
        // The open console counts as a popup of this controller, so its flag has to rise and fall
        // together with IsOpen. A flag left standing would claim a popup that is no longer there.
        var back = Dependencies.Load<ReturnFromSceneController>()!;
        Assert.False(console.IsOpen);

        Press(host, KeyCode.BackQuote);
        Assert.True(console.IsOpen);
        Assert.True(back.HasOpenPopup);
        Press(host, KeyCode.BackQuote);
        Assert.False(console.IsOpen);
        Assert.False(back.HasOpenPopup);

        Press(host, KeyCode.BackQuote);
        Press(host, KeyCode.Escape);
        Assert.False(console.IsOpen);
    }

    /// <summary>
    /// The first three rows are valid settings: a key name in any case, or no entry at all, which
    /// silently keeps the default. The other three (a mouse button, an unknown name, a number
    /// instead of text) also end at the backquote but log an error that names the setting.
    /// </summary>
    [Theory]
    [InlineData("{ \"OpenKey\": \"F2\" }", KeyCode.F2, false)]
    [InlineData("{ \"OpenKey\": \"backquote\" }", KeyCode.BackQuote, false)]
    [InlineData("{ }", KeyCode.BackQuote, false)]
    [InlineData("{ \"OpenKey\": \"Mouse0\" }", KeyCode.BackQuote, true)]
    [InlineData("{ \"OpenKey\": \"Whiskers\" }", KeyCode.BackQuote, true)]
    [InlineData("{ \"OpenKey\": 7 }", KeyCode.BackQuote, true)]
    public void The_open_key_is_a_setting_and_a_bad_one_is_reported_and_keeps_the_backquote(string json, KeyCode expected, bool reported)
    {
        // Needed only for its list of logged errors; no scene is opened.
        using var host = new TestHost();
        var settings = new DevelopmentConsoleSettings();
        settings.Apply(json);
        Assert.Equal(expected, settings.OpenKey);
        Assert.Equal(reported, host.Errors.Any(e => e.Contains("OpenKey", StringComparison.Ordinal)));
    }

    [Fact]
    public void Clicking_a_tab_recolours_the_tabs_hides_every_page_at_once_and_shows_its_page_a_frame_later()
    {
        using var host = Host();
        var console = Open(host);
        var tabs = Tabs(console);
        Assert.True(tabs.selectables[0]!.IsShown);
        Assert.Equal(7, tabs.selectableButtons.Length);

        EventSystem.Current!.SimulateClick(tabs.selectableButtons[2]!.GameObject);
        // There is no step between the click and this loop, so the colours and the hiding must
        // happen inside the click. The chosen page, index 2, is hidden here as well and comes back
        // only in the wait below.
        for (var i = 0; i < tabs.selectableButtons.Length; i++)
        {
            var tab = tabs.selectableButtons[i]!;
            Assert.Equal(i == 2, tab.IsSelected);
            Assert.Equal(i == 2 ? tabs.selectedTabColor : tabs.deselectedTabColor, tab.button!.TargetGraphic!.Color);
            Assert.True(tab.GameObject.ActiveSelf);
            Assert.False(tabs.selectables[i]!.IsShown);
        }
        host.StepUntil(() => tabs.selectables[2]!.IsShown, "the log page shows", maxFrames: 2);
        Assert.False(tabs.selectables[0]!.IsShown);
        Assert.False(tabs.selectables[1]!.IsShown);
    }

    [Fact]
    public void Dragging_the_strip_moves_the_window_with_the_pointer()
    {
        using var host = Host();
        var console = Open(host);
        var movable = Part<TouchMovable>(console);
        // The window that moves is a different rectangle from the strip that is grabbed, so its
        // position is the one compared.
        var window = movable.rectTransform!;
        var before = window.Transform.Position;
        // The drag starts at the strip's centre so that the pointer is on it when pressed.
        var centre = movable.GameObject.GetRectTransform().GetWorldCenter();
        var from = new Vector2(centre.X, centre.Y);
        EventSystem.Current!.SimulateDrag(movable.GameObject, from, from + new Vector2(120f, -45f));
        host.Step();
        var moved = window.Transform.Position - before;
        Assert.Equal(120f, moved.X, 3);
        Assert.Equal(-45f, moved.Y, 3);
    }

    [Fact]
    public void The_pause_toggle_stops_time_and_brings_back_the_scale_it_had()
    {
        using var host = Host();
        var console = Open(host);
        var scaler = Part<TimeScaler>(console);
        // Not 1, so a resume that simply restored normal speed would fail.
        Time.TimeScale = 0.5f;
        scaler.OnPauseToggled();
        Assert.Equal(0f, Time.TimeScale);
        scaler.OnPauseToggled();
        Assert.Equal(0.5f, Time.TimeScale);

        // The slider sets the scale at once, also while paused; the next pause then keeps that scale.
        scaler.OnPauseToggled();
        // Picked by name, and Single throws unless exactly one slider under the scaler has it.
        var slider = scaler.GameObject.GetComponentsInChildren<Slider>(includeInactive: true).Single(s => s.GameObject.Name == "Time Slider");
        EventSystem.Current!.SimulateSlider(slider, 1.5f);
        Assert.Equal(1.5f, Time.TimeScale);
        // This toggle pauses instead of resuming, which shows that moving the slider had already
        // ended the earlier pause.
        scaler.OnPauseToggled();
        Assert.Equal(0f, Time.TimeScale);
        scaler.OnPauseToggled();
        Assert.Equal(1.5f, Time.TimeScale);
    }

    [Fact]
    public void With_the_console_open_in_play_the_pointer_is_free_and_keys_typed_into_its_fields_do_not_steer_the_cat()
    {
        // The test presses keys on the host's input, so the fixture must not replace the input
        // with its fake.
        using var fixture = new CatFixture(fakeInput: false);
        var host = fixture.Host;
        var desktop = Dependencies.Load<DesktopInputController>()!;
        // Turns capture on first; otherwise there would be no captured pointer for the console to
        // free.
        desktop.captureInPlay = true;
        host.Step(3);
        Assert.True(Cursor.Captured);

        var console = Dependencies.Load<DevelopmentConsoleViewContainer>()!;
        console.Open();
        host.Step(2);
        Assert.False(Cursor.Captured);

        console.View!.infoPanelView!.OnRolloutButton();
        host.Step(3);
        var search = ShowPage<ConsoleContentView>(host, console).searchField!;
        var start = fixture.Cat.Transform.Position;
        search.ActivateInputField();
        // The held key and the typed character are set separately. The key is what would steer the
        // cat, and the text is what the field receives.
        host.Input.Press(KeyCode.W);
        host.Input.TypedText = "w";
        host.Step(60);
        Assert.Equal("w", search.Text);
        // Sixty frames would carry a walking cat well past 0.05 units: the check below expects
        // more than 0.3 in the same time, with W never released in between.
        Assert.True((fixture.Cat.Transform.Position - start).Magnitude < 0.05f, "the cat stood still while W was typed");

        // The edit ended, W still held steers the cat again.
        search.DeactivateInputField();
        host.Step(60);
        Assert.True((fixture.Cat.Transform.Position - start).Magnitude > 0.3f, "the cat walks once the field lets go of the keys");
    }

    /// <summary>
    /// Steps once after the press and once after the release, so that each is seen in a frame of
    /// its own. Without the second step, pressing the same key twice in a row could look like one
    /// long hold.
    /// </summary>
    private static void Press(TestHost host, KeyCode key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }
}
