/*
 * Runs the same small room through separate hosts that share one cache folder, to tell bakes read
 * from disk from bakes made afresh. Run empties the in-memory cache, loads the room, and returns
 * the mesh, where it came from and the outcome of one path query. The tests call it repeatedly, so
 * the order of calls matters: each run sees the files that earlier ones left. The folder belongs
 * to a single test and is deleted afterwards.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Navigation;

/// <summary>Bakes kept on disk between runs, keyed by what went into them.</summary>
// The bake cache is shared by the process: these tests empty it or count on it, so they never run side by side.
[Collection("Navigation bake cache")]
public sealed class BakeCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test a folder with
    /// no earlier bakes in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pounce-nav-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created, as when the permission test returns early, and
        // deleting a missing folder throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The table position and the agent radius are the two inputs the tests vary: one changes the
    /// geometry, the other the settings. The floor's top lies at y = 0 and the table stands on it.
    /// </summary>
    private static void Room(SceneBuilder b, float tableX, float radius)
    {
        var settings = b.Create("settings").AddComponent<NavMeshSettings>();
        settings.AgentRadius = radius;
        Box(b, new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8));
        Box(b, new Vector3(tableX, 0.4f, 1), new Vector3(1.5f, 0.8f, 1));
    }

    private static void Box(SceneBuilder b, Vector3 centre, Vector3 size)
    {
        var go = b.Create("box");
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        go.IsStatic = true;
    }

    // One run: loads the room (with the process's memory cache emptied, as a new launch has it) and reports the bake.
    private (NavMeshData Data, bool FromDisk, NavMeshPathStatus Path, int Corners) Run(float tableX = 0f, float radius = 0.25f)
    {
        // Must come before the scene loads; otherwise the memory cache could answer and the disk
        // would not be tested.
        NavigationModule.ForgetMemoryCache();
        using var host = new TestHost(new EngineSettings { NavigationCacheFolder = _folder });
        host.LoadScene(b => Room(b, tableX, radius));
        var nav = host.Runtime.RequireModule<NavigationModule>();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-3, 0, 3), new Vector3(3, 0, -3), NavMesh.AllAreas, path);
        return (nav.Data!, nav.LastBakeFromDisk, path.Status, path.CornerCount);
    }

    /// <summary>
    /// Flattens the mesh into a tuple of plain values and one string of all cells, so that
    /// Assert.Equal compares contents and not object identity.
    /// </summary>
    private static object Shape(NavMeshData d) => (d.Origin, d.Width, d.Depth, d.CellCount, d.RectCount,
        string.Join(",", Enumerable.Range(0, d.CellCount).Select(i => $"{d.CellX[i]}:{d.CellZ[i]}:{d.CellHeight[i]}:{d.CellArea[i]}")));

    [Fact]
    public void A_second_run_reads_the_same_mesh_from_disk_and_changed_inputs_bake_afresh()
    {
        var first = Run();
        Assert.False(first.FromDisk);
        Assert.Single(Directory.GetFiles(_folder, "*.navbake"));

        var second = Run();
        Assert.True(second.FromDisk);
        Assert.Equal(Shape(first.Data), Shape(second.Data));
        Assert.Equal((first.Path, first.Corners), (second.Path, second.Corners));

        Assert.False(Run(tableX: 1f).FromDisk);     // the geometry moved
        Assert.False(Run(radius: 0.3f).FromDisk);   // the settings changed
        // One file for the default room and one for each changed input; the old files are kept, so
        // the moved table is then found on disk again.
        Assert.Equal(3, Directory.GetFiles(_folder, "*.navbake").Length);
        Assert.True(Run(tableX: 1f).FromDisk);
    }

    [Fact]
    public void The_cache_files_are_owner_only_in_owner_only_folders()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        // Two missing levels, so the modes of a parent made along the way are checked as well as
        // those of the last folder.
        var nested = Path.Combine(_folder, "data", "nav-cache");
        NavigationModule.ForgetMemoryCache();
        using (var host = new TestHost(new EngineSettings { NavigationCacheFolder = nested }))
        {
            host.LoadScene(b => Room(b, 0f, 0.25f));
            Assert.NotNull(host.Runtime.RequireModule<NavigationModule>().Data);
        }
        const UnixFileMode File600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode Folder700 = File600 | UnixFileMode.UserExecute;
        Assert.Equal(Folder700, File.GetUnixFileMode(Path.Combine(_folder, "data")));
        Assert.Equal(Folder700, File.GetUnixFileMode(nested));
        // No name filter here: a leftover temporary file beside the bake would fail the test.
        var file = Assert.Single(Directory.GetFiles(nested));
        Assert.EndsWith(".navbake", file);
        Assert.Equal(File600, File.GetUnixFileMode(file));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void A_damaged_file_is_baked_over(string damage)
    {
        var first = Run();
        var file = Assert.Single(Directory.GetFiles(_folder, "*.navbake"));
        var bytes = File.ReadAllBytes(file);
        // Three kinds of damage: the first half only, every byte after the first four altered, or
        // no bytes at all.
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => bytes.Select((b, i) => i < 4 ? b : (byte)(b ^ 0x5A)).ToArray(),
            _ => [],
        });

        var again = Run();
        Assert.False(again.FromDisk);
        Assert.Equal(Shape(first.Data), Shape(again.Data));
        // Reading from disk now shows that the fresh bake replaced the damaged file.
        Assert.True(Run().FromDisk);
    }
}
