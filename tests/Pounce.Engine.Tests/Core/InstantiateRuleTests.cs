/*
 * Pins down how EngineObject.Instantiate places a copy, redirects the references it holds and
 * treats runtime state, and then how persistence and a failed scene build affect objects. Tests
 * build their objects through _host, which xUnit creates anew for each case and Dispose tears
 * down. The two theories name their cases with strings and pick the checks in a switch, so a name
 * without its own case falls into default. For the reference cases, Template builds one
 * switched-off tree whose Wiring component holds the same parts through many kinds of container,
 * and each case inspects one of them.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class InstantiateRuleTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Part : Behaviour
    {
        public string Id = "";
    }

    /// <summary>
    /// A plain class rather than a component, so a copied Wiring needs its own Slot instance, with
    /// the component references inside it redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Part? Target;
        public GameObject? Outside;
        public Slot? Next;
        public List<Part> Parts = new();
    }

    /// <summary>
    /// Holds a reference inside a value type: assigning the struct duplicates Point as it is, so a
    /// copier that stopped there would leave the copy aimed at the template's Transform.
    /// </summary>
    [Serializable]
    public struct Anchor
    {
        public Transform? Point;
        public float Weight;
    }

    /// <summary>
    /// Each field is a different way of holding a reference or value, and the strings in References
    /// select which one is checked. A new holder shape needs a field here, a value in Template, a
    /// name in References and a case in the switch.
    /// </summary>
    private sealed class Wiring : Behaviour
    {
        public Slot Slot = new();
        public List<Slot> Slots = new();
        public List<Part> Parts = new();
        public Part[] PartArray = [];
        public Anchor Anchor;
        public Anchor[] Anchors = [];
        public List<Anchor> AnchorList = new();
        public Vector3[] Points = [];
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Compares by distance, because poses composed through a rotated parent pick up float
    /// rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The bound of 0.9999 allows a difference of about 1.6 degrees (2 * acos 0.9999).
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    public static TheoryData<string> Placements() => new() { "no parent", "parent, world stays", "parent, local kept", "pose given" };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_of_a_child_object_is_placed_by_the_childs_own_pose(string placement)
    {
        // The holder is moved and turned so that the child's local and world poses differ; with a
        // holder at the origin, a copy that mixed up the two would still pass.
        var holder = _host.Create("holder");
        holder.Transform.Position = V(10, 0, 0);
        holder.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        var child = _host.Create("child");
        child.Transform.SetParent(holder.Transform, false);
        child.Transform.LocalPosition = V(1, 2, 3);
        child.Transform.LocalRotation = Quaternion.Euler(30, 0, 0);
        var other = _host.Create("other");
        other.Transform.Position = V(0, 5, 0);

        GameObject copy;
        switch (placement)
        {
            case "no parent":
                // The copy does not join the template's parent, so it has to take over the child's
                // world pose to appear in the same place.
                copy = EngineObject.Instantiate(child);
                Assert.Null(copy.Transform.Parent);
                Near(child.Transform.Position, copy.Transform.Position);
                Near(child.Transform.Rotation, copy.Transform.Rotation);
                break;
            case "parent, world stays":
                copy = EngineObject.Instantiate(child, other.Transform, true);
                Assert.Same(other.Transform, copy.Transform.Parent);
                Near(child.Transform.Position, copy.Transform.Position);
                Near(child.Transform.Rotation, copy.Transform.Rotation);
                break;
            case "parent, local kept":
                // With the third argument left out, the local pose wins: (1, 2, 3) under a parent
                // at (0, 5, 0) puts the copy at world (1, 7, 3), away from the child it came from.
                copy = EngineObject.Instantiate(child, other.Transform);
                Assert.Same(other.Transform, copy.Transform.Parent);
                Near(child.Transform.LocalPosition, copy.Transform.LocalPosition);
                break;
            default:
                copy = EngineObject.Instantiate(child, V(4, 4, 4), Quaternion.Identity);
                Near(V(4, 4, 4), copy.Transform.Position);
                Near(Quaternion.Identity, copy.Transform.Rotation);
                break;
        }
        // Checked for all four placements: the copy keeps the exact name, with no suffix added.
        Assert.Equal("child", copy.Name);
    }

    /// <summary>
    /// Builds root with part a, and a child with part b, then fills Wiring with references to both.
    /// The object called outside is deliberately not under root, so it has no counterpart in a
    /// copy.
    /// </summary>
    private (GameObject root, Part a, Part b, GameObject outside) Template()
    {
        var outside = _host.Create("outside");
        var root = _host.Create("root");
        // Switched off before components are added, so none of them wakes while its fields are
        // still being filled.
        root.SetActive(false);
        var a = root.AddComponent<Part>();
        a.Id = "a";
        var childGo = _host.Create("child");
        childGo.Transform.SetParent(root.Transform, false);
        var b = childGo.AddComponent<Part>();
        b.Id = "b";
        var w = root.AddComponent<Wiring>();
        w.Slot = new Slot { Target = b, Outside = outside, Next = new Slot { Target = a }, Parts = [a, b] };
        w.Slots = [new Slot { Target = a }, new Slot { Target = b }];
        // Listed in the reverse order of PartArray, so the check also shows that each element is
        // mapped individually and keeps its position.
        w.Parts = [b, a];
        w.PartArray = [a, b];
        w.Anchor = new Anchor { Point = childGo.Transform, Weight = 2 };
        w.Anchors = [new Anchor { Point = childGo.Transform, Weight = 3 }];
        w.AnchorList = [new Anchor { Point = root.Transform, Weight = 4 }];
        w.Points = [new Vector3(1, 2, 3)];
        return (root, a, b, outside);
    }

    public static TheoryData<string> References() => new()
    {
        "record field", "record reference outside the tree", "record inside record", "list inside record",
        "list of records", "list of components", "array of components",
        "struct field", "array of structs", "list of structs", "array of plain values",
    };

    [Theory]
    [MemberData(nameof(References))]
    public void References_inside_the_copied_tree_point_at_the_copies_wherever_they_are_held(string where)
    {
        var (root, a, b, outside) = Template();
        var copyRoot = EngineObject.Instantiate(root);
        var w = copyRoot.GetComponent<Wiring>()!;
        var ca = copyRoot.GetComponent<Part>()!;
        // Relies on the child being root's only child, and therefore at index 0 in the copy too.
        var cb = copyRoot.Transform.GetChild(0).GameObject.GetComponent<Part>()!;
        var cchild = copyRoot.Transform.GetChild(0);
        // Without these two checks, lookups that returned the template's own parts would let the
        // cases below pass with nothing redirected.
        Assert.NotSame(a, ca);
        Assert.NotSame(b, cb);
        switch (where)
        {
            case "record field":
                // The record itself must be a new instance; if it were shared, changing the copy's
                // slot would also change the template's.
                Assert.NotSame(root.GetComponent<Wiring>()!.Slot, w.Slot);
                Assert.Same(cb, w.Slot.Target);
                break;
            case "record reference outside the tree":
                // Nothing was copied for an object outside the tree, so the reference must stay on
                // the very same object.
                Assert.Same(outside, w.Slot.Outside);
                break;
            case "record inside record":
                Assert.Same(ca, w.Slot.Next!.Target);
                break;
            case "list inside record":
                Assert.Equal(new[] { ca, cb }, w.Slot.Parts);
                break;
            case "list of records":
                Assert.Same(ca, w.Slots[0].Target);
                Assert.Same(cb, w.Slots[1].Target);
                break;
            case "list of components":
                Assert.Equal(new[] { cb, ca }, w.Parts);
                break;
            case "array of components":
                Assert.Equal(new[] { ca, cb }, w.PartArray);
                break;
            case "struct field":
                Assert.Same(cchild, w.Anchor.Point);
                Assert.Equal(2f, w.Anchor.Weight);
                break;
            case "array of structs":
                Assert.Same(cchild, w.Anchors[0].Point);
                Assert.Equal(3f, w.Anchors[0].Weight);
                break;
            case "array of plain values":
                var template = root.GetComponent<Wiring>()!;
                Assert.NotSame(template.Points, w.Points);
                Assert.Equal(template.Points, w.Points);
                break;
            // Serves "list of structs". Its Point refers to the root's Transform, which covers the
            // top of the tree as well as the child.
            default:
                Assert.Same(copyRoot.Transform, w.AnchorList[0].Point);
                Assert.Equal(4f, w.AnchorList[0].Weight);
                break;
        }
        // The template keeps its own references.
        var tw = root.GetComponent<Wiring>()!;
        // Runs after each case: redirecting must write to the copy only, so the template still
        // refers to its own part and child.
        Assert.Same(b, tw.Slot.Target);
        Assert.Same(root.Transform.GetChild(0), tw.Anchor.Point);
    }

    private sealed class Cached : Behaviour
    {
        public int Authored;
        /// <summary>
        /// The initial value differs from both 0 and the 99 set below, so the test can tell a run
        /// initializer from a cleared field and from a copied one.
        /// </summary>
        [NonSerialized] public int RuntimeCount = -1;
        [NotContent] public List<int> Scratch = new();
        /// <summary>
        /// An event is backed by a delegate field. Copying that field would make the copy's Raise
        /// call the template's subscribers.
        /// </summary>
        public event Action? Fired;
        public void Raise() => Fired?.Invoke();
    }

    [Fact]
    public void Runtime_state_gets_the_copys_own_initial_values()
    {
        var template = _host.Create("t");
        template.SetActive(false);
        var c = template.AddComponent<Cached>();
        c.Authored = 7;
        c.RuntimeCount = 99;
        c.Scratch.Add(1);
        var fired = 0;
        c.Fired += () => fired++;

        var copy = EngineObject.Instantiate(template).GetComponent<Cached>()!;
        // Only the template has a subscriber, so the counter stays at 0 unless the subscription
        // travelled with the copy.
        copy.Raise();

        Assert.Equal(7, copy.Authored);
        Assert.Equal(-1, copy.RuntimeCount);
        Assert.Empty(copy.Scratch);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Reparenting_moves_objects_between_the_scene_and_the_persistent_holder()
    {
        var keeper = _host.Create("keeper");
        EngineObject.MarkPersistent(keeper);
        var joins = _host.Create("joins");
        joins.Transform.SetParent(keeper.Transform);
        var leaves = _host.Create("leaves");
        // This object first goes under the persistent keeper and then under a scene object, so it
        // must lose its persistence again and go down with the scene.
        leaves.Transform.SetParent(keeper.Transform);
        var sceneHolder = _host.Create("holder");
        leaves.Transform.SetParent(sceneHolder.Transform);
        var detached = _host.Create("detached");
        detached.Transform.SetParent(keeper.Transform);
        detached.Transform.SetParent(null);

        // Loading an empty scene is the probe: whatever still belongs to the old scene is
        // destroyed, and whatever belongs to the persistent holder survives.
        _host.LoadScene(_ => { });
        _host.Step();

        Assert.True(joins.IsAlive());
        Assert.True(detached.IsAlive(), "a child taken off a persistent object stays in the persistent holder");
        Assert.False(leaves.IsAlive());
        Assert.False(sceneHolder.IsAlive());
        Assert.True(joins.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_marked_persistent_while_its_scene_is_built_wakes_with_the_scene()
    {
        var journal = new Journal();
        GameObject? manager = null;
        _host.LoadScene(b =>
        {
            // The journal is assigned after AddComponent and still receives the Awake entry, which
            // works because waking is held back while the scene is being built. Marking the object
            // persistent in the middle of the build must not drop it from that pending wake.
            manager = b.Create("manager");
            manager.AddComponent<Hooked>().Journal = journal;
            EngineObject.MarkPersistent(manager);
            b.Create("other");
        });
        Assert.True(manager!.ActiveInHierarchy);
        Assert.Contains("0::Awake", journal);
        _host.Step();
        Assert.Contains("1::Start", journal);

        // A second load shows that the mark made during the build really took effect.
        _host.LoadScene(_ => { });
        Assert.True(manager.IsAlive());
    }

    [Fact]
    public void After_a_scene_build_fails_new_objects_still_wake()
    {
        // The builder throws after creating an object, which ends the build while that object is
        // still waiting to wake.
        _host.Content.RegisterScene("broken", b =>
        {
            b.Create("half-built");
            throw new InvalidOperationException("builder bug");
        });
        var op = _host.Runtime.Scenes.LoadSceneAsync("broken");
        _host.StepUntil(() => op.IsDone, "the load ends");
        Assert.Equal(OperationStatus.Failed, op.Status);

        var journal = new Journal();
        var go = new GameObject("later");
        // Hook switches the object off and on again, so Awake is due inside this call. If the
        // failed build had left waking held back, the entry would be missing.
        go.Hook(journal, "later");
        Assert.True(go.ActiveInHierarchy);
        Assert.Contains($"{Time.FrameCount}:later:Awake", journal);
        // The object from the failed build must not be left behind where a search can find it.
        Assert.Null(GameObject.Find("half-built"));
    }
}
