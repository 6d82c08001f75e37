/*
 * Plays one combo in a small session and checks when hits count, when they end it, what it scores
 * and how a restore resets it. Rig builds the session, attaches the combo to its first props and
 * records the Progressed and Ended events, which the tests compare after calling Hit and Wait.
 * Hits act at once, while the interval between them is measured in game time, so a test must let
 * time pass through Wait to make a hit late.
 */
using GameData;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using StatisticsModule;

namespace Pounce.Game.Tests.Economy;

/// <summary>The combo controller in a small scene: counting, failing, scoring for the completing cat and restoring.</summary>
public sealed class ComboTests
{
    private const string ComboId = "shelf";

    /// <summary>
    /// Props 0 to 3 are plates and prop 4 is a cup, standing in a row. By default the combo holds
    /// the four plates and needs three hits at most 4 seconds apart, which leaves one member spare
    /// and the cup outside.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(int itemsRequired = 3, float interval = 4f, int members = 4, string? hat = "hat_combo", int rewardPoints = 200)
        {
            var config = SessionFixture.Config(SessionFixture.Prop("plate", 10), SessionFixture.Prop("cup", 5));
            // The hat adds 10 percent to combo rewards only, and the default loadout below wears
            // it.
            config.Econimics.Equipment = [.. config.Econimics.Equipment,
                new EquipmentConfig { id = "hat_combo", displayName = "Combo Hat", type = EquipmentSlot.Hat, perkId = ComboController.PointsFromCombosPerkId, perkValue = 10 }];
            config.Econimics.Combos = [new ComboConfig { id = ComboId, displayName = "Shelf Sweep", ItemsRequired = itemsRequired, RewardPoints = rewardPoints, HitIntervalSeconds = interval }];
            string[] ids = ["plate", "plate", "plate", "plate", "cup"];
            Vector3[] at = [new(0f, 0.15f, 2f), new(1f, 0.15f, 2f), new(2f, 0.15f, 2f), new(3f, 0.15f, 2f), new(4f, 0.15f, 2f)];
            F = new SessionFixture(config, ids, at, new LoadoutSelections { LocationId = "test", Hat = hat });
            var go = new GameObject("Combo");
            // The object stays inactive until the id, the props and the event handlers are set, so
            // the combo does not start half configured.
            go.SetActive(false);
            Combo = go.AddComponent<ComboController>();
            Combo.id = ComboId;
            Combo.hitables = F.Props.Take(members).ToList();
            Combo.Progressed += (_, p) => Progress.Add(p);
            Combo.Ended += (h, completed) => Ends.Add((h, completed));
            go.AddComponent<GameLogic.Restore.RestoreLevelListener>();
            go.SetActive(true);
            // Gives the combo time to start and register before a test looks at it.
            F.Host.Step(2);
        }

        public SessionFixture F { get; }
        public ComboController Combo { get; }
        public List<float> Progress { get; } = new();
        public List<(Hitable Hitable, bool Completed)> Ends { get; } = new();

        public void Hit(int prop) => F.Props[prop].HitBy(F.Cat);

        /// <summary>
        /// Waits by game time and stops at the first step that reaches the target, so it can run
        /// over by part of a step but never falls short.
        /// </summary>
        public void Wait(float seconds)
        {
            var until = Time.TimeSinceStart + seconds;
            F.Host.StepUntil(() => Time.TimeSinceStart >= until, "time passed", 60 * 20);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Three_hits_in_time_complete_the_combo_with_progress_in_thirds_and_score_its_rounded_reward_for_the_completing_cat()
    {
        using var r = new Rig();
        var recorded = new List<int>();
        PointsRecorder.Recorded += (name, p) =>
        {
            // Prop points are recorded under another name and would otherwise mix with the combo's
            // 220.
            if (name == PointsRecorder.PointsReceivedFromCombos) recorded.Add(p);
        };
        Assert.True(r.Combo.IsRegistered);
        Assert.Contains(r.Combo, r.F.Controller.Combos);

        r.Hit(0);
        r.Wait(1f);
        r.Hit(1);
        // Read after two hits, so the difference below holds only the third prop's points and the
        // combo's reward.
        var before = r.F.Controller.Score;
        r.Hit(2);

        // Progress is hits divided by the three required, not by the four members, so it reaches 1
        // with one plate left.
        Assert.Equal([1f / 3f, 2f / 3f, 1f], r.Progress);
        Assert.Single(r.Ends);
        Assert.True(r.Ends[0].Completed);
        Assert.Same(r.F.Props[2], r.Ends[0].Hitable);
        // 200 points times the hat's 10 % combo perk; the prop itself scores 10 more.
        Assert.Equal(220 + 10, r.F.Controller.Score - before);
        Assert.Equal([220], recorded);

        // The spare plate is a member that was not hit yet, but a finished combo ignores it.
        r.Hit(3);
        Assert.Single(r.Ends);
        Assert.Equal(3, r.Progress.Count);
    }

    [Fact]
    public void A_hit_after_the_interval_fails_the_combo_once_and_logs_it()
    {
        using var r = new Rig(interval: 1f);
        r.Hit(0);
        // 1.2 seconds is past the interval of 1, so the next hit comes too late.
        r.Wait(1.2f);
        r.Hit(1);
        Assert.Equal([(r.F.Props[1], false)], r.Ends);
        Assert.True(r.Combo.IsOver);
        // The late prop is reported as the one that ended the combo but is not counted, so it
        // stays among the remaining ones.
        Assert.Contains(r.F.Props[1], r.Combo.RemainingHitables);
        Assert.Contains(r.F.Host.Messages(), m => m.Contains(ComboController.FailedMessage, StringComparison.Ordinal));

        // A failed combo does not begin anew with the next hit; only a restore opens it again.
        r.Hit(2);
        Assert.Single(r.Ends);
        Assert.Single(r.Progress);
    }

    [Fact]
    public void Hits_of_other_props_and_repeated_hits_neither_count_nor_fail_nor_move_the_clock()
    {
        using var r = new Rig(interval: 1f);
        r.Hit(0);
        // Goes straight to the combo, so the repeat has to be dropped there and not by the prop.
        r.Combo.OnHit("plate name", r.F.Props[0]);
        r.Wait(0.6f);
        r.Hit(4);
        // Had the cup restarted the clock, the next hit would come after only 0.6 seconds and
        // count as progress.
        r.Wait(0.6f);
        // 1.2 s since the only counted hit: the repeat and the cup did not restart the interval.
        r.Hit(1);
        Assert.Single(r.Progress);
        Assert.Equal([(r.F.Props[1], false)], r.Ends);
    }

    [Fact]
    public void An_interval_of_zero_fails_at_the_first_hit()
    {
        using var r = new Rig(interval: 0f);
        // With no time allowed even the opening hit is late: it ends the combo and adds no
        // progress.
        r.Hit(0);
        Assert.Equal([(r.F.Props[0], false)], r.Ends);
        Assert.Empty(r.Progress);
    }

    [Fact]
    public void A_restore_makes_a_finished_combo_playable_again_and_it_ends_again()
    {
        using var r = new Rig();
        r.Hit(0);
        r.Hit(1);
        r.Hit(2);
        Assert.True(r.Combo.IsOver);

        r.F.Controller.RestoreLevel();
        r.F.Host.Step(2);
        Assert.False(r.Combo.IsOver);
        Assert.Equal(0, r.Combo.HitCount);
        Assert.Equal(4, r.Combo.RemainingHitables.Count);

        // The props are hit again after the restore put them back.
        r.Hit(3);
        // The second round uses another order and another set of plates, since any three members
        // will do. Ends keeps the first round's entry, hence two in all.
        r.Hit(1);
        r.Hit(0);
        Assert.Equal(2, r.Ends.Count);
        Assert.True(r.Ends[1].Completed);
    }

    [Fact]
    public void A_combo_with_fewer_props_than_it_needs_is_not_registered_and_names_itself()
    {
        // Five hits can never be reached with four members, so the combo is refused when it starts
        // and later hits do nothing.
        using var r = new Rig(itemsRequired: 5, members: 4);
        Assert.False(r.Combo.IsRegistered);
        Assert.DoesNotContain(r.Combo, r.F.Controller.Combos);
        Assert.Contains(r.F.Host.Errors, e => e.Contains("Shelf Sweep Combo itemsRequired is more than Items exist in scene.", StringComparison.Ordinal) && e.Contains(ComboId, StringComparison.Ordinal));
        r.Hit(0);
        Assert.Empty(r.Progress);
    }

    [Fact]
    public void A_combo_with_an_unknown_id_logs_the_configuration_error_and_stays_out()
    {
        using var r = new Rig();
        var go = new GameObject("Unknown Combo");
        go.SetActive(false);
        var unknown = go.AddComponent<ComboController>();
        unknown.id = "nowhere";
        // A valid prop is given, so only the id can be the reason for the refusal.
        unknown.hitables = [r.F.Props[0]];
        go.SetActive(true);
        r.F.Host.Step(2);
        Assert.False(unknown.IsRegistered);
        Assert.Contains(r.F.Host.Errors, e => e.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void The_obstacle_switches_on_when_its_combo_ends_also_by_failing_and_off_at_a_restore()
    {
        // The zero interval lets a single hit end the combo by failing.
        using var r = new Rig(interval: 0f);
        var go = new GameObject("Chair");
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Enabled = false;
        var enabler = go.AddComponent<ComboNavMeshObstacleEnabler>();
        enabler.combo = r.Combo;
        enabler.obstacle = obstacle;
        go.AddComponent<GameLogic.Restore.RestoreLevelListener>();
        r.F.Host.Step(2);
        Assert.False(obstacle.Enabled);

        r.Hit(0);
        // No step lies between the hit and this check, nor after the restore below, so the enabler
        // has to react within those calls.
        Assert.True(obstacle.Enabled);
        r.F.Controller.RestoreLevel();
        Assert.False(obstacle.Enabled);
    }
}
