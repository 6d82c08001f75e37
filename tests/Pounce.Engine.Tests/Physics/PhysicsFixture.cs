/*
 * Supplies the shared tools of the physics tests: a world that steps a headless host, and a
 * component that records the physics messages its object gets. A test creates a PhysicsWorld,
 * builds bodies with its helpers, adds recorders where needed, calls Steps and then reads the
 * lists. The world owns the host, so it has to be disposed at the end of the test, usually by a
 * using declaration.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Physics;

/// <summary>Records every physics message its object receives, with the physics step it came in.</summary>
internal sealed class ContactRecorder : Behaviour,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>
    /// Keeps collisions and triggers together in order of arrival, which the separate lists cannot
    /// show. Trigger entries start with a t, as in "tenter".
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<Collision> Enters = new();
    public readonly List<Collision> Stays = new();
    public readonly List<Collision> Exits = new();
    public readonly List<Collider> TriggerEnters = new();
    public readonly List<Collider> TriggerStays = new();
    public readonly List<Collider> TriggerExits = new();

    public void OnCollisionEnter(in Collision collision)
    {
        Enters.Add(collision);
        Log.Add("enter " + collision.Collider.Name);
    }

    public void OnCollisionStay(in Collision collision)
    {
        Stays.Add(collision);
        Log.Add("stay " + collision.Collider.Name);
    }

    public void OnCollisionExit(in Collision collision)
    {
        Exits.Add(collision);
        Log.Add("exit " + collision.Collider.Name);
    }

    public void OnTriggerEnter(Collider other)
    {
        TriggerEnters.Add(other);
        Log.Add("tenter " + other.Name);
    }

    public void OnTriggerStay(Collider other)
    {
        TriggerStays.Add(other);
        Log.Add("tstay " + other.Name);
    }

    public void OnTriggerExit(Collider other)
    {
        TriggerExits.Add(other);
        Log.Add("texit " + other.Name);
    }
}

/// <summary>A headless run stepping exactly one physics step per frame, with builders for bodies.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld()
    {
        Host = new TestHost();
        // Matches the physics step, so Steps(n) simulates n steps, or n * 0.02 s. A test that sets
        // another frame time gives up this one-to-one relation.
        Host.FrameTime = 0.02f;
        Host.LoadScene(_ => { });
    }

    public TestHost Host { get; }

    public PhysicsModule Module => Host.Runtime.RequireModule<PhysicsModule>();

    public void Steps(int count) => Host.Step(count);

    /// <summary>
    /// Builds a static slab without a Rigidbody. It is 1 thick and centred 0.5 below top, so its
    /// upper face lies exactly at that height.
    /// </summary>
    public GameObject Floor(string name = "Floor", float top = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return go;
    }

    /// <summary>
    /// The position is the box's centre, so a unit box rests on the default floor at y = 0.5. Size
    /// is nullable because Vector3.One is not a constant and cannot be a default value; null gives
    /// a unit cube.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return go;
    }

    /// <summary>
    /// Always starts out without a kinematic setting; a test that needs one sets IsKinematic on the
    /// body afterwards.
    /// </summary>
    public GameObject Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return go;
    }

    /// <summary>
    /// A trigger volume without a Rigidbody: it reports overlaps through the trigger messages and
    /// does not hold bodies up.
    /// </summary>
    public GameObject Zone(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    public void Dispose() => Host.Dispose();
}
