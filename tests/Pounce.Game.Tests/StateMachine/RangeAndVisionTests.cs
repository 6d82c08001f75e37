/*
 * Checks three distance and sight conditions between an NPC and a cat, which Build sets up anew
 * inside a test host. The conditions get their transforms through two shared parameters, a static
 * one for the NPC and a dynamic one for the cat. Each test moves or turns the transforms, changes
 * limits or clears the dynamic parameter, then calls IsMet directly without stepping the host.
 * Limits that a test does not set keep their defaults.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class RangeAndVisionTests
{
    private sealed class Scene
    {
        public required Transform Root;
        public required Transform Target;
        public required TargetInRangeCondition Range;
        public required TargetInVisionCondition Sees;
        public required InTargetVisionCondition Seen;
        public required TransformDynamicParameterMono TargetParameter;
    }

    private static Scene Build(TestHost host) => host.Build(() =>
    {
        var npc = new GameObject("Npc");
        var cat = new GameObject("Cat");
        var root = new GameObject("Self").AddComponent<TransformStaticParameterMono>();
        root.value = npc.Transform;
        var target = new GameObject("CatTarget").AddComponent<TransformDynamicParameterMono>();
        target.Set(cat.Transform);
        var conditions = new GameObject("Conditions");
        var range = conditions.AddComponent<TargetInRangeCondition>();
        range.rootTransformParameter = root;
        range.targetTransformParameter = target;
        var sees = conditions.AddComponent<TargetInVisionCondition>();
        sees.rootTransformParameter = root;
        sees.targetTransformParameter = target;
        var seen = conditions.AddComponent<InTargetVisionCondition>();
        seen.rootTransformParameter = root;
        seen.targetTransformParameter = target;
        return new Scene { Root = npc.Transform, Target = cat.Transform, Range = range, Sees = sees, Seen = seen, TargetParameter = target };
    });

    /// <summary>
    /// The bound is on the squared distance: 2 units give 4 and pass a limit of 4, while 2.001
    /// gives about 4.004 and fails. Height counts, so (1, 1, 1) gives 3 and fails 2.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 4f, true)]
    [InlineData(0f, 0f, 2.001f, 4f, false)]
    [InlineData(0f, 2f, 0f, 4f, true)]
    [InlineData(1f, 1f, 1f, 2.9f, false)]
    [InlineData(0f, 0f, 0f, 0f, true)]
    public void Range_includes_its_bound_and_counts_height(float x, float y, float z, float sqrRange, bool met)
    {
        using var host = new TestHost();
        var s = Build(host);
        s.Target.Position = new Vector3(x, y, z);
        s.Range.sqrRange = sqrRange;
        Assert.Equal(met, s.Range.IsMet());
    }

    /// <summary>
    /// The rows fit 1 minus the cosine of the angle off the facing direction, compared strictly
    /// with visionRange: 0 ahead, 1 beside, 2 behind. So 0.2928932 is 1 - cos 45; 30 degrees gives
    /// 0.134 and passes, 60 gives 0.5 and fails.
    /// </summary>
    [Theory]
    // In front, beside (exactly 90 degrees), behind, straight above.
    [InlineData(0f, 0f, 3f, 1f, true)]
    [InlineData(3f, 0f, 0f, 1f, false)]
    [InlineData(3f, 0f, 0f, 1.01f, true)]
    [InlineData(0f, 0f, -3f, 1.99f, false)]
    [InlineData(0f, 0f, -3f, 2.01f, true)]
    [InlineData(0f, 3f, 0f, 1f, false)]
    [InlineData(1f, 0f, 1f, 0f, false)]
    // A 45 degree cone: a target 30 degrees off is seen, one 60 degrees off is not.
    [InlineData(1f, 0f, 1.7320508f, 0.2928932f, true)]
    [InlineData(1.7320508f, 0f, 1f, 0.2928932f, false)]
    public void The_npc_sees_a_target_strictly_inside_its_cone(float x, float y, float z, float visionRange, bool met)
    {
        using var host = new TestHost();
        var s = Build(host);
        s.Target.Position = new Vector3(x, y, z);
        s.Sees.visionRange = visionRange;
        Assert.Equal(met, s.Sees.IsMet());
    }

    [Fact]
    public void The_target_sees_the_npc_with_the_roles_swapped()
    {
        using var host = new TestHost();
        var s = Build(host);
        s.Root.Position = new Vector3(10, 0, 0);
        s.Root.Rotation = Quaternion.LookRotation(new Vector3(1, 0, 0));
        s.Target.Position = new Vector3(0, 0, 5);
        // From the cat the NPC lies at offset (10, 0, -5), the same direction as (1, 0, -0.5), so
        // the cat looks straight at it while the NPC faces away.
        s.Target.Rotation = Quaternion.LookRotation(new Vector3(1, 0, -0.5f));
        Assert.True(s.Seen.IsMet());
        Assert.False(s.Sees.IsMet());
        s.Target.Rotation = Quaternion.LookRotation(new Vector3(-1, 0, 0));
        Assert.False(s.Seen.IsMet());
    }

    /// <summary>
    /// A zero direction has a dot product of 0, so the compared value is 1, as for a target exactly
    /// beside.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.001f, true)]
    public void At_the_same_position_the_direction_is_zero_and_vision_needs_a_range_above_one(float visionRange, bool met)
    {
        using var host = new TestHost();
        var s = Build(host);
        s.Sees.visionRange = visionRange;
        s.Seen.visionRange = visionRange;
        Assert.Equal(met, s.Sees.IsMet());
        Assert.Equal(met, s.Seen.IsMet());
        Assert.True(s.Range.IsMet());
    }

    [Fact]
    public void A_target_not_chosen_yet_is_neither_in_range_nor_in_sight()
    {
        using var host = new TestHost();
        var s = Build(host);
        s.TargetParameter.Set(null);
        // With these wide limits all three conditions would be met if the cat were still set,
        // since both objects share a position; the false answers come from the missing target
        // alone.
        s.Range.sqrRange = 1000f;
        s.Sees.visionRange = 2f;
        s.Seen.visionRange = 2f;
        Assert.False(s.Range.IsMet());
        Assert.False(s.Sees.IsMet());
        Assert.False(s.Seen.IsMet());
    }
}
