/*
 * Exercises the yes/no, two-option and OK dialogs, together with their colour schemes, hide
 * animation and button press clip. Open builds a host with a camera scene, loads the container
 * that holds a dialog view and steps once; tests then show a dialog, invoke its buttons by index
 * and check what is visible and which actions ran. The yes/no and two-option dialogs hide at once,
 * while the OK dialog may play an animation first, so those tests step until it is gone. Much of
 * the coverage concerns actions that reopen a dialog while it is closing.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

public sealed class DialogTests
{
    /// <summary>
    /// The container is resolved after the scene exists and gets one step before use. The caller
    /// disposes the returned host.
    /// </summary>
    private static (TestHost Host, T Container) Open<T>() where T : EngineObject
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var container = Dependencies.Load<T>()!;
        host.Step();
        return (host, container);
    }

    [Fact]
    public void YesHidesTheDialogBeforeItsActionAndAReopeningActionLeavesItShown()
    {
        var (host, container) = Open<YesNoPopupViewContainer>();
        using var _ = host;
        var view = container.view!;
        // Starts as true, the failing value, so the test also fails if the action does not run.
        var shownWhenYesRan = true;
        YesNoPopupView.Show("Buy the red collar?", () =>
        {
            shownWhenYesRan = view.IsShown;
            // Reopens the same view from inside its own action. If the dialog hid after running
            // the action, this second question would vanish at once.
            YesNoPopupView.Show("Put it on now?", null);
        });
        host.Step();
        Assert.True(view.IsShown);
        Assert.Equal("NO", view.option1Lable!.Text);
        Assert.Equal("YES", view.option2Lable!.Text);

        view.buttons[2]!.OnClick.Invoke();

        Assert.False(shownWhenYesRan);
        Assert.True(view.IsShown);
        Assert.Equal("Put it on now?", view.Message);
    }

    [Fact]
    public void CloseChoosesTheFirstOptionAndAnOptionWithoutActionOnlyHides()
    {
        var (host, container) = Open<DialogViewContainer>();
        using var _ = host;
        var view = container.view!;
        var chosen = new List<string>();
        view.Show("Leave the room?", new DialogOption("stay", () => chosen.Add("stay")), new DialogOption("leave", () => chosen.Add("leave")));
        host.Step();
        // The option was given as "stay"; the label shows it in capitals.
        Assert.Equal("STAY", view.option1Lable!.Text);
        view.buttons[1]!.OnClick.Invoke();
        Assert.Equal(["stay"], chosen);
        Assert.False(view.IsShown);

        // Showing without options has to drop the earlier ones: the journal still holds a single
        // "stay" after the next click.
        view.Show("Again?", null);
        view.buttons[0]!.OnClick.Invoke();
        Assert.False(view.IsShown);
        Assert.Equal(["stay"], chosen);
    }

    [Fact]
    public void ShowMessageIsDarkThinCentredWithTheDimmingLayerAndOkAndCloseRunTheSameAction()
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        var runs = 0;
        OkDialogView.ShowMessage("Saved.", () => runs++);
        host.Step();
        // Takes the dark scheme by its position in the config list, so reordering that list breaks
        // this comparison.
        var dark = DialogScreens.CreateColorSchemes().dialogConfig[1];
        Assert.True(view.IsShown);
        Assert.Equal(dark.backgroundColor, view.backgroundImage!.Color);
        Assert.Equal(dark.fontColor, view.description!.Color);
        Assert.Equal("Dialog Frame Thin", view.frameImage!.Sprite!.Name);
        Assert.Equal(Vector2.Zero, view.frameRect!.AnchoredPosition);
        // No picture was passed, so the picture object is switched off and takes no room.
        Assert.False(view.contentImage!.GameObject.ActiveSelf);

        view.buttons[0]!.OnClick.Invoke();
        // The action runs on the click itself, not when the hide animation ends.
        Assert.Equal(1, runs);
        // Animated: the dialog stays up while its hide animation plays, then hides itself.
        host.StepUntil(() => !view.IsShown, "the dialog hides");

        OkDialogView.ShowMessage("Again.", () => runs++);
        host.Step();
        Assert.True(view.darkLayer!.ActiveSelf);
        // The second button runs the same action as OK, which brings the count from 1 to 2.
        view.buttons[1]!.OnClick.Invoke();
        Assert.Equal(2, runs);
        host.StepUntil(() => !view.IsShown, "the dialog hides again");
    }

    [Fact]
    public void AnOkActionThatReopensTheDialogCancelsThePendingHide()
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        OkDialogView.ShowMessage("First.", () => OkDialogView.ShowMessage("Second.", null));
        host.Step(3);
        view.buttons[0]!.OnClick.Invoke();
        // Gives the first click's hide animation ample time to finish. Had the reopening left that
        // hide pending, the second message would be gone by now.
        host.Step(60);
        Assert.True(view.IsShown);
        Assert.Equal("Second.", view.Text);
    }

    /// <summary>
    /// The position decides the dimming: (0, 0) is the centre and dims, while (0, 120) leaves the
    /// scene bright, for example to point at something in it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 120f, false)]
    public void AFullShowDimsOnlyAtTheCentreAndShowTextKeepsTheLayer(float x, float y, bool dimmed)
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        view.Show("Pick up the yarn!", null, DialogColorSchemeId.Light, DialogStyleSchemeId.Thick, new Vector2(x, y), null, null);
        Assert.Equal(dimmed, view.darkLayer!.ActiveSelf);
        Assert.Equal("Dialog Frame Thick", view.frameImage!.Sprite!.Name);
        // ShowText changes the frame from thick to thin, but the layer must be in the same state
        // as after the full Show.
        view.ShowText("Next", new Vector2(x, y), null);
        Assert.Equal(dimmed, view.darkLayer!.ActiveSelf);
        Assert.Equal("Dialog Frame Thin", view.frameImage!.Sprite!.Name);
    }

    [Fact]
    public void ShowPlainKeepsThePictureAndThePreviousCloseAction()
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        var sprite = UiKitArt.Dot(8, "Yarn");
        var log = new List<string>();
        view.Show("With a picture", sprite, DialogColorSchemeId.Custom00, DialogStyleSchemeId.Thin, Vector2.Zero, () => log.Add("ok1"), () => log.Add("close1"));
        host.Step();
        // Replaces the text and the OK action. The picture and the close action stay as the
        // earlier Show set them.
        view.ShowPlain("Plain", () => log.Add("ok2"));
        Assert.True(view.contentImage!.GameObject.ActiveSelf);
        Assert.Same(sprite, view.contentImage.Sprite);
        view.buttons[1]!.OnClick.Invoke();
        // The close click above started a hide, so the dialog is shown again before OK is tried.
        // The log then reads "close1" and "ok2", without "ok1".
        view.ShowPlain("Plain", () => log.Add("ok2"));
        view.buttons[0]!.OnClick.Invoke();
        Assert.Equal(["close1", "ok2"], log);
    }

    [Fact]
    public void TheTextAndPictureOrderFollowsTheForm()
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        var sprite = UiKitArt.Dot(8, "Yarn");
        // The overload with the sprite first puts the picture above the text, as sibling 1 before
        // sibling 2. The next call has the arguments the other way round and must swap the same
        // two objects back.
        view.Show(sprite, "Picture first", DialogColorSchemeId.Light, DialogStyleSchemeId.Thin, Vector2.Zero, null);
        Assert.Equal(1, view.contentImage!.Transform.GetSiblingIndex());
        Assert.Equal(2, view.description!.Transform.GetSiblingIndex());
        view.Show("Text first", sprite, DialogColorSchemeId.Light, DialogStyleSchemeId.Thin, Vector2.Zero, null, null);
        Assert.Equal(1, view.description.Transform.GetSiblingIndex());
        Assert.Equal(2, view.contentImage.Transform.GetSiblingIndex());
    }

    [Fact]
    public void SchemeNoneLogsAndKeepsTheCurrentLook()
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        // Sets a known look first, so that "unchanged" can be told apart from a fallback to some
        // default.
        view.ApplyColourScheme(DialogColorSchemeId.Light);
        view.ApplyStyleScheme(DialogStyleSchemeId.Thick);
        var colour = view.backgroundImage!.Color;
        var frame = view.frameImage!.Sprite;

        view.ApplyColourScheme(DialogColorSchemeId.None);
        view.ApplyStyleScheme(DialogStyleSchemeId.None);

        Assert.Equal(colour, view.backgroundImage.Color);
        Assert.Same(frame, view.frameImage.Sprite);
        // Two errors are expected, one for the colour scheme and one for the style scheme.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("has no config", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnimatedHideKeepsTheViewShownUntilItsEndAndShowDuringTheHideWins()
    {
        var (host, container) = Open<OkDialogViewContainer>();
        using var _ = host;
        var view = container.okPopupView!;
        var animatable = view.animatable!;
        animatable.Show();
        // Lets the show animation play before the hide starts.
        host.Step(30);
        animatable.Hide();
        host.Step();
        Assert.True(view.IsShown);
        animatable.Show();
        // Show must withdraw the hide trigger. A trigger left set would fire after the show and
        // close the view during the next 60 steps.
        Assert.False(animatable.animator!.IsTriggerSet(UIViewAnimatable.HideTrigger));
        host.Step(60);
        Assert.True(view.IsShown);
        // A hide that is not interrupted still works, so the earlier cancellation has no lasting
        // effect.
        animatable.Hide();
        host.StepUntil(() => !view.IsShown, "the hide animation ends");
    }

    [Fact]
    public void ButtonPlayAnimationPlaysTheBuiltInPressClip()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var go = host.Create("Button", typeof(RectTransform));
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonPlayAnimation>();
        host.Step();
        // The test adds no Animation itself; the component is expected to have put one on the
        // button's object.
        var player = go.GetComponent<Animation>()!;
        // With automatic play on, the press clip would run when the button appears and not just
        // when it is clicked.
        Assert.False(player.PlayAutomatically);
        Assert.Equal(ButtonPlayAnimation.DefaultClipName, player.Clip!.Name);
        button.OnClick.Invoke();
        Assert.True(player.IsPlayingClip(ButtonPlayAnimation.DefaultClipName));
    }

    [Fact]
    public void TheConnectionIssueDialogsOkGoesHomeThroughTheSceneLoader()
    {
        var (host, _) = Open<OkDialogViewContainer>();
        using var __ = host;
        // Asks the scene loader for its home key, so the test follows whatever scene is configured
        // there.
        var home = DependencyInjection.Dependencies.Get<GameLogic.Session.SceneLoader>()!.homeScene!.RuntimeKey;
        // The home hub is not built yet; a stand-in scene takes its key.
        if (!host.Content.Contains(home)) host.Content.RegisterScene(home, b => b.Create("Home Camera").AddComponent<Camera>());
        var view = MultiplayerConnectionIssueView.Present()!;
        host.Step();
        Assert.True(view.IsShown);
        Assert.Equal(DialogScreens.MultiplayerIssueText, view.Text);
        view.buttons[0]!.OnClick.Invoke();
        // Here the dialog hides at once, with no step in between, unlike the animated messages
        // above.
        Assert.False(view.IsShown);
        // Loading the scene takes several steps, so the wait gets its own limit of 600.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == home, "the home scene", 600);
    }
}
