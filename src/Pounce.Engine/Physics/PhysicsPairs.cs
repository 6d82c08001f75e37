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
    public readonly Vector3[] Points = new Vector3[Collision.MaxContacts];
    public readonly Vector3[] Normals = new Vector3[Collision.MaxContacts];
    public readonly float[] Separations = new float[Collision.MaxContacts];

    /// <summary>Impulse on A in the last step.</summary>
    public Vector3 Impulse;

    public bool Alive => A.Registered && B.Registered && A.Generation == GenerationA && B.Generation == GenerationB;
}

/// <summary>The pairs of one kind (triggers or collisions) in first-seen order, with a pool so that steady state allocates nothing.</summary>
internal sealed class PairTable
{
    private readonly Dictionary<long, PhysicsPair> _map = new();
    private readonly Stack<PhysicsPair> _pool = new();
    public readonly List<PhysicsPair> List = new();

    public int Count => List.Count;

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
            pair.A = a;
            pair.B = b;
            pair.GenerationA = a.Generation;
            pair.GenerationB = b.Generation;
            pair.Key = key;
            pair.IsNew = true;
            pair.LastSeenStep = step - 1;
            _map.Add(key, pair);
            List.Add(pair);
        }
        if (pair.LastSeenStep != step)
        {
            pair.LastSeenStep = step;
            pair.Count = 0;
            pair.Impulse = Vector3.Zero;
            pair.OwnPass = false;
        }
        return pair;
    }

    /// <summary>Forgets a pair; the caller removes it from <see cref="List"/>.</summary>
    public void Release(PhysicsPair pair)
    {
        _map.Remove(pair.Key);
        pair.A = null!;
        pair.B = null!;
        _pool.Push(pair);
    }

    public void Clear()
    {
        foreach (var p in List) Release(p);
        List.Clear();
    }
}
