/*
 * Covers props that react to being hit: vases that leave debris, swapped objects, a popping
 * toaster, trigger zones, sleeping bodies, punches and shard sounds. Fixture gives a session in
 * which three prop ids have scores, Prop builds an inactive hitable with its restore components,
 * and DebrisTemplate builds an inactive set of shards. A test fills in the remaining fields,
 * activates the object, steps the host and then hits it. Several tests call RestoreLevel and hit
 * again, to show that a prop is as good as new after a restore.
 */
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World;

public sealed class BreakablePropTests
{
    /// <summary>
    /// A prop scores through its id, so the ids given to Prop must be among these three for a hit
    /// to add points.
    /// </summary>
    private static SessionFixture Fixture() => new(SessionFixture.Config(SessionFixture.Prop("vase", 60), SessionFixture.Prop("tv", 80), SessionFixture.Prop("chime", 5)), [], []);

    /// <summary>
    /// Returns the root switched off, with its pieces switched on inside it, so that activating the
    /// root starts all of them together. The pieces sit on a circle of radius 0.05 at 0, 2 and 4
    /// radians; the second, for example, lies near x -0.021 and z 0.045.
    /// </summary>
    private static Debrises DebrisTemplate(int pieces = 3)
    {
        var root = new GameObject("Vase Debris");
        root.SetActive(false);
        var debrises = root.AddComponent<Debrises>();
        debrises.explosionCoefByMass = 0.5f;
        for (var i = 0; i < pieces; i++)
        {
            var piece = new GameObject("Shard " + i);
            piece.Transform.SetParent(root.Transform, false);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(i * 2f) * 0.05f, 0.05f, MathF.Sin(i * 2f) * 0.05f);
            piece.Transform.LocalScale = new Vector3(0.05f, 0.05f, 0.05f);
            piece.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            piece.AddComponent<MeshRenderer>();
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Rigidbody>().Mass = 0.05f;
            piece.AddComponent<Debrice>();
        }
        return debrises;
    }

    /// <summary>
    /// Returns the prop still inactive, and the caller has to activate it after setting the type's
    /// own fields. With a height of 0.3, a centre at y 0.16 leaves the underside at 0.01, so the
    /// prop starts just above height zero.
    /// </summary>
    private static T Prop<T>(string id, Vector3 at, bool kinematic = false) where T : Hitable, new()
    {
        var go = new GameObject(id);
        go.SetActive(false);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(0.2f, 0.3f, 0.2f);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        var hitable = go.AddComponent<T>();
        hitable.id = id;
        go.AddComponent<RestoreLevelRigidbody>();
        go.AddComponent<RestoreLevelListener>();
        return hitable;
    }

    [Fact]
    public void A_broken_vase_leaves_debris_under_the_temporary_objects_and_a_restore_puts_the_vase_back_still()
    {
        using var f = Fixture();
        var vase = Prop<CrashableVase>("vase", new Vector3(0f, 0.16f, 0f));
        vase.debrisesTemplate = DebrisTemplate();
        vase.GameObject.SetActive(true);
        f.Host.Step(2);
        var saved = new Vector3(0f, 0.16f, 0f);

        vase.HitBy(f.Cat);
        Assert.False(vase.IsShown);
        var debris = vase.SpawnedDebris!;
        // Debris belongs to the session's temporary container, not to the vase; that is how a
        // restore can clear it without the vase's help.
        Assert.Same(f.Controller.TemporaryObjectContainer, debris.Transform.Parent);
        Assert.Equal(vase.Transform.Position, debris.Transform.Position);
        Assert.Equal(60, f.Controller.Score);
        f.Host.Step(10);
        Assert.Equal(3, debris.GetComponentsInChildren<Debrice>().Length);

        // The hidden vase is moved and given speed on purpose, so the restore has something to
        // undo. A vase that had merely stayed in place would pass without any restoring.
        vase.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0f, 0f);
        vase.Transform.Position = new Vector3(2f, 0.5f, 1f);
        f.Controller.RestoreLevel();
        // No step lies between the restore and these checks, so the debris must be gone as soon as
        // the call returns.
        Assert.False(debris.IsAlive());
        Assert.Equal(0, f.Controller.TemporaryObjectContainer.ChildCount);
        Assert.True(vase.IsShown);
        Assert.False(vase.IsHit);
        Assert.True((saved - vase.Transform.Position).Magnitude < 1e-4f, vase.Transform.Position.ToString() + " vs " + saved);
        Assert.Equal(Vector3.Zero, vase.GetComponent<Rigidbody>()!.Velocity);

        // A second hit must spawn debris again, which shows that the restore also cleared the hit
        // state and not just the looks.
        vase.HitBy(f.Cat);
        Assert.NotNull(vase.SpawnedDebris);
    }

    [Fact]
    public void Debris_takes_the_props_world_scale_unless_told_to_keep_its_own_and_calm_pieces_out_of_sight_go()
    {
        using var f = Fixture();
        var source = new GameObject("Source");
        source.Transform.Position = new Vector3(1f, 2f, 3f);
        source.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var keep = DebrisTemplate();
        // With the flag set, the root keeps its own scale of one although the source is scaled by
        // 2; the second template, without the flag, takes over the 2.
        keep.ignoreSourceScale = true;
        keep.PlaceAt(source.Transform);
        Assert.Equal(Vector3.One, keep.Transform.LocalScale);

        var debris = DebrisTemplate();
        debris.calmDownTime = 0.5f;
        debris.PlaceAt(source.Transform);
        Assert.Equal(new Vector3(2f, 2f, 2f), debris.Transform.LocalScale);
        // PlaceAt only positions the debris; the test has to activate it before its pieces are
        // collected and begin to calm down.
        debris.GameObject.SetActive(true);
        f.Host.Step(5);
        Assert.Equal(3, debris.debrices.Length);
        // Five steps are far too few for the calm-down time of 0.5 s, so no piece may be calm yet.
        Assert.All(debris.debrices, d => Assert.False(d.IsCalm));
        // Nothing draws in a headless run, so calm pieces count as out of view.
        f.Host.StepUntil(() => debris.GetComponentsInChildren<Debrice>().Length == 0, "calm debris out of view goes");
        // The debris must still report calm once its pieces have been removed, so the property has
        // to cope with pieces that no longer exist.
        Assert.True(debris.IsCalm);
    }

    [Fact]
    public void A_crashable_without_debris_hides_scores_and_logs_its_id_once()
    {
        using var f = Fixture();
        var vase = Prop<Crashable>("vase", new Vector3(0f, 0.16f, 0f));
        vase.GameObject.SetActive(true);
        f.Host.Step(2);
        // The prop is hit, restored and hit again. The score ends at 60, not 120, and the missing
        // debris is logged a single time although it was missing on both hits.
        vase.HitBy(f.Cat);
        f.Controller.RestoreLevel();
        vase.HitBy(f.Cat);
        Assert.False(vase.IsShown);
        Assert.Equal(60, f.Controller.Score);
        Assert.Single(f.Host.Errors, e => e.Contains("\"vase\"", StringComparison.Ordinal) && e.Contains("debris", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tv_and_a_swap_on_hit_swap_their_objects_and_swap_back_on_restore()
    {
        using var f = Fixture();
        var tv = Prop<Hitable>("tv", new Vector3(0f, 0.16f, 0f), kinematic: true);
        var working = new GameObject("Working");
        var broken = new GameObject("Broken");
        broken.SetActive(false);
        // The TV view and the swap component both listen to the same hitable, so a single hit has
        // to drive both pairs of objects.
        var view = tv.GameObject.AddComponent<TV>();
        view.hitable = tv;
        view.workingScreenObject = working;
        view.brokenScreenObject = broken;
        var frame = new GameObject("Frame");
        var fallen = new GameObject("Fallen Frame");
        fallen.SetActive(false);
        var swap = tv.GameObject.AddComponent<EnableOnHit>();
        swap.hitable = tv;
        swap.hideOnHitObject = frame;
        swap.showOnHitObject = fallen;
        tv.GameObject.SetActive(true);
        f.Host.Step(2);

        // The second round shows that a restored prop can be broken again. Nothing is stepped
        // inside the loop, so the swaps must happen within HitBy and RestoreLevel themselves.
        for (var round = 0; round < 2; round++)
        {
            tv.HitBy(f.Cat);
            Assert.True(view.IsBroken);
            Assert.False(working.ActiveSelf);
            Assert.False(frame.ActiveSelf);
            Assert.True(fallen.ActiveSelf);
            f.Controller.RestoreLevel();
            Assert.False(view.IsBroken);
            Assert.True(working.ActiveSelf);
            Assert.True(frame.ActiveSelf);
            Assert.False(fallen.ActiveSelf);
        }
    }

    [Fact]
    public void A_pop_with_no_spread_goes_straight_up_upright_and_its_collider_comes_back()
    {
        using var f = Fixture();
        var toaster = Prop<Popping>("vase", new Vector3(0f, 0.16f, 0f));
        toaster.popRigidbody = toaster.GetComponent<Rigidbody>();
        toaster.popCollider = toaster.GetComponent<Collider>();
        toaster.popSpeed = 0.5f;
        toaster.restoreColliderDelay = 0.2f;
        toaster.GameObject.SetActive(true);
        f.Host.Step(2);
        // The toaster is turned by 40 degrees before the hit, so the identity rotation checked
        // afterwards can only come from the pop setting it upright.
        toaster.Transform.Rotation = Quaternion.Euler(0f, 40f, 0f);

        toaster.HitBy(f.Cat);
        var body = toaster.popRigidbody!;
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.False(toaster.popCollider!.Enabled);
        // The velocity is read after a step, when physics has applied the launch. Sideways speed
        // must be near zero, since no spread was set.
        f.Host.Step();
        Assert.True(body.Velocity.Y > 0f);
        Assert.True(MathF.Abs(body.Velocity.X) < 1e-3f && MathF.Abs(body.Velocity.Z) < 1e-3f);
        f.Host.StepUntil(() => toaster.popCollider.Enabled, "the collider returns after the delay");

        // A pop whose object goes off during the wait gets its collider back when it comes on again.
        f.Controller.RestoreLevel();
        toaster.HitBy(f.Cat);
        toaster.GameObject.SetActive(false);
        f.Host.Step(30);
        // No step follows the activation, so the collider must come back through the activation
        // itself and not through a delay that starts over.
        toaster.GameObject.SetActive(true);
        Assert.True(toaster.popCollider.Enabled);
    }

    [Fact]
    public void A_trigger_hitable_scores_on_every_entry_of_a_cat_and_ignores_other_colliders()
    {
        using var f = Fixture();
        var go = new GameObject("Chime");
        go.SetActive(false);
        go.Transform.Position = new Vector3(2f, 0.3f, 0f);
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(0.5f, 0.5f, 0.5f);
        // The hitable does not watch its own collider; it hears of entries through the receiver,
        // which must be assigned before the object is activated.
        var receiver = go.AddComponent<TriggerReceiver>();
        var chime = go.AddComponent<TriggerHitable>();
        chime.id = "chime";
        chime.trigger = receiver;
        go.SetActive(true);
        // The box lies wholly inside the zone, which spans 1.75 to 2.25 in x and -0.25 to 0.25 in
        // z. It therefore does touch the trigger, and the score of 0 shows that it is ignored, not
        // missed.
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(2f, 0.3f, 0.1f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.Step(3);
        Assert.Equal(0, f.Controller.Score);

        // Each trip out to the zone and back counts as a new entry: three entries at 5 points make
        // 15. Unlike the breakable props, the chime needs no restore between scores.
        for (var i = 0; i < 3; i++)
        {
            f.WalkCatTo(new Vector3(2f, 0.3f, 0f));
            f.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        }
        Assert.Equal(15, f.Controller.Score);
    }

    [Fact]
    public void Sleeping_books_stay_put_under_a_falling_prop_and_wake_on_the_cat()
    {
        using var f = Fixture();
        var books = Prop<Hitable>("vase", new Vector3(2f, 0.16f, 0f));
        var sleeper = books.GameObject.AddComponent<ForceSleepRigidbody>();
        books.GameObject.SetActive(true);
        f.Host.Step(2);
        Assert.True(sleeper.IsAsleep);

        // The box is dropped from above the books, whose top is at about 0.31, and 60 steps leave
        // it time to land on them.
        var falling = new GameObject("Falling");
        falling.Transform.Position = new Vector3(2f, 0.8f, 0f);
        falling.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        falling.AddComponent<Rigidbody>();
        f.Host.Step(60);
        Assert.True(sleeper.IsAsleep);

        // The real cat is a dynamic body; a kinematic stand-in would not touch a frozen prop.
        var cat = f.Cat.rigidBody!;
        // With the cat component disabled, the test alone steers the body. It starts at x 1.2,
        // clear of the books' near side at 1.9, and runs towards them.
        f.Cat.Enabled = false;
        cat.Position = new Vector3(1.2f, 0.3f, 0f);
        cat.IsKinematic = false;
        cat.UseGravity = false;
        for (var i = 0; sleeper.IsAsleep && i < 120; i++)
        {
            // The speed is set again before each step, so that contact cannot bring the cat to a
            // halt before the books wake.
            cat.Velocity = new Vector3(1.5f, 0f, 0f);
            f.Host.Step();
        }
        Assert.False(sleeper.IsAsleep, cat.Position + " hitter " + (books.Hitter is not null));
        f.Controller.RestoreLevel();
        Assert.True(sleeper.IsAsleep);
    }

    [Fact]
    public void A_punch_actable_shoves_now_and_scores_on_a_later_frame()
    {
        using var f = Fixture();
        var vase = Prop<Hitable>("vase", new Vector3(2f, 0.16f, 0f));
        vase.GameObject.SetActive(true);
        var punch = new GameObject("Punch").AddComponent<PunchHitablesActable>();
        punch.hitables = [vase];
        punch.pushForce = 30f;
        // The punch's own transform is not rotated, so the push goes along positive Z, the
        // direction checked at the end.
        punch.directionTransform = punch.Transform;
        f.Host.Step(2);

        punch.Act();
        // Right after Act the prop counts as not yet hit; the hit and its 60 points arrive within
        // the next two steps.
        Assert.False(vase.IsHit);
        f.Host.Step(2);
        Assert.True(vase.IsHit);
        Assert.Equal(60, f.Controller.Score);
        Assert.True(vase.GetComponent<Rigidbody>()!.Velocity.Z > 0f);
    }

    [Fact]
    public void A_shard_knocks_at_most_once_per_cool_down_counted_strictly()
    {
        using var f = Fixture();
        var shard = new GameObject("Shard").AddComponent<Debrice>();
        shard.onCollisionSound = AudioClip.Create("knock", new float[2205], 1, 22050);
        // The first knock is tried only after 3.2 s on the clock; nothing here shows that an
        // earlier one would sound.
        f.Host.StepUntil(() => Time.TimeSinceStart > 3.2f, "the first seconds pass");
        Assert.True(shard.PlayCollisionSound(Vector3.One));
        var first = Time.TimeSinceStart;
        f.Host.StepUntil(() => Time.TimeSinceStart - first >= 2f, "two seconds pass");
        // A knock 2 s after the first is refused and one 3.5 s after it is allowed, so the
        // cool-down lies between the two. The refused attempt must not start the wait over, or the
        // last call, only 1.5 s later, would fail too.
        Assert.False(shard.PlayCollisionSound(Vector3.One));
        f.Host.StepUntil(() => Time.TimeSinceStart - first >= 3.5f, "three and a half seconds pass");
        Assert.True(shard.PlayCollisionSound(Vector3.One));
    }
}
