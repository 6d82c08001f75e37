/*
 * Pins down how parameters store values, raise ValueChanged, get their names, are indexed by a
 * provider and return to defaults when a machine stops. The value tests work on a lone parameter
 * and count its events. The lookup tests share BuildProvider, which lays out parameters below the
 * provider, in its lists, in both places and under an inactive object. The reset test uses a whole
 * machine and records the order in which parameters report their change.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

/// <summary>A special transform parameter, found under its base class's key.</summary>
public sealed class SpecialTransformParameter : TransformDynamicParameterMono;

public sealed class ParameterTests
{
    /// <summary>
    /// The object's name becomes the parameter's name, and the object has no parent until a test
    /// gives it one.
    /// </summary>
    private static GameObject Holder(string name) => new(name);

    [Fact]
    public void A_bool_set_to_its_value_raises_nothing_and_a_change_raises_once_after_storing()
    {
        using var host = new TestHost();
        var p = host.Build(() => Holder("Flag").AddComponent<BoolDynamicParameterMono>());
        var seen = new List<bool>();
        // The handler records the parameter's value as it stands during the event, so a recorded
        // true proves that the value is stored before the event is raised.
        p.ValueChanged += x => seen.Add(x.Value);
        p.Set(false);
        Assert.Empty(seen);
        p.Set(true);
        p.Set(true);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Floats_compare_exactly_and_a_nan_equals_a_nan()
    {
        using var host = new TestHost();
        var p = host.Build(() => Holder("Speed").AddComponent<FloatDynamicParameterMono>());
        var raised = 0;
        p.ValueChanged += _ => raised++;
        // Going from 0 to NaN raises once, NaN over NaN raises nothing although NaN == NaN is
        // false in C#, and 1e-30 in place of NaN raises the second time.
        p.Set(float.NaN);
        p.Set(float.NaN);
        p.Set(1e-30f);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Transform_parameters_compare_by_identity_and_an_empty_store_always_notifies()
    {
        using var host = new TestHost();
        var (p, target) = host.Build(() => (Holder("Target").AddComponent<TransformDynamicParameterMono>(), Holder("Cat").Transform));
        var raised = 0;
        p.ValueChanged += _ => raised++;
        // An empty store notifies even when the parameter is already empty, giving two events. The
        // target then adds a third, and storing the same target again adds none.
        p.Set(null);
        p.Set(null);
        Assert.Equal(2, raised);
        p.Set(target);
        p.Set(target);
        Assert.Equal(3, raised);
    }

    [Fact]
    public void A_quaternion_parameter_starts_at_zero_which_is_data_and_not_a_rotation()
    {
        using var host = new TestHost();
        var p = host.Build(() => Holder("Rotation").AddComponent<QuaternionDynamicParameterMono>());
        var raised = 0;
        p.ValueChanged += _ => raised++;
        Assert.Equal(new Quaternion(0, 0, 0, 0), p.Value);
        // Four zero components describe no rotation, so the method returns false and hands out the
        // identity, which a caller can still apply.
        Assert.False(p.TryGetRotation(out var none));
        Assert.Equal(Quaternion.Identity, none);
        // Equality is checked on the components, so zero over zero is no change.
        p.Set(new Quaternion(0, 0, 0, 0));
        Assert.Equal(0, raised);
        p.Set(Quaternion.Identity);
        Assert.Equal(1, raised);
        // The same rotation with other components is another value.
        p.Set(new Quaternion(0, 0, 0, -1));
        Assert.Equal(2, raised);
        Assert.True(p.TryGetRotation(out _));
    }

    [Fact]
    public void A_dynamic_name_is_cached_on_first_read_while_a_static_name_follows_its_object()
    {
        using var host = new TestHost();
        var (d, s) = host.Build(() => (Holder("Speed").AddComponent<FloatDynamicParameterMono>(), Holder("Root").AddComponent<TransformStaticParameterMono>()));
        // This read has to come before the rename, because it is what fixes the dynamic name.
        Assert.Equal("Speed", d.Name);
        d.GameObject.Name = "Renamed";
        Assert.Equal("Speed", d.Name);
        // The static name is read before its rename as well, which shows that an earlier read does
        // not freeze it.
        Assert.Equal("Root", s.Name);
        s.GameObject.Name = "Self";
        Assert.Equal("Self", s.Name);
    }

    /// <summary>
    /// Fields are named after where the parameter sits: below the provider, in one of its lists, in
    /// both, or under an inactive object with or without being listed. Disabled has its component
    /// switched off while its object stays active.
    /// </summary>
    private sealed class Provided
    {
        public required ParametersProviderMono Provider;
        public required FloatDynamicParameterMono Below;
        public required FloatDynamicParameterMono Listed;
        public required FloatDynamicParameterMono BelowAndListed;
        public required BoolDynamicParameterMono Inactive;
        public required BoolDynamicParameterMono InactiveListed;
        public required SpecialTransformParameter Special;
        public required IntDynamicParameterMono Disabled;
    }

    private static Provided BuildProvider(TestHost host) => host.Build(() =>
    {
        var root = Holder("Npc");
        var provider = root.AddComponent<ParametersProviderMono>();
        GameObject Child(string name, Transform parent)
        {
            var go = Holder(name);
            go.Transform.SetParent(parent, false);
            return go;
        }
        var below = Child("speed", root.Transform).AddComponent<FloatDynamicParameterMono>();
        // It shares the name of the one below but has no parent, so the provider can know it just
        // through the list.
        var listed = Holder("speed").AddComponent<FloatDynamicParameterMono>();
        var both = Child("height", root.Transform).AddComponent<FloatDynamicParameterMono>();
        var sleeping = Child("Sleeping", root.Transform);
        // The parent is switched off, not the two children, so they count as inactive through the
        // hierarchy alone.
        sleeping.SetActive(false);
        var inactive = Child("hidden", sleeping.Transform).AddComponent<BoolDynamicParameterMono>();
        var inactiveListed = Child("listed", sleeping.Transform).AddComponent<BoolDynamicParameterMono>();
        var special = Child("cat", root.Transform).AddComponent<SpecialTransformParameter>();
        var disabled = Child("count", root.Transform).AddComponent<IntDynamicParameterMono>();
        disabled.Enabled = false;
        // The parameter that is also below comes second here, so a lookup that followed the list
        // would give another order than the one expected.
        provider.floatParameters = [listed, both];
        provider.boolParameters = [inactiveListed];
        return new Provided
        {
            Provider = provider, Below = below, Listed = listed, BelowAndListed = both, Inactive = inactive,
            InactiveListed = inactiveListed, Special = special, Disabled = disabled,
        };
    });

    [Fact]
    public void The_index_puts_parameters_below_first_counts_each_once_and_skips_inactive_unlisted_ones()
    {
        using var host = new TestHost();
        var p = BuildProvider(host);
        // Two floats are called speed, and the one below the provider wins over the listed one.
        Assert.Same(p.Below, p.Provider.Get<FloatDynamicParameterMono>("speed"));
        // Those below come first in hierarchy order, then the listed outsider. The one found in
        // both places keeps its first position and is not repeated.
        Assert.Equal([p.Below, p.BelowAndListed, p.Listed], p.Provider.GetAll<FloatDynamicParameterMono>()!.ToArray());
        Assert.Null(p.Provider.Get<BoolDynamicParameterMono>("hidden"));
        // Its object is as inactive as the one of hidden, but being listed is enough to be found.
        Assert.Same(p.InactiveListed, p.Provider.Get<BoolDynamicParameterMono>("listed"));
        Assert.Same(p.Disabled, p.Provider.Get<IntDynamicParameterMono>("count"));
        // Names are case-sensitive.
        Assert.Null(p.Provider.Get<FloatDynamicParameterMono>("Speed"));
        // The two lookups that returned null logged nothing, because the index holds other
        // parameters of those classes. An error needs a class without any entry, as the next test
        // shows.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_subclass_is_found_under_its_base_key_and_a_lookup_by_another_class_logs_the_error_text()
    {
        using var host = new TestHost();
        var p = BuildProvider(host);
        Assert.Same(p.Special, p.Provider.Get<TransformDynamicParameterMono>("cat"));

        // The parameter is indexed under its base class, so its own class has no entry and the
        // lookup fails although the object exists.
        Assert.Null(p.Provider.Get<SpecialTransformParameter>("cat"));
        Assert.Null(p.Provider.Get<QuaternionDynamicParameterMono>("spin"));
        // A class without entries gives null and not an empty list, so callers have to check
        // before iterating.
        Assert.Null(p.Provider.GetAll<QuaternionDynamicParameterMono>());
        Assert.Equal(
        [
            "There is no parameter of type " + typeof(SpecialTransformParameter).FullName + " with name cat",
            "There is no parameter of type GameLogic.QuaternionDynamicParameterMono with name spin",
            "There are no parameters of type GameLogic.QuaternionDynamicParameterMono",
        ], host.Errors);
    }

    [Fact]
    public void Reset_sets_defaults_class_by_class_and_leaves_listed_outsiders_inactive_objects_and_statics_alone()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var provider = m.WithParameters();
            // A float is created between the two bools so that creation order differs from the
            // order by class expected below.
            var b1 = m.Parameter<BoolDynamicParameterMono>("b1");
            var f = m.Parameter<FloatDynamicParameterMono>("f");
            var b2 = m.Parameter<BoolDynamicParameterMono>("b2");
            var i = m.Parameter<IntDynamicParameterMono>("i");
            var q = m.Parameter<QuaternionDynamicParameterMono>("q");
            var t = m.Parameter<TransformDynamicParameterMono>("t");
            var st = m.Parameter<FloatStaticParameterMono>("static");
            var outside = new GameObject("outside").AddComponent<FloatDynamicParameterMono>();
            // Listed but not below the provider: it can be looked up, yet the reset passes it by.
            provider.floatParameters = [outside];
            var sleeping = new GameObject("Sleeping");
            sleeping.Transform.SetParent(m.Root.Transform, false);
            sleeping.SetActive(false);
            var hidden = m.Parameter<IntDynamicParameterMono>("hidden", sleeping.Transform);
            var l = m.Layer();
            l.Start(l.State("Idle"));
            return (m, b1, b2, f, i, q, t, st, outside, hidden);
        });
        s.b1.Set(true);
        s.b2.Set(true);
        s.f.Set(2.5f);
        s.i.Set(7);
        s.q.Set(Quaternion.Identity);
        s.t.Set(s.m.Root.Transform);
        s.st.value = 3f;
        s.outside.Set(4f);
        s.hidden.Set(9);
        // Subscribing after the values are set keeps those first changes out of the record.
        var order = new List<string>();
        s.b1.ValueChanged += p => order.Add(p.Name);
        s.b2.ValueChanged += p => order.Add(p.Name);
        s.f.ValueChanged += p => order.Add(p.Name);
        s.i.ValueChanged += p => order.Add(p.Name);
        s.q.ValueChanged += p => order.Add(p.Name);
        s.t.ValueChanged += p => order.Add(p.Name);

        s.m.Machine.Start();
        // Starting changes none of the watched values; the reset comes with Stop.
        Assert.Empty(order);
        s.m.Machine.Stop();

        // Both bools report before the float that was created between them, so the reset goes
        // through one class after another.
        Assert.Equal(["b1", "b2", "f", "i", "q", "t"], order);
        Assert.False(s.b1.Value);
        Assert.Equal(0f, s.f.Value);
        Assert.Equal(0, s.i.Value);
        // The default of a quaternion parameter is zero in all four components, not the identity.
        Assert.Equal(new Quaternion(0, 0, 0, 0), s.q.Value);
        Assert.Null(s.t.Value);
        Assert.Equal(3f, s.st.Value);
        Assert.Equal(4f, s.outside.Value);
        Assert.Equal(9, s.hidden.Value);

        // Already at the defaults: only the empty transform notifies again.
        order.Clear();
        s.m.Machine.Stop();
        Assert.Equal(["t"], order);
    }
}
