/*
 * Drives a balloon blower, and the balloons it makes, through a simulated session and checks spawn
 * timing, restore, launch, popping and floor height. The Blower helper assembles an inactive
 * balloon template and a blower that uses it, and the Balloons helper finds the results by
 * scanning the session's temporary object container. Time moves only when a test steps the
 * fixture's host, so a test acts, steps and then looks. CountingActable stands in the points slot
 * and counts how often it is triggered.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World;

public sealed class BalloonBlowerTests
{
    private sealed class CountingActable : ActableBase
    {
        public int Acts;

        public override void Act() => Acts++;
    }

    /// <summary>
    /// Builds a blower ready for Act and returns it with the counter wired in as its points giver.
    /// A SessionFixture must already exist, because the balloons are later looked up in that
    /// session's container. The balloon gets its own upward gravity of 0.5 with the body's gravity
    /// off, so it can only rise by its own doing.
    /// </summary>
    private static (BalloonBlowerActable Blower, CountingActable Points) Blower(int steps, float interval, float slope = 1f)
    {
        var templates = new GameObject("Templates");
        // The templates' parent is switched off rather than the balloon itself. The balloon
        // template therefore stays dormant, while its own active flag remains on and a copy placed
        // under an active parent runs at once.
        templates.SetActive(false);
        var balloonObject = new GameObject("Balloon");
        balloonObject.Transform.SetParent(templates.Transform, false);
        balloonObject.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = balloonObject.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.UseGravity = false;
        var balloon = balloonObject.AddComponent<BlowingBalloon>();
        balloon.id = "balloon";
        balloon.rigidbody = body;
        balloon.gravity = new Vector3(0f, 0.5f, 0f);
        balloon.minLevel = 0.3f;
        var particles = new GameObject("Pop").AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 0.2f;
        particles.StartLifetime = 0.3f;
        particles.GameObject.Transform.SetParent(templates.Transform, false);
        balloon.popParticlesPrefab = particles;

        var blowerObject = new GameObject("Blower");
        // The blower stays inactive until all its fields are set, so nothing that runs on
        // activation can see a half-filled component.
        blowerObject.SetActive(false);
        blowerObject.Transform.Position = new Vector3(3f, 1f, 3f);
        var points = blowerObject.AddComponent<CountingActable>();
        var blower = blowerObject.AddComponent<BalloonBlowerActable>();
        blower.balloonPrefab = balloon;
        blower.blowPoint = blowerObject.Transform;
        blower.blowSteps = steps;
        blower.blowInterval = interval;
        blower.launchForce = 2f;
        blower.launchSlope = slope;
        blower.pointsGiver = points;
        blowerObject.AddComponent<RestoreLevelListener>();
        blowerObject.SetActive(true);
        return (blower, points);
    }

    /// <summary>
    /// Reads the container afresh on each call and looks only at direct children, so debris or
    /// particles beside the balloons are skipped.
    /// </summary>
    private static List<BlowingBalloon> Balloons(SessionFixture f)
    {
        var container = f.Controller.TemporaryObjectContainer;
        var list = new List<BlowingBalloon>();
        for (var i = 0; i < container.ChildCount; i++)
            if (container.GetChild(i).GameObject.GetComponent<BlowingBalloon>() is { } b) list.Add(b);
        return list;
    }

    [Fact]
    public void Three_steps_at_one_second_blow_balloons_at_0_1_and_2_and_a_restore_at_1_5_leaves_none_and_no_third()
    {
        using (var f = new SessionFixture(SessionFixture.Config(), [], []))
        {
            var (blower, _) = Blower(3, 1f);
            f.Host.Step();
            var start = Time.TimeSinceStart;
            var times = new List<float>();
            blower.Act();
            // The count is sampled before each step, so a balloon is stamped with the clock time
            // at which it is first seen. The while loop adds one stamp per new balloon, even if
            // two were to appear between samples. The 300 frames run well past the last expected
            // balloon at 2 s, so a fourth would show up as an extra stamp.
            for (var frame = 0; frame < 300; frame++)
            {
                var count = Balloons(f).Count;
                while (times.Count < count) times.Add(Time.TimeSinceStart - start);
                f.Host.Step();
            }
            Assert.Equal(3, times.Count);
            for (var k = 0; k < 3; k++) Assert.InRange(times[k], k - 0.03f, k + 0.03f);
            // BlowUp is not called in this test, so even the oldest balloon must still be
            // kinematic at the end.
            Assert.All(Balloons(f), b => Assert.True(b.rigidbody!.IsKinematic, "held at the blow point while it inflates"));
        }

        using (var f = new SessionFixture(SessionFixture.Config(), [], []))
        {
            var (blower, _) = Blower(3, 1f);
            f.Host.Step();
            var start = Time.TimeSinceStart;
            blower.Act();
            // At 1.5 s the balloons of 0 s and 1 s exist and the one due at 2 s is pending. The
            // restore has to remove the two and cancel the third, which the 120 further steps
            // would otherwise let appear.
            f.Host.RunUntil(() => Time.TimeSinceStart - start >= 1.5f, 200);
            Assert.Equal(2, Balloons(f).Count);
            f.Controller.RestoreLevel();
            f.Host.Step(120);
            Assert.Empty(Balloons(f));
        }
    }

    [Fact]
    public void A_blown_up_balloon_is_launched_once_floats_up_and_pops_for_the_local_cat_once_with_its_particles_cleaned_up()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("balloon", 30)), [], []);
        var (blower, points) = Blower(1, 1f);
        f.Host.Step();
        blower.Act();
        f.Host.Step();
        var balloon = Assert.Single(Balloons(f));
        var startY = balloon.Transform.Position.Y;

        // The second call must change nothing: the points giver acts once, not twice.
        balloon.BlowUp();
        balloon.BlowUp();
        Assert.Equal(1, points.Acts);
        Assert.False(balloon.rigidbody!.IsKinematic);
        f.Host.Step(60);
        Assert.True(balloon.Transform.Position.Y > startY + 0.2f, $"floats up from {startY} to {balloon.Transform.Position.Y}");

        var catBody = f.Cat.rigidBody!;
        // The cat starts one unit to the side and is then moved towards the balloon's current
        // position on every step, since the balloon keeps drifting upwards. The loop stops at the
        // pop or after 40 steps, so a missed contact fails the assertion instead of hanging.
        catBody.Position = balloon.Transform.Position + new Vector3(-1f, 0f, 0f);
        f.Host.Step();
        for (var i = 0; i < 40 && !balloon.IsPopped; i++)
        {
            catBody.MovePosition(balloon.rigidbody.Position);
            f.Host.Step();
        }
        Assert.True(balloon.IsPopped);
        Assert.False(balloon.GameObject.ActiveSelf);
        Assert.Equal(30, f.Controller.Score);
        var container = f.Controller.TemporaryObjectContainer;
        Assert.Contains(Enumerable.Range(0, container.ChildCount), i => container.GetChild(i).GameObject.GetComponent<ParticleSystem>() is not null);

        // The pop particles emit for 0.2 s and live 0.3 s, so about 0.5 s after the pop nothing is
        // left to show and their object should be gone. The score is read again to prove that the
        // pop paid its 30 only once.
        f.Host.Step(60);
        Assert.DoesNotContain(Enumerable.Range(0, container.ChildCount), i => container.GetChild(i).GameObject.GetComponent<ParticleSystem>() is not null);
        Assert.Equal(30, f.Controller.Score);
    }

    [Fact]
    public void A_balloon_never_sinks_below_its_floor_height()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var go = new GameObject("Balloon");
        go.Transform.Position = new Vector3(2f, 1.5f, 2f);
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = go.AddComponent<Rigidbody>();
        var balloon = go.AddComponent<BlowingBalloon>();
        balloon.rigidbody = body;
        // A strong downward pull of 20 tries to force the balloon through its floor of 0.8 from a
        // start at 1.5.
        balloon.gravity = new Vector3(0f, -20f, 0f);
        balloon.minLevel = 0.8f;
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step();
            lowest = MathF.Min(lowest, body.Position.Y);
        }
        // The lowest point over all frames catches a brief dip that the final position would hide.
        // The second range, 0.75 to 0.85, also proves that the balloon came down to the floor
        // instead of hovering higher up.
        Assert.InRange(lowest, 0.8f - 0.05f, 1.5f);
        Assert.InRange(body.Position.Y, 0.8f - 0.05f, 0.85f);
    }

    /// <summary>
    /// Slopes 2 and -1 lie outside the range and must behave like 1 and 0. At 1 the random part
    /// vanishes and the direction is straight up; at 0 it is a purely random unit vector that still
    /// does not point down. Fifty draws are made because one random direction proves little.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void The_launch_blends_a_random_upward_direction_toward_straight_up_by_the_clamped_slope(float slope)
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var (blower, _) = Blower(1, 1f, slope);
        for (var i = 0; i < 50; i++)
        {
            var d = blower.GetLaunchDirection();
            Assert.True(d.Y >= 0f);
            if (slope >= 1f) Assert.True(Vector3.Distance(d, Vector3.Up) < 1e-5f);
            if (slope <= 0f) Assert.InRange(d.Magnitude, 0.999f, 1.001f);
        }
    }
}
