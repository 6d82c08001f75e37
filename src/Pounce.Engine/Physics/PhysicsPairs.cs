namespace Pounce.Engine;

/// <summary>Two colliders that touch or overlap, with what the last step reported about them.</summary>
internal sealed class PhysicsPair
{
    public Collider A = null!;
    public Collider B = null!;
    public int GenerationA;
    public int GenerationB;
    public long Key;
    public int LastSeenStep;
    public bool IsNew;
    public bool OwnPass;
    public int Count;
    public int Serial;

    // Liveness and handler lists as of Stamp (see the module's structure version).
    public long Stamp = -1;
    public PhysicsHandlers HandlersA;
    public PhysicsHandlers HandlersB;
    public PhysicsTargets TargetsA = PhysicsTargets.Empty;
    public PhysicsTargets TargetsB = PhysicsTargets.Empty;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public GameObject ObjectA = null!;
    public GameObject ObjectB = null!;
    public RawContacts Contacts;

    /// <summary>Impulse on A in the last step.</summary>
    public Vector3 Impulse;

    public bool Alive => A.Registered && B.Registered && A.Generation == GenerationA && B.Generation == GenerationB;
}

/// <summary>A contact as stored for a pair: the normal points toward A.</summary>
internal struct RawContact
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

[System.Runtime.CompilerServices.InlineArray(Collision.MaxContacts)]
internal struct RawContacts
{
    private RawContact _element;
}

/// <summary>The pairs of one kind (triggers or collisions) in first-seen order, with a pool so that steady state allocates nothing.</summary>
internal sealed class PairTable
{
    private readonly Dictionary<long, PhysicsPair> _map = new();
    private readonly Stack<PhysicsPair> _pool = new();
    public readonly List<PhysicsPair> List = new();

    public int Count => List.Count;

    private int _reserved;

    /// <summary>Makes room for <paramref name="pairs"/> live pairs up front, so contacts forming later allocate nothing.</summary>
    public void Reserve(int pairs)
    {
        if (pairs <= _reserved) return;
        _map.EnsureCapacity(pairs);
        List.EnsureCapacity(pairs);
        _pool.EnsureCapacity(pairs);
        for (var i = _reserved; i < pairs; i++) _pool.Push(new PhysicsPair());
        _reserved = pairs;
    }

    public static long KeyOf(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>The pair of <paramref name="a"/> and <paramref name="b"/> (a has the lower id), marked as seen in <paramref name="step"/>.</summary>
    public PhysicsPair Touch(Collider a, Collider b, int step)
    {
        var key = KeyOf(a, b);
        if (_map.TryGetValue(key, out var pair))
        {
            if (pair.GenerationA != a.Generation || pair.GenerationB != b.Generation)
            {
                // One side left the world and came back: a new contact.
                pair.GenerationA = a.Generation;
                pair.GenerationB = b.Generation;
                pair.IsNew = true;
                pair.LastSeenStep = step - 1;
            }
        }
        else
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new PhysicsPair();
            pair.Serial++;
            pair.A = a;
            pair.B = b;
            pair.GenerationA = a.Generation;
            pair.GenerationB = b.Generation;
            pair.Key = key;
            pair.Stamp = -1;
            pair.IsNew = true;
            pair.LastSeenStep = step - 1;
            _map.Add(key, pair);
            List.Add(pair);
        }
        Touch(pair, step);
        return pair;
    }

    /// <summary>Marks a known live pair as seen in <paramref name="step"/>, clearing last step's contacts on the first touch.</summary>
    public void Touch(PhysicsPair pair, int step)
    {
        if (pair.LastSeenStep == step) return;
        pair.LastSeenStep = step;
        pair.Count = 0;
        pair.Impulse = Vector3.Zero;
        pair.OwnPass = false;
    }

    /// <summary>Forgets a pair; the caller removes it from <see cref="List"/>.</summary>
    public void Release(PhysicsPair pair)
    {
        _map.Remove(pair.Key);
        pair.A = null!;
        pair.B = null!;
        pair.TargetsA = PhysicsTargets.Empty;
        pair.TargetsB = PhysicsTargets.Empty;
        pair.BodyA = null;
        pair.BodyB = null;
        pair.ObjectA = null!;
        pair.ObjectB = null!;
        pair.Serial++;
        _pool.Push(pair);
    }

    public void Clear()
    {
        foreach (var p in List) Release(p);
        List.Clear();
    }
}
