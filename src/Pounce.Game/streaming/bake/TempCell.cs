using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>The instances of one bake-time cell that share a drawing key, in the order they were added.</summary>
public struct TempMapping
{
    public StreamableObjectData Data;
    public List<Matrix4x4> Matrices;

    public TempMapping(StreamableObjectData data, List<Matrix4x4> matrices)
    {
        Data = data;
        Matrices = matrices;
    }
}

/// <summary>
/// One cell of the grid while a bake fills it: its instances grouped by drawing key, then the box around their
/// positions, then turned into the grid's <see cref="StreamableObjectsConfig.Cell"/>. Nothing of it outlives the bake.
/// </summary>
public sealed class TempCell
{
    /// <summary>The box around the instances' positions; valid after <see cref="CalculateBounds"/>.</summary>
    public Bounds Bounds;

    /// <summary>One entry per distinct drawing key, in order of first appearance.</summary>
    public List<TempMapping> Mappings = new();

    /// <summary>Adds the instance to the mapping of an equal key, or to a new mapping at the end.</summary>
    public void AddInstance(StreamableObjectData data, Matrix4x4 matrix)
    {
        for (var i = 0; i < Mappings.Count; i++)
        {
            if (Mappings[i].Data != data) continue;
            Mappings[i].Matrices.Add(matrix);
            return;
        }
        Mappings.Add(new TempMapping(data, [matrix]));
    }

    /// <summary>
    /// The smallest box holding every instance's position (its pivot, not its mesh); a zero box at the world origin
    /// for a cell without instances.
    /// </summary>
    public void CalculateBounds()
    {
        if (Mappings.Count == 0)
        {
            Bounds = default;
            return;
        }
        var first = PositionOf(Mappings[0].Matrices[0]);
        var min = first;
        var max = first;
        foreach (var mapping in Mappings)
            foreach (var matrix in mapping.Matrices)
            {
                var p = PositionOf(matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        Bounds = bounds;
    }

    /// <summary>The grid's cell: the same box and the mappings in order, each with a copy of its matrices.</summary>
    public StreamableObjectsConfig.Cell ToCell()
    {
        var cell = new StreamableObjectsConfig.Cell { Bounds = Bounds };
        foreach (var mapping in Mappings) cell.Mappings.Add(new StreamableObjectsConfig.Mapping(mapping.Data, mapping.Matrices.ToArray()));
        return cell;
    }

    /// <summary>Where the matrix carries the origin: its translation divided by its bottom-right element.</summary>
    private static Vector3 PositionOf(Matrix4x4 m) => new Vector3(m.M14, m.M24, m.M34) / m.M44;
}
