/*
 * Opens the apartment and checks how its props rest: each needs furniture directly under it, must
 * keep its place for 180 steps, and must have a round collider if its mesh is a cylinder or a
 * sphere. Both tests take the host and the props from Start and dispose the host themselves. The
 * first one collects its faults and asserts once at the end, so a single run names each misplaced
 * prop.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The apartment's props stand on their furniture when the location opens.</summary>
public sealed class ApartmentPropTests
{
    private static (TestHost Host, List<Hitable> Props) Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.Step(2);
        var collection = Dependencies.Load<HitablesCollection>()!;
        var props = new List<Hitable>();
        for (var i = 0; i < collection.Count; i++)
            if (collection.TryGetHitable(i, out var h)) props.Add(h!);
        return (host, props);
    }

    [Fact]
    public void Every_prop_stands_on_a_surface_and_stays_where_it_was_put()
    {
        var (host, props) = Start();
        using var _ = host;
        var faults = new List<string>();
        // The baseline for the drift check, taken before the 180 steps below.
        var places = props.ToDictionary(p => p, p => p.Transform.Position);
        foreach (var prop in props)
        {
            var bounds = prop.GetComponent<Collider>()!.Bounds;
            // The ray starts 0.05 above the prop's lowest point, so a surface flush with the prop
            // lies in front of the ray and not at its origin. For a bottom at 0.80 it runs from
            // 0.85 down to 0.35.
            var below = new Vector3(bounds.Center.X, bounds.Min.Y + 0.05f, bounds.Center.Z);
            var hits = Physics.RaycastAll(below, Vector3.Down, 0.5f);
            // Colliders that belong to a prop are dropped, the prop's own included, so standing on
            // another prop does not count as support. With nothing left the default hit has a null
            // Collider, which the next check reports.
            var support = hits.Where(h => h.Collider!.GetComponentInParent<Hitable>() is null).OrderBy(h => h.Distance).FirstOrDefault();
            if (support.Collider is null) faults.Add($"{prop.Name} at {prop.Transform.Position} has nothing below it");
            else if (MathF.Abs(support.Point.Y - bounds.Min.Y) > 0.02f && support.Collider is { } under)
                faults.Add($"{prop.Name} at {prop.Transform.Position} floats {bounds.Min.Y - support.Point.Y:0.00} above {under.GameObject.Name}");
        }
        // Until the cat moves nothing should tip, slide or fall.
        host.Step(180);
        foreach (var prop in props)
            if ((prop.Transform.Position - places[prop]).Magnitude > 0.015f)
                faults.Add($"{prop.Name} moved from {places[prop]} to {prop.Transform.Position}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Round_props_have_round_colliders()
    {
        var (host, props) = Start();
        using var _ = host;
        foreach (var prop in props)
        {
            var mesh = prop.GetComponent<MeshFilter>()!.SharedMesh!;
            var collider = prop.GetComponent<Collider>()!;
            // The shape is told from the shared primitive mesh; a prop with another mesh passes
            // unchecked.
            if (mesh == PrimitiveMeshes.Get(PrimitiveType.Cylinder))
                Assert.True(collider is MeshCollider { Convex: true }, $"{prop.Name} is a cylinder with a {collider.GetType().Name}");
            else if (mesh == PrimitiveMeshes.Get(PrimitiveType.Sphere))
                Assert.IsType<SphereCollider>(collider);
        }
    }
}
