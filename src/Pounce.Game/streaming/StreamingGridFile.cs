/*
 * Turns a baked grid into JSON text and back again, working on strings and leaving file access to
 * the caller. Write first gives each live asset an index in one of three key tables, then emits
 * the header fields, the tables and the cells that refer to them by index. Read goes the same way:
 * it checks format and version, loads the listed assets through the caller's delegate, then builds
 * the cells from indices and matrix blocks. The class holds no state, so the two directions agree
 * only through the field names, the element order and the constants they share; a change to one
 * side needs the same change in the other.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// Reads and writes a baked grid as a JSON file. The grid's fields keep their order; meshes, materials and kinds are
/// content keys listed once each and named by index; each mapping's matrices are one Base64 block of little-endian
/// floats, sixteen per matrix, row by row.
/// </summary>
public static class StreamingGridFile
{
    public const string Format = "pounce-streaming-grid";
    /// <summary>
    /// Read accepts exactly this number, so raising it makes Read refuse files that carry the
    /// former one.
    /// </summary>
    public const int Version = 1;
    public const string Extension = ".grid";
    /// <summary>
    /// 16 floats of 4 bytes make 64 bytes per matrix, so a mapping of 3 instances is a block of 192
    /// bytes before Base64.
    /// </summary>
    private const int MatrixBytes = 16 * sizeof(float);

    /// <summary>The file's text. <paramref name="keyOf"/> names each referenced asset; an asset without a key is refused.</summary>
    public static string Write(StreamableObjectsConfig grid, Func<EngineObject, string?> keyOf)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var meshes = new List<string>();
        var materials = new List<string>();
        var kinds = new List<string>();
        // Returns the asset's place in its table, adding its key on first sight. The search
        // compares keys, not objects, so two objects with the same key share one entry. A missing
        // or destroyed asset takes no entry and yields -1, which Pick turns back into null.
        int IndexOf(EngineObject? asset, List<string> table, string what)
        {
            if (!asset.IsAlive()) return -1;
            var key = keyOf(asset!) ?? throw new InvalidOperationException($"The {what} '{asset!.Name}' is not a content asset, so the grid cannot refer to it.");
            var at = table.IndexOf(key);
            if (at >= 0) return at;
            table.Add(key);
            return table.Count - 1;
        }

        var cells = grid.Cells ?? [];
        // Indices are worked out for the whole grid before any JSON is written, because the tables
        // precede the cells in the text and must already be full. It also makes an asset without a
        // key fail before output begins.
        var resolved = new (int Mesh, int Material, int Kind)[cells.Length][];
        for (var i = 0; i < cells.Length; i++)
        {
            var mappings = cells[i].Mappings;
            resolved[i] = new (int, int, int)[mappings.Count];
            for (var j = 0; j < mappings.Count; j++)
            {
                var d = mappings[j].Data;
                resolved[i][j] = (IndexOf(d.Mesh, meshes, "mesh"), IndexOf(d.Material, materials, "material"), IndexOf(d.Config, kinds, "streaming kind"));
            }
        }

        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered text into the stream.
        // Calling ToArray before that would lose the end of the document.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteNumber("cellSize", grid.CellSize);
            WriteFloats(json, "minPosition", grid.MinPosition.X, grid.MinPosition.Y, grid.MinPosition.Z);
            WriteFloats(json, "maxPosition", grid.MaxPosition.X, grid.MaxPosition.Y, grid.MaxPosition.Z);
            json.WriteStartArray("cellsCount");
            json.WriteNumberValue(grid.CellsCount.X);
            json.WriteNumberValue(grid.CellsCount.Y);
            json.WriteEndArray();
            WriteStrings(json, "meshes", meshes);
            WriteStrings(json, "materials", materials);
            WriteStrings(json, "kinds", kinds);
            // Null cells and an empty array both give an empty "cells" list; this flag, 0 or 1, is
            // what lets Read tell them apart.
            json.WriteNumber("hasCells", grid.Cells is null ? 0 : 1);
            json.WriteStartArray("cells");
            for (var i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                json.WriteStartObject();
                var b = cell.Bounds;
                // Centre first, then extents: Read takes elements 0 to 2 and 3 to 5 in that order.
                WriteFloats(json, "bounds", b.Center.X, b.Center.Y, b.Center.Z, b.Extents.X, b.Extents.Y, b.Extents.Z);
                json.WriteStartArray("mappings");
                for (var j = 0; j < cell.Mappings.Count; j++)
                {
                    // A default Mapping has null matrices; it is written as count 0 with an empty
                    // string.
                    var matrices = cell.Mappings[j].Matrices ?? [];
                    json.WriteStartObject();
                    json.WriteNumber("mesh", resolved[i][j].Mesh);
                    json.WriteNumber("material", resolved[i][j].Material);
                    json.WriteNumber("kind", resolved[i][j].Kind);
                    json.WriteNumber("count", matrices.Length);
                    json.WriteString("matrices", Convert.ToBase64String(MatrixBytesOf(matrices)));
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// A grid from the file's text; <paramref name="resolve"/> loads an asset by its content key. Throws a
    /// <see cref="FormatException"/> naming what is wrong when the text is not a well-formed grid.
    /// </summary>
    public static StreamableObjectsConfig Read(string text, Func<string, EngineObject> resolve)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"the file is not JSON ({e.Message})", e);
        }
        // Elements are views into the document and stop working once it is disposed, so all
        // parsing finishes inside this block and the grid keeps only copied values.
        using (document)
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object, such as a bare list.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new FormatException($"the file is not a streaming grid (no \"format\": \"{Format}\")");
            var version = Int(root, "version");
            if (version != Version) throw new FormatException($"the grid's version {version} is not {Version}");
            var grid = new StreamableObjectsConfig
            {
                CellSize = Float(root, "cellSize"),
                MinPosition = Vector(root, "minPosition"),
                MaxPosition = Vector(root, "maxPosition"),
            };
            var counts = Array(root, "cellsCount");
            if (counts.GetArrayLength() != 2) throw new FormatException("\"cellsCount\" must hold two numbers");
            var columns = counts[0].TryGetInt32(out var c) ? c : throw new FormatException("\"cellsCount\" must hold whole numbers");
            var rows = counts[1].TryGetInt32(out var r) ? r : throw new FormatException("\"cellsCount\" must hold whole numbers");
            // Without this test two negatives could pass the cell count check further down: -2 ×
            // -3 gives 6.
            if (columns < 0 || rows < 0) throw new FormatException($"the cell counts ({columns}, {rows}) are negative");
            grid.CellsCount = new Vector2Int(columns, rows);
            var meshes = Resolve<Mesh>(root, "meshes", resolve);
            var materials = Resolve<Material>(root, "materials", resolve);
            var kinds = Resolve<StreamableObjectConfig>(root, "kinds", resolve);
            // A grid without cells returns here with Cells still null. Its assets have already
            // been loaded, so a bad key fails even then, while a cell size of 0, as Clear leaves
            // it, is accepted.
            if (Int(root, "hasCells") == 0) return grid;
            // Cell coordinates are found by dividing by this size, so a grid with cells needs it
            // above 0.
            if (!(grid.CellSize > 0f)) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"the grid's cell size {grid.CellSize} is not above 0"));
            var cellsJson = Array(root, "cells");
            var cellCount = cellsJson.GetArrayLength();
            // The renderer indexes cells as column + columns × row, so the list must be exactly
            // full. The product is taken as long because 65536 × 65536 wraps to 0 in int and would
            // match an empty list.
            if ((long)columns * rows != cellCount)
                throw new FormatException($"the grid is {columns} × {rows} cells but the file holds {cellCount}");
            var cells = new StreamableObjectsConfig.Cell[cellCount];
            var index = 0;
            foreach (var cellJson in cellsJson.EnumerateArray())
            {
                var bounds = Floats(cellJson, "bounds", 6);
                var cell = new StreamableObjectsConfig.Cell { Bounds = new Bounds { Center = new Vector3(bounds[0], bounds[1], bounds[2]), Extents = new Vector3(bounds[3], bounds[4], bounds[5]) } };
                foreach (var m in Array(cellJson, "mappings").EnumerateArray())
                {
                    // Mesh and material may be null (index -1), but a kind is required.
                    var data = new StreamableObjectData(Pick(meshes, Int(m, "mesh"), "mesh", index), Pick(materials, Int(m, "material"), "material", index),
                        Pick(kinds, Int(m, "kind"), "kind", index) ?? throw new FormatException($"a mapping of cell {index} has no streaming kind"));
                    var count = Int(m, "count");
                    var matrices = Matrices(m, count, index);
                    if (matrices.Length == 0) throw new FormatException($"a mapping of cell {index} holds no instance");
                    // Compares the loaded objects rather than the indices, so two table entries
                    // that resolve to the same object still count as duplicates. This keeps one
                    // mapping per drawing key in a cell.
                    if (cell.Mappings.Exists(other => other.Data == data)) throw new FormatException($"cell {index} holds two mappings of {data}");
                    cell.Mappings.Add(new StreamableObjectsConfig.Mapping(data, matrices));
                }
                cells[index++] = cell;
            }
            // Assigned only once every cell is filled, because the setter walks all mappings to
            // collect the distinct meshes and materials.
            grid.Cells = cells;
            return grid;
        }
    }

    private static byte[] MatrixBytesOf(Matrix4x4[] matrices)
    {
        var bytes = new byte[matrices.Length * MatrixBytes];
        var span = bytes.AsSpan();
        for (var i = 0; i < matrices.Length; i++)
        {
            var m = matrices[i];
            var at = span.Slice(i * MatrixBytes, MatrixBytes);
            // Element e is row e / 4, column e % 4: e = 6 is row 1, column 2, at bytes 24 to 27.
            // The explicit byte order keeps the text the same on every machine.
            for (var e = 0; e < 16; e++) BinaryPrimitives.WriteSingleLittleEndian(at.Slice(e * 4, 4), m[e / 4, e % 4]);
        }
        return bytes;
    }

    private static Matrix4x4[] Matrices(JsonElement mapping, int count, int cell)
    {
        var text = mapping.TryGetProperty("matrices", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : throw new FormatException($"a mapping of cell {cell} has no \"matrices\"");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"the matrices of a mapping of cell {cell} are not Base64", e);
        }
        // Checked before allocating, so the array is never larger than the data supports. The long
        // product matters: 67108864 × 64 wraps to 0 in int and would match an empty block.
        if (count < 0 || bytes.Length != (long)count * MatrixBytes)
            throw new FormatException($"a mapping of cell {cell} says {count} matrices but holds {bytes.Length} bytes");
        var matrices = new Matrix4x4[count];
        for (var i = 0; i < count; i++)
        {
            var at = bytes.AsSpan(i * MatrixBytes, MatrixBytes);
            var matrix = default(Matrix4x4);
            for (var e = 0; e < 16; e++)
            {
                var value = BinaryPrimitives.ReadSingleLittleEndian(at.Slice(e * 4, 4));
                // Raw float bits can encode NaN and infinity, which JSON numbers cannot, so each
                // value is tested here.
                if (!float.IsFinite(value)) throw new FormatException($"a matrix of cell {cell} holds a value that is not finite");
                matrix[e / 4, e % 4] = value;
            }
            matrices[i] = matrix;
        }
        return matrices;
    }

    private static T? Pick<T>(T[] table, int index, string what, int cell) where T : class
    {
        if (index == -1) return null;
        // The cast turns a negative index into a huge one (-2 becomes 4294967294), so one
        // comparison covers both ends.
        if ((uint)index >= (uint)table.Length) throw new FormatException($"a mapping of cell {cell} names {what} {index}, which is not listed");
        return table[index];
    }

    /// <summary>
    /// Loads each listed key once and keeps the list's order, since mappings refer to entries by
    /// position. Mappings with the same index therefore share one object.
    /// </summary>
    private static T[] Resolve<T>(JsonElement root, string name, Func<string, EngineObject> resolve) where T : EngineObject
    {
        var keys = Array(root, name);
        var result = new T[keys.GetArrayLength()];
        var i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            var key = k.ValueKind == JsonValueKind.String ? k.GetString()! : throw new FormatException($"\"{name}\" must list content keys");
            EngineObject asset;
            try
            {
                // The four exception types caught below become a FormatException naming the key;
                // others pass through unchanged.
                asset = resolve(key);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException or FileNotFoundException)
            {
                throw new FormatException($"the {name} entry '{key}' could not be loaded ({e.Message})", e);
            }
            result[i++] = asset as T ?? throw new FormatException($"the {name} entry '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        }
        return result;
    }

    /// <summary>
    /// The writer throws on NaN or infinity, so such a value stops the write.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    private static void WriteStrings(Utf8JsonWriter json, string name, List<string> values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteStringValue(v);
        json.WriteEndArray();
    }

    private static JsonElement Array(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v : throw new FormatException($"\"{name}\" is missing or not a list");

    /// <summary>
    /// A fraction such as 1.5 or a number beyond int such as 3000000000 fails TryGetInt32 and is
    /// refused like a missing field.
    /// </summary>
    private static int Int(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"\"{name}\" is missing or not a whole number");

    /// <summary>
    /// The finite test is needed because a number too large for a float, such as 1e39, can parse
    /// successfully as infinity.
    /// </summary>
    private static float Float(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"\"{name}\" is missing or not a finite number");

    /// <summary>
    /// The length must match exactly, so callers can index the result without further checks.
    /// </summary>
    private static float[] Floats(JsonElement e, string name, int count)
    {
        var a = Array(e, name);
        if (a.GetArrayLength() != count) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" must hold {count} numbers"));
        var result = new float[count];
        var i = 0;
        foreach (var v in a.EnumerateArray())
            result[i++] = v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new FormatException($"\"{name}\" must hold finite numbers");
        return result;
    }

    private static Vector3 Vector(JsonElement e, string name)
    {
        var f = Floats(e, name, 3);
        return new Vector3(f[0], f[1], f[2]);
    }
}
