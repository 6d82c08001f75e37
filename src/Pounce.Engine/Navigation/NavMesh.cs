namespace Pounce.Engine;

public enum NavMeshPathStatus
{
    PathComplete,
    PathPartial,
    PathInvalid,
}

/// <summary>A path result, reusable across queries.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount { get; private set; }

    /// <summary>A copy of the corners (allocates; hot paths use <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] Corners => _corners.AsSpan(0, CornerCount).ToArray();

    public Vector3 GetCorner(int i) => _corners[i];

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, CornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }
}

public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public int Mask;
    public bool Hit;
}

/// <summary>Queries on the navigation mesh of the current scene.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationModule? Module => EngineRuntime.Current?.GetModule<NavigationModule>();

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var data = Module?.Data;
        if (data is null) return false;
        return NavQuery.Sample(data, source, maxDistance, areaMask, out hit);
    }

    /// <summary>Computes a path; false when no path could be made (the path then says invalid).</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var module = Module;
        if (module?.Data is null) return false;
        return module.Query.FindPath(module.Data, from, to, areaMask, path);
    }

    /// <summary>Walks from <paramref name="from"/> towards <paramref name="to"/> along the mesh; true when an edge stops it first.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        var data = Module?.Data;
        if (data is null) return true;
        return NavQuery.Raycast(data, from, to, areaMask, out hit);
    }

    /// <summary>Bakes the current scene's mesh again (after scenery moved).</summary>
    public static void Rebuild() => Module?.BakeActiveScene(useCache: false);
}
