/*
 * Checks how the content loader hands out assets and instances through handles, and when it
 * unloads them. A load is queued and completes in the next host step, or at once through
 * WaitForCompletion or the direct LoadAsset. A successful load adds one reference to its key,
 * Release gives it back, and an asset the loader brought in itself goes when the count reaches
 * zero. The tests drive this either through the static Addressables calls or the Loader module,
 * which act on the same state in the shared host. Later tests cover awaiting, scene changes and
 * asset reference objects.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Counts runs of the "crate" factory, which tells a reused template from a rebuilt one.
    /// </summary>
    private int _builds;

    /// <summary>
    /// Runs before each test with a fresh instance, so builds and reference counts start at zero.
    /// The factories only run when something loads their key, and the "start" scene gives tests a
    /// place to put objects.
    /// </summary>
    public ContentLoaderTests()
    {
        _host.Content.RegisterTemplate("crate", () =>
        {
            _builds++;
            var root = new GameObject("Crate");
            new GameObject("Lid").Transform.SetParent(root.Transform, false);
            return root;
        });
        _host.Content.RegisterAsset("settings", () => new TestConfig { Value = 7 });
        // Marked as built-in, which changes what happens at zero references: the asset stays until
        // unused assets are unloaded.
        _host.Content.RegisterAsset("builtin-settings", () => new TestConfig { Value = 1 }, builtIn: true);
        _host.LoadScene(_ => { }, "start");
    }

    public void Dispose() => _host.Dispose();

    private ContentLoader Loader => _host.Runtime.RequireModule<ContentLoader>();

    private sealed class TestConfig : ConfigAsset
    {
        public int Value;
        /// <summary>
        /// Raised by the load hook, so a value above 1 would mean that one asset went through
        /// loading twice.
        /// </summary>
        public int LoadedCalls;

        protected override void OnLoaded() => LoadedCalls++;
    }

    [Fact]
    public void Loads_complete_in_the_next_pump_and_run_completed_handlers_there()
    {
        var handle = Addressables.LoadAssetAsync<TestConfig>("settings");
        var calls = 0;
        handle.Completed += h => calls++;
        // The handle is still open even though the factory is trivial, so callers have time to
        // attach handlers before completion.
        Assert.False(handle.IsDone);

        _host.Step();

        Assert.True(handle.IsDone);
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal(7, handle.Result!.Value);
        Assert.Equal(1f, handle.PercentComplete);
        Assert.Equal("settings", handle.DebugName);
        Assert.Equal(1, calls);
        // A late subscriber is called at once.
        handle.Completed += h => calls++;
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_second_load_of_a_key_reuses_the_asset_and_counts_a_reference()
    {
        var first = Loader.LoadAsset<GameObject>("crate");
        var second = Loader.LoadAsset<GameObject>("crate");

        Assert.Same(first.Result, second.Result);
        Assert.Equal(1, _builds);
        Assert.Equal(2, Loader.ReferenceCount("crate"));
        // The asset is shared but the handles are not. Each stands for one reference and has to be
        // released on its own.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Releasing_the_last_reference_unloads_the_asset()
    {
        var first = Loader.LoadAsset<GameObject>("crate");
        var second = Loader.LoadAsset<GameObject>("crate");
        var template = first.Result!;

        Loader.Release(first);
        // One of the two references is left, so the template must survive the first release.
        Assert.True(_host.Content.IsLoaded("crate"));
        Assert.True(template.IsAlive());

        Loader.Release(second);
        Assert.False(_host.Content.IsLoaded("crate"));
        Assert.False(template.IsAlive());
        Assert.Equal(0, Loader.ReferenceCount("crate"));

        // Loading again builds a fresh template.
        var third = Loader.LoadAsset<GameObject>("crate");
        Assert.Equal(2, _builds);
        // A new object is needed here, since the old template was destroyed with the last
        // reference.
        Assert.NotSame(template, third.Result);
    }

    [Fact]
    public void Releasing_a_handle_twice_or_a_foreign_handle_throws()
    {
        var handle = Loader.LoadAsset<TestConfig>("settings");
        var destroyed = 0;
        handle.Destroyed += _ => destroyed++;
        Loader.Release(handle);

        Assert.False(handle.IsValid());
        Assert.Equal(1, destroyed);
        // A second release must throw and not count again, otherwise it would take a reference
        // that belongs to another holder. The count below stays at 0 and does not go negative.
        Assert.Throws<InvalidOperationException>(() => Loader.Release(handle));
        // A handle the loader did not issue has no key to give back.
        Assert.Throws<InvalidOperationException>(() => Loader.Release(new AsyncOperation<int>()));
        Assert.Equal(0, Loader.ReferenceCount("settings"));
    }

    /// <summary>
    /// A missing key does not throw from the call. It shows up as a failed handle with the key in
    /// the message and as a logged error, while the count stays at 0.
    /// </summary>
    [Fact]
    public void A_missing_key_gives_a_failed_handle_naming_the_key_and_counts_nothing()
    {
        var handle = Addressables.LoadAssetAsync<GameObject>("no-such-thing");
        _host.Step();

        Assert.True(handle.IsDone);
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains("'no-such-thing'", handle.OperationException!.Message);
        Assert.Null(handle.Result);
        Assert.Equal(0, Loader.ReferenceCount("no-such-thing"));
        Assert.Contains(_host.Errors, e => e.Contains("no-such-thing"));
        Loader.Release(handle); // a failed handle is still released like any other
    }

    /// <summary>
    /// The key exists but holds a GameObject. The failed load must drop the reference it took,
    /// which also unloads the template, or the crate would stay loaded with no valid owner.
    /// </summary>
    [Fact]
    public void A_wrong_type_fails_the_handle_and_keeps_no_reference()
    {
        var handle = Loader.LoadAsset<TestConfig>("crate");

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains("'crate'", handle.OperationException!.Message);
        Assert.Equal(0, Loader.ReferenceCount("crate"));
        Assert.False(_host.Content.IsLoaded("crate"));
    }

    [Fact]
    public void WaitForCompletion_does_the_work_at_once_and_the_queued_pump_does_not_repeat_it()
    {
        var handle = Loader.LoadAssetAsync<TestConfig>("settings");
        var config = handle.WaitForCompletion();

        Assert.True(handle.IsDone);
        Assert.Equal(7, config!.Value);
        // The request queued by LoadAssetAsync is still waiting for this step. Doing it again
        // would raise the reference count or LoadedCalls to 2.
        _host.Step();
        Assert.Equal(1, Loader.ReferenceCount("settings"));
        Assert.Equal(1, config.LoadedCalls);
    }

    /// <summary>
    /// An instance holds a reference to its key for as long as it lives. Releasing it destroys the
    /// object, ends the handle and brings the count from 1 to 0.
    /// </summary>
    [Fact]
    public void An_instance_released_through_the_loader_is_destroyed_and_gives_its_reference_back()
    {
        var handle = Addressables.InstantiateAsync("crate");
        _host.Step();
        var instance = handle.Result!;
        Assert.True(instance.IsAlive());
        Assert.Equal(1, Loader.ReferenceCount("crate"));
        Assert.Equal("Crate", instance.Name);
        Assert.Equal(1, instance.Transform.ChildCount);

        Assert.True(Addressables.ReleaseInstance(instance));
        _host.Step();

        Assert.False(instance.IsAlive());
        Assert.False(handle.IsValid());
        Assert.Equal(0, Loader.ReferenceCount("crate"));
        // A second release of the same instance returns false and, unlike a handle released twice,
        // does not throw.
        Assert.False(Addressables.ReleaseInstance(instance));
    }

    /// <summary>
    /// With trackHandle off the loader cannot find the handle from the instance, so ReleaseInstance
    /// refuses and leaves the object alive. The caller must keep the handle and release that.
    /// </summary>
    [Fact]
    public void An_untracked_instance_is_not_released_as_an_instance_but_its_handle_is()
    {
        var handle = Loader.InstantiateAsync("crate", trackHandle: false);
        var instance = handle.WaitForCompletion()!;

        Assert.False(Loader.ReleaseInstance(instance));
        Assert.True(instance.IsAlive());
        Loader.Release(handle);
        _host.Step();
        Assert.False(instance.IsAlive());
        Assert.Equal(0, Loader.ReferenceCount("crate"));
    }

    [Fact]
    public void Instantiate_at_a_position_and_under_a_parent()
    {
        var parent = _host.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var placed = Loader.InstantiateAsync("crate", new Vector3(1, 2, 3), Quaternion.Identity).WaitForCompletion()!;
        // Only a parent is given, so the copy lands at the parent's position, (10, 0, 0).
        var child = Loader.InstantiateAsync("crate", parent.Transform).WaitForCompletion()!;

        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
        Assert.Equal(2, Loader.ReferenceCount("crate"));
    }

    /// <summary>
    /// Nothing is released by hand here. The scene change destroys the instance, and the loader
    /// must notice that and give the reference back, or the crate would stay loaded for good.
    /// </summary>
    [Fact]
    public void Tracked_instances_that_go_with_their_scene_give_their_references_back()
    {
        var handle = Loader.InstantiateAsync("crate");
        handle.WaitForCompletion();
        var destroyed = false;
        handle.Destroyed += _ => destroyed = true;

        _host.LoadScene(_ => { }, "next");

        Assert.True(destroyed);
        Assert.Equal(0, Loader.ReferenceCount("crate"));
    }

    [Fact]
    public void Handles_are_awaitable_and_yieldable()
    {
        var awaited = 0;
        // An async void function returns at its first await, so the test goes on and steps the
        // host, which completes the load and lets the rest run.
        async void Await()
        {
            var config = await Addressables.LoadAssetAsync<TestConfig>("settings");
            awaited = config.Value;
        }
        Await();

        var yielded = 0;
        IEnumerator Routine()
        {
            var handle = Addressables.LoadAssetAsync<TestConfig>("settings");
            yield return handle;
            yielded = handle.Result!.Value;
        }
        _host.Runtime.StartDetachedRoutine(Routine());

        // Both ways of waiting must deliver the value 7 within the limit. A continuation that is
        // never resumed fails here instead of blocking.
        _host.StepUntil(() => awaited == 7 && yielded == 7, "await and yield", 10);
    }

    /// <summary>
    /// A failed handle only stores its exception, and awaiting it is what throws. The error is
    /// caught inside the function because an async void method has no task to carry it to the test.
    /// </summary>
    [Fact]
    public void A_failed_await_raises_the_load_error()
    {
        Exception? caught = null;
        async void Await()
        {
            try
            {
                await Addressables.LoadAssetAsync<TestConfig>("missing-config");
            }
            catch (ContentLoadException e)
            {
                caught = e;
            }
        }
        Await();
        _host.StepUntil(() => caught is not null, "await fails", 10);
        Assert.Contains("'missing-config'", caught!.Message);
    }

    [Fact]
    public void Initialize_gives_a_locator_with_every_key()
    {
        var init = Addressables.InitializeAsync();
        _host.Step();

        Assert.Equal(OperationStatus.Succeeded, init.Status);
        Assert.Contains("crate", init.Result!.Keys);
        // The scene loaded by name in the constructor is listed beside the registered assets.
        Assert.Contains("start", init.Result.Keys);
    }

    [Fact]
    public void Built_in_resources_stay_at_zero_until_unused_assets_are_unloaded()
    {
        var handle = Loader.LoadAsset<TestConfig>("builtin-settings");
        var asset = handle.Result!;
        Loader.Release(handle);
        // The count is zero, yet a built-in asset stays alive. The UnloadUnusedAssets call below
        // is what removes it.
        Assert.True(asset.IsAlive());

        var unload = Addressables.UnloadUnusedAssets();
        _host.Step();

        Assert.True(unload.IsDone);
        Assert.False(asset.IsAlive());
    }

    /// <summary>
    /// The asset was loaded straight from the catalog before the loader touched it, so the loader
    /// only borrows it. Neither its last release nor the unused sweep may destroy an object that
    /// someone else holds.
    /// </summary>
    [Fact]
    public void Assets_loaded_outside_the_loader_are_not_unloaded_by_it()
    {
        var direct = _host.Content.Load<TestConfig>("settings");
        var handle = Loader.LoadAsset<TestConfig>("settings");
        Assert.Same(direct, handle.Result);

        Loader.Release(handle);
        Loader.UnloadUnusedAssets().WaitForCompletion();

        Assert.True(direct.IsAlive());
    }

    /// <summary>
    /// Release comes before the step that would have done the work. The step must then find the
    /// request cancelled: the handle ends as failed and the factory does not run.
    /// </summary>
    [Fact]
    public void Releasing_a_load_before_it_finished_fails_it_without_loading()
    {
        var handle = Addressables.LoadAssetAsync<GameObject>("crate");
        Addressables.Release(handle);
        _host.Step();

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Equal(0, _builds);
        Assert.Equal(0, Loader.ReferenceCount("crate"));
    }

    [Fact]
    public void Asset_references_keep_their_one_load()
    {
        var reference = new AssetReferenceGameObject("crate");
        Assert.False(reference.IsValid());
        Assert.Null(reference.Asset);

        var handle = reference.LoadAssetAsync();
        _host.Step();

        Assert.True(reference.IsValid());
        Assert.Same(handle, reference.OperationHandle);
        Assert.Same(handle.Result, reference.Asset);
        // A reference object holds at most one load, so a second call before ReleaseAsset throws
        // and does not replace the handle, whose reference would be lost.
        Assert.Throws<InvalidOperationException>(() => reference.LoadAssetAsync());

        reference.ReleaseAsset();
        Assert.False(reference.IsValid());
        Assert.Null(reference.OperationHandle);
        Assert.Equal(0, Loader.ReferenceCount("crate"));
    }

    /// <summary>
    /// Puts an asset reference in a component field, so that instantiating the object copies it.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public AssetReferenceGameObject? Item;
    }

    /// <summary>
    /// The copy gets its own reference object with the same key but no handle. If the handle were
    /// shared, releasing through one of them would end the load under the other.
    /// </summary>
    [Fact]
    public void Copies_of_a_reference_keep_the_key_but_not_the_load()
    {
        var go = _host.Create("Holder");
        var holder = go.AddComponent<Holder>();
        holder.Item = new AssetReferenceGameObject("crate");
        holder.Item.LoadAssetAsync().WaitForCompletion();

        var copy = EngineObject.Instantiate(go).GetComponent<Holder>()!;

        Assert.NotSame(holder.Item, copy.Item);
        Assert.Equal("crate", copy.Item!.RuntimeKey);
        Assert.False(copy.Item.IsValid());
        Assert.True(holder.Item.IsValid());
    }

    /// <summary>
    /// The two references to "hall" are separate objects and match through the guid given at
    /// registration, while "start" is another scene and must not match.
    /// </summary>
    [Fact]
    public void Scene_references_compare_by_guid()
    {
        _host.Content.RegisterScene("hall", _ => { }, guid: "guid-hall");
        var a = new AssetReferenceScene("hall");
        var b = new AssetReferenceScene("hall");

        Assert.Equal("guid-hall", a.AssetGuid);
        Assert.True(a.SameScene(b));
        Assert.False(a.SameScene(new AssetReferenceScene("start")));
    }
}
