/*
 * Drives the slicing scene through its view: plus and minus change a count, reset spawns that many
 * objects, and slice-all has the slicer cut them one after another. The view is found in the
 * scene, while the spawner and the slicer come from the IocContainerTest instance, cast to
 * concrete types so that the tests can read the spawned list and the slice count.
 */
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.TestScenes;

/// <summary>The slicing performance scene run headless: the count, reset and the slicing run.</summary>
public sealed class SlicingPerformanceSceneTests : IDisposable
{
    private readonly TestHost _host = GameTestHost.CreateWithGameContent();

    public SlicingPerformanceSceneTests()
    {
        // 0.1 s is five frames exactly.
        _host.FrameTime = 0.02f;
        _host.Runtime.Scenes.LoadScene(SlicingPerformanceScene.Key);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    private static PerformanceViewTest View => EngineObject.FindObjectOfType<PerformanceViewTest>()!;

    private static SpawnSystemTest Spawn => (SpawnSystemTest)IocContainerTest.Instance!.SpawnSystemTest!;

    private static PerformanceSliceSystemTest Slicer => (PerformanceSliceSystemTest)IocContainerTest.Instance!.DestroySystemTest!;

    /// <summary>
    /// The count starts at 1, so three presses of plus give 4. The limit applies at each press: 40
    /// of plus stop at 30 and two of minus then give 28, whereas limiting just the final sum, 1 +
    /// 40 - 2 = 39, would give 30.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(3, 0, 4)]
    [InlineData(40, 0, 30)]
    [InlineData(40, 2, 28)]
    [InlineData(2, 10, 1)]
    public void The_count_stays_within_one_and_thirty(int adds, int removes, int expected)
    {
        var view = View;
        Assert.Equal("Count objects : 1", view.txtCountSpawnElements!.Text);
        for (var i = 0; i < adds; i++) view.btnPlus!.OnClick.Invoke();
        for (var i = 0; i < removes; i++) view.btnMinus!.OnClick.Invoke();
        Assert.Equal(expected, view.countSpawnElements);
        Assert.Equal("Count objects : " + expected, view.txtCountSpawnElements.Text);
        // Changing the count spawns nothing until reset.
        Assert.Empty(Spawn.GetArray());
    }

    [Fact]
    public void Reset_spawns_the_count_in_a_row_from_x_zero_and_clears_what_was_there()
    {
        var view = View;
        for (var i = 0; i < 4; i++) view.Add();
        view.btnReset!.OnClick.Invoke();
        Assert.Equal(5, Spawn.GetArray().Count);
        view.Remove();
        view.Remove();
        view.ResetObjects();
        // Gives any deferred removal of the first five objects a frame to finish before the
        // parent's children are counted.
        _host.Step();
        var spawned = Spawn.GetArray();
        Assert.Equal([0f, 1f, 2f], spawned.Select(s => s.Transform.Position.X));
        Assert.All(spawned, s => Assert.Equal(0f, s.Transform.Position.Y));
        Assert.All(spawned, s => Assert.Same(Spawn.parentGlasses, s.Transform.Parent));
        Assert.Equal(3, Spawn.parentGlasses!.ChildCount);
    }

    [Fact]
    public void Slice_all_over_ten_objects_slices_one_every_tenth_of_a_second_of_game_time()
    {
        var view = View;
        for (var i = 0; i < 9; i++) view.Add();
        view.ResetObjects();
        _host.Step();
        view.UpdateVertexCount();
        // The vertex total of the ten uncut objects, kept to show later that slicing added
        // vertices.
        var whole = view.VertexCount;
        Assert.True(whole > 0);
        Assert.StartsWith("Count vertex : ", view.txtCountVert!.Text, StringComparison.Ordinal);

        view.btnSliceAll!.OnClick.Invoke();
        var sliced = new List<int>();
        for (var frame = 0; frame < 50; frame++)
        {
            _host.Step();
            sliced.Add(Slicer.SlicedCount);
        }
        // One slice at the press, then one at every 0.1 s: the tenth at 0.9 s, so all 10 within 1 s.
        Assert.Equal(10, Slicer.SlicedCount);
        // Index 39 is the fortieth frame, 0.8 s: one slice at the press and eight after it make 9.
        // Index 24 is 0.5 s, where 1 + 5 = 6, with 5 also accepted.
        Assert.Equal(9, sliced[39]);
        Assert.Equal(10, Spawn.GetArray().Count(s => s.IsSliced));
        Assert.InRange(sliced[24], 5, 6);
        _host.Step(10);
        Assert.False(Slicer.IsRunning);
        view.UpdateVertexCount();
        Assert.True(view.VertexCount > whole, $"{view.VertexCount} vertices after slicing, {whole} before");
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void The_frame_rate_is_smoothed_from_the_frame_time()
    {
        // The smoothed value needs many frames to settle within 0.0001 of the real frame time.
        _host.Step(200);
        var view = View;
        Assert.InRange(view.deltaTime, 0.0199f, 0.0201f);
        // The ceiling of 1 / the smoothed time, which nears 0.02 s from below.
        Assert.Contains(view.txtFps!.Text, new[] { "50", "51" });
    }
}
