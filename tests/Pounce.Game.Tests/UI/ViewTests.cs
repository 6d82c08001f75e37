/*
 * Tests the base views through small subclasses that count or record the calls they get. Each test
 * builds its objects in its own host, and the selection tests move frames with Step because a
 * selection finishes a frame after it is asked for.
 */
using GameView.UI;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

public sealed class TestPopup : PopupView;

public sealed class CountingPopup : PopupView
{
    public int Clicks;

    public override void OnClick() => Clicks++;
}

public sealed class TestSelectable : SelectableView
{
    /// <summary>
    /// Holds the calls in order, so a test can check both the sequence and the moment each one
    /// arrives.
    /// </summary>
    public readonly List<string> Journal = new();

    public override Action[] GetButtonActions() => [];

    public override void OnSelect()
    {
        Journal.Add("select");
        base.OnSelect();
    }

    public override void OnDeselect()
    {
        Journal.Add("deselect");
        base.OnDeselect();
    }
}

public sealed class TestSelector : SelectorView
{
    public override Action[] GetButtonActions() => [];
}

public sealed class ViewTests
{
    [Fact]
    public void SetShownRaisesTheEventOnEveryCallAndAnUnloadingSubscriberSeesTheState()
    {
        using var host = new TestHost();
        var view = host.Create("v").AddComponent<View>();
        var seen = new List<bool>();
        // The handler reads the state while the event is being raised, so the view must change
        // before it notifies. The repeated SetShown(true) still adds an entry.
        view.ShownChanged += v => seen.Add(v.IsShown);
        view.SetShown(true);
        view.SetShown(true);
        view.SetShown(false);
        Assert.Equal([true, true, false], seen);
    }

    [Fact]
    public void ShownUnderAnInactiveParentIsNotShown()
    {
        using var host = new TestHost();
        var parent = host.Create("parent");
        var child = host.Create("child");
        child.Transform.SetParent(parent.Transform, false);
        var view = child.AddComponent<View>();
        parent.SetActive(false);
        // The child's own flag turns on, but IsShown also depends on the parents, so it stays
        // false.
        view.SetShown(true);
        Assert.True(child.ActiveSelf);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void PopupsSingleButtonHidesItUnlessASubclassTakesTheClick()
    {
        using var host = new TestHost();
        var popup = host.Create("p").AddComponent<TestPopup>();
        popup.GetButtonActions()[0]();
        Assert.False(popup.IsShown);

        // The override of OnClick replaces the hiding, which is why this popup is still shown
        // after its click.
        var counting = host.Create("c").AddComponent<CountingPopup>();
        var actions = counting.GetButtonActions();
        Assert.Single(actions);
        actions[0]();
        Assert.Equal(1, counting.Clicks);
        Assert.True(counting.IsShown);
    }

    [Fact]
    public void SelectingDeselectsAllAtOnceAndSelectsTheTargetAFrameLater()
    {
        using var host = new TestHost();
        var selector = host.Create("selector").AddComponent<TestSelector>();
        var a = host.Create("a").AddComponent<TestSelectable>();
        var b = host.Create("b").AddComponent<TestSelectable>();
        selector.selectables = [a, b];
        selector.Select(a);
        Assert.Same(a, selector.Selected);
        // The target itself is deselected too, and its select call waits for the next frame.
        Assert.Equal(["deselect"], a.Journal);
        Assert.False(a.IsShown);
        host.Step();
        Assert.Equal(["deselect", "select"], a.Journal);
        Assert.True(a.IsShown);

        // Choosing the view that is already selected is not skipped: the whole deselect and select
        // cycle runs again.
        selector.Select(a);
        Assert.Equal(["deselect", "select", "deselect"], a.Journal);
        host.Step();
        Assert.Equal(["deselect", "select", "deselect", "select"], a.Journal);
        Assert.False(b.IsShown);
    }

    [Fact]
    public void PendingSelectionIsDroppedWhenTheSelectorIsDeactivated()
    {
        using var host = new TestHost();
        var selector = host.Create("selector").AddComponent<TestSelector>();
        var a = host.Create("a").AddComponent<TestSelectable>();
        selector.selectables = [a];
        selector.Select(a);
        // Switching the selector off before the frame passes cancels the waiting select. Two steps
        // follow, so a call that was merely late would show up.
        selector.GameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(["deselect"], a.Journal);
    }
}
