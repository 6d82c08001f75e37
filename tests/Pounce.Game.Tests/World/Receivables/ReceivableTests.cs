/*
 * Checks how named animation events reach receivables, and what single receivables do to the
 * input, a prop and the cat. The dispatcher builds its table of ids when its object is switched
 * on, so the list must be filled before that; each dispatch then calls the receivable stored under
 * the id. The other tests call Receive directly, without a dispatcher, and look at the effect
 * either at once or after some steps. Bad data, such as a duplicate id, an unknown id or a
 * character without an offset, is expected to log an error and leave the rest working.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.World.Interactables;

namespace Pounce.Game.Tests.World.Receivables;

/// <summary>Animation events routed by id to receivables: the table, the input receivables, the punch and the drag.</summary>
public sealed class ReceivableTests
{
    /// <summary>
    /// Counts its calls, so a test can tell which entry of the table an event reached.
    /// </summary>
    private sealed class CountingActable : ActableBase
    {
        public int Acts { get; private set; }

        public override void Act() => Acts++;
    }

    [Fact]
    public void The_table_keeps_the_first_of_a_duplicate_id_goes_on_with_the_rest_and_matches_ids_exactly()
    {
        using var f = new InteractableFixture();
        var go = f.Host.Create("Dispatcher");
        go.SetActive(false);
        var actables = Enumerable.Range(0, 4).Select(_ => go.AddComponent<CountingActable>()).ToArray();
        // Receiver number i acts actable number i, so the counts below map straight back to the
        // entries of the list.
        var receivers = actables.Select(a =>
        {
            var r = go.AddComponent<ActReceivable>();
            r.actable = a;
            return r;
        }).ToArray();
        var dispatcher = go.AddComponent<AnimationEventDispatcher>();
        dispatcher.receivableBehaviors =
        [
            new ReceivableData("a", receivers[0]), new ReceivableData("b", receivers[1]), new ReceivableData("a", receivers[2]), new ReceivableData("c", receivers[3]),
        ];
        go.SetActive(true);
        Assert.Equal(["a", "b", "c"], dispatcher.Receivables.Keys.Order());
        Assert.Single(f.Host.Errors, e => e.Contains("\"a\" more than once", StringComparison.Ordinal));

        dispatcher.Dispatch("a");
        dispatcher.Dispatch("a");
        dispatcher.Dispatch("c");
        // Both events for "a" went to the first entry and none to its duplicate at index 2, while
        // "c", listed after the duplicate, still works.
        Assert.Equal([2, 0, 0, 1], actables.Select(a => a.Acts));
        // Differs from a known id by case alone, so a lookup that ignored case would raise the
        // first count to 3.
        dispatcher.Dispatch("A");
        Assert.Contains(f.Host.Errors, e => e.Contains("no receivable with the id \"A\"", StringComparison.Ordinal));
        Assert.Equal(2, actables[0].Acts);
    }

    [Fact]
    public void Hiding_the_input_reads_nothing_and_hides_the_touch_controls_until_they_are_shown_again()
    {
        using var f = new InteractableFixture();
        var touch = Dependencies.Load<MobileInputController>()!;
        f.Host.Step(20);
        var go = f.Host.Create("Receivers");
        var hide = go.AddComponent<HideMobileInputReceivable>();
        var show = go.AddComponent<ShowMobileInputReceivable>();
        f.Input.Move = new Vector2(0f, 1f);
        f.Input.Jump = true;
        // The device still reports the move and the jump while hidden; the zero and false below
        // come from the query, not from released input.
        hide.Receive();
        Assert.Equal(Vector2.Zero, InputQuery.Move);
        Assert.False(InputQuery.Jump);
        Assert.False(touch.jumpButton!.isShown);
        Assert.False(touch.attackButton!.isShown);
        show.Receive();
        // The held input is readable again without being set a second time, so hiding blocks the
        // reading and does not clear the values.
        Assert.Equal(new Vector2(0f, 1f), InputQuery.Move);
        Assert.True(InputQuery.Jump);
        Assert.True(touch.jumpButton.isShown);
    }

    [Fact]
    public void The_punch_makes_the_local_cat_hit_its_prop_and_does_nothing_without_a_cat()
    {
        using var f = new InteractableFixture();
        var prop = f.Host.Create("Vase");
        prop.Transform.Position = new Vector3(3f, 0.2f, 3f);
        prop.AddComponent<BoxCollider>();
        prop.AddComponent<Rigidbody>();
        var hitable = prop.AddComponent<Hitable>();
        hitable.id = "apartment_vase";
        var punch = f.Host.Create("Punch").AddComponent<PunchPlayerReceivable>();
        punch.punchedHitable = hitable;
        // Taken before the punch, since the score is compared with it. No step runs between
        // Receive and the checks, so the hit has to register within the call.
        var score = f.Controller.Score;
        punch.Receive();
        Assert.True(hitable.IsHit);
        Assert.Same(f.Cat, hitable.Hitter);
        Assert.True(f.Controller.Score > score);
    }

    [Fact]
    public void The_drag_slides_the_cat_forward_by_its_characters_offset_keeping_its_rotation()
    {
        // A yaw of 90 degrees turns the cat's forward to +x, so the slide can be read from the x
        // coordinate alone.
        using var f = new InteractableFixture(spawnYaw: 90f);
        // Has to equal the characterId in the drag config, which is how the offset is found.
        f.Cat.Skin!.CharacterId = "cat_tabby";
        var drag = f.Host.Create("Drag").AddComponent<DragCharacterReceivable>();
        drag.dragConfigs = [new DragCharacterReceivable.DragConfig { characterId = "cat_tabby", offset = 0.3f }];
        f.Host.Step(2);
        // Held in place as an interaction would hold it, so only the drag moves it.
        f.Cat.SetInAnimation(true);
        var start = f.Cat.Transform.Position;
        var rotation = f.Cat.Transform.Rotation;
        drag.Receive();
        var frames = 0;
        var last = start;
        while (frames++ < 200)
        {
            f.Host.Step();
            // The slide counts as over when a step moves the cat less than 0.00001 units; a moving
            // step covers about 0.0025. The limit of 200 frames ends a slide that does not stop.
            if ((f.Cat.Transform.Position - last).SqrMagnitude < 1e-10f) break;
            last = f.Cat.Transform.Position;
        }
        var moved = f.Cat.Transform.Position - start;
        // Forward is +x; the slide stops within a tenth of a unit of the 0.3 target, at 0.15 units a second.
        Assert.InRange(moved.X, 0.19f, 0.21f);
        // Covering 0.2 units at 0.15 a second takes about 1.33 seconds, or 80 frames at 60 a
        // second.
        Assert.InRange(frames, 70, 90);
        Assert.True(Quaternion.Angle(rotation, f.Cat.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_character_without_an_offset_is_reported_and_not_moved()
    {
        using var f = new InteractableFixture();
        f.Cat.Skin!.CharacterId = "cat_siamese";
        var drag = f.Host.Create("Drag").AddComponent<DragCharacterReceivable>();
        // The list has an offset for another character, so the test shows that the drag does not
        // fall back to whatever entry exists.
        drag.dragConfigs = [new DragCharacterReceivable.DragConfig { characterId = "cat_tabby", offset = 0.3f }];
        f.Host.Step(2);
        f.Cat.SetInAnimation(true);
        var start = f.Cat.Transform.Position;
        drag.Receive();
        // Half a second would carry a sliding cat about 0.075 units, enough for the exact
        // comparison below to catch it.
        f.Host.Step(30);
        Assert.Equal(start, f.Cat.Transform.Position);
        Assert.Contains(f.Host.Errors, e => e.Contains("no offset for the character \"cat_siamese\"", StringComparison.Ordinal));
    }
}
