using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming;

/// <summary>Small grids, kinds and cameras for the streaming tests.</summary>
internal static class StreamingFixtures
{
    public static Material InstancedMaterial(string name = "Grass") => new(name) { EnableInstancing = true };

    public static StreamableObjectData Data(StreamableObjectConfig kind, Mesh? mesh = null, Material? material = null)
        => new(mesh ?? PrimitiveMeshes.Get(PrimitiveType.Cube), material ?? InstancedMaterial(), kind);

    /// <summary>A grid whose cells hold the given instances, their bounds computed as a bake does.</summary>
    public static StreamableObjectsConfig Grid(float cellSize, int columns, int rows, params (int Column, int Row, StreamableObjectData Data, Vector3[] Positions)[] contents)
    {
        var cells = new TempCell[columns * rows];
        for (var i = 0; i < cells.Length; i++) cells[i] = new TempCell();
        foreach (var (column, row, data, positions) in contents)
            foreach (var p in positions) cells[column + columns * row].AddInstance(data, Matrix4x4.TRS(p, Quaternion.Identity, Vector3.One));
        foreach (var c in cells) c.CalculateBounds();
        return new StreamableObjectsConfig
        {
            Cells = cells.Select(c => c.ToCell()).ToArray(),
            CellsCount = new Vector2Int(columns, rows),
            CellSize = cellSize,
        };
    }

    /// <summary><paramref name="count"/> positions side by side along x from <paramref name="start"/>, <paramref name="step"/> apart.</summary>
    public static Vector3[] Row(Vector3 start, int count, float step = 0.001f)
        => Enumerable.Range(0, count).Select(i => start + new Vector3(i * step, 0f, 0f)).ToArray();

    /// <summary>The main camera, high over <paramref name="at"/> and looking straight down with a wide view.</summary>
    public static Camera LookDown(Vector3 at, float height = 20f, string name = "Main Camera")
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.Position = at + new Vector3(0f, height, 0f);
        go.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 120f;
        camera.FarClipPlane = 1000f;
        return camera;
    }

    public static StreamableObjectsRenderer Renderer(StreamableObjectsConfig? grid, float rangeMultiplier = 1f)
    {
        var renderer = new GameObject("Streaming").AddComponent<StreamableObjectsRenderer>();
        renderer.ObjectsConfig = grid;
        renderer.RangeMultiplier = rangeMultiplier;
        return renderer;
    }
}
