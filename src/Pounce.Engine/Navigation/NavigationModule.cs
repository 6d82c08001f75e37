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

    /// <summary>Whether the last bake came from the cache.</summary>
    public bool LastBakeFromCache { get; private set; }

    /// <summary>Draw the mesh and agents' paths.</summary>
    public bool DebugView { get; set; }

    public override void OnAttached() => Runtime.Scenes.SceneLoaded += OnSceneLoaded;

    public override void Shutdown() => Runtime.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => BakeActiveScene(useCache: true);

    internal void AddObstacle(NavMeshObstacle o)
    {
        _obstacles.Add(o);
        _obstaclesDirty = true;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        _obstacles.Remove(o);
        _obstaclesDirty = true;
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
        var key = Hash(sources, settings);
        NavMeshData? data = null;
        LastBakeFromCache = useCache && s_cache.TryGetValue(key, out data);
        if (data is null)
        {
            data = NavMeshBuilder.Build(sources, settings);
            s_cache[key] = data;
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

    private static ulong Hash(IReadOnlyList<NavMeshSource> sources, NavMeshBuildSettings settings)
    {
        // FNV-1a over the geometry and settings.
        var h = 14695981039346656037UL;
        void Mix(uint v)
        {
            h ^= v;
            h *= 1099511628211UL;
        }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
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

    public override void NavigationStep()
    {
        if (Data is null) return;
        UpdateObstacles();
        var dt = Time.DeltaTime;
        for (var i = 0; i < Agents.Count; i++)
        {
            var agent = Agents[i];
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

    private void Separate()
    {
        // Simple pairwise push: agents keep their radii apart on the ground plane.
        for (var i = 0; i < Agents.Count; i++)
            for (var j = i + 1; j < Agents.Count; j++)
            {
                var a = Agents[i];
                var b = Agents[j];
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                var d = new Vector3(pb.X - pa.X, 0, pb.Z - pa.Z);
                var min = a.Radius + b.Radius;
                var dist = d.Magnitude;
                if (dist >= min || dist < 1e-5f) continue;
                var push = d / dist * ((min - dist) * 0.5f);
                a.Transform.Position = pa - push;
                b.Transform.Position = pb + push;
            }
    }

    private void UpdateObstacles()
    {
        foreach (var o in _obstacles)
        {
            var t = o.Transform;
            if (t.Position != o.LastPosition || t.Rotation != o.LastRotation || t.LossyScale != o.LastScale)
            {
                o.LastPosition = t.Position;
                o.LastRotation = t.Rotation;
                o.LastScale = t.LossyScale;
                _obstaclesDirty = true;
            }
        }
        if (!_obstaclesDirty || Data is null) return;
        _obstaclesDirty = false;
        var data = Data;
        var r = data.Settings.AgentRadius;
        for (var c = 0; c < data.CellCount; c++)
        {
            var blocked = false;
            var centre = data.CellCentre(c);
            foreach (var o in _obstacles)
            {
                var b = o.WorldBounds;
                if (centre.X >= b.Min.X - r && centre.X <= b.Max.X + r && centre.Z >= b.Min.Z - r && centre.Z <= b.Max.Z + r
                    && centre.Y <= b.Max.Y + data.Settings.StepHeight && centre.Y + data.Settings.AgentHeight >= b.Min.Y)
                {
                    blocked = true;
                    break;
                }
            }
            data.CellBlocked[c] = blocked;
        }
        NavMeshBuilder.BuildRects(data);
        foreach (var agent in Agents) agent.Repath();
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
