/*
 * Tests the components that turn animation events, animator states and timeline markers into game
 * calls. The first class sends events to an object directly or steps an animator and reads its
 * parameters back. The second plays timelines at a fixed frame time, so that a marker's time can
 * be converted into a frame number. Objects are created inside the LoadScene callback, and the
 * checks follow after the scene has loaded.
 */
using GameLogic.Animation;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World.Animation;

public class AnimationEventComponentTests
{
    [Fact]
    public void OnSetEnable_and_OnSetDisable_switch_the_named_object_and_an_unknown_name_only_warns()
    {
        using var host = new TestHost();
        GameObject lid = null!, holder = null!;
        host.LoadScene(_ =>
        {
            holder = new GameObject("Washing Machine");
            lid = new GameObject("Lid Open");
            lid.SetActive(false);
            var c = holder.AddComponent<AnimationObjectsEnableController>();
            // The name is listed twice on purpose: the first entry is the one used, since lid is
            // what switches below, and the second is reported as an error.
            c.configs = [new("Lid", lid), new("Lid", new GameObject("Other"))];
        });
        Assert.Contains(host.Errors, e => e.Contains("'Lid' is listed twice", StringComparison.Ordinal));
        Assert.Equal(1, AnimationEvent.WithString(0f, "OnSetEnable", "Lid").SendTo(holder));
        Assert.True(lid.ActiveSelf);
        // An unknown name gives a warning and no exception, so a mistyped event does not break the
        // animation.
        AnimationEvent.WithString(0f, "OnSetEnable", "Door").SendTo(holder);
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("no object is named 'Door'", StringComparison.Ordinal));
        AnimationEvent.WithString(0f, "OnSetDisable", "Lid").SendTo(holder);
        Assert.False(lid.ActiveSelf);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void The_events_handler_raises_each_list_with_its_argument()
    {
        using var host = new TestHost();
        AnimationEventsHandler handler = null!;
        host.LoadScene(_ => handler = new GameObject("Owner View").AddComponent<AnimationEventsHandler>());
        var got = new List<string>();
        // Each listener adds its own prefix, so the list shows which event fired, in which order
        // and with what argument.
        handler.animationEvent.AddListener(() => got.Add("plain"));
        handler.animationStrEvent.AddListener(s => got.Add("str " + s));
        handler.animationIntEvent.AddListener(i => got.Add("int " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The invariant culture keeps the text at "0.5" on machines that write decimals with a
        // comma.
        handler.animationFloatEvent.AddListener(f => got.Add("dec " + f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        new AnimationEvent(0f, "OnAnimationEvent").SendTo(handler.GameObject);
        AnimationEvent.WithString(0f, "OnAnimationStrEvent", "footstep").SendTo(handler.GameObject);
        AnimationEvent.WithInt(0f, "OnAnimationIntEvent", 3).SendTo(handler.GameObject);
        // The event method is named Dec, but it raises animationFloatEvent.
        AnimationEvent.WithFloat(0f, "OnAnimationDecEvent", 0.5f).SendTo(handler.GameObject);
        Assert.Equal(["plain", "str footstep", "int 3", "dec 0.5"], got);
    }

    /// <summary>
    /// At 0.05 seconds a frame, an interval of 0.5 seconds means one change every 10 frames, so 40
    /// frames give about 4. An interval of 0 means a change every frame, so about 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0.5f, 0.5f, 10)]
    public void The_randomiser_changes_a_float_within_its_range_at_its_interval(float minTime, float maxTime, int framesPerChange)
    {
        using var host = new TestHost();
        host.FrameTime = 0.05f;
        Animator animator = null!;
        host.LoadScene(_ =>
        {
            var controller = new AnimatorController();
            controller.BaseLayer.AddState("Idle");
            // Starts outside the range 1 to 2, so the first range check passes only if the
            // randomiser has already written a value in the first step.
            controller.AddFloat("Variant", -5f);
            controller.AddBool("Fidget");
            var go = new GameObject("Owner View");
            animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            var r = go.AddComponent<AnimationParameterRandomizeController>();
            // Equal minimum and maximum times make the interval fixed, and only the value stays
            // random.
            r.floatConfigs = [new() { animator = animator, floatParameter = new("Variant"), minValue = 1f, maxValue = 2f, minChangeTime = minTime, maxChangeTime = maxTime }];
            r.boolConfigs = [new() { animator = animator, boolParameter = new("Fidget") }];
        });
        host.Step();
        var changes = 0;
        var last = animator.GetFloat("Variant");
        Assert.InRange(last, 1f, 2f);
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            var now = animator.GetFloat("Variant");
            Assert.InRange(now, 1f, 2f);
            if (now != last) changes++;
            last = now;
        }
        // One change either way is allowed, because a change may fall just inside or outside the
        // window: 3 to 5 for the slow case.
        Assert.InRange(changes, 40 / framesPerChange - 1, 40 / framesPerChange + 1);
    }

    [Theory]
    [InlineData(TagAreaState.OnEnter)]
    [InlineData(TagAreaState.OnExit)]
    public void The_flag_behaviour_fires_only_when_crossing_the_tag_area(TagAreaState when)
    {
        var controller = new AnimatorController();
        controller.AddBool("Busy");
        controller.AddInt("Go");
        var layer = controller.BaseLayer;
        var outside = layer.AddState("Outside");
        var clean1 = layer.AddState("Clean1");
        var clean2 = layer.AddState("Clean2");
        foreach (var s in new[] { clean1, clean2 })
        {
            // Both states carry the same tag, so going from one to the other stays inside the area
            // and must not fire, although each has its own behaviour.
            s.Tag = "Cleaning";
            s.AddBehaviour(new FlagControlSMBehaviour { flagName = "Busy", newFlagValue = when == TagAreaState.OnEnter, tagArea = "Cleaning", tagAreaState = when });
        }
        outside.AddTransition(clean1).WhenEquals("Go", 1).WithDuration(0.1f);
        clean1.AddTransition(clean2).WhenEquals("Go", 2).WithDuration(0.1f);
        clean2.AddTransition(outside).WhenEquals("Go", 0).WithDuration(0.1f);
        using var host = new TestHost();
        Animator animator = null!;
        host.LoadScene(_ =>
        {
            animator = new GameObject("View").AddComponent<Animator>();
            animator.Controller = controller;
        });
        host.Step();
        // This is the value the behaviour writes: true on entering, false on leaving. The flag is
        // set to the opposite before the first two moves, so a firing shows as a change.
        var marker = when == TagAreaState.OnEnter;
        animator.SetBool("Busy", !marker);
        animator.SetInteger("Go", 1);
        host.Step(10);
        Assert.Equal(when == TagAreaState.OnEnter ? marker : !marker, animator.GetBool("Busy"));
        animator.SetBool("Busy", !marker);
        animator.SetInteger("Go", 2);
        host.Step(10);
        Assert.Equal(!marker, animator.GetBool("Busy"));
        animator.SetInteger("Go", 0);
        host.Step(10);
        // For OnEnter the flag was reset to false inside the area and stays false on the way out.
        // For OnExit it was true until now, and leaving turns it false.
        Assert.Equal(when == TagAreaState.OnExit ? marker : !marker, animator.GetBool("Busy"));
    }

    [Fact]
    public void ResetTriggerOnExit_clears_its_trigger_when_the_state_is_left()
    {
        var controller = new AnimatorController();
        controller.AddTrigger("Shoo");
        controller.AddInt("Go");
        var a = controller.BaseLayer.AddState("A");
        var b = controller.BaseLayer.AddState("B");
        a.AddBehaviour(new ResetTriggerOnExit { triggerName = "Shoo" });
        a.AddTransition(b).WhenEquals("Go", 1);
        using var host = new TestHost();
        Animator animator = null!;
        host.LoadScene(_ =>
        {
            animator = new GameObject("View").AddComponent<Animator>();
            animator.Controller = controller;
        });
        host.Step();
        // No transition uses this trigger, so nothing consumes it; it remains set until leaving
        // state A clears it.
        animator.SetTrigger("Shoo");
        host.Step();
        Assert.True(animator.IsTriggerSet("Shoo"));
        animator.SetInteger("Go", 1);
        host.Step(3);
        Assert.False(animator.IsTriggerSet("Shoo"));
    }
}

/// <summary>
/// Plays short timelines built in code and counts what their string signals and character clips
/// send out.
/// </summary>
public class TimelineSignalTests
{
    /// <summary>
    /// Builds the director on an inactive object, so that the asset and the bindings made in setup
    /// are in place before it comes alive. The callback has to run within LoadScene, as the
    /// director is returned straight after.
    /// </summary>
    private static TimelineDirector Director(TestHost host, TimelineAsset asset, Action<TimelineDirector> setup)
    {
        TimelineDirector director = null!;
        host.LoadScene(_ =>
        {
            var go = new GameObject("Director");
            go.SetActive(false);
            director = go.AddComponent<TimelineDirector>();
            director.PlayableAsset = asset;
            setup(director);
            go.SetActive(true);
        });
        return director;
    }

    [Fact]
    public void A_string_signal_reaches_its_receiver_once_at_its_time_and_bad_entries_are_skipped()
    {
        var open = new SignalAsset("Open Door");
        var other = new SignalAsset("Other");
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 2.0 };
        var track = asset.AddTrack(new StringSignalTrack());
        track.AddMarker(new StringSignalEmitter(0.5, open, "front"));
        track.AddMarker(new StringSignalEmitter(0.75, other, "ignored"));
        // A plain signal with the mapped asset but no text; it adds nothing to the result when its
        // time comes at frame 8.
        track.AddSignal(1.0, open);
        using var host = new TestHost();
        host.FrameTime = 0.125f;
        var got = new List<(string?, int)>();
        var frame = 0;
        StringSignalReceiver receiver = null!;
        Director(host, asset, d =>
        {
            var door = new GameObject("Front Door");
            receiver = door.AddComponent<StringSignalReceiver>();
            // Only the first entry is mapped. The repeated signal and the entry without a signal
            // cause one error each, hence 1 mapped and 2 errors.
            receiver.reactions =
            [
                new(open, s => got.Add((s, frame))),
                new(open, s => got.Add(("second " + s, frame))),
                new() { signal = null },
            ];
            d.SetGenericBinding(track, door);
        });
        Assert.Equal(1, receiver.MappedSignals);
        Assert.Equal(2, host.Errors.Count());
        // The listeners capture this counter, so each call is stored with its frame. At 0.125
        // seconds a frame, the marker at 0.5 is reached in frame 4, and 16 frames cover the full 2
        // seconds.
        for (frame = 1; frame <= 16; frame++) host.Step();
        Assert.Equal([("front", 4)], got);
    }

    [Fact]
    public void A_character_clip_sends_its_command_on_every_processed_frame()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 2.0 };
        var track = asset.AddTrack(new CharacterAnimationTrackAsset());
        track.CreateClip(new CharacterAnimationPlayableAsset("walk"), 0.0, 0.5);
        using var host = new TestHost();
        host.FrameTime = 0.125f;
        Director(host, asset, _ => { });
        host.Step(12);
        // No cat in this scene: every send reports that it has nowhere to play.
        var sends = host.LogLines.Lines.Count(l => l.Message.Contains("Animation command 'walk'", StringComparison.Ordinal));
        // The clip lasts 0.5 seconds, or 4 frames, with one either way for its edges. The run goes
        // on for 12 frames, so sends that continued after the clip would exceed the limit.
        Assert.InRange(sends, 3, 5);
    }

    [Fact]
    public void An_unknown_character_command_is_reported_once_per_clip()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 2.0 };
        var track = asset.AddTrack(new CharacterAnimationTrackAsset());
        track.CreateClip(new CharacterAnimationPlayableAsset("dance"), 0.0, 1.0);
        track.CreateClip(new CharacterAnimationPlayableAsset(), 1.0, 1.0);
        using var host = new TestHost();
        host.FrameTime = 0.125f;
        Director(host, asset, _ => { });
        // Sixteen frames play both one-second clips, about 8 frames each, yet each clip reports
        // only once. The second has no command, so its message shows an empty id.
        host.Step(16);
        // Cuts away whatever the log puts before the message, so only the text itself is compared.
        Assert.Equal(["Unknown Animation Id: dance.", "Unknown Animation Id: ."], host.Errors.Select(e => e[(e.IndexOf("Unknown", StringComparison.Ordinal))..]));
    }
}
