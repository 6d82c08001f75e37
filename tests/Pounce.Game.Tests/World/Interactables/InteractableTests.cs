/*
 * Checks the whole life of an interactable from outside: offered by range, facing, icon and game
 * mode, started by the button or Begin, cat and camera brought to their places, then played,
 * finished or restored. Each test builds its own fixture and calls handlers such as OnGivePoints,
 * OnGiveReward or OnFinish where an animation would. Running, the two bringers and the events are
 * static on Interactable, so they describe the game as a whole and not one instance. CanInteract
 * answers at once, while the button is checked after stepped frames.
 */
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using StatisticsModule;

namespace Pounce.Game.Tests.World.Interactables;

/// <summary>The usable world object: when it is offered, how the button starts it, bringing, points, reward, finish and restore.</summary>
public sealed class InteractableTests
{
    private static readonly Vector3 Left = new(-5f, 0f, 0f);

    /// <summary>
    /// Puts one anchorless interactable 0.6 units in front of the cat, inside the activation
    /// distance. The setup runs after the fixture is built and has stepped three frames, so a value
    /// that is checked at load has to be set in the scene callback instead.
    /// </summary>
    private static (InteractableFixture F, ScriptedInteractable I) Near(Action<ScriptedInteractable>? setup = null)
    {
        ScriptedInteractable? interactable = null;
        var f = new InteractableFixture((b, _) => interactable = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.6f)), spawn: Left);
        setup?.Invoke(interactable!);
        return (f, interactable!);
    }

    [Theory]
    // Offsets from the cat, which faces +z; distance strictly below 1 and the point in front.
    [InlineData(0f, 0.5f, true, true)]
    [InlineData(0f, 0.999f, true, true)]
    [InlineData(0f, 1f, true, false)]
    [InlineData(0.7f, 0.05f, true, true)]
    [InlineData(0f, -0.5f, true, false)]
    [InlineData(0f, -0.5f, false, true)]
    [InlineData(0.5f, 0f, true, false)]
    [InlineData(0f, 0f, true, false)]
    [InlineData(0f, 0f, false, true)]
    public void The_cat_can_use_it_only_closer_than_the_activation_distance_and_facing_it(float x, float z, bool mustLook, bool expected)
    {
        var (f, i) = Near(i => i.shouldPlayerLooakAt = mustLook);
        using var _ = f;
        // The offset is turned by the cat's rotation into world space. For (0.7, 0.05) the
        // distance is about 0.702 and the forward part 0.05, so it is offered. (0.5, 0) is nearer
        // but exactly sideways, with a forward part of 0, and is refused when looking is required.
        // At (0, 0) there is no direction to face, with the same result.
        i.activationPoint!.Position = f.Cat.Transform.Position + f.Cat.Transform.Rotation * new Vector3(x, 0f, z);
        Assert.Equal(expected, i.CanInteract());
    }

    [Fact]
    public void Without_an_icon_in_multiplayer_or_once_started_nothing_is_offered_and_the_button_stays_hidden()
    {
        var (f, i) = Near();
        using var _ = f;
        var touch = Dependencies.Load<MobileInputController>()!;
        f.Host.Step(2);
        Assert.Single(f.Controller.Interactables);
        Assert.True(i.IsAvailable);
        Assert.True(i.CanInteract());
        Assert.True(touch.actionButton!.isShown);
        Assert.Same(i.interactionButtonSprite, touch.actionImage!.Sprite);

        var icon = i.interactionButtonSprite;
        i.interactionButtonSprite = null;
        f.Host.Step(2);
        Assert.False(i.CanInteract());
        Assert.False(touch.actionButton.isShown);

        i.interactionButtonSprite = icon;
        LoadoutStore.SetMode(GameMode.Multiplayer);
        f.Host.Step(2);
        Assert.False(i.CanInteract());
        Assert.False(touch.actionButton.isShown);
        f.Press();
        Assert.False(i.IsStarted);
        LoadoutStore.SetMode(GameMode.Singleplayer);
    }

    [Fact]
    public void Coming_into_range_raises_became_available_once_and_holding_the_button_starts_it_once()
    {
        var (f, i) = Near();
        using var _ = f;
        var available = new List<Interactable>();
        var started = new List<Interactable>();
        // Subscribed after the fixture has already run frames next to the interactable, so an
        // offer made during set-up is not counted and the list holds only the return into range.
        Interactable.BecameAvailable += available.Add;
        Interactable.Started += started.Add;
        var near = i.activationPoint!.Position;
        // From 0.6 to 3.6 units away, well past the limit of 1, which ends the offer; coming back
        // then counts as a new one.
        i.activationPoint.Position = near + new Vector3(0f, 0f, 3f);
        f.Host.Step(2);
        Assert.False(i.IsAvailable);
        i.activationPoint.Position = near;
        f.Host.Step(5);
        Assert.Equal([i], available);

        // Held over ten frames: the first start makes it started, and a started interactable is no
        // longer offered, so the remaining frames cannot start it again.
        f.Input.Action = true;
        f.Host.Step(10);
        f.Input.Action = false;
        Assert.Equal([i], started);
        Assert.True(i.IsStarted);
        // No anchor: it plays on the frame it begins, and the cat is neither moved nor held.
        Assert.Equal(1, i.Plays);
        Assert.NotEqual(CharacterMoveState.InAnimation, f.Cat.MoveState);
    }

    [Fact]
    public void Two_interactables_offered_in_the_same_frame_start_only_one()
    {
        ScriptedInteractable? a = null, b = null;
        using var f = new InteractableFixture((builder, _) =>
        {
            // Both stand about 0.54 units away, mirrored across the cat's line of sight, so
            // neither distance nor facing prefers one. The anchors make the start a bringing one,
            // which occupies the cat until the finish.
            a = InteractableFixture.Add(builder, InteractableFixture.TestId, Left + new Vector3(-0.2f, 0f, 0.5f), anchorOffset: new Vector3(0f, 0f, 0.3f), name: "A");
            b = InteractableFixture.Add(builder, InteractableFixture.OtherId, Left + new Vector3(0.2f, 0f, 0.5f), anchorOffset: new Vector3(0f, 0f, 0.3f), name: "B");
        }, spawn: Left);
        Assert.True(a!.CanInteract() && b!.CanInteract());
        f.Press();
        Assert.True(a.IsStarted ^ b!.IsStarted);
        var running = a.IsStarted ? a : b;
        Assert.Same(running, Interactable.Running);
        f.StepUntil(() => running.Plays == 1, "the started one plays");
        // The other is not offered while the first holds the cat, and is again once it finished.
        var other = running == a ? b : a;
        Assert.False(other.CanInteract());
        running.OnFinish();
        Assert.Null(Interactable.Running);
    }

    [Fact]
    public void The_cat_walks_round_the_wall_at_its_rates_while_the_camera_flies_and_play_starts_when_both_have_arrived()
    {
        ScriptedInteractable? i = null;
        // The cat on the left of the wall, the anchor on the right: the mesh path goes round the wall's end at z = 3.
        using var f = new InteractableFixture((b, _) => i = InteractableFixture.Add(b, InteractableFixture.TestId, new Vector3(2f, 0f, 0f),
            anchorOffset: new Vector3(0.5f, 0f, 0f), cameraOffset: new Vector3(0f, 1.5f, 3f)), spawn: new Vector3(-2f, 0f, 0f));
        var cat = f.Cat.Transform;
        var camera = f.Camera.Transform;
        var anchor = i!.animatedPositionAnchor!;
        var dt = f.Host.FrameTime;
        i.Begin(false);
        Assert.Equal(CharacterMoveState.InAnimation, f.Cat.MoveState);
        Assert.False(f.Camera.Enabled);
        var (lastPos, lastRot, lastCamPos, lastCamRot) = (cat.Position, cat.Rotation, camera.Position, camera.Rotation);
        var maxZ = float.MinValue;
        var frames = 0;
        while (i.Plays == 0 && frames++ < 1200)
        {
            f.Host.Step();
            // The frame of play snaps the cat onto the anchor (within the walk's last tenth of a unit).
            if (i.Plays > 0) break;
            // A step may cover at most speed times frame time, for example about 0.042 units at
            // 2.5 units a second and 60 frames a second. The small extra absorbs rounding.
            Assert.True((cat.Position - lastPos).Magnitude <= NavPathBringer.WalkSpeed * dt + 1e-3f, "the cat walks at 2.5 u/s");
            Assert.True(Quaternion.Angle(lastRot, cat.Rotation) <= NavPathBringer.TurnSpeed * dt + 0.1f, "the cat turns at 280 deg/s");
            Assert.True((camera.Position - lastCamPos).Magnitude <= DirectBringer.MoveSpeed * dt + 1e-3f, "the camera moves at 4 u/s");
            Assert.True(Quaternion.Angle(lastCamRot, camera.Rotation) <= DirectBringer.RotateSpeed * dt + 0.1f, "the camera turns at 400 deg/s");
            (lastPos, lastRot, lastCamPos, lastCamRot) = (cat.Position, cat.Rotation, camera.Position, camera.Rotation);
            maxZ = MathF.Max(maxZ, cat.Position.Z);
            // Play has to start in the very frame in which the second of the two arrives, so both
            // must not be seen arrived here before it.
            Assert.False(Interactable.CharacterBringer.IsArrived && Interactable.CameraBringer.IsArrived);
        }
        Assert.Equal(1, i.Plays);
        // The straight line from x = -2 to x = 2.5 stays at z = 0 and runs through the wall, so a
        // z near 3 shows that the path was taken round the end.
        Assert.True(maxZ > 2.9f, "the walk went round the wall's end");
        Assert.True(Interactable.CharacterBringer.IsArrived && Interactable.CameraBringer.IsArrived);
        Assert.True((i.CatPositionAtPlay - anchor.Position).SqrMagnitude <= 0.011f);
        Assert.True(Quaternion.Angle(camera.Rotation, i.cameraTransform!.Rotation) <= 0.5f);
        Assert.True(f.Camera.Enabled);
        // Held at the anchor while it plays.
        Assert.Same(anchor, cat.Parent);
        Assert.Equal(CharacterMoveState.InAnimation, f.Cat.MoveState);

        var finished = new List<Interactable>();
        Interactable.Finished += finished.Add;
        // Finishing undoes the hold, both parent and move state, but not the started flag, so the
        // interactable is not offered again until a restore clears it.
        i.OnFinish();
        Assert.Equal([i], finished);
        Assert.Null(cat.Parent);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
        Assert.True(i.IsStarted);
        Assert.False(i.CanInteract());
    }

    [Fact]
    public void A_restore_during_bringing_frees_the_cat_and_the_camera_and_the_interactable_can_be_used_again()
    {
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = InteractableFixture.Add(b, InteractableFixture.TestId, new Vector3(-3f, 0f, 2f),
            anchorOffset: new Vector3(0f, 0f, 0.5f), cameraOffset: new Vector3(0f, 1.5f, 3f)), spawn: new Vector3(-3f, 0f, 0f));
        i!.Begin(false);
        // Twenty frames are about a third of a second, in which the cat covers at most 0.83 of the
        // 2.5 units to the anchor, so the restore comes in mid-walk.
        f.Host.Step(20);
        Assert.True(i.IsBringing);
        Assert.False(f.Camera.Enabled);

        f.Controller.RestoreLevel();
        Assert.False(i.IsStarted);
        Assert.False(i.IsBringing);
        Assert.Null(Interactable.Running);
        Assert.Equal(1, i.Stops);
        Assert.True(f.Camera.Enabled);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
        Assert.False(f.Cat.rigidBody!.IsKinematic);
        // Two seconds outlast the one-second walk, so a cat still being brought would have arrived
        // by now. Neither arrival nor play may happen after the restore.
        f.Host.Step(120);
        Assert.Equal(0, i.Plays);
        Assert.False(Interactable.CharacterBringer.IsArrived);
    }

    [Fact]
    public void Three_parts_of_100_points_pay_33_each_and_all_points_pay_the_full_100_once()
    {
        var (f, i) = Near(i => i.pointPartsCount = 3);
        using var _ = f;
        var combo = Dependencies.Load<ComboViewContainer>()!.view!;
        combo.SetShown(true);
        var counts = new List<string>();
        combo.countPopup!.Shown += counts.Add;
        var recorded = new List<(string, int)>();
        PointsRecorder.Recorded += (name, points) => recorded.Add((name, points));
        var start = f.Controller.Score;
        i.Begin(true);
        for (var n = 0; n < 3; n++) i.OnGivePoints("Spin");
        // 100 over 3 is cut to 33 a part, so three parts give 99. The full payment then adds the
        // whole 100 and not just the missing point, which makes 199, and sets the part count back
        // to 0.
        Assert.Equal(start + 99, f.Controller.Score);
        Assert.Equal(3, i.GivenPointParts);
        i.OnGiveAllPoints();
        Assert.Equal(start + 199, f.Controller.Score);
        Assert.Equal(0, i.GivenPointParts);
        // The parts and the full points are all the interaction's.
        Assert.Equal(199, PointsRecorder.PointsFromInteractions);
        Assert.Equal(199, PointsRecorder.PointsReceived);
        f.StepUntil(() => counts.Count == 3, "the three count popups");
    }

    [Fact]
    public void Point_parts_below_one_count_as_one_with_a_warning_when_it_loads()
    {
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) =>
        {
            i = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.6f));
            // Set inside the scene callback so that the zero is already there when the component
            // loads and checks it. The count is then treated as 1, and one part pays 100 / 1 =
            // 100.
            i.pointPartsCount = 0;
        }, spawn: Left);
        Assert.Contains(f.Host.Warnings(), w => w.Contains("0 point parts", StringComparison.Ordinal));
        var start = f.Controller.Score;
        i!.OnGivePoints("Spin");
        Assert.Equal(start + 100, f.Controller.Score);
    }

    [Fact]
    public void The_reward_is_paid_once_per_location_and_interaction_also_after_the_profile_is_loaded_again()
    {
        var (f, i) = Near();
        using var _ = f;
        var gold = CurrencyView.Wallet.Gold;
        // The payment is remembered under location and interaction id, here
        // apartment:test_machine. A later call with the same key pays nothing, even after a
        // reload, yet the completed count still goes up, to 2.
        i.OnGiveReward();
        Assert.Equal(gold + 40, CurrencyView.Wallet.Gold);
        Assert.Contains("apartment:" + InteractableFixture.TestId, UserDataService.Data.Progress!.RewardedInteractions);
        Assert.Equal(40, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromInteractions));

        // What the next launch reads: the profile as it was saved.
        UserDataService.Reload();
        Assert.Equal(gold + 40, CurrencyView.Wallet.Gold);
        i.OnGiveReward();
        Assert.Equal(gold + 40, CurrencyView.Wallet.Gold);
        Assert.Equal(2, StatisticsRecorder.Get(GameEventsRecorder.InteractionsCompleted));

        // The same interaction in another location is another reward.
        GameData.GameConfigService.Selections = new GameData.LoadoutSelections { LocationId = "laundry" };
        i.OnGiveReward();
        Assert.Equal(gold + 80, CurrencyView.Wallet.Gold);
    }

    [Fact]
    public void Both_currencies_of_a_reward_reach_the_wallet_and_both_are_recorded()
    {
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.6f)), spawn: Left, gold: 30, gems: 2);
        var (gold, gems) = (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems);
        i!.OnGiveReward();
        Assert.Equal((gold + 30, gems + 2), (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems));
        Assert.Equal(30, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromInteractions));
        Assert.Equal(2, StatisticsRecorder.Get(StatisticsRecorder.GemsReceivedFromInteractions));
    }

    [Fact]
    public void Without_a_camera_controller_the_finish_still_raises_finished_and_lets_the_cat_go()
    {
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.6f), anchorOffset: new Vector3(0f, 0f, 0.2f)), spawn: Left);
        i!.Begin(false);
        f.StepUntil(() => i.Plays == 1, "it plays");
        Assert.NotNull(f.Cat.Transform.Parent);
        // Destroyed at once and not at the end of the frame, so OnFinish runs with no controller
        // registered. The cat still has a parent at this point, so a finish that gave up on the
        // missing camera would leave it held.
        EngineObject.DestroyImmediate(f.Camera.GameObject);
        Assert.False(Dependencies.ExistsUnique<CameraController>());
        var finished = new List<Interactable>();
        Interactable.Finished += finished.Add;
        i.OnFinish();
        Assert.Equal([i], finished);
        Assert.Null(f.Cat.Transform.Parent);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
    }

    [Fact]
    public void With_no_local_cat_a_start_that_would_bring_is_refused()
    {
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.6f), anchorOffset: new Vector3(0f, 0f, 0.2f)), spawn: Left);
        // No cat is left to walk to the anchor. The start is dropped whole, leaving neither the
        // started flag nor the running slot set, so other interactables are not blocked.
        EngineObject.DestroyImmediate(f.Cat.GameObject);
        i!.Begin(false);
        Assert.False(i.IsStarted);
        Assert.Null(Interactable.Running);
        Assert.Contains(f.Host.Warnings(), w => w.Contains("no local cat", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interaction_id_missing_from_the_configuration_names_the_id()
    {
        // The id is swapped after loading. It is looked up when points are given, so the exception
        // comes from that call and not from the set-up.
        var (f, i) = Near(i => i.id = "no_such_interaction");
        using var _ = f;
        var e = Assert.Throws<GameData.GameConfigException>(() => i.OnGiveAllPoints());
        Assert.Contains("Interaction with id \"no_such_interaction\" is not found.", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_is_announced_with_its_step_and_a_switched_off_camera_comes_back_at_the_finish_or_a_restore()
    {
        var (f, i) = Near();
        using var _ = f;
        var steps = new List<(Interactable, string)>();
        Interactable.Progressed += (interactable, step) => steps.Add((interactable, step));
        var camera = f.Camera;
        i.Begin(true);
        i.OnInteractionProgress("door_closed");
        Assert.Equal([(i, "door_closed")], steps);
        // Unlike bringing, which turns off only the controller, this switches off the whole camera
        // object. Finish and restore are two separate ways back, so the test switches it off
        // twice.
        i.OnDisableMainCamera();
        Assert.False(camera.GameObject.ActiveSelf);
        i.OnFinish();
        Assert.True(camera.GameObject.ActiveSelf);
        i.OnDisableMainCamera();
        f.Controller.RestoreLevel();
        Assert.True(camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cat_that_arrives_before_the_camera_waits_for_it_held_out_of_the_players_hands()
    {
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.5f),
            anchorOffset: new Vector3(0f, 0f, 0.1f), cameraOffset: new Vector3(6f, 2f, 6f)), spawn: Left);
        i!.Begin(false);
        // The anchor is 0.6 units ahead, about a quarter of a second of walking, while the
        // camera's pose lies 6 units to the side of the interactable and 6 beyond it.
        f.StepUntil(() => Interactable.CharacterBringer.IsArrived, "the cat arrives", 300);
        Assert.False(Interactable.CameraBringer.IsArrived);
        // Forward input stays on while the cat waits. The position must then match exactly over
        // ten frames, which it does only if the input is kept from moving the cat.
        f.Input.Move = new Vector2(0f, 1f);
        var held = f.Cat.Transform.Position;
        f.Host.Step(10);
        Assert.Equal(CharacterMoveState.InAnimation, f.Cat.MoveState);
        Assert.Equal(held, f.Cat.Transform.Position);
        f.StepUntil(() => i.Plays == 1, "it plays once the camera is there", 600);
        f.Input.Move = Vector2.Zero;
    }
}
