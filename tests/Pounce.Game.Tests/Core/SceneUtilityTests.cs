/*
 * Checks small scene helpers one at a time in a test host: frame listeners, components that switch
 * other objects on or off, and an object that outlives its scene. Components are created directly
 * on the host or, where their fields must be set during scene building, inside a LoadScene
 * callback that hands them out through captured variables. The tests then step frames, toggle
 * objects or load another scene, and look at the resulting active, enabled or alive state.
 */
using Common;
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Core;

/// <summary>
/// An empty behaviour that serves as a target whose Enabled flag can be switched off.
/// </summary>
public sealed class Toggled : Behaviour;

public sealed class SceneUtilityTests
{
    [Fact]
    public void ListenerAddedTwiceRunsTwicePerFrameAndOneUnsubscribeRemovesOne()
    {
        using var host = new TestHost();
        var notifier = host.Create("n").AddComponent<LifetimeEventNotifier>();
        var calls = 0;
        // Kept in a variable so that the same delegate is passed to Subscribe and Unsubscribe.
        Action listener = () => calls++;
        notifier.Subscribe(listener);
        notifier.Subscribe(listener);
        host.Step();
        Assert.Equal(2, calls);
        notifier.Unsubscribe(listener);
        host.Step();
        // One subscription is left, so this frame adds one call: 2 + 1 = 3.
        Assert.Equal(3, calls);
        notifier.Unsubscribe(listener);
        // The first of these removes the last subscription and the second finds none, which must
        // pass without an exception.
        notifier.Unsubscribe(listener);
        host.Step();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ListenerAddedDuringTheNotificationRunsFromTheNextFrame()
    {
        using var host = new TestHost();
        var notifier = host.Create("n").AddComponent<LifetimeEventNotifier>();
        var late = 0;
        var added = false;
        notifier.Subscribe(() =>
        {
            // The listener runs again on the second frame; without this flag it would subscribe
            // another late listener each time.
            if (added) return;
            added = true;
            notifier.Subscribe(() => late++);
        });
        host.Step();
        // Adding to the list while it is being notified must neither throw nor reach the newcomer
        // in the same frame.
        Assert.Equal(0, late);
        host.Step();
        Assert.Equal(1, late);
    }

    [Fact]
    public void NotifierIsAUniqueRegistryService()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var a = DependencyInjection.Dependencies.Load<LifetimeEventNotifier>();
        Assert.NotNull(a);
        Assert.Same(a, DependencyInjection.Dependencies.Load<LifetimeEventNotifier>());
    }

    [Fact]
    public void ReferencesFollowTheComponentsOwnActiveState()
    {
        using var host = new TestHost();
        GameObject? owner = null, r1 = null, r2 = null;
        host.LoadScene(b =>
        {
            r1 = b.Create("r1");
            r2 = b.Create("r2");
            owner = b.Create("owner");
            owner.AddComponent<SetActiveReference>().references = [r1, r2];
        });
        owner!.SetActive(false);
        Assert.False(r1!.ActiveSelf);
        Assert.False(r2!.ActiveSelf);
        owner.SetActive(true);
        // Switched off by itself while the owner is on. The owner's next off and on turns it back
        // on, so the component imposes the owner's state and does not restore what each reference
        // had before.
        r2.SetActive(false);
        owner.SetActive(false);
        owner.SetActive(true);
        Assert.True(r1.ActiveSelf);
        Assert.True(r2.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EnableObjectHidesItsTargetAtCreationOnlyWhenAsked(bool disableAtCreation, bool activeAfterCreation)
    {
        using var host = new TestHost();
        GameObject? target = null;
        EnableObject? enabler = null;
        host.LoadScene(b =>
        {
            target = b.Create("target");
            enabler = b.Create("enabler").AddComponent<EnableObject>();
            enabler.objectToEnable = target;
            enabler.disableAtCreation = disableAtCreation;
        });
        // Read before any frame is stepped, so the hiding has to happen while the scene is being
        // loaded.
        Assert.Equal(activeAfterCreation, target!.ActiveSelf);
        enabler!.Enable();
        // Enable must leave the target active in both cases, including the one where it was never
        // hidden.
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void DisableOnStartSwitchesTheBehaviourOffButKeepsIt()
    {
        using var host = new TestHost();
        Toggled? toggled = null;
        host.LoadScene(b =>
        {
            var go = b.Create("x");
            toggled = go.AddComponent<Toggled>();
            go.AddComponent<DisableOnStart>().disablableBehavior = toggled;
        });
        // The switch-off is checked after a frame has run, unlike the creation-time hiding tested
        // above.
        host.Step();
        Assert.False(toggled!.Enabled);
        // Disabled is not destroyed: the component must still exist so that it can be enabled
        // again.
        Assert.True(toggled.IsAlive());
    }

    [Fact]
    public void PersistAcrossScenesSurvivesASceneLoadAndEmptyComponentDoesNothing()
    {
        using var host = new TestHost();
        GameObject? kept = null, plain = null;
        host.LoadScene(b =>
        {
            kept = b.Create("kept");
            kept.AddComponent<PersistAcrossScenes>();
            plain = b.Create("plain");
            plain.AddComponent<EmptyComponent>();
        });
        // Loading an empty scene replaces the first one. The plain object is the control: its
        // removal shows that the kept one survived because of its component.
        host.LoadScene(_ => { });
        Assert.True(kept.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.Empty(host.Errors);
    }
}
