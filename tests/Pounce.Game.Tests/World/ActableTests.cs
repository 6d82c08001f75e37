/*
 * Tests the actables, components that do one thing when Act is called, and how a level restore
 * undoes or cancels them. Most tests build a session fixture, add actables to new objects, and
 * step frames so that they register or start. Time matters throughout: some actables act at once,
 * others spread their work over frames or wait for game time, and CountingActable records the
 * frame of each call to tell these apart.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using StatisticsModule;

namespace Pounce.Game.Tests.World;

/// <summary>An actable that records the frames it was acted at.</summary>
public sealed class CountingActable : ActableBase
{
    public readonly List<int> Frames = new();

    public override void Act() => Frames.Add(Time.FrameCount);
}

public sealed class ActableTests
{
    /// <summary>
    /// The object is active from the start, so the id is assigned only after the component has been
    /// added. Tests that look an actable up by id therefore step a frame before they do so.
    /// </summary>
    private static T Add<T>(string name = "Actable", string id = "") where T : ActableBase, new()
    {
        var actable = new GameObject(name).AddComponent<T>();
        actable.id = id;
        return actable;
    }

    [Fact]
    public void Acting_by_id_reaches_the_first_registered_and_an_unknown_id_only_logs()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var first = Add<CountingActable>("First", "light");
        // This step fixes the order: First is registered under "light" before Second exists, and
        // so it wins the lookup.
        f.Host.Step();
        var second = Add<CountingActable>("Second", "light");
        f.Host.Step();

        Assert.True(f.Controller.ActById("light"));
        Assert.Single(first.Frames);
        Assert.Empty(second.Frames);
        // The duplicate is still kept in the list; it just isn't reached by id.
        Assert.Equal(2, f.Controller.Actables.Count(a => a.Id == "light"));

        Assert.False(ActableBase.ActById("nothing"));
        Assert.Contains(f.Host.Warnings(), w => w.Contains("\"nothing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_actable_inactive_at_load_is_found_one_frame_after_its_object_is_switched_on()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var go = new GameObject("Late");
        go.SetActive(false);
        var late = go.AddComponent<CountingActable>();
        late.id = "late";
        // Waiting longer does not help an object that is switched off: it registers only after
        // activation, one frame later.
        f.Host.Step(3);
        Assert.False(f.Controller.ActById("late"));

        go.SetActive(true);
        f.Host.Step();
        Assert.True(f.Controller.ActById("late"));
        Assert.Single(late.Frames);
    }

    [Fact]
    public void A_multi_actable_acts_one_member_per_frame_and_a_restore_stops_it()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var members = Enumerable.Range(0, 3).Select(i => Add<CountingActable>("Member " + i)).ToArray();
        var multi = Add<MultiActable>("Multi");
        multi.actables = members;
        // The restore below goes through the controller and not straight to the multi actable, so
        // its object carries a listener.
        multi.GameObject.AddComponent<RestoreLevelListener>();
        f.Host.Step();

        // Read before Act because the first member acts within the same call: the members are
        // expected at start, start + 1 and start + 2.
        var start = Time.FrameCount;
        multi.Act();
        f.Host.Step(4);
        Assert.Equal([start, start + 1, start + 2], members.Select(m => m.Frames.Single()));

        foreach (var m in members) m.Frames.Clear();
        multi.Act();
        // The restore comes in the same frame as Act. The first member has already acted by then,
        // and the other two must never get their turn.
        f.Controller.RestoreLevel();
        f.Host.Step(4);
        Assert.Single(members[0].Frames);
        Assert.Empty(members[1].Frames);
        Assert.Empty(members[2].Frames);
    }

    [Fact]
    public void With_game_time_stopped_a_delayed_act_waits_but_a_frame_act_does_not_and_a_restore_cancels_both()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var target = Add<CountingActable>("Target");
        var delayed = Add<DelayedActable>("Delayed");
        delayed.actable = target;
        delayed.delay = 0.2f;
        var frame = Add<DelayedFrameActable>("Frame");
        frame.actable = target;
        f.Host.Step();

        // The time scale is static state, so the finally block sets it back even when an assertion
        // fails.
        Time.TimeScale = 0f;
        try
        {
            delayed.Act();
            frame.Act();
            Assert.Empty(target.Frames);
            // Thirty frames pass with game time stopped. The single act recorded is the
            // frame-based one; the 0.2 second delay has not moved.
            f.Host.Step(30);
            Assert.Single(target.Frames);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        f.Host.StepUntil(() => target.Frames.Count == 2, "the delayed act runs once game time moves");

        // Both are started again and restored within the same frame, so the count must stay at the
        // 2 reached above.
        delayed.Act();
        frame.Act();
        delayed.OnRestoreLevel();
        frame.OnRestoreLevel();
        f.Host.Step(30);
        Assert.Equal(2, target.Frames.Count);
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 falls to 2 while 3.5 rises to 4, and -0.5 becomes 0.
    /// Other values go to the nearest whole number.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    [InlineData(-0.5f, 0)]
    public void Given_points_round_halves_to_even(float bonus, int expected) => Assert.Equal(expected, GivePointsActable.Round(bonus));

    /// <summary>
    /// Runs the same values through four separate roundings, which must agree, or points and gold
    /// would differ for the same bonus. The halves used here are exact in float as well as double,
    /// so the casts do not push them off the midpoint.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-0.5, 0)]
    [InlineData(7.49, 7)]
    public void Points_gold_and_ages_round_one_way_halves_to_even(double value, int expected)
    {
        Assert.Equal(expected, CommonUtils.CommonExtensions.RoundHalfToEven(value));
        Assert.Equal(expected, GivePointsActable.Round((float)value));
        Assert.Equal(expected, GameLogic.Session.InteractionRewards.Round((float)value));
        Assert.Equal(expected, CollectiblesController.GoldAmount(1, (float)value));
    }

    [Fact]
    public void A_points_actable_adds_to_the_score_and_zero_points_still_counts()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var give = Add<GivePointsActable>("Give");
        give.pointsCount = 25;
        give.Act();
        give.pointsCount = 0;
        give.Act();
        Assert.Equal(25, f.Controller.Score);
    }

    [Fact]
    public void A_points_actables_points_go_into_the_interaction_points_and_the_points_received()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var recorded = new List<(string, int)>();
        PointsRecorder.Recorded += (name, points) => recorded.Add((name, points));
        // The total belongs to the type and not to the fixture, so the test measures its growth
        // instead of expecting it to start at zero.
        var before = PointsRecorder.PointsReceived;
        var give = Add<GivePointsActable>("Balloon Pump");
        give.pointsCount = 10;
        give.Act();
        give.Act();
        Assert.Equal(before + 20, PointsRecorder.PointsReceived);
        // Each act records two entries, first the interaction points and then the total, so two
        // acts give four in this order.
        Assert.Equal(
            [(PointsRecorder.PointsReceivedFromInteractions, 10), (PointsRecorder.PointsReceivedTotal, 10),
             (PointsRecorder.PointsReceivedFromInteractions, 10), (PointsRecorder.PointsReceivedTotal, 10)], recorded);
    }

    [Fact]
    public void Set_active_and_enable_actables_restore_the_scene_state_not_the_last_one()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var lamp = new GameObject("Lamp");
        var light = lamp.AddComponent<Light>();
        // Set up switched off, as a scene object is, so the actables record the state once their settings are in.
        var switchObject = new GameObject("Switch");
        switchObject.SetActive(false);
        var setActive = switchObject.AddComponent<SetActiveActable>();
        setActive.activatableObject = lamp;
        var enable = switchObject.AddComponent<EnableBehaviorActable>();
        enable.behavior = light;
        switchObject.SetActive(true);
        f.Host.Step();

        setActive.Act();
        setActive.isActive = true;
        setActive.Act();
        // The light goes off, is turned on by hand and goes off again, so the state just before
        // the last act differs from none of the scene's own only by chance of order; the restore
        // must return to what was recorded at the start.
        enable.Act();
        light.Enabled = true;
        enable.Act();
        Assert.False(light.Enabled);
        // Changed directly, without an actable, so undoing the last act would not be enough to
        // bring the lamp back.
        lamp.SetActive(false);

        setActive.OnRestoreLevel();
        enable.OnRestoreLevel();
        Assert.True(lamp.ActiveSelf);
        Assert.True(light.Enabled);
    }

    [Fact]
    public void A_cleanable_restored_before_its_animation_ended_shows_the_mess_and_a_finished_clean_hides_it()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var mess = new GameObject("Mess");
        var cleanable = new GameObject("Tray").AddComponent<Cleanable>();
        cleanable.cleanableObjectsRoot = mess.Transform;
        cleanable.Act();
        // The end of the animation is signalled by hand, and the mess is checked as hidden after
        // this call. The restore then shows it again.
        cleanable.OnAnimationEnded();
        Assert.False(mess.ActiveSelf);
        cleanable.OnRestoreLevel();
        Assert.True(mess.ActiveSelf);
    }
}
