/*
 * Tests how a story acts on whatever an attractor caught, and how item parameters find that
 * attractor and its catch. A catch is produced by calling OnTriggerEnter on the basket's trigger
 * receiver, so no physics frames are needed. ItemRestructureStep then either uses an actable
 * already above the caught object or wraps the object in a copy of a template, and OnRestoreLevel
 * takes the wrapper away again. The parameter test goes from a story id and item name to the
 * attractor, and from there to the last caught transform.
 */
using GameLogic;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Tests.World.Sequences;

/// <summary>Wrapping what an attractor caught into an actable item, and unwrapping it on a restore; the item parameters of a story.</summary>
public sealed class ItemRestructureStepTests
{
    /// <summary>
    /// Builds a trigger zone wired to a stopping attractor. The object is inactive while it is
    /// assembled, so triggerReceiver is already set when the attractor wakes; activating it earlier
    /// would wake the attractor without its zone.
    /// </summary>
    private static (ObjectsStopAttractor Attractor, TriggerReceiver Zone) Basket(string name = "Basket")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var zone = go.AddComponent<TriggerReceiver>();
        var attractor = go.AddComponent<ObjectsStopAttractor>();
        attractor.triggerReceiver = zone;
        go.SetActive(true);
        return (attractor, zone);
    }

    /// <summary>
    /// Left inactive on purpose: it serves only as a source for wrappers, and its own actable must
    /// not be the one that acts.
    /// </summary>
    private static Transform Template()
    {
        var go = new GameObject("Toy Template");
        go.SetActive(false);
        go.AddComponent<CountingActable>();
        return go.Transform;
    }

    [Fact]
    public void A_caught_body_without_an_actable_is_wrapped_where_it_stands_acted_once_and_unwrapped_on_a_restore()
    {
        using var f = new StoryFixture();
        var (basket, zone) = Basket();
        var room = new GameObject("Room");
        var sock = new GameObject("Sock");
        sock.Transform.SetParent(room.Transform, false);
        // An off-centre, tilted pose, so that a wrapper which resets position or rotation would be
        // noticed.
        sock.Transform.SetPositionAndRotation(new Vector3(1f, 0.2f, -2f), Quaternion.Euler(0f, 40f, 10f));
        var collider = sock.AddComponent<BoxCollider>();
        sock.AddComponent<Rigidbody>();
        var template = Template();
        var step = StoryFixture.Step<ItemRestructureStep>("Toy Time", s => (s.attractor, s.itemRoot) = (basket, template));
        zone.OnTriggerEnter(collider);
        // Read before Begin, because the wrapping changes the sock's parent and must leave this
        // world pose intact.
        var (position, rotation) = (sock.Transform.Position, sock.Transform.Rotation);

        step.Begin();
        // The wrapper slots in between: room, then wrapper, then sock. It is reached through the
        // sock's new parent, as the step exposes only the wrapped item.
        var wrapper = sock.Transform.Parent!;
        Assert.NotSame(room.Transform, wrapper);
        Assert.Same(room.Transform, wrapper.Parent);
        Assert.Same(sock.Transform, step.RestructuredItem);
        Assert.True((sock.Transform.Position - position).Magnitude < 1e-4f);
        Assert.True(Quaternion.Angle(sock.Transform.Rotation, rotation) < 0.01f);
        // The action must land on the copy. The empty list on the template confirms that the
        // source was not acted on instead.
        Assert.Single(wrapper.GameObject.GetComponent<CountingActable>()!.Frames);
        Assert.Empty(template.GameObject.GetComponent<CountingActable>()!.Frames);

        // The wrapper moves after wrapping, carrying the sock with it. Unwrapping must keep the
        // sock at this new world position, not at the one where it was caught.
        wrapper.Position += new Vector3(0.5f, 0f, 0f);
        var moved = sock.Transform.Position;
        step.OnRestoreLevel();
        Assert.Same(room.Transform, sock.Transform.Parent);
        Assert.True((sock.Transform.Position - moved).Magnitude < 1e-4f);
        Assert.Null(step.RestructuredItem);
        // The wrapper's removal is checked after two more frames, so it need not be gone the
        // moment the restore returns.
        f.Host.Step(2);
        Assert.False(wrapper.IsAlive());
    }

    [Fact]
    public void A_caught_child_of_an_actable_has_that_actable_acted_and_nothing_is_made()
    {
        using var f = new StoryFixture();
        var (basket, zone) = Basket();
        var toy = new GameObject("Wind-up Toy");
        var actable = toy.AddComponent<CountingActable>();
        var part = new GameObject("Key");
        // The collider sits on the child and the actable on its parent, so the step has to search
        // upwards from what was caught.
        part.Transform.SetParent(toy.Transform, false);
        var collider = part.AddComponent<SphereCollider>();
        var step = StoryFixture.Step<ItemRestructureStep>("Toy Time", s => (s.attractor, s.itemRoot) = (basket, Template()));
        zone.OnTriggerEnter(collider);

        step.Begin();
        Assert.Single(actable.Frames);
        Assert.Same(toy.Transform, part.Transform.Parent);
        Assert.Null(step.RestructuredItem);
        // Nothing was wrapped, so the restore has nothing to undo and must leave the existing
        // hierarchy alone.
        step.OnRestoreLevel();
        Assert.Same(toy.Transform, part.Transform.Parent);
    }

    [Fact]
    public void With_nothing_caught_it_completes_without_acting_and_says_so_and_its_own_attractor_wins_over_an_injected_one()
    {
        using var f = new StoryFixture();
        var (own, _) = Basket("Own Basket");
        var (injected, injectedZone) = Basket("Injected Basket");
        var ball = new GameObject("Ball");
        var collider = ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        // Only the injected basket holds something. If the step preferred it over its own empty
        // one, the ball would get wrapped and the null parent check would fail.
        injectedZone.OnTriggerEnter(collider);
        var template = Template();
        var step = StoryFixture.Step<ItemRestructureStep>("Toy Time", s => (s.attractor, s.itemRoot) = (own, template));
        ((IInjectable<ObjectsAttractorBase>)step).Set(injected);
        var completions = 0;
        step.Completed += _ => completions++;

        step.Begin();
        Assert.Equal(1, completions);
        Assert.Null(ball.Transform.Parent);
        Assert.Contains(f.Host.Warnings(), w => w.Contains("'Toy Time'", StringComparison.Ordinal) && w.Contains("caught nothing", StringComparison.Ordinal));

        // With its own attractor cleared, the step falls back to the injected one, which did catch
        // the ball; the ball's new parent proves it was wrapped.
        step.attractor = null;
        step.Begin();
        Assert.Equal(2, completions);
        Assert.NotNull(ball.Transform.Parent);
    }

    [Fact]
    public void Item_parameters_resolve_once_found_retry_while_missing_and_the_caught_transform_follows_the_last_catch()
    {
        using var f = new StoryFixture();
        var (bowl, zone) = Basket("Dog Bowl");
        var story = f.Story("Feeding", StoryFixture.StoryId, StoryFixture.Step<RecordingStep>("Wait"));
        var items = story.GameObject.AddComponent<SequentialInteractionItemProvider>();
        story.itemProvider = items;
        var startUp = new GameObject("Stories").AddComponent<SequentialInteractionInitialization>();
        startUp.sequentialInteractions = [story];

        var parameters = new GameObject("Parameters");
        var attractor = parameters.AddComponent<SequentialInteractionItemAttractorParameter>();
        (attractor.interactionName, attractor.itemName) = (StoryFixture.StoryId, "Dog Bowl");
        var caught = parameters.AddComponent<SequentialInteractionAttractorItemTransformParameter>();
        caught.attractorParameter = attractor;

        // Not listed yet: empty, said once, and tried again on the next read.
        Assert.Null(attractor.Value);
        // The second read fails too, yet the single warning shows that a repeated failure is not
        // reported again.
        Assert.Null(attractor.Value);
        Assert.Single(f.Host.Warnings(), w => w.Contains(StoryFixture.StoryId, StringComparison.Ordinal) && w.Contains("\"Dog Bowl\"", StringComparison.Ordinal));
        items.items = [bowl.GameObject];
        Assert.Same(bowl, attractor.Value);
        // Emptying the list after a success changes nothing, since a resolved attractor is kept
        // and not looked up again.
        items.items = [];
        Assert.Same(bowl, attractor.Value);

        Assert.Null(caught.Value);
        var first = new GameObject("Kibble").AddComponent<SphereCollider>();
        zone.OnTriggerEnter(first);
        Assert.Same(first.Transform, caught.Value);
        var second = new GameObject("Steak").AddComponent<SphereCollider>();
        // Unlike the attractor, the caught transform is not kept from an earlier read: the second
        // catch replaces the first.
        zone.OnTriggerEnter(second);
        Assert.Same(second.Transform, caught.Value);
    }
}
