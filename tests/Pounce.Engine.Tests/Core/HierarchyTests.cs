/*
 * Checks the object tree: component searches, copying, parenting, activation, and the rules for
 * tags and layers. Most tests build a small tree by hand or through BuildTree and compare the
 * order of markers found, the references held by a copy, or the wake-up lines in a journal. Linker
 * exists for the copying test and has fields of different kinds to be remapped, duplicated or
 * kept. The host is created first because objects need a running engine, but no test here steps a
 * frame; the effects checked happen at once.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
        public string Id = "";
    }

    private sealed class Linker : Behaviour
    {
        public GameObject? Inside;
        public Marker? InsideComponent;
        public GameObject? Outside;
        public Transform? InsideTransform;
        public List<Marker> Markers = new();
        public int[] Numbers = [];
        public Settings Nested = new();
        public int RuntimeOnly;
        /// <summary>
        /// Private fields need the attribute to be copied, while public ones are copied without it.
        /// </summary>
        [Content] private string _secretContent = "";
        public string SecretContent
        {
            get => _secretContent;
            set => _secretContent = value;
        }
    }

    [Serializable]
    public sealed class Settings
    {
        public float Speed;
        public List<string> Names = new();
    }

    /// <summary>
    /// Builds root, child and deep as a chain, each with a marker named after its object. The
    /// child's marker is returned because the tests compare it by identity.
    /// </summary>
    private static (GameObject root, Marker childMarker) BuildTree()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var deep = new GameObject("deep");
        deep.Transform.SetParent(child.Transform, false);
        root.AddComponent<Marker>().Id = "root";
        var m = child.AddComponent<Marker>();
        m.Id = "child";
        deep.AddComponent<Marker>().Id = "deep";
        return (root, m);
    }

    [Fact]
    public void Searches_honour_the_inactive_flag_and_walk_in_hierarchy_order()
    {
        var (root, _) = BuildTree();
        var child = root.Transform.GetChild(0).GameObject;
        var sibling = new GameObject("sibling");
        sibling.Transform.SetParent(root.Transform, false);
        sibling.AddComponent<Marker>().Id = "sibling";

        // The walk goes depth first: "deep" comes before "sibling", although the sibling is nearer
        // to the root.
        Assert.Equal(new[] { "root", "child", "deep", "sibling" }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        child.SetActive(false);
        // Switching off the child hides "deep" as well, since an object counts as active only if
        // its ancestors are.
        Assert.Equal(new[] { "root", "sibling" }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { "root", "child", "deep", "sibling" }, root.GetComponentsInChildren<Marker>(true).Select(m => m.Id));

        var deep = child.Transform.GetChild(0).GameObject;
        // Inactive objects on the way up are skipped.
        Assert.Equal("root", deep.GetComponentInParent<Marker>()!.Id);
        Assert.Equal("deep", deep.GetComponentInParent<Marker>(includeInactive: true)!.Id);
        // The search starts with the object itself, and here that object is inactive, so even its
        // own marker is passed over.
        Assert.Null(root.Transform.GetChild(0).GameObject.GetComponentInChildren<Marker>());
        Assert.Equal("child", child.GetComponentInChildren<Marker>(true)!.Id);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FindObjectOfType_answers_the_first_of_FindObjectsOfType(bool includeInactive)
    {
        // Created before the tree, so it leads the results when inactive objects count; otherwise
        // the tree's root comes first.
        var inactive = new GameObject("inactive");
        inactive.AddComponent<Marker>().Id = "inactive";
        inactive.SetActive(false);
        BuildTree();
        var persistent = new GameObject("persistent");
        persistent.AddComponent<Marker>().Id = "persistent";
        EngineObject.MarkPersistent(persistent);

        var all = EngineObject.FindObjectsOfType<Marker>(includeInactive);
        Assert.Equal(includeInactive ? "inactive" : "root", all[0].Id);
        Assert.Same(all[0], EngineObject.FindObjectOfType<Marker>(includeInactive));

        foreach (var m in all)
            if (m.Id != "persistent") EngineObject.DestroyImmediate(m.GameObject);
        // With the scene's markers gone, the search must still reach the persistent object.
        Assert.Equal("persistent", EngineObject.FindObjectOfType<Marker>(includeInactive)!.Id);
        EngineObject.DestroyImmediate(persistent);
        Assert.Null(EngineObject.FindObjectOfType<Marker>(includeInactive));
    }

    [Fact]
    public void GetComponentInParent_finds_the_nearest_match_and_interfaces_are_searchable()
    {
        var (root, childMarker) = BuildTree();
        var deep = root.Transform.GetChild(0).GetChild(0).GameObject;
        deep.GetComponent<Marker>()!.Enabled = false;
        // Disabled components still count: only inactive objects are skipped.
        Assert.Equal("deep", deep.GetComponentInParent<Marker>()!.Id);
        EngineObject.DestroyImmediate(deep.GetComponent<Marker>());
        // With the nearest marker removed, the search moves up one level to the child and does not
        // jump to the root.
        Assert.Same(childMarker, deep.GetComponentInParent<Marker>());
        // Asking for a base type finds derived components too; the only behaviours left on this
        // path are markers.
        Assert.NotNull(deep.GetComponentInParent<Behaviour>());
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_keeps_those_outside()
    {
        // Stands apart from the tree that is copied, so a reference to it has no counterpart in
        // the copy and must stay as it is.
        var outside = new GameObject("outside");
        var (root, childMarker) = BuildTree();
        var linker = root.AddComponent<Linker>();
        linker.Inside = childMarker.GameObject;
        linker.InsideComponent = childMarker;
        linker.InsideTransform = childMarker.Transform;
        linker.Outside = outside;
        linker.Markers = [childMarker];
        linker.Numbers = [1, 2, 3];
        linker.Nested = new Settings { Speed = 2.5f, Names = ["a"] };
        linker.RuntimeOnly = 99;
        linker.SecretContent = "kept";

        var copy = EngineObject.Instantiate(root);
        var copyLinker = copy.GetComponent<Linker>()!;
        var copyChild = copy.Transform.GetChild(0);

        Assert.NotSame(root, copy);
        Assert.Equal("root", copy.Name);
        // References to objects, components and transforms within the tree must lead to the
        // matching part of the copy. If they still led to the source, changing the copy would
        // alter the source.
        Assert.Same(copyChild.GameObject, copyLinker.Inside);
        Assert.Same(copyChild.GetComponent<Marker>(), copyLinker.InsideComponent);
        Assert.Same(copyChild, copyLinker.InsideTransform);
        Assert.Same(outside, copyLinker.Outside);
        // Remapping has to reach into collections as well, not only into direct fields.
        Assert.Same(copyChild.GetComponent<Marker>(), Assert.Single(copyLinker.Markers));
        // Arrays, nested serializable objects and the lists inside them must be new instances with
        // equal content, or the two linkers would share later edits.
        Assert.NotSame(linker.Numbers, copyLinker.Numbers);
        Assert.Equal(new[] { 1, 2, 3 }, copyLinker.Numbers);
        Assert.NotSame(linker.Nested, copyLinker.Nested);
        Assert.Equal(2.5f, copyLinker.Nested.Speed);
        Assert.NotSame(linker.Nested.Names, copyLinker.Nested.Names);
        Assert.Equal("kept", copyLinker.SecretContent);
        Assert.Equal(99, copyLinker.RuntimeOnly); // public fields are content
        // The original is untouched.
        Assert.Same(childMarker.GameObject, linker.Inside);
    }

    [Fact]
    public void Instantiate_places_copies_by_pose_or_parent()
    {
        var template = new GameObject("t");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // A given pose replaces the template's own position, and the copy becomes a root.
        var atPose = EngineObject.Instantiate(template, new Vector3(5, 5, 5), Quaternion.Euler(0, 90, 0));
        Assert.True(atPose.Transform.Position == new Vector3(5, 5, 5));
        Assert.Null(atPose.Transform.Parent);

        // Without the flag the template's local values are kept under the new parent: (1, 2, 3)
        // below a parent at (10, 0, 0) ends up at (11, 2, 3) in the world.
        var underParent = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.True(underParent.Transform.LocalPosition == new Vector3(1, 2, 3));
        Assert.True(underParent.Transform.Position == new Vector3(11, 2, 3));

        // With the flag the world position is kept instead, so the copy stays at (1, 2, 3)
        // although its parent is at (10, 0, 0).
        var keepWorld = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        Assert.True(keepWorld.Transform.Position == new Vector3(1, 2, 3));
    }

    [Fact]
    public void Copies_wake_in_one_pass_and_inactive_copies_do_not_wake()
    {
        var journal = new Journal();
        var template = new GameObject("t");
        // Inactive while it is set up, so the recorder has its journal and label before it wakes.
        // Its own wake-up lines are then cleared, leaving only those of the copies.
        template.SetActive(false);
        var r = template.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "t";
        template.SetActive(true);
        journal.Clear();

        var copy = EngineObject.Instantiate(template);
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, journal);
        journal.Clear();
        // The wake-up is put off, not dropped: both callbacks come with the first activation,
        // which gives a caller time to fill in fields before Awake.
        var sleeping = EngineObject.InstantiateInactive(template);
        Assert.Empty(journal);
        Assert.False(sleeping.ActiveSelf);
        sleeping.SetActive(true);
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, journal);
        Assert.NotSame(copy, sleeping);
    }

    [Fact]
    public void Templates_from_the_catalog_never_wake_and_copies_of_them_do()
    {
        var journal = new Journal();
        _host.Content.RegisterTemplate("cat", () =>
        {
            var go = new GameObject("Cat");
            var r = go.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "cat";
            return go;
        });
        var template = _host.Content.Load<GameObject>("cat");
        // The builder never deactivates the object; being held as a template is what keeps it
        // inactive, and a copy is therefore active without further calls.
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(journal);
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new[] { "cat:Awake", "cat:OnEnable" }, journal);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_values()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 0, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // The parent is both moved and turned, so staying at (1, 0, 0) means that the local values
        // were recomputed through the full pose.
        Assert.True(child.Transform.Position == new Vector3(1, 0, 0));

        child.Transform.SetParent(null);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.True(child.Transform.LocalPosition == new Vector3(0, 0, 1));
        // The parent's quarter turn about Y takes local (0, 0, 1) to (1, 0, 0), and adding its
        // position (0, 0, 10) gives (1, 0, 10).
        Assert.True(child.Transform.Position == new Vector3(1, 0, 10), child.Transform.Position.ToString());
        // The child already hangs below this parent, so the call would close a loop that a walk up
        // the tree could never leave.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_runs_the_deactivation_pass()
    {
        var journal = new Journal();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Record(journal, "c");
        journal.Clear();
        child.Transform.SetParent(parent.Transform);
        // The child's own active flag is untouched; the inactive parent alone makes it inactive in
        // the hierarchy, and that has to trigger the same callback as switching it off.
        Assert.Equal(new[] { "c:OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Tags_default_to_untagged_and_layers_are_checked()
    {
        var go = new GameObject("x");
        Assert.Equal("Untagged", go.Tag);
        go.Tag = "";
        // Comparing with an empty tag must not succeed, even right after an empty tag was
        // assigned.
        Assert.False(go.CompareTag(""));
        go.Tag = "Player";
        Assert.True(go.CompareTag("Player"));
        // A layer out of range is refused with an exception when it is set, not clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }
}
