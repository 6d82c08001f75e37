/*
 * Walks the session's cat through trigger boxes and checks what the story components do on entry,
 * during the stay and after the exit. Zone builds a box, and Inactive builds a component whose
 * fields are set before it wakes. StoryFixture supplies the session and the host; the dialog and
 * message views are fetched through Dependencies. Much of the timing is counted in frames, so the
 * order of moves, steps and list clearing in a test is part of what it proves.
 */
using DataModule;
using DependencyInjection;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Tests.World.Sequences;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>The zones that stories are built from: the look-at observers, messages, dialogs, pickups, the grill and the game-mode switch.</summary>
public sealed class ZoneStoryPieceTests
{
    private static TriggerReceiver Zone(Vector3 at, float size = 1f)
    {
        var go = new GameObject("Zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, size);
        box.IsTrigger = true;
        return go.AddComponent<TriggerReceiver>();
    }

    /// <summary>
    /// The callback runs between adding the component and activating its object, so the component
    /// first wakes with its receiver and settings in place. Activating earlier would wake it with
    /// those fields unset.
    /// </summary>
    private static T Inactive<T>(string name, Action<T> set) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        set(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Places and turns the cat's body, then runs one frame so that physics applies the pose. Code
    /// that looks at the cat before that step could see the old one.
    /// </summary>
    private static void Face(StoryFixture f, Vector3 position, float yaw)
    {
        f.Session.Cat.rigidBody!.MovePosition(position);
        f.Session.Cat.rigidBody.MoveRotation(Quaternion.Euler(0f, yaw, 0f));
        f.Host.Step();
    }

    [Fact]
    public void The_observer_fires_in_every_frame_the_cat_faces_it_within_sixty_degrees_while_inside_and_never_after_it_leaves()
    {
        using var f = new StoryFixture();
        var zone = Zone(new Vector3(0f, 0.3f, 0f), 3f);
        // The spot lies straight ahead of a cat that looks along +z, at the cat's height.
        var observer = Inactive<TriggerObserver>("Fridge", o => (o.triggerReceiver, o.observedAnglePart) = (zone, 0.5f));
        // At the cat's height and straight along +z, so the cat's yaw alone is the angle to the
        // spot.
        observer.Transform.Position = new Vector3(0f, 0.3f, 5f);
        var frames = new List<int>();
        observer.Observed += () => frames.Add(Time.FrameCount);

        f.Session.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        // The walk may already have fired the observer, so those frames are dropped.
        frames.Clear();
        // The limit 0.5 is the cosine of 60 degrees. A yaw of 55 gives 0.57 and -59 gives 0.52,
        // both above it; 65 gives 0.42 and 180 gives -1, both below. The last case shows that the
        // observer fires again after the cat has looked away.
        foreach (var (yaw, fires) in new[] { (0f, true), (55f, true), (-59f, true), (65f, false), (180f, false), (30f, true) })
        {
            // Taken before the turn, so the turning frame counts too. Three frames run for each
            // yaw: at least two must fire when facing the spot, and none at all when not.
            var before = frames.Count;
            Face(f, new Vector3(0f, 0.3f, 0f), yaw);
            f.Host.Step(2);
            Assert.True(fires ? frames.Count - before >= 2 : frames.Count == before, $"yaw {yaw}");
        }

        f.Session.WalkCatTo(new Vector3(6f, 0.3f, 0f));
        // From (6, 0) the spot at (0, 5) lies at a yaw of about -50 degrees, so the cat looks only
        // 10 degrees past it. Only its having left the zone can keep the observer quiet.
        Face(f, new Vector3(6f, 0.3f, 0f), -40f);
        frames.Clear();
        f.Host.Step(5);
        Assert.Empty(frames);
    }

    [Fact]
    public void The_acting_zones_act_once_per_entry_or_in_every_observed_frame()
    {
        using var f = new StoryFixture();
        var lamp = new GameObject("Lamp").AddComponent<CountingActable>();
        var sofa = Zone(new Vector3(2f, 0.3f, 0f));
        Inactive<ActableTriggerReceiver>("Sofa", r => (r.triggerReceiver, r.actable) = (sofa, lamp));
        var tv = new GameObject("TV").AddComponent<CountingActable>();
        var rug = Zone(new Vector3(-2f, 0.3f, 0f));
        // A limit of -1 is the lowest cosine there is, so every direction passes and only the
        // cat's presence counts.
        var watcher = Inactive<ActableTriggerObserver>("TV watcher", o => (o.triggerReceiver, o.actable, o.observedAnglePart) = (rug, tv, -1f));

        f.Session.WalkCatTo(new Vector3(2f, 0.3f, 0f));
        f.Session.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        f.Session.WalkCatTo(new Vector3(2f, 0.3f, 0f));
        // In, out and in again makes two entries; the frames spent inside add nothing for this
        // receiver.
        Assert.Equal(2, lamp.Frames.Count);

        f.Session.WalkCatTo(new Vector3(-2f, 0.3f, 0f));
        var inside = tv.Frames.Count;
        f.Host.Step(3);
        // The observer acts once per frame while the cat stays, so three steps add exactly three.
        Assert.Equal(inside + 3, tv.Frames.Count);
        // Disabled while the cat is inside, the test stops and does not come back until the next entry.
        watcher.Enabled = false;
        f.Host.Step(2);
        watcher.Enabled = true;
        f.Host.Step(2);
        Assert.Equal(inside + 3, tv.Frames.Count);
    }

    [Fact]
    public void Without_a_local_cat_the_observer_skips_its_test()
    {
        using var f = new StoryFixture();
        var zone = Zone(new Vector3(3f, 0.3f, 0f));
        var observer = Inactive<TriggerObserver>("Spot", o => (o.triggerReceiver, o.observedAnglePart) = (zone, -1f));
        var observed = 0;
        observer.Observed += () => observed++;
        EngineObject.Destroy(f.Session.Cat.GameObject);
        f.Host.Step();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(3f, 0.3f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        // The box makes the zone occupied, and with a limit of -1 no angle could hold the observer
        // back. What is left to stop it is the missing cat.
        f.Host.StepUntil(() => zone.IsOccupied, "the box is in the zone");
        f.Host.Step(3);
        Assert.Equal(0, observed);
        // The log is searched as well, because an exception raised during a frame can end up there
        // and leave the count at zero all the same.
        Assert.DoesNotContain(f.Host.LogLines.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void The_dialog_shower_times_its_dialogs_from_each_hide_pauses_in_real_time_and_a_restore_clears_and_rearms_it()
    {
        using var f = new StoryFixture();
        // Quarter-second frames turn the delays into small whole numbers of frames: 1 s is 4
        // frames and 0.5 s is 2.
        f.Host.FrameTime = 0.25f;
        var zone = Zone(new Vector3(3f, 0.3f, 0f));
        var shower = Inactive<TriggerDialogsShower>("Kitchen talk", s =>
        {
            s.triggerReceiver = zone;
            s.dialogShowConfigs =
            [
                new DialogShowConfig { dialogConfig = new DialogConfig { dialogText = "First", shouldPause = true }, showDelay = 0f, showTime = 1f },
                new DialogShowConfig { dialogConfig = new DialogConfig { dialogText = "Second", shouldPause = false, position = new Vector2(0f, 200f) }, showDelay = 0.5f, showTime = 0.5f },
            ];
        });
        // Connects the shower to the level restore, which the second half of the test depends on.
        shower.GameObject.AddComponent<RestoreLevelListener>();
        var view = Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
        var shown = new List<(int Frame, string Text, bool Paused)>();
        var lastText = string.Empty;
        // Adds an entry only when the visible text changes, with the frame and the pause state at
        // that moment. A hidden dialog counts as empty text, so each hide is recorded too.
        void Watch()
        {
            var text = view.IsShown && view.darkLayer is not null ? view.Text : string.Empty;
            if (text != lastText) shown.Add((Time.FrameCount, text, TimePause.IsPaused));
            lastText = text;
        }

        f.Session.Cat.rigidBody!.MovePosition(new Vector3(3f, 0.3f, 0f));
        // The shower disarms itself on entry, so IsArmed turning false marks the start of the
        // talk.
        f.Host.StepUntil(() => !shower.IsArmed, "the cat enters the kitchen");
        // 16 frames of 0.25 s are 4 s, enough for the whole talk of 1 + 0.5 + 0.5 = 2 s.
        for (var i = 0; i < 16; i++)
        {
            f.Host.Step();
            Watch();
        }
        // The view shows the texts in capitals. By now it may already read SECOND, in which case
        // the first recorded text is compared instead.
        Assert.Equal("FIRST", view.Text == "SECOND" ? shown[0].Text : view.Text);
        var first = shown.First(s => s.Text == "FIRST");
        Assert.True(first.Paused);
        // The first dialog is up for 4 frames and the delay takes 2, so the second appears 6
        // frames later, with up to 2 more allowed. The 4 must be counted in real time, as game
        // time is paused.
        var second = shown.First(s => s.Text == "SECOND");
        // One second of real time up, then half a second of game time after the hide.
        Assert.InRange(second.Frame - first.Frame, 6, 8);
        Assert.False(second.Paused);

        // A second entry starts nothing; a restore in the middle hides the dialog, lifts the pause and arms once.
        f.Session.Controller.RestoreLevel();
        Assert.True(shower.IsArmed);
        Assert.False(TimePause.IsPaused);
        // The cat has to be outside first, or moving it to the zone would not count as a new
        // entry.
        f.Session.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        f.Session.Cat.rigidBody.MovePosition(new Vector3(3f, 0.3f, 0f));
        f.Host.StepUntil(() => TimePause.IsPaused, "the first dialog pauses again");
        Assert.Equal("FIRST", view.Text);
        f.Session.Controller.RestoreLevel();
        Assert.False(TimePause.IsPaused);
        f.Host.Step(2);
        // Two frames after the restore the layer is still hidden, so the interrupted talk left
        // nothing running that would show it again.
        Assert.False(view.darkLayer!.ActiveSelf);
    }

    [Fact]
    public void The_message_shower_speaks_at_every_entry()
    {
        using var f = new StoryFixture();
        var zone = Zone(new Vector3(3f, 0.3f, 0f));
        Inactive<TriggerMessageShower>("Hint", s => (s.triggerReceiver, s.message) = (zone, "Lights on!"));
        var banner = Dependencies.Load<MessageViewContainer>()!.view!;
        var shows = 0;
        for (var i = 0; i < 2; i++)
        {
            // Emptied before each entry, so text left over from the first round cannot count for
            // the second.
            banner.messageText!.Text = string.Empty;
            f.Session.WalkCatTo(new Vector3(3f, 0.3f, 0f));
            if (banner.messageText.Text == "Lights on!") shows++;
            f.Session.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        }
        Assert.Equal(2, shows);
    }

    [Fact]
    public void A_pickup_vanishes_and_its_sound_plays_from_its_emitter_after_the_object_is_gone()
    {
        using var f = new StoryFixture();
        var zone = Zone(new Vector3(3f, 0.3f, 0f), 0.5f);
        var clip = AudioClip.Create("pick", new float[2205], 1, 22050);
        var sock = Inactive<TriggerPickupable>("Sock", p => (p.triggerReceiver, p.audioClip) = (zone, clip));
        // Keeps its world position and becomes a child of the sock, so the zone goes inactive
        // together with it.
        zone.Transform.SetParent(sock.Transform, true);
        var device = (SilentAudioBackend)f.Host.Runtime.RequireModule<AudioModule>().Backend;
        var heard = new List<(bool Active, int Plays)>();
        // Takes its sample inside the event: the object is already inactive and the clip has
        // already been played. A source on the sock itself would have been silenced with it.
        sock.PickedUp += _ => heard.Add((sock.GameObject.ActiveSelf, device.Plays.Count));

        f.Session.WalkCatTo(new Vector3(3f, 0.3f, 0f));
        f.Host.Step();
        Assert.Equal([(false, 1)], heard);
        Assert.Equal("pick", device.Plays.Single().Clip);
    }

    [Fact]
    public void The_grill_goes_quiet_for_the_local_cat_only_and_leaves_inactive_flames_alone()
    {
        using var f = new StoryFixture();
        var stove = new GameObject("Stove");
        var hum = stove.AddComponent<AudioSource>();
        hum.Clip = AudioClip.Create("sizzle", new float[22050], 1, 22050);
        hum.Loop = true;
        var hob = new GameObject("Hob");
        // The sound source is on the parent and the grill on the child, yet the grill lists that
        // source in AudioSources.
        hob.Transform.SetParent(stove.Transform, false);
        hob.Transform.Position = new Vector3(3f, 0.3f, 0f);
        var box = hob.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var flame = new GameObject("Flame").AddComponent<ParticleSystem>();
        var spare = new GameObject("Spare Flame").AddComponent<ParticleSystem>();
        spare.Stop();
        // Stopped and inactive from the start. The grill must not start this one when it lights
        // the others again.
        spare.GameObject.SetActive(false);
        var grill = hob.AddComponent<Grill>();
        grill.particles = [flame, spare];
        hum.Play();
        f.Host.Step(2);
        Assert.Equal([hum], grill.AudioSources);

        var other = new GameObject("Ball");
        other.Transform.Position = new Vector3(3f, 0.3f, 0f);
        other.AddComponent<SphereCollider>().Radius = 0.1f;
        // A body that is not the cat sits in the trigger, and neither the flame nor the hum reacts
        // to it.
        other.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.Step(3);
        Assert.True(flame.IsPlaying);
        Assert.True(hum.IsPlaying);

        f.Session.WalkCatTo(new Vector3(3f, 0.3f, 0f));
        Assert.False(flame.IsPlaying);
        Assert.False(hum.IsPlaying);
        Assert.False(spare.IsPlaying);
        // An independent receiver on the same box, added while the cat is inside. Its one exit
        // proves that the cat really left, so the restart below belongs to that exit.
        var probe = hob.AddComponent<TriggerReceiver>();
        var exits = 0;
        probe.Exited += _ => exits++;
        f.Session.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        Assert.Equal(1, exits);
        Assert.True(flame.IsPlaying);
        Assert.True(hum.IsPlaying);
        Assert.False(spare.IsPlaying);
    }

    [Theory]
    [InlineData(GameMode.Singleplayer, GameMode.Singleplayer, true)]
    [InlineData(GameMode.Singleplayer, GameMode.Multiplayer, false)]
    [InlineData(GameMode.Multiplayer, GameMode.Multiplayer, true)]
    [InlineData(GameMode.Multiplayer, GameMode.Singleplayer, false)]
    public void An_object_stays_only_in_its_game_mode(GameMode playing, GameMode target, bool active)
    {
        using var f = new StoryFixture(playing);
        var go = new GameObject("Sign");
        // Inactive until targetMode is set, because the component compares the modes when it
        // wakes.
        go.SetActive(false);
        go.AddComponent<ActivateInGameMode>().targetMode = target;
        go.SetActive(true);
        Assert.Equal(active, go.ActiveSelf);
        // Decided once: a later change of mode does nothing.
        LoadoutStore.SetMode(target == GameMode.Singleplayer ? GameMode.Multiplayer : GameMode.Singleplayer);
        // The mode is now the one that is not the target, so a second comparison would switch the
        // object off in all four cases. It stays active, even where the first comparison had
        // turned it off.
        go.SetActive(true);
        Assert.True(go.ActiveSelf);
    }
}
