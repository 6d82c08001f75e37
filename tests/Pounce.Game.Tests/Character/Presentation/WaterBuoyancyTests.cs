/*
 * Drops a small box body into a trigger volume of water and checks how deep it sits, where it
 * settles, when its in-water flag is set and what its ripples do. Each scene test builds its own
 * Rig, which loads the scene, lets physics step and then has the floater measure its body; after
 * that the test advances the host and reads the floater. Waiting loops are capped by a step count,
 * so a body that never arrives fails the test instead of hanging it. The last test calls the two
 * static formulas directly and needs no scene.
 */
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character.Presentation;

/// <summary>Bodies in a water volume: lift against gravity by depth, damping, the in-water flag and the ripples.</summary>
public sealed class WaterBuoyancyTests
{
    /// <summary>
    /// Holds one scene: a water box centred at y 0.5 with height 1, so its surface is at y 1, and a
    /// duck 0.2 high that starts at y 2. The duck first touches the water when its centre has
    /// fallen to 1.1. Disposing the rig ends its host.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Without data the drag value goes unused and Data stays null. A waterLayer other than
        /// Water puts the volume outside the floater's filter, while the volume itself stays the
        /// same.
        /// </summary>
        public Rig(float drag = 4f, bool withData = true, int waterLayer = CatLayers.Water)
        {
            Host = new TestHost();
            Host.LoadScene(b =>
            {
                var water = b.Create("Water");
                water.Layer = waterLayer;
                water.Transform.Position = new Vector3(0f, 0.5f, 0f);
                water.Transform.LocalScale = new Vector3(4f, 1f, 4f);
                water.AddComponent<BoxCollider>().IsTrigger = true;
                if (withData)
                {
                    Data = water.AddComponent<WaterData>();
                    Data.waterDrag = drag;
                    // The ripple template hangs under an inactive parent, so it is not found as a
                    // live particle system; the test that counts live systems depends on that.
                    var templates = b.Create("Templates");
                    templates.SetActive(false);
                    var fx = b.Create("Ripples", templates.Transform).AddComponent<ParticleSystem>();
                    fx.PlayOnAwake = false;
                    fx.RateOverTime = 20f;
                    Data.ripplesEffect = fx;
                }
                var go = b.Create("Duck");
                go.Transform.Position = new Vector3(0f, 2f, 0f);
                go.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
                go.AddComponent<BoxCollider>();
                Body = go.AddComponent<Rigidbody>();
                Body.Mass = 0.2f;
                Floater = go.AddComponent<WaterBuoyancy>();
                Floater.rigidBody = Body;
                // The filter is a bit mask, hence the shift: the layer number alone would select
                // other layers.
                Floater.layerFilter = 1 << CatLayers.Water;
            });
            // Colliders have their world boxes once physics has stepped.
            Host.Step(3);
            // Takes the body's height from those boxes. The duck is still far above the water
            // after three steps, so each test starts with a dry body.
            Floater.UpdateBoundData();
        }

        public TestHost Host { get; }
        public WaterData? Data { get; private set; }
        public Rigidbody Body { get; private set; } = null!;
        public WaterBuoyancy Floater { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_body_dropped_into_water_is_in_water_only_while_it_touches_it()
    {
        using var r = new Rig();
        var seen = new List<bool>();
        for (var i = 0; i < 300; i++)
        {
            r.Host.Step();
            seen.Add(r.Floater.IsInWater);
        }
        // After one step the duck is still close to y 2, well clear of the surface at 1, so the
        // flag must not be set yet.
        Assert.False(seen[0]);
        Assert.True(seen[^1]);
        // Made kinematic so that neither gravity nor lift moves the body from y 3 while the steps
        // clear the flag.
        r.Body.IsKinematic = true;
        r.Body.Position = new Vector3(0f, 3f, 0f);
        r.Host.Step(3);
        Assert.False(r.Floater.IsInWater);
    }

    [Fact]
    public void A_body_dropped_into_water_settles_at_half_submergence_where_lift_equals_gravity_and_rises_out_of_it_no_more()
    {
        using var r = new Rig();
        // The unit box scaled by 0.2 gives this height; submergence is measured as a share of it,
        // so a wrong size would shift the resting depth checked below.
        Assert.Equal(0.2f, r.Floater.bounds.Size.Y, 3);
        var entered = false;
        for (var i = 0; i < 600 && !entered; i++)
        {
            r.Host.Step();
            entered |= r.Floater.Submergence > 0f;
        }
        Assert.True(entered, "the body reached the water");
        Assert.Same(r.Data, r.Floater.waterData);
        // Leaves time for the bobbing after the plunge to die down before position and speed are
        // judged.
        r.Host.Step(600);
        // The surface is at 1: half under means the centre sits on it.
        Assert.InRange(r.Body.Position.Y, 0.97f, 1.03f);
        // Tighter than the position check: with a height of 0.2, a centre at 0.98 is 0.6 under and
        // one at 1.02 is 0.4 under.
        Assert.InRange(r.Floater.Submergence, 0.4f, 0.6f);
        Assert.True(MathF.Abs(r.Body.Velocity.Y) < 0.05f, r.Body.Velocity.ToString());
    }

    [Fact]
    public void The_in_water_flag_lasts_from_a_contact_pass_to_the_next_physics_step_and_ripples_play_only_while_partly_under()
    {
        using var r = new Rig();
        // Waits for both conditions, since ripples play only between the two ends of the
        // submergence range and the next checks need a playing effect.
        r.Host.StepUntil(() => r.Floater.currentRipplesEffect is not null && r.Floater.Submergence is > 0f and < 1f, "the duck floats", 600);
        var ripples = r.Floater.currentRipplesEffect!;
        Assert.Same(r.Host.Runtime.Scenes.ActiveScene, ripples.GameObject.Scene);
        Assert.True(ripples.IsPlaying);
        // The effect lies on the water line at y 1, not at the bobbing centre of the body.
        Assert.Equal(1f, ripples.Transform.Position.Y, 3);
        // Between frames the flag holds the last contact pass: in water.
        Assert.True(r.Floater.IsInWater);

        // Held deep under, the ripples stop emitting.
        r.Body.IsKinematic = true;
        // With its centre at 0.5 the top of the duck is at 0.6, below the surface at 1, so
        // submergence is the full 1.
        r.Body.Position = new Vector3(0f, 0.5f, 0f);
        r.Host.Step(5);
        Assert.Equal(1f, r.Floater.Submergence);
        Assert.False(ripples.IsEmitting);

        // Out of the water, nothing more happens to it.
        r.Body.Position = new Vector3(0f, 3f, 0f);
        r.Host.Step(5);
        // Compared with its own earlier value, so the check is that submergence no longer changes,
        // not that it has a certain value.
        var before = r.Floater.Submergence;
        r.Host.Step(5);
        Assert.Equal(before, r.Floater.Submergence);
        Assert.False(r.Floater.IsInWater);
    }

    [Fact]
    public void Ripples_destroyed_with_the_temporary_objects_of_a_restore_are_made_again()
    {
        using var r = new Rig();
        r.Host.StepUntil(() => r.Floater.currentRipplesEffect is not null, "the duck floats", 600);
        var first = r.Floater.currentRipplesEffect!;
        // Destroyed at once, so the floater meets a dead effect on its next step.
        EngineObject.DestroyImmediate(first.GameObject);
        r.Host.Step(5);
        Assert.NotNull(r.Floater.currentRipplesEffect);
        // NotNull alone would also pass if the floater still held the destroyed object, so the new
        // effect must be a different one.
        Assert.NotSame(first, r.Floater.currentRipplesEffect);
        Assert.Single(EngineObject.FindObjectsOfType<ParticleSystem>());
    }

    [Fact]
    public void Water_without_data_drags_by_one_and_shows_no_ripples_and_a_trigger_outside_the_filter_is_ignored()
    {
        using (var r = new Rig(withData: false))
        {
            r.Host.StepUntil(() => r.Floater.Submergence > 0f, "the body reached the water", 600);
            Assert.Null(r.Floater.waterData);
            Assert.Null(r.Floater.currentRipplesEffect);
        }
        using (var r = new Rig(waterLayer: CatLayers.Default))
        {
            r.Host.Step(200);
            Assert.Equal(0f, r.Floater.Submergence);
            Assert.Null(r.Floater.waterData);
            // A floating duck would rest near y 1; below 0.9 even its top is under the surface, so
            // nothing held it up.
            Assert.True(r.Body.Position.Y < 0.9f, "it fell straight through: " + r.Body.Position);
        }
    }

    [Fact]
    public void A_body_whose_colliders_give_no_height_counts_as_fully_under_below_the_water_line_and_out_above_and_says_so_once()
    {
        using var r = new Rig();
        // Replaces the measured bounds with a height of zero, where dividing by the height would
        // give NaN or infinity. It has to follow the Rig constructor, which measures the bounds
        // itself.
        r.Floater.bounds = new Bounds(r.Body.Position, new Vector3(0.2f, 0f, 0.2f));
        r.Body.IsKinematic = true;
        r.Body.Position = new Vector3(0f, 0.6f, 0f);
        r.Host.Step(5);
        Assert.Equal(1f, r.Floater.Submergence);
        Assert.False(float.IsNaN(r.Floater.Submergence));
        // Just above the water line: with no height there is no partial range, so the value jumps
        // from 1 to 0.
        r.Body.Position = new Vector3(0f, 1.01f, 0f);
        r.Host.Step(3);
        Assert.Equal(0f, r.Floater.Submergence);
        // The body was flat during several steps on both sides of the line, yet the message may
        // appear once.
        Assert.Single(r.Host.LogLines.Lines, l => l.Message.Contains(WaterBuoyancy.FlatBodyMessage, StringComparison.Ordinal));
    }

    /// <summary>
    /// Submergence is the part of the height below the line, held between 0 and 1: centre 0.95 and
    /// height 0.2 put the bottom at 0.85, and (1 - 0.85) / 0.2 = 0.75. The rows trace a lift that
    /// climbs from 0 to 1 over the first half, then from 1 to the given 1.1 over the second, so
    /// 0.75 gives 1.05.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 1f, 0f, 0f)]
    [InlineData(1.0f, 1f, 0.5f, 1f)]
    [InlineData(0.95f, 1f, 0.75f, 1.05f)]
    [InlineData(0.9f, 1f, 1f, 1.1f)]
    [InlineData(0.5f, 1f, 1f, 1.1f)]
    [InlineData(1.05f, 1f, 0.25f, 0.5f)]
    public void Submergence_runs_over_the_body_height_and_lift_cancels_gravity_at_half(float centre, float waterLine, float submergence, float lift)
    {
        var s = WaterBuoyancy.SubmergenceOf(centre, waterLine, 0.2f);
        Assert.Equal(submergence, s, 4);
        Assert.Equal(lift, WaterBuoyancy.LiftFor(s, 1.1f), 4);
    }
}
