/*
 * Checks two rules for kinematic bodies: a mover reports its touch of a light prop even at high
 * speed, and velocities written to such a body have no effect beyond one warning. The first test
 * drives a ball along a line by MovePosition or by its transform and looks at the prop's recorder.
 * The second writes velocities repeatedly and reads the host's log.
 */
namespace Pounce.Engine.Tests.Physics;

public sealed class KinematicMoverTests
{
    public enum Drive
    {
        MovePosition,
        Transform,
    }

    // A fast kinematic mover (a stand-in cat at a run) must report its touch of a prop like a slow one;
    // a slow push may part and touch again, so only the first enter is certain.
    [Theory]
    [InlineData(1.5f, Drive.MovePosition)]
    [InlineData(8f, Drive.MovePosition)]
    [InlineData(12f, Drive.MovePosition)]
    [InlineData(8f, Drive.Transform)]
    [InlineData(12f, Drive.Transform)]
    public void A_kinematic_mover_reports_an_enter_on_the_prop_it_pushes(float speed, Drive drive)
    {
        using var w = new PhysicsWorld();
        // A frame is now shorter than the 0.02 s physics step, so some frames move the mover
        // without simulating, about one in six.
        w.Host.FrameTime = 1f / 60f;
        w.Floor();
        var prop = w.Box("Prop", new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 0.5f);
        var rec = prop.AddComponent<ContactRecorder>();
        var mover = w.Ball("Mover", new Vector3(-5, 0.3f, 0), radius: 0.3f);
        var body = mover.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        w.Steps(2);

        var from = mover.Transform.Position;
        var to = new Vector3(3, 0.3f, 0);
        // The path is 8 units long, so speed 8 takes 60 frames and speed 12 takes 40. The latter
        // moves 0.2 per frame against a prop only 0.3 wide.
        var frames = (int)MathF.Ceiling((to - from).Magnitude / speed * 60f);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)frames);
            if (drive == Drive.MovePosition) body.MovePosition(p);
            else mover.Transform.Position = p;
            w.Steps(1);
        }

        Assert.True(prop.Transform.Position.X > 1f, $"prop at {prop.Transform.Position}");
        Assert.Contains(rec.Enters, c => c.Collider.Name == "Mover");
    }

    [Fact]
    public void A_velocity_written_to_a_kinematic_body_is_ignored_with_one_warning()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var mover = w.Box("Runner", new Vector3(0, 0.5f, 0), kinematic: true);
        var body = mover.GetComponent<Rigidbody>()!;
        w.Steps(1);

        // Writing zero asks for no motion, so it must not use up or trigger the warning.
        body.Velocity = Vector3.Zero;
        Assert.DoesNotContain(w.Host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Runner"));
        // Twenty non-zero writes, linear and angular together, may leave only a single warning.
        for (var i = 0; i < 10; i++)
        {
            body.Velocity = new Vector3(8, 0, 0);
            body.AngularVelocity = new Vector3(0, 3, 0);
            w.Steps(1);
        }

        Assert.Equal(0f, mover.Transform.Position.X, 4);
        Assert.Single(w.Host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("'Runner' is kinematic"));
    }
}
