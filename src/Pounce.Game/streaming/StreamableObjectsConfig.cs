using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// A baked grid of streamed props: square cells over the horizontal plane, each holding the instance matrices of its
/// props grouped by what they are drawn with. The baker writes it whole; the streaming renderer only reads it.
/// Cells are stored densely, row by row: the cell in column c and row r is at c + columns × r.
/// </summary>
public sealed class StreamableObjectsConfig : ConfigAsset
{
    private float _cellSize;
    private Vector3 _minPosition;
    private Vector3 _maxPosition;
    private Vector2Int _cellsCount;
    private List<Mesh?> _meshes = new();
    private List<Material?> _materials = new();
    private Cell[]? _cells;

    public StreamableObjectsConfig() => Name = "StreamableObjectsConfig";

    /// <summary>Edge length of one square cell along x and z.</summary>
    public float CellSize { get => _cellSize; set => _cellSize = value; }

    /// <summary>Smallest x and z of the baked props (y is 0): the corner of cell (0, 0).</summary>
    public Vector3 MinPosition { get => _minPosition; set => _minPosition = value; }

    /// <summary>Largest x and z of the baked props (y is 0). Not read while the game runs.</summary>
    public Vector3 MaxPosition { get => _maxPosition; set => _maxPosition = value; }

    /// <summary>X: columns along world x; Y: rows along world z.</summary>
    public Vector2Int CellsCount { get => _cellsCount; set => _cellsCount = value; }

    /// <summary>The cells, row by row; none before the first bake and after <see cref="Clear"/>. Setting them rebuilds the lists of meshes and materials used.</summary>
    public Cell[]? Cells
    {
        get => _cells;
        set
        {
            _cells = value;
            _meshes = new List<Mesh?>();
            _materials = new List<Material?>();
            if (value is null) return;
            foreach (var cell in value)
                foreach (var mapping in cell.Mappings)
                    if (!_meshes.Contains(mapping.Data.Mesh)) _meshes.Add(mapping.Data.Mesh);
            foreach (var cell in value)
                foreach (var mapping in cell.Mappings)
                    if (!_materials.Contains(mapping.Data.Material)) _materials.Add(mapping.Data.Material);
        }
    }

    /// <summary>The distinct meshes of the cells' mappings, in order of first appearance.</summary>
    internal IReadOnlyList<Mesh?> Meshes => _meshes;

    /// <summary>The distinct materials of the cells' mappings, in order of first appearance.</summary>
    internal IReadOnlyList<Material?> Materials => _materials;

    /// <summary>Resets the grid: cell size 0, positions zero, no cells. The lists of meshes and materials wait for the next <see cref="Cells"/>.</summary>
    public void Clear()
    {
        CellSize = 0f;
        MinPosition = Vector3.Zero;
        MaxPosition = Vector3.Zero;
        CellsCount = Vector2Int.Zero;
        _cells = null;
    }

    /// <summary>The column and row of a world position (truncated toward zero; they may lie outside the grid).</summary>
    public (int Column, int Row) CellCoordinates(Vector3 position) => (CellCoordinate(position.X, _minPosition.X, _cellSize), CellCoordinate(position.Z, _minPosition.Z, _cellSize));

    /// <summary>Where the cell at (column, row) sits in <see cref="Cells"/>, or −1 for coordinates outside the grid.</summary>
    public int CellIndex(int column, int row)
        => column >= 0 && column < _cellsCount.X && row >= 0 && row < _cellsCount.Y ? column + _cellsCount.X * row : -1;

    /// <summary>(value − origin) / size in single precision, truncated toward zero.</summary>
    public static int CellCoordinate(float value, float origin, float size)
    {
        var offset = value - origin;
        var cells = offset / size;
        return (int)cells;
    }

    /// <summary>One square of the grid: the box of its instances' positions and its groups of instances.</summary>
    public sealed class Cell
    {
        /// <summary>Encloses the positions of the cell's instances (not their meshes); a zero box at the origin when it has none.</summary>
        public Bounds Bounds;

        /// <summary>One entry per distinct drawing key in the cell, in order of first placement.</summary>
        public List<Mapping> Mappings = new();

        /// <summary>False only when the box lies wholly outside one of the camera's frustum planes.</summary>
        public bool IsVisible(Plane[] planes) => GeometryUtility.TestPlanesAABB(planes, Bounds);
    }

    /// <summary>The instances of one cell that share a drawing key.</summary>
    public struct Mapping
    {
        public StreamableObjectData Data;

        /// <summary>One world matrix per instance, in an order shuffled by the bake so any leading part is an even sample.</summary>
        public Matrix4x4[] Matrices;

        public Mapping(StreamableObjectData data, Matrix4x4[] matrices)
        {
            Data = data;
            Matrices = matrices;
        }
    }
}
