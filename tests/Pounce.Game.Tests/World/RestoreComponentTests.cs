/*
 * Checks that restoring a level puts scene objects back as they were loaded. The tests share one
 * shape: build objects inside the LoadScene callback, step the host a frame, disturb a transform,
 * flag or body, then call OnRestoreLevel directly and compare. Objects are captured from the
 * callback into nullable locals, which is why later uses carry the null-forgiving operator. A
 * fresh TestHost per test keeps scenes apart.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

public sealed class RestoreComponentTests
{
    [Fact]
    public void The_local_restorer_returns_a_child_to_its_place_on_the_moved_parent_and_the_world_one_to_its_place_in_the_world()
    {
        using var host = new TestHost();
        RestoreLevelLocalTransform? local = null;
        RestoreLevelTransform? world = null;
        Transform? parent = null;
        host.LoadScene(b =>
        {
            parent = b.Create("Shelf").Transform;
            parent.Position = new Vector3(1f, 0f, 0f);
            // Both children start at the same local offset under the same parent, so any
            // difference after the restore comes from the restorer type alone.
            var a = b.Create("Local", parent);
            a.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            local = a.AddComponent<RestoreLevelLocalTransform>();
            var w = b.Create("World", parent);
            w.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            world = w.AddComponent<RestoreLevelTransform>();
        });
        host.Step();

        // Moving the parent as well as the children is what separates the two restorers; with a
        // still parent both would give the same result.
        parent!.Position = new Vector3(5f, 0f, 0f);
        local!.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        world!.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        local.OnRestoreLevel();
        world.OnRestoreLevel();

        Assert.Equal(new Vector3(0f, 1f, 0f), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(5f, 1f, 0f), local.Transform.Position);
        Assert.Equal(new Vector3(1f, 1f, 0f), world.Transform.Position);
        // The world restorer brings back world (1, 1, 0), so under a parent now at (5, 0, 0) the
        // local position has to become 1 - 5 = -4 on X.
        Assert.Equal(new Vector3(-4f, 1f, 0f), world.Transform.LocalPosition);
    }

    [Fact]
    public void A_restore_with_scale_off_keeps_the_new_scale()
    {
        using var host = new TestHost();
        RestoreLevelTransform? restorer = null;
        host.LoadScene(b => restorer = b.Create("Vase").AddComponent<RestoreLevelTransform>());
        host.Step();
        restorer!.isRestoreScale = false;
        restorer.Transform.Position = new Vector3(2f, 0f, 0f);
        restorer.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        restorer.OnRestoreLevel();
        Assert.Equal(Vector3.Zero, restorer.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), restorer.Transform.LocalScale);
    }

    [Fact]
    public void Active_and_behaviour_restorers_set_the_flag_they_are_told_and_restart_the_component()
    {
        using var host = new TestHost();
        RestoreLevelActive? off = null;
        RestoreLevelActive? on = null;
        LightRestorer? restarter = null;
        host.LoadScene(b =>
        {
            off = b.Create("Off").AddComponent<RestoreLevelActive>();
            on = b.Create("On").AddComponent<RestoreLevelActive>();
            on.isActive = true;
            var lamp = b.Create("Lamp");
            restarter = lamp.AddComponent<LightRestorer>();
            restarter.behaviour = lamp.AddComponent<Light>();
        });
        host.Step();
        // Both flags are flipped away from the value the restore should set, so the later
        // assertions cannot pass on an untouched object.
        on!.GameObject.SetActive(false);
        restarter!.behaviour!.Enabled = false;

        off!.OnRestoreLevel();
        on.OnRestoreLevel();
        restarter.OnRestoreLevel();
        Assert.False(off.GameObject.ActiveSelf);
        Assert.True(on.GameObject.ActiveSelf);
        Assert.True(restarter.behaviour.Enabled);
    }

    /// <summary>
    /// Closes the generic base over Light, giving AddComponent a concrete type to create.
    /// </summary>
    public sealed class LightRestorer : RestoreLevelBehaviorBase<Light>;

    [Fact]
    public void A_body_restorer_with_a_sleeping_prop_leaves_the_body_kinematic_and_still()
    {
        using var host = new TestHost();
        Rigidbody? body = null;
        RestoreLevelRigidbody? restorer = null;
        host.LoadScene(b =>
        {
            var go = b.Create("Books");
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            go.AddComponent<BoxCollider>();
            body = go.AddComponent<Rigidbody>();
            restorer = go.AddComponent<RestoreLevelRigidbody>();
            go.AddComponent<ForceSleepRigidbody>();
        });
        host.Step();
        Assert.True(body!.IsKinematic);
        // The body is kinematic after the first frame, so it must be released before gravity can
        // move it. The fall below Y = 1 proves there is something to restore.
        body.IsKinematic = false;
        host.Step(20);
        Assert.True(body.Transform.Position.Y < 1f);

        restorer!.OnRestoreLevel();
        Assert.True(body.IsKinematic);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
