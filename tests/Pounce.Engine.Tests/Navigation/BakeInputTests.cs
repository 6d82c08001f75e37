/*
 * Loads a scene of box colliders with no renderers and samples the baked mesh, to show that static
 * colliders alone shape it and that triggers are left out.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Navigation;

public sealed class BakeInputTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_floor_made_only_of_a_static_collider_is_walkable_and_an_invisible_blocker_is_not()
    {
        // The floor's top is at y = 0. The blocker covers x and z from 1 to 3 and the trigger from
        // -3 to -1, both standing on the floor, so only IsTrigger sets them apart in kind.
        _host.LoadScene(b =>
        {
            b.Create("settings").AddComponent<NavMeshSettings>();
            var floor = b.Create("invisible floor");
            floor.Transform.Position = new Vector3(0, -0.05f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 0.1f, 10);
            floor.IsStatic = true;
            var blocker = b.Create("invisible blocker");
            blocker.Transform.Position = new Vector3(2, 1, 2);
            blocker.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            blocker.IsStatic = true;
            var trigger = b.Create("trigger");
            trigger.Transform.Position = new Vector3(-2, 1, -2);
            var t = trigger.AddComponent<BoxCollider>();
            t.Size = new Vector3(2, 2, 2);
            t.IsTrigger = true;
            trigger.IsStatic = true;
        });

        Assert.True(NavMesh.SamplePosition(new Vector3(-3, 0, 3), out var hit, 0.2f, NavMesh.AllAreas));
        Assert.True(MathF.Abs(hit.Position.Y) < 0.1f, $"floor at {hit.Position}");
        // The middle of the blocker is not on the floor's mesh; the trigger's place is.
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 0, 2), out _, 0.3f, NavMesh.AllAreas));
        // Each probe sits in the middle of its box, one unit from the sides, so these short search
        // distances cannot reach floor outside it.
        Assert.True(NavMesh.SamplePosition(new Vector3(-2, 0, -2), out _, 0.2f, NavMesh.AllAreas));
    }
}
