/*
 * Checks the pool that makes networked objects from templates registered by name: each request
 * gives a new, inactive object at the asked pose, and an unknown name gives null and an error that
 * quotes it.
 */
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Multiplayer;

public sealed class NetworkPrefabPoolTests
{
    [Fact]
    public void EveryInstanceIsFreshAndInactiveAndDestroyingOneLeavesTheOther()
    {
        using var host = new TestHost();
        host.Content.RegisterTemplate("Pooled", () => new GameObject("Pooled"));
        host.LoadScene(_ => { });
        var pool = NetworkPrefabPoolHolder.Pool;
        var first = (GameObject)pool.Instantiate("Pooled", new System.Numerics.Vector3(1f, 2f, 3f), System.Numerics.Quaternion.Identity)!;
        var second = (GameObject)pool.Instantiate("Pooled", default, System.Numerics.Quaternion.Identity)!;
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        pool.Destroy(first);
        // Destruction takes effect when a frame runs, so the step has to come before the check
        // that the first object is gone and the second is not.
        host.Step();
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void ATemplateThatCannotBeMadeGivesNothingAndNamesTheTemplate()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        Assert.Null(NetworkPrefabPoolHolder.Pool.Instantiate("NoSuchTemplate", default, System.Numerics.Quaternion.Identity));
        Assert.Contains(host.Errors, e => e.Contains("\"NoSuchTemplate\"", StringComparison.Ordinal));
    }
}
