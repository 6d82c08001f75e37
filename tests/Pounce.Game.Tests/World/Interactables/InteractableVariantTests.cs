/*
 * Covers what the plain scripted interactable cannot show: clip events that call handlers by name,
 * timelines that drive bound animators, a trigger zone that starts an interaction without the
 * button, and equipment put on the cat at a finish. Animated builds a small animator machine
 * around one lid so that tests can attach their own events, and Teleport moves the cat without
 * walking. Handlers are reached through clip events as frames run or by direct calls, and an
 * exception is logged in the first case but reaches the caller in the second.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Audio;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Tests.World.Interactables;

/// <summary>The animator and timeline interactions, the walk-in activator and the equipment granted at a finish.</summary>
public sealed class InteractableVariantTests
{
    private static readonly Vector3 Left = new(-5f, 0f, 0f);

    /// <summary>An animator interaction in front of the cat whose "Main" clip carries <paramref name="events"/>.</summary>
    private static AnimatorInteractable Animated(SceneBuilder b, string id, float length, WrapMode wrap, params AnimationEvent[] events)
    {
        var go = b.Create("Animated " + id);
        go.Transform.Position = Left + new Vector3(0f, 0f, 0.6f);
        var lid = b.Create("Lid", go.Transform);
        var main = new AnimationClip("Main Clip") { WrapMode = wrap };
        main.SetTransformCurve("Lid", "localEulerAngles.x", AnimationCurve.Linear(0f, 0f, length, 90f));
        main.SetLength(length);
        foreach (var e in events) main.AddEvent(e);
        var rest = new AnimationClip("Rest Clip") { WrapMode = WrapMode.ClampForever };
        rest.SetTransformCurve("Lid", "localEulerAngles.x", AnimationCurve.Constant(0f, 0.1f, 0f));
        var controller = new AnimatorController("Test Machine");
        controller.AddTrigger(AnimatorInteractable.ResetTrigger);
        var idle = controller.BaseLayer.AddState("Rest", rest);
        controller.BaseLayer.AddState(AnimatorInteractable.DefaultStateName, main);
        // From any state and without blending, so the reset trigger puts the lid to rest at once,
        // whatever point the main clip has reached.
        controller.BaseLayer.AddAnyStateTransition(idle).When(AnimatorInteractable.ResetTrigger).WithDuration(0f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var interactable = go.AddComponent<AnimatorInteractable>();
        interactable.id = id;
        interactable.animator = animator;
        interactable.activationPoint = go.Transform;
        interactable.interactionButtonSprite = Sprite.Create(new Texture2D(4, 4, "Icon"), default, "Icon");
        go.AddComponent<GameLogic.Restore.RestoreLevelListener>();
        return interactable;
    }

    [Fact]
    public void A_clip_event_for_an_unknown_interaction_is_logged_with_its_id_and_play_goes_on_and_an_event_with_no_handler_warns_once()
    {
        AnimatorInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = Animated(b, "no_such_interaction", 0.5f, WrapMode.Loop,
            AnimationEvent.WithString(0.1f, "OnGivePoints", "Spin"), new AnimationEvent(0.2f, "NoSuchHandler"), new AnimationEvent(0.3f, "OnFinish")), spawn: Left);
        var finished = new List<Interactable>();
        Interactable.Finished += finished.Add;
        i!.Begin(true);
        // 130 frames are about 2.17 seconds, a little over four rounds of the 0.5 second loop.
        // Each round fires points at 0.1, the unknown name at 0.2 and the finish at 0.3, so a
        // finish proves that the earlier failure did not stop the rest. Asking for three leaves
        // one round of slack.
        f.Host.Step(130);
        Assert.Contains(f.Host.Errors, e => e.Contains("Interaction with id \"no_such_interaction\" is not found.", StringComparison.Ordinal));
        // Four loops: the finish ran every time after the failing points, and the unknown name warned once.
        Assert.True(finished.Count >= 3);
        Assert.Single(f.Host.Warnings(), w => w.Contains("NoSuchHandler", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interaction_with_conditions_is_offered_only_once_every_condition_has_started()
    {
        ScriptedInteractable? first = null;
        AnimatorInteractable? second = null;
        using var f = new InteractableFixture((b, _) =>
        {
            first = InteractableFixture.Add(b, InteractableFixture.OtherId, Left + new Vector3(3f, 0f, 0f), name: "First");
            second = Animated(b, InteractableFixture.TestId, 1f, WrapMode.ClampForever);
            second.conditionalInteractables = [first];
        }, spawn: Left);
        Assert.False(second!.CanInteract());
        // Started and finished before the check, so that nothing is running that could by itself
        // keep the second from being offered.
        first!.Begin(true);
        first.OnFinish();
        Assert.True(second.CanInteract());
    }

    [Fact]
    public void Sounds_play_by_a_unique_name_a_duplicate_or_missing_name_raises_and_no_source_only_logs()
    {
        AnimatorInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = Animated(b, InteractableFixture.TestId, 1f, WrapMode.ClampForever), spawn: Left);
        AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1, 22050);
        // Two clips share the name spin. A lookup needs exactly one match, so none and two both
        // raise InvalidOperationException; Door fails as well because case counts.
        i!.sounds = [Clip("door"), Clip("spin"), Clip("spin")];
        // The source is still missing, so this call logs an error and returns. The same call goes
        // through without an exception once a source is there.
        i.OnPlaySound("door");
        Assert.Contains(f.Host.Errors, e => e == "Please assign Audio Source to " + i.Name + " Interactable." || e.StartsWith("Please assign Audio Source to " + i.Name + " Interactable.", StringComparison.Ordinal));
        i.audioSource = i.GameObject.AddComponent<AudioSource>();
        i.OnPlaySound("door");
        var duplicate = Assert.Throws<InvalidOperationException>(() => i.OnPlaySound("spin"));
        Assert.StartsWith("Sound with name \"spin\" is not found. Or there is a duplicate with same name. Exception: ", duplicate.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => i.OnPlaySound("Door"));
    }

    [Fact]
    public void A_restore_brings_back_the_location_music_only_after_the_interaction_switched_it()
    {
        AnimatorInteractable? i = null;
        using var f = new InteractableFixture((b, _) => i = Animated(b, InteractableFixture.TestId, 1f, WrapMode.ClampForever), spawn: Left);
        var player = Dependencies.Load<MusicPlayer>()!;
        var own = new AssetReferenceAudioClip("sounds/music_vacuum_ride");
        i!.music = own;
        // Compared by reference, so a restore that put a new request in place would be noticed.
        // Before the interaction has switched the music, none may be made.
        var before = player.LatestRequest;
        f.Controller.RestoreLevel();
        Assert.Same(before, player.LatestRequest);

        i.Begin(true);
        i.OnPlayMusic();
        Assert.Same(own, player.LatestRequest);
        Assert.True(i.IsMusicPlaying);
        // The finish leaves the interaction's music on; it is the restore that gives it up and
        // asks for another.
        i.OnFinish();
        Assert.Same(own, player.LatestRequest);
        f.Controller.RestoreLevel();
        Assert.False(i.IsMusicPlaying);
        Assert.NotSame(own, player.LatestRequest);
    }

    [Fact]
    public void A_timeline_interaction_drives_its_bound_animators_and_after_a_restore_plays_again_from_the_start()
    {
        TimelineInteractable? i = null;
        Light? lamp = null;
        TimelineDirector? director = null;
        using var f = new InteractableFixture((b, _) =>
        {
            var go = b.Create("Record Player");
            go.Transform.Position = Left + new Vector3(0f, 0f, 0.6f);
            var lampObject = b.Create("Lamp", go.Transform);
            lamp = lampObject.AddComponent<Light>();
            lamp.Intensity = 1f;
            var dim = new AnimationClip("Dim") { WrapMode = WrapMode.ClampForever };
            // The light falls from 1 to 0.2 in 2 seconds, 0.4 a second. After 60 frames, about one
            // second, that is 0.6. Six frames from a fresh start give 0.96, while resuming at one
            // second would give about 0.56 and fail the last check.
            dim.SetCurve(string.Empty, typeof(Light), nameof(Light.Intensity), AnimationCurve.Linear(0f, 1f, 2f, 0.2f));
            // At 1.9 seconds, beyond the 60 frames played, so the restore meets a timeline that is
            // still running.
            dim.AddEvent(new AnimationEvent(1.9f, "OnFinish"));
            var timeline = new TimelineAsset("Test Timeline");
            var track = timeline.AddTrack(new AnimationTrack("Lights"));
            track.CreateClip(dim, 0);
            director = go.AddComponent<TimelineDirector>();
            // Left off so that the timeline runs only from Begin and its time can be counted from
            // there.
            director.PlayOnAwake = false;
            director.PlayableAsset = timeline;
            director.SetGenericBinding(track, lampObject.AddComponent<Animator>());
            i = go.AddComponent<TimelineInteractable>();
            i.id = InteractableFixture.TestId;
            i.playableDirector = director;
            i.activationPoint = go.Transform;
            go.AddComponent<GameLogic.Restore.RestoreLevelListener>();
        }, spawn: Left);
        Assert.Equal([lamp!.GetComponent<Animator>()!], i!.BoundAnimators);
        i.Begin(true);
        f.Host.Step(60);
        Assert.InRange(lamp.Intensity, 0.5f, 0.7f);
        f.Controller.RestoreLevel();
        Assert.Equal(1f, lamp.Intensity, 3);
        Assert.Equal(0d, director!.Time);
        i.Begin(true);
        f.Host.Step(6);
        Assert.InRange(lamp.Intensity, 0.9f, 1f);
    }

    [Fact]
    public void Walking_into_the_activator_starts_its_interaction_from_any_side_but_other_objects_and_online_play_do_not()
    {
        ScriptedInteractable? i = null;
        Transform? zone = null;
        using var f = new InteractableFixture((b, _) =>
        {
            i = InteractableFixture.Add(b, InteractableFixture.TestId, new Vector3(-5f, 0f, 4f));
            // Without an icon the button cannot start it, so a start has to come from the zone,
            // whose centre lies one unit nearer to the cat's spawn.
            i.interactionButtonSprite = null;
            var z = b.Create("Zone");
            z.Transform.Position = new Vector3(-5f, 0.2f, 3f);
            var box = z.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.6f, 0.4f, 0.6f);
            z.AddComponent<InteractablePickableActivator>().interactable = i;
            zone = z.Transform;
        }, spawn: Left, spawnYaw: 180f);
        var ball = f.Host.Create("Ball");
        ball.Transform.Position = new Vector3(-5f, 0.2f, 3f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        // Kinematic, so the ball stays in the zone instead of falling out of it while the frames
        // run.
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.Step(5);
        Assert.False(i!.IsStarted);

        LoadoutStore.SetMode(GameMode.Multiplayer);
        Teleport(f, new Vector3(-5f, 0f, 3f));
        Assert.False(i.IsStarted);
        // The cat leaves the zone before the mode changes, so that the next teleport is a fresh
        // entry.
        Teleport(f, Left);
        LoadoutStore.SetMode(GameMode.Singleplayer);
        // Backwards into the zone: the cat faces away from the mouse and it still runs.
        Teleport(f, new Vector3(-5f, 0f, 3f));
        Assert.True(i.IsStarted);
        Assert.Equal(1, i.Plays);
    }

    private static void Teleport(InteractableFixture f, Vector3 to)
    {
        // Body and transform are both set, so that neither carries the old position into the next
        // step. Six frames then give the trigger time to report the cat entering or leaving.
        f.Cat.rigidBody!.Position = to;
        f.Cat.Transform.Position = to;
        f.Host.Step(6);
    }

    [Fact]
    public void A_finished_interaction_puts_its_granted_item_on_the_cat()
    {
        const string item = "hat_test_interaction";
        ScriptedInteractable? i = null;
        using var f = new InteractableFixture((b, _) =>
        {
            i = InteractableFixture.Add(b, InteractableFixture.TestId, Left + new Vector3(0f, 0f, 0.6f));
            var grant = i.GameObject.AddComponent<EquipmentInteractionGrantController>();
            grant.equipmentType = EquipmentSlot.Hat;
            grant.equipmentId = item;
        }, spawn: Left);
        // Registered under the id that the grant names, before the finish that needs it. The
        // placing entry uses the default character id and so is not tied to one particular cat.
        f.Host.Content.RegisterTemplate(item, () =>
        {
            var root = new GameObject(item);
            root.AddComponent<EquipmentPlacingConfigHolder>().configs =
                [new CharacterEquipmentPlacingConfig { characterId = EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID, placingConfigs = [new PlacingConfig()] }];
            return root;
        });
        var hat = f.Cat.Skin!.hatContainers[0];
        Assert.Equal(0, hat.ChildCount);
        i!.Begin(true);
        i.OnFinish();
        // The hat need not be there when OnFinish returns, so up to 120 frames are allowed. Only
        // the start of the name is compared, because an instance may carry more than the
        // template's name.
        f.StepUntil(() => hat.ChildCount == 1, "the hat is on", 120);
        Assert.StartsWith(item, hat.GetChild(0).Name, StringComparison.Ordinal);
    }
}
