/*
 * Drives the UI test scene frame by frame and checks that its list entries open the right screens
 * in the right state. Open loads the scene and hands back a running host together with the scene's
 * UITest component. Entries are then opened by label through Press or, in the list test, by a
 * simulated mouse click at a point worked out by EntryAt. The effect of a press is read only after
 * the host has been stepped, by looking up the screen's container and its view. Log lines and host
 * errors serve as further evidence.
 */
using System.Reflection;
using GameView.UI;
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Scenes;

public class UITestSceneTests
{
    /// <summary>
    /// Steps 3 frames after loading so the scene can start before the component is looked up. The
    /// caller owns the returned host and disposes it at the end of the test, which is what the
    /// discarded using variable in the tests is for.
    /// </summary>
    private static (TestHost Host, UITest Test) Open()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(UITestScene.Key);
        host.Step(3);
        var test = EngineObject.FindObjectOfType<UITest>()!;
        Assert.NotNull(test);
        return (host, test);
    }

    private static void Click(TestHost host, Vector2 at)
    {
        // The move, the press and the release each get a frame of their own, so the UI sees the
        // pointer over the entry before the button goes down, and sees down and up as two separate
        // changes.
        host.Input.MousePosition = at;
        host.Step();
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
    }

    /// <summary>The point of entry <paramref name="index"/> on screen (pixels from the bottom left), the list scrolled by <paramref name="scroll"/>.</summary>
    private static Vector2 EntryAt(int index, float scroll = 0f)
        => new(100f, Screen.Height - (8f + index * (UITest.ButtonHeight + 4f) + UITest.ButtonHeight / 2f - scroll));

    /// <summary>
    /// Gives -1 for a label that is not in the list, which EntryAt would turn into a point one
    /// entry above the first.
    /// </summary>
    private static int IndexOf(UITest test, string label) => test.Entries.Select(e => e.Label).ToList().IndexOf(label);

    [Fact]
    public void The_list_holds_every_screen_in_order_and_every_entry_opens_without_an_error()
    {
        var (host, test) = Open();
        using var _ = host;
        var labels = test.Entries.Select(e => e.Label).ToArray();
        // The end of a range is exclusive: [..4] takes entries 0 to 3 and [29..32] takes 29, 30
        // and 31. An entry added near the top therefore changes the count and also shifts the
        // middle slice.
        Assert.Equal(42, labels.Length);
        Assert.Equal(["Privacy Policy View", "Settings", "Account", "Loading"], labels[..4]);
        Assert.Equal(["New Level Unlock View", "Leaderboard", "Ok Dialog short text"], labels[29..32]);
        Assert.Equal("YesNo Quality Warning Popup", labels[^1]);
        foreach (var label in labels)
        {
            // Its OK quits the run.
            if (label == "Ok Dialog Device is not supported") continue;
            Assert.True(test.Press(label));
            host.Step(3);
            // Checked inside the loop so that the message names the entry that failed. The test
            // closes nothing in between, so a screen must also open with those of the earlier
            // entries still around.
            Assert.True(!host.Errors.Any(), label + ": " + string.Join("\n", host.Errors));
        }
    }

    [Theory]
    [InlineData("Privacy Policy View", typeof(PrivacyPolicyViewContainer), "view")]
    [InlineData("Settings", typeof(SettingsViewContainer), "view")]
    [InlineData("Account", typeof(AccountViewContainer), "view")]
    [InlineData("SignIn", typeof(SignInViewContainer), "view")]
    [InlineData("Logout", typeof(LogoutViewContainer), "view")]
    [InlineData("CreateAsAccount", typeof(CreateAnAccountViewContainer), "view")]
    [InlineData("Loading (Light)", typeof(LoadingLightViewContainer), "view")]
    [InlineData("Join", typeof(JoinViewContainer), "view")]
    [InlineData("Custom Game", typeof(CustomGameViewContainer), "view")]
    [InlineData("Map", typeof(MapViewContainer), "view")]
    [InlineData("HUDView", typeof(HUDViewContainer), "view")]
    [InlineData("ResultScreenView", typeof(ResultScreenViewContainer), "view")]
    [InlineData("VideoRewardView", typeof(VideoRewardViewContainer), "view")]
    [InlineData("Multiplayer Summary View", typeof(MultiplayerSummaryViewContainer), "multiplayerSummaryView")]
    [InlineData("Rate View", typeof(RateViewContainer), "view")]
    [InlineData("Leaderboard", typeof(LeaderboardsGroupViewContainer), "view")]
    [InlineData("Ok Dialog long text", typeof(OkDialogViewContainer), "okPopupView")]
    public void An_entry_shows_its_screen(string label, Type container, string viewField)
    {
        var (host, test) = Open();
        using var _ = host;
        Assert.True(test.Press(label));
        host.Step(3);
        // Compares the exact type, so a subclass of the container does not count, and Single then
        // demands exactly one instance in the scene.
        var found = EngineObject.FindObjectsOfType<Behaviour>().Where(b => b.GetType() == container).ToArray();
        // The containers share no common view member here, so the field is read by name through
        // reflection. It must be public and hold a View; a value of another type becomes null and
        // fails the next assertion.
        var view = Assert.Single(found).GetType().GetField(viewField, BindingFlags.Public | BindingFlags.Instance)!.GetValue(found[0]) as View;
        Assert.NotNull(view);
        Assert.True(view!.IsShown, label);
    }

    [Fact]
    public void The_summary_sample_fills_five_rows_and_the_dialog_samples_carry_their_texts()
    {
        var (host, test) = Open();
        using var _ = host;
        test.Press("Multiplayer Summary View");
        host.Step();
        var summary = EngineObject.FindObjectOfType<MultiplayerSummaryView>()!;
        // IsAlive comes first so that an empty or destroyed slot is skipped before its GameObject
        // is read.
        Assert.Equal(5, summary.tableItems.Count(i => i.IsAlive() && i!.GameObject.ActiveSelf));
        Assert.Equal(14, UITest.SummaryRows.Max(r => r.Name.Length));

        test.Press("Ok Dialog pic + text");
        host.Step();
        var dialog = EngineObject.FindObjectOfType<OkDialogViewContainer>()!.okPopupView!;
        Assert.Equal("Text under pic", dialog.Text);
        Assert.True(dialog.contentImage!.GameObject.ActiveSelf);
        // Checks identity: the dialog must show the very sprite object held by the test component.
        Assert.Same(test.okDialogSprite00, dialog.contentImage.Sprite);

        // Remembers the length of the log, so that Skip(lines) below searches only what was
        // written from this popup on.
        var lines = host.LogLines.Lines.Count;
        test.Press("YesNo Quality Warning Popup");
        host.Step(2);
        var popup = EngineObject.FindObjectOfType<YesNoPopupViewContainer>()!.view!;
        Assert.True(popup.IsShown);
        popup.SelectOption2();
        host.Step(2);
        Assert.Contains(host.LogLines.Lines.Skip(lines), l => l.Message.EndsWith(UITest.YesLine, StringComparison.Ordinal));
    }

    /// <summary>
    /// The 0.5 case pins the boundary: the draw must be strictly above a half for the offer to
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, false)]
    public void The_result_screen_starts_the_rewarded_offer_only_when_the_draw_is_above_a_half(float draw, bool offered)
    {
        var (host, test) = Open();
        using var _ = host;
        // Must be set before the press, since opening the result screen is what uses the draw.
        test.randomValue = () => draw;
        test.Press("ResultScreenView");
        host.Step();
        var result = EngineObject.FindObjectOfType<ResultScreenViewContainer>()!.view!;
        Assert.True(result.IsShown);
        Assert.Equal(offered, result.IsOfferPending);
        // Checks both directions: the offer line has to be in the log when offered and absent when
        // not.
        Assert.Equal(offered, host.LogLines.Lines.Any(l => l.Message.Contains(UITest.RewardedOfferLine, StringComparison.Ordinal)));
        Assert.True(EngineObject.FindObjectOfType<CurrencyViewContainer>()!.view!.IsShown);
    }

    [Fact]
    public void Loading_shows_five_seconds_of_progress_then_waits_for_two_separate_presses()
    {
        var (host, test) = Open();
        using var _ = host;
        // Away from the list, so the presses land on nothing but the loading screen's wait.
        host.Input.MousePosition = new Vector2(Screen.Width - 100, Screen.Height / 2f);
        test.Press("Loading");
        host.Step();
        var loading = EngineObject.FindObjectOfType<LoadingViewContainer>()!.view!;
        Assert.True(loading.IsShown);
        // The queue holds three waits: the timer and two presses. It goes 3 to 2 when the timer
        // ends, 2 to 1 on the first press and 1 to 0 on the second, which also hides the view.
        Assert.Equal(3, loading.QueuedCount);
        var timer = Time.TimeSinceStart;
        host.StepUntil(() => loading.QueuedCount == 2, "the timer", 600);
        // The range leaves room for whole frames, as the clock is read one step after the press
        // and the end is noticed only on a frame boundary.
        Assert.InRange(Time.TimeSinceStart - timer, 4.9f, 5.2f);

        // Thirty frames without input show that the remaining waits do not run out by themselves.
        host.Step(30);
        Assert.Equal(2, loading.QueuedCount);
        host.Input.Press(KeyCode.Mouse0);
        host.Step(5);
        Assert.Equal(1, loading.QueuedCount);
        Assert.True(loading.IsShown, "a held press counts once");
        // The button has to come up before it can count again, so the second wait ends only with a
        // new press.
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step(3);
        Assert.Equal(0, loading.QueuedCount);
        Assert.False(loading.IsShown);
    }

    [Fact]
    public void The_list_is_clicked_and_scrolled_like_a_player_would_and_keeps_its_offset()
    {
        var (host, test) = Open();
        using var _ = host;
        Click(host, EntryAt(IndexOf(test, "Settings")));
        Assert.True(EngineObject.FindObjectOfType<SettingsViewContainer>()!.view!.IsShown);

        // The pointer is placed over the list first, so the wheel acts on it. A negative wheel
        // value scrolls down, and it is zeroed after one frame so that later steps add nothing.
        host.Input.MousePosition = EntryAt(3);
        host.Input.MouseWheel = -200;
        host.Step();
        host.Input.MouseWheel = 0;
        host.Step(5);
        var scroll = test.scrollPosition.Y;
        Assert.True(scroll > 0f, "the list is taller than the screen and scrolls");
        Assert.Equal(scroll, test.scrollPosition.Y);

        // Scrolled to the end, the last entry is on screen and answers a click.
        host.Input.MouseWheel = -10000;
        host.Step();
        host.Input.MouseWheel = 0;
        host.Step();
        var end = test.scrollPosition.Y;
        // The furthest offset is the content height less the screen height: one button plus a gap
        // of 4 per entry, and 12 of margin in all. The far larger wheel value of -10000 must be
        // clamped to this, within 1 pixel.
        Assert.Equal(test.Entries.Count * (UITest.ButtonHeight + 4f) + 12f - Screen.Height, end, 1f);
        // The offset is passed on because scrolling moves the entry up the screen by that amount;
        // the click itself must leave the offset unchanged.
        Click(host, EntryAt(test.Entries.Count - 1, end));
        Assert.True(EngineObject.FindObjectOfType<YesNoPopupViewContainer>()!.view!.IsShown);
        Assert.Equal(end, test.scrollPosition.Y);
    }
}
