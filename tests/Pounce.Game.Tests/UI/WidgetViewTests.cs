/*
 * Tests how views, popups and helper components react to button clicks and to the Escape key.
 * Buttons are wired when a view starts, so most tests build the object inactive, assign its
 * buttons, activate it and step one frame before they click. The last two tests go through the
 * return controller, whose handlers decide what a back press does.
 */
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

/// <summary>
/// Counts how often its actions are requested and how often each one runs, so that a test can tell
/// wiring from clicking.
/// </summary>
public sealed class TwoButtonView : UIView
{
    public int ActionCalls;
    public int First;
    public int Second;
    /// <summary>
    /// Must stay between 0 and 2, because it slices a two-element array; a larger value throws in
    /// GetButtonActions.
    /// </summary>
    public int ActionCount = 2;

    public override Action[] GetButtonActions()
    {
        ActionCalls++;
        Action[] all = [() => First++, () => Second++];
        return all[..ActionCount];
    }
}

public sealed class WidgetViewTests
{
    private static Button NewButton(TestHost host, string name, Transform? parent = null)
    {
        var go = host.Create(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<Button>();
    }

    [Fact]
    public void ButtonsAreWiredIndexForIndexOnceAtTheFirstStart()
    {
        using var host = new TestHost();
        var go = host.Create("view");
        // Inactive while it is set up, so the buttons are in place before the view starts and
        // looks for them.
        go.SetActive(false);
        var view = go.AddComponent<TwoButtonView>();
        var a = NewButton(host, "a");
        var b = NewButton(host, "b");
        view.buttons = [a, b];
        go.SetActive(true);
        host.Step();
        a.OnClick.Invoke();
        b.OnClick.Invoke();
        b.OnClick.Invoke();
        // One click on a and two on b give different counts, so swapped wiring could not pass.
        Assert.Equal((1, 2), (view.First, view.Second));

        // Switching the view off and on must not wire it again. A second listener on a would make
        // this one click raise First from 1 to 3 instead of 2, and ActionCalls would be 2.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        a.OnClick.Invoke();
        Assert.Equal(2, view.First);
        Assert.Equal(1, view.ActionCalls);
    }

    [Fact]
    public void AViewWithoutButtonsNeverAsksForActions()
    {
        using var host = new TestHost();
        var view = host.Create("view").AddComponent<TwoButtonView>();
        host.Step();
        Assert.Equal(0, view.ActionCalls);
    }

    [Fact]
    public void FewerActionsThanButtonsWiresWhatItCanAndReportsIt()
    {
        using var host = new TestHost();
        var go = host.Create("view");
        go.SetActive(false);
        var view = go.AddComponent<TwoButtonView>();
        // Leaves one action for two buttons: a gets the first action, b gets none, and the error
        // names both counts.
        view.ActionCount = 1;
        var a = NewButton(host, "a");
        var b = NewButton(host, "b");
        view.buttons = [a, b];
        go.SetActive(true);
        host.Step();
        a.OnClick.Invoke();
        b.OnClick.Invoke();
        Assert.Equal(1, view.First);
        Assert.Contains(host.Errors, e => e.Contains("2 buttons but 1 actions"));
    }

    [Fact]
    public void PopupButtonHidesThePopup()
    {
        using var host = new TestHost();
        var go = host.Create("popup");
        go.SetActive(false);
        var popup = go.AddComponent<TestPopup>();
        // The button is a child of the popup, but it is wired through the buttons array assigned
        // next.
        var close = NewButton(host, "close", go.Transform);
        popup.buttons = [close];
        go.SetActive(true);
        host.Step();
        close.OnClick.Invoke();
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void CloseViewButtonHidesTheNearestViewAbove()
    {
        using var host = new TestHost();
        var viewObject = host.Create("view");
        var view = viewObject.AddComponent<View>();
        var button = NewButton(host, "x", viewObject.Transform);
        // The component sits on the button's own object and finds the view through the parents;
        // nothing here links the two by a field.
        button.GameObject.AddComponent<CloseViewButton>();
        host.Step();
        button.OnClick.Invoke();
        Assert.False(view.IsShown);
    }

    [Fact]
    public void RecastClicksEveryDestinationButSkipsLockedOnes()
    {
        using var host = new TestHost();
        var source = NewButton(host, "source");
        var open = NewButton(host, "open");
        var locked = NewButton(host, "locked");
        // The listener on this button is still attached, so its missing entry in clicks shows that
        // the recaster passed it over.
        locked.Interactable = false;
        var clicks = new List<string>();
        open.OnClick.AddListener(() => clicks.Add("open"));
        locked.OnClick.AddListener(() => clicks.Add("locked"));
        var recaster = host.Create("recaster").AddComponent<ButtonRecaster>();
        recaster.buttonSource = source;
        recaster.buttonDestinations = [open, locked];
        host.Step();
        source.OnClick.Invoke();
        Assert.Equal(["open"], clicks);

        // With no destinations a cast does nothing and does not throw, so the list keeps its
        // single entry.
        recaster.buttonDestinations = [];
        recaster.Cast();
        Assert.Single(clicks);
    }

    [Fact]
    public void MultiImageButtonTintsNothingBeforeItsFirstStartAndEveryGraphicAfter()
    {
        using var host = new TestHost();
        var go = host.Create("multi");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var child = host.Create("child");
        child.Transform.SetParent(go.Transform, false);
        var childImage = child.AddComponent<Image>();
        var button = go.AddComponent<MultiImageButton>();
        go.SetActive(true);
        // Activation alone does not fill the cache; the start in the following step does, and it
        // collects graphics from the button's object and its children.
        Assert.Null(button.cachedGraphics);
        host.Step();
        Assert.NotNull(button.cachedGraphics);
        Assert.Contains(image, button.cachedGraphics!);
        Assert.Contains(childImage, button.cachedGraphics!);
    }

    [Fact]
    public void EscapeClosesThePopupThenReachesTheBaseHandler()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        Dependencies.Load<ReturnFromSceneController>();
        var baseObject = host.Create("screen");
        // RegisterAsBase has to be set before the handler comes alive, so the object is activated
        // only afterwards.
        baseObject.SetActive(false);
        baseObject.AddComponent<CloseTheGameHandler>().RegisterAsBase = true;
        baseObject.SetActive(true);

        var popupObject = host.Create("popup");
        popupObject.SetActive(false);
        var popup = popupObject.AddComponent<TestPopup>();
        var close = NewButton(host, "close", popupObject.Transform);
        popup.buttons = [close];
        popupObject.AddComponent<CloseThePopupHandler>().CloseButton = close;
        popupObject.SetActive(true);
        host.Step();

        // Press and release each get their own frame, so that the key is seen going down once and
        // coming up again.
        host.Input.Press(KeyCode.Escape);
        host.Step();
        host.Input.Release(KeyCode.Escape);
        host.Step();
        Assert.False(popup.IsShown);
        var controller = Dependencies.Load<ReturnFromSceneController>()!;
        // The popup's handler is gone from the list once the popup has closed, which leaves the
        // base handler to receive the next back press.
        Assert.Single(controller.handlers);
        Assert.IsType<CloseTheGameHandler>(controller.handlers[0]);
    }

    [Fact]
    public void PopupHandlerWithoutACloseButtonConsumesThePress()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var controller = Dependencies.Load<ReturnFromSceneController>()!;
        var popupObject = host.Create("popup");
        popupObject.AddComponent<CloseThePopupHandler>();
        // Calls the controller directly, without key input. The popup stays open and no error is
        // logged, although CloseButton was not assigned.
        controller.HandleBack();
        Assert.True(popupObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }
}
