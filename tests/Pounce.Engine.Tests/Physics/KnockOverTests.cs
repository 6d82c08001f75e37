/*
 * Runs a heavy capsule into a stacked wall of boxes and checks both the physical result and the
 * reports. Runner drives the capsule by velocity, and a ContactRecorder on each box notes who hit
 * it. Afterwards the boxes touched by the cat must name its body and give a normal pointing away
 * from it, at least three boxes must have been displaced, and the host must hold no errors.
 */
namespace Pounce.Engine.Tests.Physics;

public class KnockOverTests
{
    /// <summary>
    /// Runs along +Z until the body reaches z = 6, then holds that speed at zero.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public float Speed = 5f;
        private Rigidbody? _body;

        protected override void Awake() => _body = GetComponent<Rigidbody>();

        // Velocity writes each physics step, vertical speed kept: how the cat moves.
        protected override void FixedUpdate() => _body!.Velocity = new Vector3(0, _body.Velocity.Y, _body.Position.Z < 6f ? Speed : 0f);
    }

    [Fact]
    public void ACapsuleRunningIntoAWallOfBoxesKnocksItOverAndTheBoxesReportTheHits()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var boxes = new List<(GameObject Box, ContactRecorder Hits)>();
        for (var row = 0; row < 4; row++)
            for (var i = 0; i < 3; i++)
            {
                // Three columns, 0.01 apart, and four rows resting on one another, with centres at
                // heights 0.5 to 3.5.
                var box = w.Box($"Box {boxes.Count + 1}", new Vector3((i - 1) * 1.01f, 0.5f + row, 0));
                boxes.Add((box, box.AddComponent<ContactRecorder>()));
            }
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(0, 1, -6);
        cat.AddComponent<CapsuleCollider>();
        var body = cat.AddComponent<Rigidbody>();
        body.Mass = 20f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        // Added after the Rigidbody, because Runner looks its body up once in Awake.
        cat.AddComponent<Runner>();
        // Unhindered, the 12 units to z = 6 take 2.4 s, or 120 steps, so 150 leave some time for
        // the collision and the tumbling.
        w.Steps(150);

        var hitByCat = boxes.Where(b => b.Hits.Enters.Any(c => c.GameObject == cat)).ToList();
        Assert.NotEmpty(hitByCat);
        foreach (var (_, hits) in hitByCat)
        {
            var touch = hits.Enters.First(c => c.GameObject == cat);
            Assert.Same(body, touch.Rigidbody);
            // Pushed from the cat's side: the normal toward the box points away from the cat (+z).
            Assert.True(touch.GetContact(0).Normal.Z > 0.3f, touch.GetContact(0).Normal.ToString());
            Assert.True(Vector3.Dot(touch.RelativeVelocity, touch.GetContact(0).Normal) > 0f, $"{touch.RelativeVelocity} {touch.GetContact(0).Normal}");
        }
        // The && binds first: a box counts if it was pushed past z = 0.5, or if it is both below
        // height 3 and tilted by more than 20 degrees. Height alone would count the three lower
        // rows untouched.
        var moved = boxes.Count(b => b.Box.Transform.Position.Z > 0.5f || b.Box.Transform.Position.Y < 0.5f + 3 - 0.5f && Quaternion.Angle(Quaternion.Identity, b.Box.Transform.Rotation) > 20f);
        Assert.True(moved >= 3, $"only {moved} boxes were knocked");
        Assert.True(cat.Transform.Position.Z > 0.5f, "the capsule went through the wall");
        Assert.Empty(w.Host.Errors);
    }
}
