/*
 * Checks the rules for registered content and for scene changes: when builders run, which
 * callbacks templates and their copies get, and what survives an unload. Tests register builders
 * on the host's catalog, load or instantiate them, and compare the callback lines gathered in a
 * shared journal. Hooked writes its lines as frame, label and callback separated by colons, while
 * Indexed writes plain ones, so expected lists mix both forms. Scene tests step the host, since an
 * asynchronous load and routines advance only with frames.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class ContentAndSceneRuleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose()
    {
        // The hook is static and would otherwise carry over into the next test.
        Hooked.Ambient = null;
        _host.Dispose();
    }

    /// <summary>
    /// Awake logs the count that OnAfterLoad worked out, so a line such as "Awake:2" after
    /// "AfterLoad" shows that the list was filled and the after-load call made before waking.
    /// </summary>
    private sealed class Indexed : Behaviour, IAfterLoad
    {
        public Journal? Journal;
        public List<string> Entries = new();
        public int Count;
        public void OnAfterLoad()
        {
            Count = Entries.Count;
            Journal?.Add("AfterLoad");
        }

        protected override void Awake() => Journal?.Add("Awake:" + Count);
    }

    [Fact]
    public void A_template_is_built_once_never_wakes_and_every_copy_wakes_after_its_after_load()
    {
        var builds = 0;
        _host.Content.RegisterTemplate("crate", () =>
        {
            builds++;
            var root = new GameObject("Crate");
            // Even an explicit activation inside the builder must not wake the template; the
            // journal below holds only the after-load line.
            root.SetActive(true);
            var i = root.AddComponent<Indexed>();
            i.Journal = _journal;
            i.Entries.AddRange(["x", "y"]);
            var child = new GameObject("lid");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Hooked>().Journal = _journal;
            return root;
        });

        var template = _host.Content.Load<GameObject>("crate");
        Assert.Same(template, _host.Content.Load<GameObject>("crate"));
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(new[] { "AfterLoad" }, _journal);
        // Templates stay out of searches, even those that include inactive objects, so game code
        // cannot pick one up by accident.
        Assert.Empty(EngineObject.FindObjectsOfType<Indexed>(includeInactive: true));
        Assert.Null(GameObject.Find("Crate"));

        _journal.Clear();
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Assert.Equal(1, builds);
        Assert.Equal("Crate", a.Name);
        // For each copy the after-load call comes first, then the root wakes, then its child. The
        // child's lines read "0::Awake" because no frame has run yet and its label is empty.
        Assert.Equal(new[] { "AfterLoad", "Awake:2", "0::Awake", "0::OnEnable", "AfterLoad", "Awake:2", "0::Awake", "0::OnEnable" }, _journal);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Indexed>().Count);
        Assert.False(template.GetComponent<Indexed>()!.IsActiveAndEnabled);
        // Growing one copy's list must leave the template and the other copy at two entries, which
        // proves that lists are copied and not shared.
        a.GetComponent<Indexed>()!.Entries.Add("z");
        Assert.Equal(2, template.GetComponent<Indexed>()!.Entries.Count);
        Assert.Equal(2, b.GetComponent<Indexed>()!.Entries.Count);
    }

    [Fact]
    public void A_template_that_loads_itself_is_refused_with_its_key_named()
    {
        _host.Content.RegisterTemplate("loop", () =>
        {
            // The builder asks for its own key while it is still running; without the refusal this
            // would recurse until the stack overflows.
            _host.Content.Load<GameObject>("loop");
            return new GameObject("never");
        });
        var e = Assert.Throws<InvalidOperationException>(() => _host.Content.Load<GameObject>("loop"));
        Assert.Contains("'loop'", e.Message);
    }

    [Fact]
    public void Keys_are_unique_and_guids_default_to_the_key()
    {
        _host.Content.RegisterScene("kitchen", _ => { });
        // Scenes and templates share one key space, so a key taken by a scene is refused for a
        // template too.
        Assert.Throws<InvalidOperationException>(() => _host.Content.RegisterTemplate("kitchen", () => new GameObject()));
        Assert.Throws<ArgumentException>(() => _host.Content.RegisterTemplate("", () => new GameObject()));
        Assert.Equal("kitchen", _host.Content.Describe("kitchen")!.Guid);
        var scene = _host.Runtime.Scenes.LoadScene("kitchen");
        Assert.Equal("kitchen", scene.Guid);
        Assert.Same(scene, _host.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void A_single_mode_load_disables_then_destroys_the_old_scene_and_keeps_persistent_routines()
    {
        var oldObjects = new List<Hooked>();
        _host.LoadScene(b =>
        {
            for (var i = 0; i < 2; i++)
            {
                var h = b.Create("old" + i).AddComponent<Hooked>();
                h.Journal = _journal;
                h.Label = "old" + i;
                oldObjects.Add(h);
            }
        });
        // The keeper gets no journal, so its own callbacks cannot disturb the list compared below.
        var keeper = _host.Create("keeper").AddComponent<Hooked>();
        EngineObject.MarkPersistent(keeper);
        var keptTicks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                keptTicks++;
                yield return null;
            }
        }
        keeper.StartCoroutine(Count());
        var detachedTicks = 0;
        IEnumerator Detached()
        {
            while (true)
            {
                detachedTicks++;
                yield return null;
            }
        }
        _host.Runtime.StartDetachedRoutine(Detached());
        oldObjects[0].StartCoroutine(oldObjects[0].Ticker());
        // This leaves a timed destroy pending on an object that the unload removes first. The
        // exact callback list below shows that it does not bring a second OnDisable or OnDestroy.
        EngineObject.Destroy(oldObjects[1].GameObject, 5f);
        _host.Step();
        _journal.Clear();

        var op = _host.Runtime.Scenes.LoadSceneAsync(RegisterEmpty("next"));
        _host.StepUntil(() => op.IsDone, "the load ends");
        var loadFrame = Time.FrameCount;
        // The counts are taken once the load has ended, so exactly three more ticks are due after
        // the three steps that follow.
        var ticksAtLoad = (keptTicks, detachedTicks);
        _host.Step(3);

        Assert.Equal(OperationStatus.Succeeded, op.Status);
        // The number before the first colon is the frame, so this rejects a tick of the old
        // scene's routine in the load frame or later.
        Assert.DoesNotContain(_journal, l => l.EndsWith(":tick") && int.Parse(l.Split(':')[0]) >= loadFrame);
        // Ticks and updates vary with how long the load takes, so they are dropped, and the frame
        // prefix is cut: "4:old0:OnDisable" becomes "old0:OnDisable".
        var callbacks = _journal.Where(l => !l.EndsWith(":tick") && !l.EndsWith(":Update")).Select(l => l[(l.IndexOf(':') + 1)..]).ToArray();
        Assert.Equal(new[] { "old0:OnDisable", "old0:OnDestroy", "old1:OnDisable", "old1:OnDestroy" }, callbacks);
        Assert.All(oldObjects, o => Assert.False(o.IsAlive()));
        Assert.True(keeper.IsAlive());
        Assert.Equal(ticksAtLoad.keptTicks + 3, keptTicks);
        Assert.Equal(ticksAtLoad.detachedTicks + 3, detachedTicks);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Objects_spawned_by_destroy_handlers_during_an_unload_do_not_outlive_the_old_scene()
    {
        GameObject? spawned = null;
        Hooked? loot = null;
        _host.LoadScene(b =>
        {
            var h = b.Create("dropper").AddComponent<Hooked>();
            // The handler runs in the middle of the unload that the second LoadScene triggers, so
            // the new object appears while its scene is being torn down.
            h.OnDestroyHook = _ =>
            {
                spawned = new GameObject("dropped loot");
                loot = spawned.AddComponent<Hooked>();
            };
        });
        _host.Step();
        _host.LoadScene(b => b.Create("fresh"));
        _host.Step(2);

        Assert.NotNull(spawned);
        Assert.False(spawned!.IsAlive());
        Assert.Empty(EngineObject.FindObjectsOfType<Hooked>(includeInactive: true));
        // The late object must not get even one Update before it goes.
        Assert.Equal(0, loot!.Updates);
    }

    private sealed class AfterLoadCounter : Behaviour, IAfterLoad
    {
        /// <summary>
        /// Public fields are copied by default. Without the attribute a copy would start from the
        /// template's 1 and reach 2, hiding whether its own call came once.
        /// </summary>
        [NotContent] public int Calls;
        public void OnAfterLoad() => Calls++;
    }

    [Fact]
    public void A_copy_made_while_a_scene_is_built_gets_its_after_load_call_once()
    {
        _host.Content.RegisterTemplate("counter", () =>
        {
            var root = new GameObject("counter");
            root.AddComponent<AfterLoadCounter>();
            return root;
        });
        GameObject? copy = null;
        GameObject? own = null;
        _host.LoadScene(b =>
        {
            // Both the copying and the end of the scene build could make the after-load call for
            // this object; it must get just one.
            copy = EngineObject.Instantiate(_host.Content.Load<GameObject>("counter"));
            own = b.Create("own");
            own.AddComponent<AfterLoadCounter>();
        });
        Assert.Equal(1, _host.Content.Load<GameObject>("counter").GetComponent<AfterLoadCounter>()!.Calls);
        Assert.Equal(1, copy!.GetComponent<AfterLoadCounter>()!.Calls);
        Assert.Equal(1, own!.GetComponent<AfterLoadCounter>()!.Calls);
        // The source already stands at 1, so a result of 1 again means that the counter was not
        // carried over and the new copy had its own call.
        Assert.Equal(1, EngineObject.Instantiate(copy).GetComponent<AfterLoadCounter>()!.Calls);
    }

    private sealed class Config : ConfigAsset;

    [Fact]
    public void A_builder_that_returns_nothing_or_throws_fails_with_its_key_named_and_leaves_nothing_behind()
    {
        _host.Content.RegisterAsset<Config>("empty-config", () => null!);
        var e = Assert.Throws<InvalidOperationException>(() => _host.Content.Load<Config>("empty-config"));
        Assert.Contains("'empty-config'", e.Message);

        var templates = _host.Runtime.Scenes.Templates;
        var before = templates.RootCount;
        _host.Content.RegisterTemplate("broken", () =>
        {
            // The half-built object exists when the builder throws, so the catalog has to remove
            // it for the root count to return to its earlier value.
            _ = new GameObject("half");
            throw new FormatException("template bug");
        });
        Assert.Throws<FormatException>(() => _host.Content.Load<GameObject>("broken"));
        // The second try must give the builder's own exception again. A key still marked as being
        // built would give the self-loading error instead.
        Assert.Throws<FormatException>(() => _host.Content.Load<GameObject>("broken"));
        Assert.Equal(before, templates.RootCount);
        Assert.False(_host.Content.IsLoaded("broken"));
    }

    /// <summary>
    /// Returns the key so that registering and loading fit in one expression.
    /// </summary>
    private string RegisterEmpty(string key)
    {
        _host.Content.RegisterScene(key, _ => { });
        return key;
    }
}
