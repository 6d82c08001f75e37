/*
 * Checks how forces, explosions and gravity turn into velocity. Bodies float free of any floor, so
 * nothing but the tested influence changes their motion. A test applies the push between steps and
 * reads the velocity after stepping, since queued forces take effect only when the world
 * simulates.
 */
namespace Pounce.Engine.Tests.Physics;

public class ForceTests
{
    /// <summary>
    /// A push of 2 gives 2 / mass for Impulse and 2 for VelocityChange. Force and Acceleration act
    /// over one 0.02 s step, so they give 0.04 / mass and 0.04.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f * 0.02f, 1f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f * 0.02f, 2f * 0.02f)]
    public void TheSamePushOnMassesOneAndTwoGivesTheModesVelocities(ForceMode mode, float lightSpeed, float heavySpeed)
    {
        using var w = new PhysicsWorld();
        var light = w.Box("Light", new Vector3(-5, 5, 0), mass: 1f, gravity: false).GetComponent<Rigidbody>()!;
        var heavy = w.Box("Heavy", new Vector3(5, 5, 0), mass: 2f, gravity: false).GetComponent<Rigidbody>()!;
        w.Steps(1);
        light.AddForce(new Vector3(2, 0, 0), mode);
        heavy.AddForce(new Vector3(2, 0, 0), mode);
        // Nothing changes until the next step simulates.
        Assert.Equal(0f, light.Velocity.X);
        w.Steps(1);
        Assert.Equal(lightSpeed, light.Velocity.X, 3);
        Assert.Equal(heavySpeed, heavy.Velocity.X, 3);
    }

    [Fact]
    public void AForceAtAnOffsetAlsoSpinsTheBody()
    {
        using var w = new PhysicsWorld();
        var rb = w.Box("Crate", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        w.Steps(1);
        // The point lies 0.5 above the centre. A solid unit cube of mass 1 has an inertia of 1/6,
        // so the spin should be near -3 and the limit of -0.5 is a loose one.
        rb.AddForceAtPosition(new Vector3(1, 0, 0), new Vector3(0, 5.5f, 0), ForceMode.Impulse);
        w.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3);
        // r × F = (0, 0.5, 0) × (1, 0, 0) = (0, 0, −0.5) about the centre: spins about −Z.
        Assert.True(rb.AngularVelocity.Z < -0.5f, rb.AngularVelocity.ToString());
    }

    [Fact]
    public void KinematicBodiesIgnoreForcesAndReadZeroVelocity()
    {
        using var w = new PhysicsWorld();
        var rb = w.Box("Platform", new Vector3(0, 5, 0), kinematic: true).GetComponent<Rigidbody>()!;
        // On a dynamic body this would mean 2 units of travel per step, so any leak would be plain
        // in the position.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        w.Steps(5);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(0f, rb.Transform.Position.X);
    }

    [Fact]
    public void AnExplosionPushesAwayWithAnUpwardBiasAndFallsOffWithDistance()
    {
        using var w = new PhysicsWorld();
        var near = w.Box("Near", new Vector3(1, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        var far = w.Box("Far", new Vector3(-3, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        var outside = w.Box("Outside", new Vector3(0, 0, 20), gravity: false).GetComponent<Rigidbody>()!;
        w.Steps(1);
        // The blast has strength 10 and radius 4 around the origin. The bodies are 1, 3 and 20
        // units away, so the last one is out of reach and must stay still.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(10f, Vector3.Zero, 4f, 1f, ForceMode.VelocityChange);
        w.Steps(1);
        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f);
        Assert.True(far.Velocity.X < 0f && far.Velocity.Y > 0f);
        Assert.True(near.Velocity.Magnitude > far.Velocity.Magnitude);
        // At distance 1 this is 7.5. The distance runs to the body's centre, not to its nearest
        // face, and the upward bias turns the push without changing its size.
        Assert.Equal(10f * (1f - 1f / 4f), near.Velocity.Magnitude, 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void PerBodyGravityAndTheGlobalSetting()
    {
        using var w = new PhysicsWorld();
        var floating = w.Box("Balloon", new Vector3(0, 5, 0), gravity: false);
        var falling = w.Box("Rock", new Vector3(5, 5, 0));
        Pounce.Engine.Physics.Gravity = new Vector3(0, -20f, 0);
        // One step runs under the new gravity before the first reading, so the difference below
        // covers exactly ten steps: -20 * 0.2 = -4.
        w.Steps(1);
        var before = falling.GetComponent<Rigidbody>()!.Velocity.Y;
        w.Steps(10);
        Assert.Equal(5f, floating.Transform.Position.Y, 4);
        Assert.Equal(-20f * 0.2f, falling.GetComponent<Rigidbody>()!.Velocity.Y - before, 2);
    }
}
