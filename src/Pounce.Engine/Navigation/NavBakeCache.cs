namespace Pounce.Engine;

/// <summary>
/// Navigation bakes kept on disk, one file per bake named by the hash of its inputs (the geometry, the
/// settings and the builder's version), so a location opened again in a later run loads its mesh instead
/// of baking it. A file that cannot be read or does not match its name is ignored and baked over.
/// </summary>
internal static class NavBakeCache
{
    private const uint Magic = 0x5641_4E50; // "PNAV"
    private const int FormatVersion = 1;

    public static string PathOf(string folder, ulong key) => System.IO.Path.Combine(folder, key.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + ".navbake");

    /// <summary>The bake stored for <paramref name="key"/>, or null when there is none or it is unreadable.</summary>
    public static NavMeshData? TryLoad(string folder, ulong key, ulong check, NavMeshBuildSettings settings)
    {
        var path = PathOf(folder, key);
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion) return null;
            if (reader.ReadUInt64() != key || reader.ReadUInt64() != check) return null;
            var origin = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var width = reader.ReadInt32();
            var depth = reader.ReadInt32();
            var count = reader.ReadInt32();
            if (width < 0 || depth < 0 || (long)width * depth > 64_000_000 || count < 0 || count > stream.Length / 16) return null;
            var data = new NavMeshData(settings, origin, width, depth);
            for (var i = 0; i < count; i++)
            {
                var h = reader.ReadSingle();
                var x = reader.ReadInt32();
                var z = reader.ReadInt32();
                var area = reader.ReadInt32();
                if ((uint)x >= (uint)width || (uint)z >= (uint)depth || !float.IsFinite(h)) return null;
                data.CellHeight.Add(h);
                data.CellX.Add(x);
                data.CellZ.Add(z);
                data.CellArea.Add(area);
                data.CellRect.Add(NavMeshData.NoCell);
                data.CellBlocked.Add(false);
            }
            if (stream.Position != stream.Length) return null;
            NavMeshBuilder.Index(data);
            NavMeshBuilder.BuildRects(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores a bake; written beside and moved into place, so a reader never sees half a file. The folder and the file
    /// are created owner-only, as everything else the game writes.
    /// </summary>
    public static void Save(string folder, ulong key, ulong check, NavMeshData data)
    {
        string? temp = null;
        try
        {
            OwnerOnly.CreateFolder(folder);
            var path = PathOf(folder, key);
            // A name of its own, so the file is always new and so created owner-only.
            temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var stream = OwnerOnly.CreateFile(temp, FileMode.CreateNew))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(key);
                writer.Write(check);
                writer.Write(data.Origin.X);
                writer.Write(data.Origin.Y);
                writer.Write(data.Origin.Z);
                writer.Write(data.Width);
                writer.Write(data.Depth);
                writer.Write(data.CellCount);
                for (var i = 0; i < data.CellCount; i++)
                {
                    writer.Write(data.CellHeight[i]);
                    writer.Write(data.CellX[i]);
                    writer.Write(data.CellZ[i]);
                    writer.Write(data.CellArea[i]);
                }
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves time; the bake in memory stands.
            Log.Warning($"The navigation bake could not be kept in '{folder}': {e.Message}");
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
