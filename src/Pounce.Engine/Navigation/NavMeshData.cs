namespace Pounce.Engine;

/// <summary>Settings of a navigation bake.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>How close the agent's centre may come to walls, in metres.</summary>
    public float AgentRadius { get; init; } = 0.25f;

    /// <summary>Head room the agent needs above a surface.</summary>
    public float AgentHeight { get; init; } = 0.6f;

    /// <summary>The steepest walkable surface, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>The highest step between neighbouring surfaces the agent climbs.</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Size of one grid cell; smaller is finer and slower to bake.</summary>
    public float CellSize { get; init; } = 0.2f;

    /// <summary>Layers whose static geometry is walked on or blocks (bit n = layer n).</summary>
    public int LayerMask { get; init; } = -1;
}

/// <summary>One triangle soup the bake reads, in world space.</summary>
public readonly record struct NavMeshSource(Vector3[] Vertices, int[] Triangles, int Area = 0);

/// <summary>
/// A baked navigation mesh: walkable cells of a height grid grouped into rectangles joined by portals.
/// Paths are A* over the rectangles with a funnel through the portals for the corners.
/// </summary>
public sealed class NavMeshData
{
    internal const int NoCell = -1;

    internal NavMeshData(NavMeshBuildSettings settings, Vector3 origin, int width, int depth)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
    }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>The lower corner of the grid (x and z).</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize => Settings.CellSize;

    // Cells: several layers per column (a table top above the floor).
    internal readonly List<float> CellHeight = new();
    internal readonly List<int> CellX = new();
    internal readonly List<int> CellZ = new();
    internal readonly List<int> CellArea = new();
    internal readonly List<int> CellRect = new();
    internal readonly List<bool> CellBlocked = new();
    internal int[][] Columns = [];
    internal int[][] Neighbours = []; // per cell: 4 neighbours (+x, -x, +z, -z) or NoCell

    internal readonly List<NavRect> Rects = new();

    // Kept between carvings: the cells in scan order (shared by copies), spare rectangles, scratch rows.
    internal int[]? ScanOrder;
    internal int[]? ScanRank;
    internal readonly Stack<NavRect> RectPool = new();
    internal readonly List<List<int>> ScratchRows = new();

    // Slots of rectangles taken apart by carving, free for the next new ones.
    internal readonly Stack<int> FreeRectSlots = new();
    internal readonly List<int> ScratchRects = new();
    internal readonly List<int> ScratchTouched = new();
    internal readonly List<int> ScratchCells = new();
    internal readonly List<int> ScratchMade = new();

    /// <summary>A copy whose carving (blocked cells, rectangles) can change without touching this one; the grid is shared.</summary>
    internal NavMeshData CloneForCarving()
    {
        var copy = new NavMeshData(Settings, Origin, Width, Depth);
        copy.CellHeight.AddRange(CellHeight);
        copy.CellX.AddRange(CellX);
        copy.CellZ.AddRange(CellZ);
        copy.CellArea.AddRange(CellArea);
        copy.CellRect.AddRange(CellRect);
        copy.CellBlocked.AddRange(CellBlocked);
        copy.Columns = Columns;
        copy.Neighbours = Neighbours;
        copy.ScanOrder = ScanOrder;
        copy.ScanRank = ScanRank;
        NavMeshBuilder.BuildRects(copy);
        return copy;
    }

    public int CellCount => CellHeight.Count;
    public int RectCount => Rects.Count - FreeRectSlots.Count;
    public bool IsEmpty => CellHeight.Count == 0;

    internal int Column(int x, int z) => z * Width + x;

    internal Vector3 CellCentre(int cell)
        => new(Origin.X + (CellX[cell] + 0.5f) * CellSize, CellHeight[cell], Origin.Z + (CellZ[cell] + 0.5f) * CellSize);

    /// <summary>Rectangle corners for the debug view (x0, z0, x1, z1 in world units, average height).</summary>
    public IEnumerable<(Vector3 Min, Vector3 Max)> DebugRects()
    {
        foreach (var r in Rects)
            if (!r.Dead)
                yield return (new Vector3(Origin.X + r.X0 * CellSize, r.Height, Origin.Z + r.Z0 * CellSize),
                new Vector3(Origin.X + (r.X1 + 1) * CellSize, r.Height, Origin.Z + (r.Z1 + 1) * CellSize));
    }
}

/// <summary>A rectangle of cells on one layer.</summary>
internal sealed class NavRect
{
    public int X0, Z0, X1, Z1;
    public float Height;
    public int Area;
    public bool Dead; // taken apart by carving; its slot waits for a new rectangle
    // Room for the portals most rectangles have, so a slot reused after carving rarely grows its list.
    public readonly List<NavPortal> Portals = new(8);
    public float CentreX, CentreZ;
}

/// <summary>A shared edge between two rectangles, in world x/z.</summary>
internal readonly record struct NavPortal(int To, Vector3 Left, Vector3 Right);
