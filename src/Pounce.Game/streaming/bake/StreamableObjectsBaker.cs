using System.Globalization;
using CommonUtils;
using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>Why a streaming bake stopped before it changed the grid.</summary>
public sealed class StreamingBakeException(string message) : InvalidOperationException(message);

/// <summary>
/// Bakes the marked props below its object into a grid: every active <see cref="StreamableObject"/> with a kind
/// becomes one instance in a square cell of a dense horizontal grid, grouped by mesh, material and kind, and the
/// grid asset is rewritten whole. The order of each group's matrices is shuffled from the baker's seed, so the same
/// scene always bakes to the same grid. It does nothing while the game runs.
/// </summary>
public sealed class StreamableObjectsBaker : Component
{
    /// <summary>The most cells a bake makes; a larger grid is refused.</summary>
    public const long MaxCells = 1_000_000;

    [Content] private float _cellSize;
    [Content] private StreamableObjectsConfig? _streamableObjectsConfig;
    [Content] private int _seed;

    /// <summary>The grid asset each bake overwrites.</summary>
    public StreamableObjectsConfig? ObjectsConfig { get => _streamableObjectsConfig; set => _streamableObjectsConfig = value; }

    /// <summary>Edge length of one square cell along x and z; must be a finite number above 0.</summary>
    public float CellSize { get => _cellSize; set => _cellSize = value; }

    /// <summary>Seeds the shuffle of the matrices.</summary>
    public int Seed { get => _seed; set => _seed = value; }

    /// <summary>
    /// Rebuilds the grid asset from the marked props. Refused with a <see cref="StreamingBakeException"/>, before the
    /// asset is touched, when there is no asset, no prop, a cell size that is not a finite number above 0, more than
    /// <see cref="MaxCells"/> cells, or a prop without a mesh renderer or a mesh filter.
    /// </summary>
    public void Bake()
    {
        var props = FindStreamableObjects();
        var where = $"the streaming bake of '{GameObject.Name}' in the scene '{GameObject.Scene?.Name}'";
        if (!_streamableObjectsConfig.IsAlive())
            throw new StreamingBakeException($"{Capital(where)} has no grid asset to write; nothing was changed.");
        if (props.Count == 0)
            throw new StreamingBakeException($"{Capital(where)} found no active prop with a streaming kind below it; the grid '{_streamableObjectsConfig!.Name}' is left as it was.");
        if (!float.IsFinite(_cellSize) || _cellSize <= 0f)
            throw new StreamingBakeException(string.Create(CultureInfo.InvariantCulture,
                $"{Capital(where)} has the cell size {_cellSize}, which must be a finite number above 0; the grid '{_streamableObjectsConfig!.Name}' is left as it was."));

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = -float.MaxValue, maxZ = -float.MaxValue;
        foreach (var prop in props)
        {
            var p = prop.Transform.Position;
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        var columnsF = MathF.Ceiling((maxX - minX) / _cellSize);
        var rowsF = MathF.Ceiling((maxZ - minZ) / _cellSize);
        if (!(columnsF <= MaxCells && rowsF <= MaxCells && (double)MathF.Max(1f, columnsF) * MathF.Max(1f, rowsF) <= MaxCells))
            throw new StreamingBakeException(string.Create(CultureInfo.InvariantCulture,
                $"{Capital(where)} would make {columnsF} × {rowsF} cells of {_cellSize} (more than {MaxCells}); raise the cell size. The grid '{_streamableObjectsConfig!.Name}' is left as it was."));
        var columns = Math.Max(1, (int)columnsF);
        var rows = Math.Max(1, (int)rowsF);

        var cells = new TempCell[columns * rows];
        for (var i = 0; i < cells.Length; i++) cells[i] = new TempCell();
        foreach (var prop in props)
        {
            var t = prop.Transform;
            var p = t.Position;
            var column = Math.Min(StreamableObjectsConfig.CellCoordinate(p.X, minX, _cellSize), columns - 1);
            var row = Math.Min(StreamableObjectsConfig.CellCoordinate(p.Z, minZ, _cellSize), rows - 1);
            MeshRenderer? renderer;
            MeshFilter? filter;
            try
            {
                (renderer, filter) = prop.GetRendererAndFilter();
            }
            catch (InvalidOperationException e)
            {
                throw new StreamingBakeException($"{Capital(where)} stopped at the prop '{prop.GameObject.Name}': {e.Message} The grid '{_streamableObjectsConfig!.Name}' is left as it was.");
            }
            if (renderer is null || filter is null)
                throw new StreamingBakeException($"{Capital(where)} stopped at the prop '{prop.GameObject.Name}', which has no {(renderer is null ? "mesh renderer" : "mesh filter")}; the grid '{_streamableObjectsConfig!.Name}' is left as it was.");
            var data = new StreamableObjectData(filter.SharedMesh, renderer.SharedMaterial, prop.ObjectConfig);
            cells[column + columns * row].AddInstance(data, Matrix4x4.TRS(p, t.Rotation, t.LossyScale));
        }
        foreach (var cell in cells) cell.CalculateBounds();

        var random = new RandomSource(_seed);
        foreach (var cell in cells)
            foreach (var mapping in cell.Mappings)
            {
                var list = mapping.Matrices;
                var n = list.Count;
                for (var i = 0; i < n; i++)
                {
                    var j = random.Range(i, n);
                    (list[i], list[j]) = (list[j], list[i]);
                }
            }

        var grid = _streamableObjectsConfig!;
        grid.Clear();
        var converted = new StreamableObjectsConfig.Cell[cells.Length];
        for (var i = 0; i < cells.Length; i++) converted[i] = cells[i].ToCell();
        grid.Cells = converted;
        grid.CellsCount = new Vector2Int(columns, rows);
        grid.CellSize = _cellSize;
        grid.MinPosition = new Vector3(minX, 0f, minZ);
        grid.MaxPosition = new Vector3(maxX, 0f, maxZ);

        Logger.Log(this, "Bake Info");
        Logger.Log(this, "Streamable Objects " + props.Count.ToString(CultureInfo.InvariantCulture));
        Logger.Log(this, "Cells " + string.Format(CultureInfo.InvariantCulture, "({0}, {1})", columns, rows));
    }

    /// <summary>The active markers on this object and below it, in hierarchy order, that name a kind.</summary>
    private List<StreamableObject> FindStreamableObjects()
    {
        var found = new List<StreamableObject>();
        foreach (var marker in GetComponentsInChildren<StreamableObject>())
            if (marker.ObjectConfig.IsAlive()) found.Add(marker);
        return found;
    }

    private static string Capital(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
