using System.Collections.Concurrent;

namespace Pounce.Engine;

/// <summary>
/// Bakes the active scene's navigation mesh when it loads (or takes it from the cache), keeps
/// obstacles carved, moves agents after routines each frame, and draws the debug view.
/// </summary>
public sealed class NavigationModule : EngineModule
{
    // Bakes are kept for the run, keyed by the geometry and settings, so a location loaded again is free.
    private static readonly ConcurrentDictionary<ulong, NavMeshData> s_cache = new();

    internal readonly List<NavMeshAgent> Agents = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    internal readonly NavQuery Query = new();
    private bool _obstaclesDirty;
    private NavMeshSettings? _sceneSettings;

    public NavMeshData? Data { get; private set; }

    /// <summary>Settings used when the scene has no <see cref="NavMeshSettings"/>.</summary>
    public NavMeshBuildSettings DefaultSettings { get; set; } = new();

    /// <summary>Whether the last bake came from the cache (in memory or on disk).</summary>
    public bool LastBakeFromCache { get; private set; }

    /// <summary>Whether the last bake was read from the cache folder.</summary>
    public bool LastBakeFromDisk { get; private set; }

    /// <summary>Where bakes are kept between runs (from the run's settings); null keeps them in memory only.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Forgets the bakes kept in memory for this process (the folder's stay).</summary>
    public static void ForgetMemoryCache() => s_cache.Clear();

    /// <summary>Draw the mesh and agents' paths.</summary>
    public bool DebugView { get; set; }

    public override void OnAttached()
    {
        CacheFolder ??= Runtime.Settings.NavigationCacheFolder;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public override void Shutdown() => Runtime.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => BakeActiveScene(useCache: true);

    internal void AddObstacle(NavMeshObstacle o)
    {
        _obstacles.Add(o);
        // Carved where it stands at the next step.
        o.Carved = false;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (!_obstacles.Remove(o)) return;
        // The cells it covered open again.
        if (o.Carved) _dirtyRegions.Add(o.CarvedBounds);
        o.Carved = false;
    }

    /// <summary>Bakes from the static walkable geometry of the loaded scenes.</summary>
    public void BakeActiveScene(bool useCache)
    {
        _sceneSettings = EngineObject.FindObjectOfType<NavMeshSettings>();
        var settings = _sceneSettings?.ToBuildSettings() ?? DefaultSettings;
        if (_sceneSettings is not null) DebugView = _sceneSettings.DebugView;
        var sources = CollectSources(settings.LayerMask);
        Bake(sources, settings, useCache);
    }

    /// <summary>Bakes from explicit triangles (tools and tests).</summary>
    public void Bake(IReadOnlyList<NavMeshSource> sources, NavMeshBuildSettings settings, bool useCache = true)
    {
        if (sources.Count == 0 && _sceneSettings is null && Agents.Count == 0 && Data is null)
        {
            Data = NavMeshBuilder.Build(sources, settings);
            return;
        }
        var key = Hash(sources, settings, 14695981039346656037UL);
        NavMeshData? data = null;
        LastBakeFromCache = useCache && s_cache.TryGetValue(key, out data);
        LastBakeFromDisk = false;
        var folder = CacheFolder;
        if (data is null && useCache && folder is not null)
        {
            // A second hash of the same inputs guards against two inputs sharing a file name.
            data = NavBakeCache.TryLoad(folder, key, Hash(sources, settings, 0xCBF29CE484222325UL ^ 0x5A5A5A5A5A5A5A5AUL), settings);
            LastBakeFromDisk = LastBakeFromCache = data is not null;
            if (data is not null) s_cache[key] = data;
        }
        if (data is null)
        {
            data = NavMeshBuilder.Build(sources, settings);
            s_cache[key] = data;
            if (folder is not null) NavBakeCache.Save(folder, key, Hash(sources, settings, 0xCBF29CE484222325UL ^ 0x5A5A5A5A5A5A5A5AUL), data);
        }
        // Cached bakes are shared between runs; carving works on a copy.
        Data = data.CloneForCarving();
        if (data.IsEmpty && (_sceneSettings is not null || Agents.Count > 0 || _obstacles.Count > 0))
            Log.Warning("The scene has no walkable geometry: its navigation mesh is empty and every navigation query reports not found.");
        _obstaclesDirty = true;
        foreach (var agent in Agents) agent.Repath();
    }

    private static List<NavMeshSource> CollectSources(int layerMask)
    {
        var sources = new List<NavMeshSource>();
        var seen = new HashSet<GameObject>();
        foreach (var provider in EngineObject.FindObjectsOfType<INavMeshSourceProvider>())
        {
            if (provider is not Component c || !c.GameObject.IsStatic || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (provider.TryGetNavMeshSource(out var s))
            {
                sources.Add(s);
                seen.Add(c.GameObject);
            }
        }
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            var go = renderer.GameObject;
            if (!go.IsStatic || seen.Contains(go) || (layerMask & (1 << go.Layer)) == 0) continue;
            if (renderer.Mesh is not { } mesh) continue;
            var m = renderer.Transform.LocalToWorldMatrix;
            var world = new Vector3[mesh.VertexCount];
            var local = mesh.Vertices;
            for (var i = 0; i < world.Length; i++) world[i] = m.MultiplyPoint3x4(local[i]);
            var tris = mesh.Triangles;
            // A mirrored transform turns the winding inside out.
            if (m.Determinant < 0f)
            {
                tris = (int[])tris.Clone();
                for (var i = 0; i + 2 < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
            }
            sources.Add(new NavMeshSource(world, tris));
            seen.Add(go);
        }
        // Colliders count too, so invisible floors and blockers shape the mesh; an object already given by its mesh is not added twice.
        foreach (var collider in EngineObject.FindObjectsOfType<Collider>())
        {
            var go = collider.GameObject;
            if (collider.IsTrigger || !collider.IsActiveAndEnabled || !go.IsStatic || seen.Contains(go) || (layerMask & (1 << go.Layer)) == 0) continue;
            if (ColliderSource(collider) is { } source) sources.Add(source);
        }
        return sources;
    }

    /// <summary>A collider's surface as triangles in the world (capsules by their box).</summary>
    private static NavMeshSource? ColliderSource(Collider collider)
    {
        var m = collider.Transform.LocalToWorldMatrix;
        Mesh? mesh;
        Vector3 centre, scale;
        switch (collider)
        {
            case BoxCollider box:
                (mesh, centre, scale) = (PrimitiveMeshes.Get(PrimitiveType.Cube), box.Center, box.Size);
                break;
            case SphereCollider sphere:
                (mesh, centre, scale) = (PrimitiveMeshes.Get(PrimitiveType.Sphere), sphere.Center, Vector3.One * (sphere.Radius * 2f));
                break;
            case CapsuleCollider capsule:
                var d = capsule.Radius * 2f;
                var length = MathF.Max(capsule.Height, d);
                scale = capsule.Direction switch { 0 => new Vector3(length, d, d), 2 => new Vector3(d, d, length), _ => new Vector3(d, length, d) };
                (mesh, centre) = (PrimitiveMeshes.Get(PrimitiveType.Cube), capsule.Center);
                break;
            case MeshCollider meshCollider when meshCollider.SharedMesh is { } shared:
                (mesh, centre, scale) = (shared, Vector3.Zero, Vector3.One);
                break;
            default:
                return null;
        }
        var vertices = mesh.Vertices;
        var world = new Vector3[vertices.Length];
        for (var i = 0; i < world.Length; i++)
        {
            var v = vertices[i];
            world[i] = m.MultiplyPoint3x4(centre + new Vector3(v.X * scale.X, v.Y * scale.Y, v.Z * scale.Z));
        }
        var tris = mesh.Triangles;
        if (m.Determinant < 0f)
        {
            tris = (int[])tris.Clone();
            for (var i = 0; i + 2 < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return new NavMeshSource(world, tris);
    }

    private static ulong Hash(IReadOnlyList<NavMeshSource> sources, NavMeshBuildSettings settings, ulong basis)
    {
        // FNV-1a over the builder's version, the settings and the geometry.
        var h = basis;
        void Mix(uint v)
        {
            h ^= v;
            h *= 1099511628211UL;
        }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        Mix(NavMeshBuilder.Version);
        MixF(settings.AgentRadius);
        MixF(settings.AgentHeight);
        MixF(settings.MaxSlope);
        MixF(settings.StepHeight);
        MixF(settings.CellSize);
        Mix((uint)settings.LayerMask);
        foreach (var s in sources)
        {
            Mix((uint)s.Area);
            foreach (var v in s.Vertices)
            {
                MixF(v.X);
                MixF(v.Y);
                MixF(v.Z);
            }
            foreach (var t in s.Triangles) Mix((uint)t);
        }
        return h;
    }

    /// <summary>Time the last navigation step took (carving, agents, separation).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Bytes the last navigation step allocated on the main thread.</summary>
    public long LastStepAllocatedBytes { get; private set; }

    public override void NavigationStep()
    {
        if (Data is null) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Step();
        LastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        LastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void Step()
    {
        UpdateObstacles();
        var dt = Time.DeltaTime;
        var now = (double)Time.TimeSinceStart;
        for (var i = 0; i < Agents.Count; i++)
        {
            var agent = Agents[i];
            if (agent.RepathAt <= now)
            {
                agent.RepathAt = double.PositiveInfinity;
                agent.Repath();
            }
            try
            {
                agent.Step(this, dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, agent, "NavMeshAgent.Step");
            }
        }
        Separate();
    }

    // Separation: agents are hashed into ground cells as wide as the largest pair distance, so each agent is
    // compared only with those in its own and the eight neighbouring cells. The arrays are kept between steps.
    private int[] _bucketHead = new int[64];
    private int[] _bucketNext = [];
    private Vector3[] _agentPositions = [];
    private bool[] _agentMoved = [];
    private readonly List<int> _near = new();

    private void Separate()
    {
        var count = Agents.Count;
        if (count < 2) return;
        if (_bucketNext.Length < count)
        {
            var size = Math.Max(count, _bucketNext.Length * 2);
            _bucketNext = new int[size];
            _agentPositions = new Vector3[size];
            _agentMoved = new bool[size];
        }
        var buckets = _bucketHead.Length;
        if (buckets < count * 2)
        {
            while (buckets < count * 2) buckets *= 2;
            _bucketHead = new int[buckets];
        }
        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            _agentPositions[i] = Agents[i].Transform.Position;
            _agentMoved[i] = false;
            maxRadius = MathF.Max(maxRadius, Agents[i].Radius);
        }
        if (!(maxRadius > 0f)) return;
        var cell = maxRadius * 2f;
        var inverse = 1f / cell;
        Array.Fill(_bucketHead, -1, 0, buckets);
        var mask = buckets - 1;
        for (var i = 0; i < count; i++)
        {
            var p = _agentPositions[i];
            var b = Bucket((int)MathF.Floor(p.X * inverse), (int)MathF.Floor(p.Z * inverse), mask);
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
        for (var i = 0; i < count; i++)
        {
            var a = Agents[i];
            var home = _agentPositions[i];
            var cx = (int)MathF.Floor(home.X * inverse);
            var cz = (int)MathF.Floor(home.Z * inverse);
            _near.Clear();
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    // Distinct cells can share a bucket: each bucket is visited once per agent.
                    var b = Bucket(cx + dx, cz + dz, mask);
                    if (SeenBucket(b, cx, cz, dx, dz, mask)) continue;
                    for (var j = _bucketHead[b]; j >= 0; j = _bucketNext[j])
                        if (j > i) _near.Add(j);
                }
            // Each pair once, in the order the agents joined, as a full pairwise pass would push them.
            _near.Sort();
            foreach (var j in _near)
            {
                var pa = _agentPositions[i];
                var pb = _agentPositions[j];
                var d = new Vector3(pb.X - pa.X, 0, pb.Z - pa.Z);
                var min = a.Radius + Agents[j].Radius;
                var dist = d.Magnitude;
                if (dist >= min || dist < 1e-5f) continue;
                var push = d / dist * ((min - dist) * 0.5f);
                _agentPositions[i] = pa - push;
                _agentPositions[j] = pb + push;
                _agentMoved[i] = true;
                _agentMoved[j] = true;
            }
        }
        for (var i = 0; i < count; i++)
            if (_agentMoved[i]) Agents[i].Transform.Position = _agentPositions[i];
    }

    private static int Bucket(int x, int z, int mask) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)mask);

    // Whether an earlier cell of the 3 by 3 block (in scan order) fell in the same bucket.
    private static bool SeenBucket(int b, int cx, int cz, int dx, int dz, int mask)
    {
        for (var ez = -1; ez <= dz; ez++)
            for (var ex = -1; ex <= 1; ex++)
            {
                if (ez == dz && ex >= dx) return false;
                if (Bucket(cx + ex, cz + ez, mask) == b) return true;
            }
        return false;
    }

    // Regions (world bounds, before widening by the agent radius) whose cells must be carved again.
    private readonly List<Bounds> _dirtyRegions = new();

    /// <summary>While obstacles move, an agent whose path stops short looks again at most this often.</summary>
    public float PartialPathRetrySeconds { get; set; } = 0.5f;

    /// <summary>While obstacles move across its path, an agent looks for a new one at most this often.</summary>
    public float ObstacleRepathSeconds { get; set; } = 0.1f;
    private readonly List<(int X0, int Z0, int X1, int Z1)> _changedRanges = new();
    private bool _carveAll = true;

    private void UpdateObstacles()
    {
        foreach (var o in _obstacles)
        {
            var t = o.Transform;
            if (t.Position != o.LastPosition || t.Rotation != o.LastRotation || t.LossyScale != o.LastScale || !o.Carved)
            {
                o.LastPosition = t.Position;
                o.LastRotation = t.Rotation;
                o.LastScale = t.LossyScale;
                // The cells it left and the cells it entered.
                if (o.Carved) _dirtyRegions.Add(o.CarvedBounds);
                o.CarvedBounds = o.WorldBounds;
                o.Carved = true;
                _dirtyRegions.Add(o.CarvedBounds);
            }
        }
        if (Data is null) return;
        if (_obstaclesDirty)
        {
            // Joined, left or the mesh was baked again: everything is carved afresh.
            _obstaclesDirty = false;
            _carveAll = true;
        }
        if (!_carveAll && _dirtyRegions.Count == 0) return;
        var data = Data;
        var changed = false;
        _changedRanges.Clear();
        if (_carveAll)
        {
            for (var c = 0; c < data.CellCount; c++) changed |= Carve(data, c);
        }
        else if (data.Width > 0)
        {
            var r = data.Settings.AgentRadius;
            var cs = data.CellSize;
            foreach (var region in _dirtyRegions)
            {
                var x0 = Math.Max(0, (int)MathF.Floor((region.Min.X - r - data.Origin.X) / cs) - 1);
                var x1 = Math.Min(data.Width - 1, (int)MathF.Floor((region.Max.X + r - data.Origin.X) / cs) + 1);
                var z0 = Math.Max(0, (int)MathF.Floor((region.Min.Z - r - data.Origin.Z) / cs) - 1);
                var z1 = Math.Min(data.Depth - 1, (int)MathF.Floor((region.Max.Z + r - data.Origin.Z) / cs) + 1);
                var any = false;
                for (var z = z0; z <= z1; z++)
                    for (var x = x0; x <= x1; x++)
                        foreach (var c in data.Columns[data.Column(x, z)])
                            any |= Carve(data, c);
                if (any) _changedRanges.Add((x0, z0, x1, z1));
                changed |= any;
            }
        }
        if (changed)
        {
            if (_carveAll) NavMeshBuilder.BuildRects(data);
            else NavMeshBuilder.RebuildRects(data, _changedRanges);
            // Only agents whose way ahead crosses a changed region, or who have no full path, look again.
            var dirtyAll = _dirtyRegions.Count > 0 ? _dirtyRegions[0] : default;
            foreach (var region in _dirtyRegions) dirtyAll.Encapsulate(region);
            foreach (var agent in Agents)
            {
                if (_carveAll)
                {
                    agent.Repath();
                    continue;
                }
                // While obstacles keep moving, an agent looks again at most this often; a path that stops short
                // may open up anywhere, so it looks again now and then rather than at every change (a failed
                // search explores everything it can reach). A look put off is kept, due at its time.
                if (agent.RepathAt <= agent.LastSearchTime + ObstacleRepathSeconds) continue; // already due soon
                var due = agent.PathStatus != NavMeshPathStatus.PathComplete
                    ? agent.LastSearchTime + PartialPathRetrySeconds
                    : agent.PathCrosses(_dirtyRegions, dirtyAll, data.Settings.AgentRadius + data.CellSize)
                        ? agent.LastSearchTime + ObstacleRepathSeconds
                        : double.PositiveInfinity;
                if (due < agent.RepathAt) agent.RepathAt = due;
            }
        }
        _dirtyRegions.Clear();
        _carveAll = false;
    }

    // Whether any obstacle covers the cell; true when that changed.
    private bool Carve(NavMeshData data, int c)
    {
        var r = data.Settings.AgentRadius;
        var centre = data.CellCentre(c);
        var blocked = false;
        foreach (var o in _obstacles)
        {
            var b = o.CarvedBounds;
            if (centre.X >= b.Min.X - r && centre.X <= b.Max.X + r && centre.Z >= b.Min.Z - r && centre.Z <= b.Max.Z + r
                && centre.Y <= b.Max.Y + data.Settings.StepHeight && centre.Y + data.Settings.AgentHeight >= b.Min.Y)
            {
                blocked = true;
                break;
            }
        }
        if (data.CellBlocked[c] == blocked) return false;
        data.CellBlocked[c] = blocked;
        return true;
    }

    public override void LayoutStep()
    {
        if (!DebugView || Data is null) return;
        var rendering = Runtime.GetModule<RenderingModule>();
        if (rendering is null) return;
        var colour = new Color(0.1f, 0.7f, 1f, 1f);
        foreach (var (min, max) in Data.DebugRects())
        {
            var y = min.Y + 0.02f;
            var a = new Vector3(min.X, y, min.Z);
            var b = new Vector3(max.X, y, min.Z);
            var c = new Vector3(max.X, y, max.Z);
            var d = new Vector3(min.X, y, max.Z);
            rendering.DrawLine(a, b, colour);
            rendering.DrawLine(b, c, colour);
            rendering.DrawLine(c, d, colour);
            rendering.DrawLine(d, a, colour);
        }
        var pathColour = new Color(1f, 0.3f, 0.2f, 1f);
        foreach (var agent in Agents)
        {
            var path = agent.Path;
            for (var i = 1; i < path.CornerCount; i++)
                rendering.DrawLine(path.GetCorner(i - 1) + Vector3.Up * 0.05f, path.GetCorner(i) + Vector3.Up * 0.05f, pathColour);
        }
    }
}
