/*
 * Stress-tests the physics step against objects that are disabled, destroyed, re-parented or
 * changed while its callbacks are running. Sixty overlapping bodies and zones are dropped on a
 * floor, and every fifth one carries a Mischief that acts on whatever it touches. The run lasts
 * 300 frames, reviving inactive objects at intervals, and then requires that the host collected no
 * errors and that surviving objects have finite positions. The random generators are seeded with
 * fixed or counted values.
 */
namespace Pounce.Engine.Tests.Physics;

public class ChurnTests
{
    /// <summary>Switches things off, destroys and re-parents from inside physics callbacks.</summary>
    private sealed class Mischief : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public Random Rng = new(1);
        public int Calls;

        public void OnCollisionEnter(in Collision collision) => Act(collision.Collider);
        public void OnCollisionStay(in Collision collision) => Act(collision.Collider);
        public void OnTriggerEnter(Collider other) => Act(other);
        public void OnTriggerExit(Collider other) => Act(other);

        /// <summary>
        /// Next(12) yields 0 to 11 and only 0 to 8 have a case, so about a quarter of the draws
        /// change nothing. The floor is spared, which keeps a surface for the others to land on.
        /// </summary>
        private void Act(Collider other)
        {
            Calls++;
            if (other.GameObject.Name == "Floor") return;
            switch (Rng.Next(12))
            {
                case 0:
                    other.Enabled = !other.Enabled;
                    break;
                case 1:
                    other.GameObject.SetActive(false);
                    break;
                case 2:
                    EngineObject.Destroy(other.GameObject);
                    break;
                case 3:
                    EngineObject.DestroyImmediate(other.GameObject);
                    break;
                case 4:
                    if (other.AttachedRigidbody is { } rb) rb.IsKinematic = !rb.IsKinematic;
                    break;
                case 5:
                    other.IsTrigger = !other.IsTrigger;
                    break;
                case 6:
                    // Without the check, a parent could be hung under its own descendant and close
                    // a loop in the hierarchy.
                    if (!Transform.IsChildOf(other.Transform)) other.Transform.SetParent(Transform);
                    break;
                case 7:
                    // Mischief spreads to the touched object, so the number of troublemakers can
                    // grow during the run.
                    other.GameObject.AddComponent<Mischief>().Rng = new Random(Calls);
                    break;
                case 8:
                    if (other.AttachedRigidbody is { } body) EngineObject.Destroy(body);
                    break;
            }
        }
    }

    [Fact]
    public void ChangingTheWorldFromInsideCallbacksNeverBreaksTheStep()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var rng = new Random(7);
        var all = new List<GameObject>();
        for (var i = 0; i < 60; i++)
        {
            // Cells are 0.7 apart but the balls and boxes are 1 wide, so neighbours overlap and
            // contacts exist from the start.
            var p = new Vector3(rng.Next(-3, 4) * 0.7f, 0.5f + rng.Next(0, 6), rng.Next(-3, 4) * 0.7f);
            // The ball test comes first, so 0, 21 and 42 are balls although 7 divides them. That
            // gives 20 balls, 6 zones and 34 boxes.
            var go = i % 3 == 0 ? w.Ball($"Ball {i}", p) : i % 7 == 0 ? w.Zone($"Zone {i}", p, Vector3.One * 2) : w.Box($"Box {i}", p);
            if (i % 5 == 0) go.AddComponent<Mischief>().Rng = new Random(i);
            all.Add(go);
        }
        var inactiveRevived = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            w.Steps(1);
            // Now and then bring things back, so pairs end and start again.
            if (frame % 25 == 0)
                foreach (var go in all)
                    if (go.IsAlive() && !go.ActiveSelf)
                    {
                        go.SetActive(true);
                        inactiveRevived++;
                    }
        }
        var errors = w.Host.Errors.Distinct().ToList();
        Assert.True(errors.Count == 0, string.Join(" || ", errors));
        // Proves that objects really were switched off and brought back; otherwise the run could
        // pass without touching that path.
        Assert.True(inactiveRevived > 0);
        foreach (var go in all)
            if (go.IsAlive()) Assert.True(go.Transform.Position.IsFinite());
    }
}
