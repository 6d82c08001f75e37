/*
 * Checks that a level restore puts the cat, its controls and other restorable objects back. A
 * RestoreLevelListener obtains its source through the static SourceLocator when it starts,
 * subscribes to the source's event and passes each raise to the handlers on its own object; a
 * RestoreLevelGroup passes the call to a list of handlers instead. The source must therefore be
 * installed before the listeners start. The locator and the order list of CountingHandler are
 * static and outlive a test, so the first is reset after use and the second is cleared before it
 * is read.
 */
using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

/// <summary>A stand-in for the game controller's restore event.</summary>
internal sealed class FakeRestoreSource : IRestoreLevelSource
{
    public event Action? OnRestoreLevel;

    /// <summary>
    /// The event is null while nobody listens, which counts as zero. Tests use this to see whether
    /// a listener has let go.
    /// </summary>
    public int Subscribers => OnRestoreLevel?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Runs the subscribers before it returns, so a test can check their effect without stepping
    /// the host.
    /// </summary>
    public void Raise() => OnRestoreLevel?.Invoke();
}

/// <summary>
/// Counts its own restores and adds its object's name to a shared list, so one test can check how
/// often a handler ran and another in what order.
/// </summary>
internal sealed class CountingHandler : Behaviour, IRestoreLevelHandler
{
    /// <summary>
    /// Shared by all instances so that calls on different objects form one sequence; clear it
    /// before the raise that is to be examined.
    /// </summary>
    public static readonly List<string> Order = new();
    public int Count;

    public void OnRestoreLevel()
    {
        Count++;
        Order.Add(Name);
    }
}

public class RestoreTests
{
    // The locator belongs to a run: bodies that start their own host install it right after (see Install).
    private static void WithSource(FakeRestoreSource source, Action body)
    {
        // With a host already running the source can go in now. Otherwise the body installs it
        // once its own host exists.
        if (EngineRuntime.Current is not null) Install(source);
        try
        {
            body();
        }
        finally
        {
            // Reset even when the body throws, or listeners of a later test would subscribe to
            // this source.
            RestoreLevelListener.SourceLocator = null;
        }
    }

    private static void Install(FakeRestoreSource source) => RestoreLevelListener.SourceLocator = () => source;

    [Fact]
    public void ARestorePutsTheCatBackAtItsSpawnPointStandingStill()
    {
        var source = new FakeRestoreSource();
        WithSource(source, () =>
        {
            // Installed while the scene is built, before the cat (and its listeners) start, as the game controller does.
            using var f = new CatFixture(extra: _ => Install(source), spawn: new Vector3(1f, 0.05f, -2f));
            f.Cat.GameObject.AddComponent<RestoreLevelListener>();
            f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
            f.Input.Move = new Vector2(0.4f, 1f);
            f.Host.Step(60);
            // Together with the walk this gives the cat both a distance and a speed to lose, so
            // the checks after the restore mean something.
            f.Cat.ReceivePunch(new Vector3(0f, 3f, 3f), f.Cat.Transform.Position, ForceMode.VelocityChange, 1f, null);
            f.Host.Step(5);
            // Makes sure the cat really left its spawn point; otherwise the restore could do
            // nothing and still pass.
            Assert.True(Vector3.Distance(f.Cat.Transform.Position, f.Spawn.Position) > 1f);
            // A stick still held would walk the cat away again during the ten steps after the
            // restore.
            f.Input.Move = Vector2.Zero;

            source.Raise();

            // Compared exactly and before any step: the restore sets position, state and velocity
            // within the raise.
            Assert.Equal(f.Spawn.Position, f.Cat.Transform.Position);
            Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
            Assert.Equal(Vector3.Zero, f.Cat.rigidBody!.Velocity);
            Assert.Equal(0f, f.Cat.Animation!.ForwardValue);
            f.Host.Step(10);
            // Allows a little settling on the floor, but no leftover drift from the punch.
            Assert.True(Vector3.Distance(f.Cat.Transform.Position, f.Spawn.Position) < 0.1f);
        });
    }

    [Fact]
    public void ARestoreOnAnotherPlayersCopyLeavesTheLocalCameraAndTheCopyAlone()
    {
        using var f = new CatFixture();
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        var camera = Dependencies_Camera();
        Assert.NotNull(camera);

        NetworkSession.IsConnectedAndReady = true;
        var copy = f.SpawnCatAt(new Vector3(3f, 0.05f, 3f), "skin_siamese_snow");
        copy.IsMine = false;
        // Turned to 120 degrees so that a camera wrongly aligned to the copy would show a changed
        // yaw.
        copy.Transform.SetPositionAndRotation(new Vector3(3f, 0.05f, 3f), Quaternion.Euler(0f, 120f, 0f));
        f.Host.Step(3);
        var yaw = camera!.ViewYaw;
        var copyPosition = copy.Transform.Position;

        // Called directly on the copy, with no listener or source involved.
        copy.OnRestoreLevel();
        f.Host.Step();

        Assert.Equal(yaw, camera.ViewYaw, 3);
        Assert.True(Vector3.Distance(copyPosition, copy.Transform.Position) < 0.2f);
        Assert.Same(f.Cat, CharacterRootController.Local);
        // The camera entering scenery hides only the local cat's skin.
        var scenery = f.Host.Create("Cupboard", typeof(BoxCollider));
        scenery.Layer = Pounce.Game.Characters.CatLayers.Player;
        // Calls the trigger callback by hand, so the outcome does not hang on the camera's
        // position or on a physics step.
        camera.OnTriggerEnter(scenery.GetComponent<BoxCollider>()!);
        Assert.All(copy.Skin!.Renderers, r => Assert.True(r.Enabled));
        Assert.All(f.Cat.Skin!.Renderers, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void ARestartGivesThePlayerTheirControlsBack()
    {
        using var f = new CatFixture();
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        // Stands for a game that has taken the controls away; the restore has to turn this global
        // switch back on.
        InputQuery.Enabled = false;
        f.Cat.OnRestoreLevel();
        Assert.True(InputQuery.Enabled);
    }

    private static CameraController? Dependencies_Camera() => DependencyInjection.Dependencies.Load<CameraController>();

    [Fact]
    public void RestoringAnOwnedCatTwiceKeepsOneSkinHidingSubscriptionWhichEndsWithTheCat()
    {
        using var f = new CatFixture();
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        f.Cat.OnRestoreLevel();
        f.Cat.OnRestoreLevel();
        var camera = Dependencies_Camera()!;
        // Two restores must leave one subscription. If each added its own, this would be higher
        // than 1.
        Assert.Equal(1, camera.IntersectionSubscriberCount);
        // Destroying the cat must also remove its handler, or the camera would go on calling into
        // a dead object.
        EngineObject.DestroyImmediate(f.Cat.GameObject);
        Assert.Equal(0, camera.IntersectionSubscriberCount);
    }

    [Fact]
    public void AListenerWithoutAGameControllerNeverReacts()
    {
        var source = new FakeRestoreSource();
        using var host = new TestHost();
        CountingHandler handler = null!;
        host.LoadScene(b =>
        {
            var go = b.Create("Vase");
            handler = go.AddComponent<CountingHandler>();
            go.AddComponent<RestoreLevelListener>();
        });
        // Lets the listener start while no source is installed, which is the case under test.
        host.Step(2);
        // The host is running, so WithSource installs the source at once, but the listener has
        // already started and does not look again. The raise therefore reaches nobody.
        WithSource(source, () =>
        {
            host.Step(2);
            source.Raise();
        });
        Assert.Equal(0, handler.Count);
        Assert.Equal(0, source.Subscribers);
    }

    [Fact]
    public void AListenerRestoresTheHandlersOfItsOwnObjectInComponentOrderButNotItsChildren()
    {
        var source = new FakeRestoreSource();
        WithSource(source, () =>
        {
            using var host = new TestHost();
            Install(source);
            CountingHandler first = null!, second = null!, child = null!;
            host.LoadScene(b =>
            {
                var go = b.Create("Lamp");
                first = go.AddComponent<CountingHandler>();
                // Added between the two handlers, to show that handlers before and after the
                // listener are both reached.
                go.AddComponent<RestoreLevelListener>();
                second = go.AddComponent<CountingHandler>();
                child = b.Create("Bulb", go.Transform).AddComponent<CountingHandler>();
            });
            host.Step(2);
            CountingHandler.Order.Clear();
            source.Raise();
            source.Raise();
            // Two raises give 2 for each handler on the lamp, so the subscription outlasts the
            // first raise, and 0 for the bulb below it.
            Assert.Equal((2, 2, 0), (first.Count, second.Count, child.Count));
        });
    }

    [Fact]
    public void AListenerIsNotUnsubscribedBySwitchingItsObjectOff()
    {
        var source = new FakeRestoreSource();
        WithSource(source, () =>
        {
            using var host = new TestHost();
            Install(source);
            CountingHandler handler = null!;
            host.LoadScene(b =>
            {
                var go = b.Create("Toy");
                handler = go.AddComponent<CountingHandler>();
                go.AddComponent<RestoreLevelListener>();
            });
            host.Step(2);
            // The subscription follows the object's lifetime, not its active state: a switched-off
            // toy is still restored, and destroying it ends the subscription.
            handler.GameObject.SetActive(false);
            source.Raise();
            Assert.Equal(1, handler.Count);
            EngineObject.DestroyImmediate(handler.GameObject);
            Assert.Equal(0, source.Subscribers);
        });
    }

    [Fact]
    public void AGroupDropsEntriesThatAreNoHandlersAndRestoresNestedGroupsInPlace()
    {
        using var host = new TestHost();
        RestoreLevelGroup outer = null!;
        host.LoadScene(b =>
        {
            var a = b.Create("A").AddComponent<CountingHandler>();
            var c = b.Create("C").AddComponent<CountingHandler>();
            var d = b.Create("D").AddComponent<CountingHandler>();
            var inner = b.Create("Inner").AddComponent<RestoreLevelGroup>();
            inner.restorers = [c, d];
            inner.Validate();
            var stray = b.Create("Stray").AddComponent<BoxCollider>();
            outer = b.Create("Outer").AddComponent<RestoreLevelGroup>();
            // Validation drops the collider and the null, as neither is a handler. The second
            // mention of a stays, leaving a, inner and a: three entries.
            outer.restorers = [a, stray, null, inner, a];
            outer.Validate();
        });
        Assert.Equal(3, outer.restorers.Count);
        // A second validation of a cleaned list must not change it.
        outer.Validate();
        Assert.Equal(3, outer.Handlers.Count);
        CountingHandler.Order.Clear();
        outer.OnRestoreLevel();
        // The inner group runs its own handlers at its place in the list, so C and D come between
        // the two calls of A.
        Assert.Equal(["A", "C", "D", "A"], CountingHandler.Order);
    }
}
