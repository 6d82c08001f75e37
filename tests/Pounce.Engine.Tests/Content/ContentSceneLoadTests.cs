/*
 * Checks how Addressables scene loads run over frames against a host with three registered scenes
 * and an open scene named "start". Loads are only requested by the call; stepping the host moves
 * them on and completes their handles. Tests therefore attach handlers first, step, and then
 * compare the handle with the runtime's scene list.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Content;

public sealed class ContentSceneLoadTests : IDisposable
{
    private readonly TestHost _host = new();

    public ContentSceneLoadTests()
    {
        _host.Content.RegisterScene("hall", b => b.Create("Hall Root"));
        _host.Content.RegisterScene("garden", b => b.Create("Garden Root"));
        _host.Content.RegisterScene("attic", b => b.Create("Attic Root"));
        // Gives every test an open scene, so that replacing it, keeping it or failing to replace
        // it can be told apart.
        _host.LoadScene(b => b.Create("Start Root"), "start");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_single_load_replaces_the_open_scenes_and_reports_progress_then_completes()
    {
        var handle = Addressables.LoadSceneAsync("hall");
        var loadedEvent = false;
        _host.Runtime.Scenes.SceneLoaded += (_, _) => loadedEvent = true;
        Scene? completedWith = null;
        handle.Completed += h => completedWith = h.Result;

        _host.Step();
        // One frame is not enough: the load is at least half way but stays below 1 until the scene
        // has been activated.
        Assert.False(handle.IsDone);
        Assert.InRange(handle.PercentComplete, 0.5f, 0.99f);

        _host.StepUntil(() => handle.IsDone, "scene load", 5);
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.True(loadedEvent);
        Assert.Equal("hall", _host.Runtime.Scenes.ActiveScene.Name);
        Assert.Same(_host.Runtime.Scenes.ActiveScene, completedWith);
        Assert.Single(_host.Runtime.Scenes.LoadedScenes);
        Assert.Equal("hall", handle.DebugName);
    }

    [Fact]
    public void An_additive_load_keeps_the_open_scene()
    {
        var handle = Addressables.LoadSceneAsync("garden", LoadSceneMode.Additive);
        _host.StepUntil(() => handle.IsDone, "additive load", 5);

        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal(2, _host.Runtime.Scenes.LoadedScenes.Count);
        // The added scene does not become the active one.
        Assert.Equal("start", _host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Pending_loads_activate_by_priority()
    {
        var order = new List<string>();
        _host.Runtime.Scenes.SceneLoaded += (s, _) => order.Add(s.Name);
        // The low priority load is requested first, so plain request order would give "garden"
        // before "attic" and fail the check.
        var low = Addressables.LoadSceneAsync("garden", LoadSceneMode.Additive, priority: 1);
        var high = Addressables.LoadSceneAsync("attic", LoadSceneMode.Additive, priority: 200);

        _host.StepUntil(() => low.IsDone && high.IsDone, "both loads", 10);

        Assert.Equal(["attic", "garden"], order);
    }

    [Fact]
    public void A_missing_scene_ends_done_and_failed_naming_the_key()
    {
        var reference = new AssetReferenceScene("cellar");
        var handle = reference.LoadSceneAsync();
        _host.Step();

        Assert.True(handle.IsDone);
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains("'cellar'", handle.OperationException!.Message);
        // A failed load leaves the open scene in place, although the default mode would have
        // replaced it.
        Assert.Equal("start", _host.Runtime.Scenes.ActiveScene.Name);
    }
}
