/*
 * Checks the conditions that watch combos and scoring, using a real ComboController in a session.
 * Rig lays out as many plates as the combo requires and joins config, controller and props through
 * one combo id. The tests enable a combo condition first, then strike plates by index with Hit and
 * read IsMet. The pause condition is asked directly, without being enabled.
 */
using GameData;
using GameLogic;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.StateMachine.Conditions;

/// <summary>The combo conditions against a real combo of plates, and the pause-in-scoring condition.</summary>
public sealed class ComboConditionTests
{
    private const string ComboId = "plates";

    private sealed class Rig : IDisposable
    {
        public Rig(int hits, float interval = 10f)
        {
            var config = SessionFixture.Config(SessionFixture.Prop("plate", 10));
            // The required count equals the number of plates laid out below, so hitting each plate
            // once completes the combo.
            config.Econimics.Combos = [new ComboConfig { id = ComboId, displayName = "Plates", ItemsRequired = hits, RewardPoints = 100, HitIntervalSeconds = interval }];
            var ids = Enumerable.Repeat("plate", hits).ToArray();
            var at = Enumerable.Range(0, hits).Select(i => new Vector3(i, 0.15f, 2f)).ToArray();
            F = new SessionFixture(config, ids, at);
            var go = new GameObject("Combo");
            // The object stays inactive while id and hitables are filled in, so the controller
            // does not come to life half configured.
            go.SetActive(false);
            Combo = go.AddComponent<ComboController>();
            Combo.id = ComboId;
            Combo.hitables = F.Props.ToList();
            go.SetActive(true);
            F.Host.Step(2);
        }

        public SessionFixture F { get; }
        public ComboController Combo { get; }

        public void Hit(int prop) => F.Props[prop].HitBy(F.Cat);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Progress is hits divided by the required count. With 4 plates and a target of 0.5 only hit 2
    /// (0.5) fits, as hits 1 and 3 are 0.25 off. With 12 plates and a target of 1.0, hit 11 (0.917)
    /// is near enough and hit 10 (0.833) is not. With 10 plates and a target of 0.9, hits 8 and 10
    /// lie a full tenth away and do not count.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f, new[] { 2 })]
    [InlineData(6, 0.5f, new[] { 3 })]
    [InlineData(10, 0.9f, new[] { 9 })]
    [InlineData(12, 1.0f, new[] { 11, 12 })]
    public void A_hit_condition_is_met_only_by_the_hits_within_a_tenth_of_its_target(int hits, float target, int[] meetingHits)
    {
        using var r = new Rig(hits);
        var condition = new GameObject("Halfway").AddComponent<CombosHitCondition>();
        condition.comboId = ComboId;
        condition.targetProgress = target;
        var met = new List<int>();
        for (var i = 0; i < hits; i++)
        {
            // Enabling and disabling around each hit makes every answer belong to that one hit.
            condition.Enable();
            r.Hit(i);
            if (condition.IsMet()) met.Add(i + 1);
            condition.Disable();
        }
        Assert.Equal(meetingHits, met);
    }

    [Fact]
    public void A_hit_condition_naming_no_combo_is_never_met()
    {
        using var r = new Rig(2);
        var condition = new GameObject("Nothing").AddComponent<CombosHitCondition>();
        condition.comboId = "no_such_combo";
        condition.targetProgress = 0.5f;
        condition.Enable();
        // The first of two hits is progress 0.5, exactly the target, so only the unknown id keeps
        // the condition unmet.
        r.Hit(0);
        r.Hit(1);
        Assert.False(condition.IsMet());
        condition.Disable();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_combo_meets_both_completed_conditions_and_writes_the_late_hitable(bool withParameter)
    {
        using var r = new Rig(3, interval: 0.5f);
        var any = new GameObject("Any").AddComponent<AnyCombosCompletedCondition>();
        var concrete = new GameObject("Plates Done").AddComponent<ConcreteCombosCompletedCondition>();
        concrete.comboIds = ["other", ComboId];
        // This one lists just a foreign id and shows that the list filters, while the condition
        // above is met with one matching id out of two.
        var other = new GameObject("Other Done").AddComponent<ConcreteCombosCompletedCondition>();
        other.comboIds = ["other"];
        // The parameter is optional: without it the condition must still be met, only nothing is
        // stored.
        var parameter = withParameter ? new GameObject("Combo Spot").AddComponent<TransformDynamicParameterMono>() : null;
        concrete.comboTransformParameter = parameter;
        any.Enable();
        concrete.Enable();
        other.Enable();

        r.Hit(0);
        // Waiting 0.7 s exceeds the combo's interval of 0.5 s, so the next hit comes too late and
        // the combo ends as failed.
        var until = Time.TimeSinceStart + 0.7f;
        r.F.Host.StepUntil(() => Time.TimeSinceStart >= until, "the combo's interval passed", 120);
        r.Hit(1);

        Assert.True(r.Combo.IsOver);
        Assert.True(any.IsMet());
        Assert.True(concrete.IsMet());
        // IsMet says that the combo ended and IsCompleted whether it succeeded; a failure is where
        // the two differ.
        Assert.False(concrete.IsCompleted);
        Assert.False(other.IsMet());
        // The stored transform is that of plate 1, the late hit, and not of plate 0, which began
        // the combo.
        if (parameter is not null) Assert.Same(r.F.Props[1].Transform, parameter.Value);
    }

    [Fact]
    public void The_pause_condition_is_met_before_any_points_and_again_five_seconds_after_the_last()
    {
        using var r = new Rig(2);
        var pause = new GameObject("Quiet").AddComponent<PointsAddedPassedTimeCondition>();
        pause.timeInterval = 5f;
        Assert.True(pause.IsMet());

        r.Hit(0);
        Assert.False(pause.IsMet());
        // The rule is tested with plain times instead of five seconds of frames: 24.9 - 20 = 4.9
        // is too short, and 25 - 20 = 5 is just enough, so the limit is inclusive.
        Assert.False(PointsAddedPassedTimeCondition.HasPassed(5f, 24.9f, 20f));
        Assert.True(PointsAddedPassedTimeCondition.HasPassed(5f, 25f, 20f));
        // With float.MinValue as the last time the elapsed time is huge, so the pause holds even
        // at time 0.
        Assert.True(PointsAddedPassedTimeCondition.HasPassed(5f, 0f, float.MinValue));
    }
}
