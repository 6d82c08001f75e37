/*
 * Exercises the dependency registry through its static Load, Get, Unload and ExistsUnique calls,
 * against a test host built from a small list of entries. An entry may carry a template, a content
 * reference or neither, and its flags decide whether instances are shared, survive scene changes
 * or go away when their view is hidden. The host must exist before any registry call, and its Step
 * and LoadScene calls let delayed loads, destruction and scene changes take effect. Log text is
 * asserted as well as state, so changing a message breaks tests here.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Game.Tests.GameTestHost;

namespace Pounce.Game.Tests.Core;

public sealed class TestService : Behaviour;

public sealed class OtherService : Behaviour;

public sealed class NoEntryService : Behaviour;

public sealed class TestConfigAsset : ConfigAsset
{
    public int value = 7;
}

public sealed class TestScreenContainer : Behaviour
{
    public View? view;
}

public sealed class DependenciesTests
{
    /// <summary>
    /// Builds a screen whose view sits on a child object. The container's field has to be assigned
    /// here because the hide tests reach the view only through it.
    /// </summary>
    private static TestScreenContainer ScreenTemplate(ContentCatalog catalog, string key) => Template<TestScreenContainer>(catalog, key, (root, container) =>
    {
        var viewObject = new GameObject("View");
        viewObject.Transform.SetParent(root.Transform, false);
        container.view = viewObject.AddComponent<View>();
    });

    [Fact]
    public void UniqueLoadReusesTheLiveInstanceAndMakesANewOneAfterASceneChange()
    {
        // Only the unique flag is set, so the instance is shared while it lives but is not kept
        // across scenes.
        using var host = Create(c => [Entry<TestService>(Template<TestService>(c, "svc"), unique: true)]);
        host.LoadScene(_ => { });
        var first = Dependencies.Load<TestService>();
        var second = Dependencies.Load<TestService>();
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(Dependencies.ExistsUnique<TestService>());

        // Loading another scene destroys the first instance. The registry has to count a dead
        // instance as absent, or the next Load would hand the dead object back.
        host.LoadScene(_ => { });
        Assert.False(first.IsAlive());
        Assert.False(Dependencies.ExistsUnique<TestService>());
        var third = Dependencies.Load<TestService>();
        Assert.NotSame(first, third);
        Assert.True(third.IsAlive());
    }

    [Fact]
    public void NonUniqueLoadMakesANewInstanceEachTime()
    {
        using var host = Create(c => [Entry<TestService>(Template<TestService>(c, "svc"))]);
        var a = Dependencies.Load<TestService>();
        var b = Dependencies.Load<TestService>();
        Assert.NotSame(a, b);
        // Two live instances exist at this point, yet neither counts as a unique one because the
        // entry is not marked unique.
        Assert.False(Dependencies.ExistsUnique<TestService>());
    }

    [Fact]
    public void TypeWithoutEntryLogsTheMissingEntryAndNeverCallsBack()
    {
        using var host = Create(_ => []);
        Assert.Null(Dependencies.Load<NoEntryService>());
        var called = false;
        Dependencies.Load<NoEntryService>(_ => called = true);
        Assert.Null(Dependencies.Get<NoEntryService>());
        // Stepping gives a delayed callback the chance to arrive, so the check below covers late
        // calls as well as immediate ones.
        host.Step(2);
        Assert.False(called);
        Assert.Contains($"There is no dependency of type {typeof(NoEntryService).FullName} in config", host.Errors);
    }

    [Fact]
    public void GetOfATemplateEntryReturnsTheTemplateItselfAndCreatesNothing()
    {
        TestConfigAsset? asset = null;
        // The asset is captured while the entry list is built, so the test can compare references
        // instead of values.
        using var host = Create(_ => [Entry<TestConfigAsset>(asset = new TestConfigAsset { value = 3 })]);
        var got = Dependencies.Get<TestConfigAsset>();
        Assert.Same(asset, got);
        Assert.False(Dependencies.ExistsUnique<TestConfigAsset>());
    }

    [Fact]
    public void AddressableGetLoadsOnceAndUnloadReleasesIt()
    {
        // This entry has a reference and no template. The content behind the key is registered
        // after the host is created but before the first Get, which is when it is needed.
        using var host = Create(_ => [Entry<TestConfigAsset>(reference: "cfg")]);
        var builds = 0;
        host.Content.RegisterAsset("cfg", () =>
        {
            builds++;
            return new TestConfigAsset { value = 11 };
        });
        var first = Dependencies.Get<TestConfigAsset>();
        var second = Dependencies.Get<TestConfigAsset>();
        Assert.Equal(11, first!.value);
        Assert.Same(first, second);
        Assert.Equal(1, builds);

        // Two Gets hold one reference between them, so a single Unload brings the count from 1 to
        // 0. Counting every Get would leave the asset loaded after that Unload.
        Assert.Equal(1, ContentLoader.Current.ReferenceCount("cfg"));
        Dependencies.Unload<TestConfigAsset>();
        Assert.Equal(0, ContentLoader.Current.ReferenceCount("cfg"));
        Assert.DoesNotContain(host.Warnings(), w => w == "Handle you want to unload is invalid!");
        // The handle was already given up by the first call, so this second Unload only warns. The
        // check before it proves that the first call was silent.
        Dependencies.Unload<TestConfigAsset>();
        Assert.Contains("Handle you want to unload is invalid!", host.Warnings());
    }

    [Fact]
    public void PersistentInstanceRefusesAnUnforcedUnloadAndGoesWithForce()
    {
        using var host = Create(c => [Entry<TestService>(Template<TestService>(c, "svc"), unique: true, persistent: true)]);
        var instance = Dependencies.Load<TestService>();
        // The variable is passed by reference so that a successful unload can clear it. A refused
        // unload leaves both the variable and the registration as they were.
        Dependencies.Unload(ref instance);
        Assert.NotNull(instance);
        Assert.True(Dependencies.ExistsUnique<TestService>());
        Assert.Contains("Instance you want to unload is persistent! Use 'force = true' to unload it", host.Warnings());

        // A second reference is needed because the forced unload sets the variable to null. The
        // registration is gone at once, while the object's death is checked after a step.
        var kept = instance;
        Dependencies.Unload(ref instance, force: true);
        Assert.Null(instance);
        Assert.False(Dependencies.ExistsUnique<TestService>());
        host.Step();
        Assert.False(kept.IsAlive());
    }

    [Fact]
    public void PersistentInstanceSurvivesASceneChange()
    {
        using var host = Create(c => [Entry<TestService>(Template<TestService>(c, "svc"), unique: true, persistent: true)]);
        var instance = Dependencies.Load<TestService>();
        // The same scene change that kills a merely unique instance leaves this one alive and
        // still registered.
        host.LoadScene(_ => { });
        Assert.True(instance.IsAlive());
        Assert.Same(instance, Dependencies.Load<TestService>());
    }

    [Fact]
    public void HidingTheViewOfAScreenMarkedToUnloadReleasesIt()
    {
        using var host = Create(c => [Entry<TestScreenContainer>(ScreenTemplate(c, "screen"), unloadOnHide: true)]);
        var screen = Dependencies.Load<TestScreenContainer>()!;
        // Showing the view and stepping first proves that only hiding releases the screen, not any
        // change of visibility.
        screen.view!.SetShown(true);
        host.Step();
        Assert.True(screen.IsAlive());

        screen.view.SetShown(false);
        host.Step();
        Assert.False(screen.IsAlive());
        var fresh = Dependencies.Load<TestScreenContainer>();
        Assert.NotSame(screen, fresh);
    }

    [Fact]
    public void HidingAWatchedViewOfAPersistentScreenOnlyWarns()
    {
        using var host = Create(c => [Entry<TestScreenContainer>(ScreenTemplate(c, "screen"), unique: true, persistent: true, unloadOnHide: true)]);
        var screen = Dependencies.Load<TestScreenContainer>()!;
        // The view is never shown beforehand, yet hiding it still triggers the unload attempt.
        // That attempt is unforced, so persistence wins and the warning is the only effect.
        screen.view!.SetShown(false);
        host.Step();
        Assert.True(screen.IsAlive());
        Assert.Contains("Instance you want to unload is persistent! Use 'force = true' to unload it", host.Warnings());
    }

    [Fact]
    public void AsyncLoadCallsTheCallerBeforeMarkingThePersistentInstance()
    {
        using var host = Create(c => [Entry<TestScreenContainer>(ScreenTemplate(c, "screen"), unique: true, persistent: true)]);
        string? sceneAtCallback = null;
        TestScreenContainer? loaded = null;
        Dependencies.Load<TestScreenContainer>(s =>
        {
            loaded = s;
            // The scene name is recorded inside the callback because the instance moves to the
            // persistent scene afterwards. Reading it after Load returns would give only the final
            // scene.
            sceneAtCallback = s.GameObject.Scene.Name;
        });
        // No step has run, so a template entry has to call back before Load returns. The
        // addressable case below needs a step first.
        Assert.NotNull(loaded);
        Assert.NotEqual("DontDestroyOnLoad", sceneAtCallback);
        Assert.Equal("DontDestroyOnLoad", loaded!.GameObject.Scene.Name);
    }

    [Fact]
    public void AddressableUniqueLoadThroughTheLoaderIsRemovedWhenTheLoaderReleasesIt()
    {
        using var host = Create(_ => [Entry<TestService>(reference: "svc", unique: true, persistent: true)]);
        host.Content.RegisterTemplate("svc", () => new GameObject("svc", typeof(TestService)));
        TestService? viaCallback = null;
        Dependencies.Load<TestService>(s => viaCallback = s);
        // The callback of an addressable load does not run inside Load but during a later step, so
        // callers cannot rely on the result straight away.
        Assert.Null(viaCallback);
        host.Step();
        Assert.NotNull(viaCallback);
        Assert.Same(viaCallback, Dependencies.Load<TestService>());

        // Released through the content loader and not through Dependencies.Unload. The registry
        // must still drop the instance, and the persistent flag does not prevent it.
        Assert.True(ContentLoader.Current.ReleaseInstance(viaCallback!.GameObject));
        Assert.False(Dependencies.ExistsUnique<TestService>());
    }

    [Fact]
    public void AddressableUniqueInstanceThatDiesWithItsSceneIsReplacedQuietly()
    {
        using var host = Create(_ => [Entry<TestService>(reference: "svc", unique: true)]);
        host.Content.RegisterTemplate("svc", () => new GameObject("svc", typeof(TestService)));
        host.LoadScene(_ => { });
        var first = Dependencies.Load<TestService>();
        Assert.NotNull(first);
        host.LoadScene(_ => { });
        host.Step();
        Assert.False(Dependencies.ExistsUnique<TestService>());
        // An instance lost to a scene change is an ordinary event, so no warning of any kind is
        // allowed. The next Load simply makes a replacement.
        Assert.Empty(host.Warnings());
        var second = Dependencies.Load<TestService>();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void LoadByKeyInstantiatesWithoutAnEntry()
    {
        using var host = Create(_ => []);
        host.Content.RegisterTemplate("loose", () => new GameObject("loose", typeof(NoEntryService)));
        // Loading by key bypasses the configured entries, so the missing-entry error must not be
        // logged. Nothing is shared either: the second load with the same key gives a different
        // object.
        var instance = Dependencies.Load<NoEntryService>("loose");
        Assert.NotNull(instance);
        Assert.Empty(host.Errors);
        NoEntryService? later = null;
        Dependencies.Load<NoEntryService>("loose", i => later = i);
        host.Step();
        Assert.NotNull(later);
        Assert.NotSame(instance, later);
    }

    [Fact]
    public void SecondSceneInstanceOfAUniqueTypeIsDestroyedAtOnceAndLeavesTheFirstRegistered()
    {
        // The entry has neither template nor reference, so the instance can come only from a
        // scene, where an InstanceRegistrator hands it to the registry.
        using var host = Create(_ => [Entry<TestService>(unique: true)]);
        TestService? first = null;
        GameObject? duplicate = null;
        // A is created before B, and the first one keeps the registration. Swapping the two blocks
        // would change which object survives.
        host.LoadScene(b =>
        {
            var a = b.Create("A");
            first = a.AddComponent<TestService>();
            a.AddComponent<InstanceRegistrator>().instance = first;
            duplicate = b.Create("B");
            var second = duplicate.AddComponent<TestService>();
            duplicate.AddComponent<InstanceRegistrator>().instance = second;
        });
        // The whole duplicate object is gone by the time LoadScene returns, with no step in
        // between.
        Assert.False(duplicate.IsAlive());
        Assert.True(Dependencies.ExistsUnique<TestService>());
        Assert.Same(first, Dependencies.Load<TestService>());
    }

    [Fact]
    public void DestroyedRegisteredInstanceDoesNotCountAsExisting()
    {
        using var host = Create(_ => [Entry<TestService>(unique: true)]);
        TestService? instance = null;
        host.LoadScene(b =>
        {
            var a = b.Create("A");
            instance = a.AddComponent<TestService>();
            a.AddComponent<InstanceRegistrator>().instance = instance;
        });
        Assert.True(Dependencies.ExistsUnique<TestService>());
        // The object is destroyed directly, without telling the registry, so ExistsUnique must
        // check that the instance is alive and not merely that one was recorded.
        EngineObject.DestroyImmediate(instance!.GameObject);
        Assert.False(Dependencies.ExistsUnique<TestService>());
    }

    [Fact]
    public void DuplicateTypeNameIsReportedAndLaterEntriesAreStillIndexed()
    {
        // Two entries share one type name. The first wins, so the loaded instance is named a, and
        // the entry after the duplicate must still be found.
        using var host = Create(c =>
        [
            Entry<TestService>(Template<TestService>(c, "a")),
            Entry<TestService>(Template<TestService>(c, "b")),
            Entry<OtherService>(Template<OtherService>(c, "c")),
        ]);
        var svc = Dependencies.Load<TestService>();
        Assert.Equal("a", svc!.Name);
        Assert.NotNull(Dependencies.Load<OtherService>());
        Assert.Contains(host.Errors, e => e.Contains(typeof(TestService).FullName!) && e.Contains("more than once"));
    }

    [Fact]
    public void UnloadingALiveInstanceWhoseTypeHasNoEntryDestroysItAndClearsTheVariable()
    {
        using var host = Create(_ => []);
        var instance = host.Create("loose").AddComponent<NoEntryService>();
        var kept = instance;
        // The missing entry is logged as an error, but it does not stop the unload: the object is
        // still destroyed and the caller's variable cleared.
        Dependencies.Unload(ref instance);
        Assert.Null(instance);
        host.Step();
        Assert.False(kept.IsAlive());
        Assert.Contains($"There is no dependency of type {typeof(NoEntryService).FullName} in config", host.Errors);
    }

    [Fact]
    public void UnloadingAnAlreadyDestroyedInstanceWarnsAndClearsTheVariable()
    {
        using var host = Create(c => [Entry<TestService>(Template<TestService>(c, "svc"), unique: true)]);
        var instance = Dependencies.Load<TestService>();
        // Destroying the object leaves the variable holding a dead instance. Unload must recognise
        // that, warn instead of throwing, and clear the variable anyway.
        EngineObject.DestroyImmediate(instance!.GameObject);
        Dependencies.Unload(ref instance);
        Assert.Null(instance);
        Assert.Contains(host.Warnings(), w => w.Contains("unload is null"));
    }

    [Fact]
    public void EntryOfTheWrongTypeRaisesATypeError()
    {
        // The entry names one asset type but holds another. Creating the host accepts the
        // mismatch, and it surfaces only when Get casts the object.
        using var host = Create(_ => [new DependencyConfig { typeName = typeof(TestConfigAsset).FullName!, templateObject = new LogConfig() }]);
        Assert.Throws<InvalidCastException>(() => Dependencies.Get<TestConfigAsset>());
    }

    [Fact]
    public void EachRunHasItsOwnRegistry()
    {
        // The block disposes the first host before the next one is created. A registration that
        // outlived its host would make the last assertion fail.
        using (var host = Create(c => [Entry<TestService>(Template<TestService>(c, "svc"), unique: true)]))
        {
            Dependencies.Load<TestService>();
            Assert.True(Dependencies.ExistsUnique<TestService>());
        }
        using var next = Create(_ => []);
        Assert.False(Dependencies.ExistsUnique<TestService>());
    }
}
