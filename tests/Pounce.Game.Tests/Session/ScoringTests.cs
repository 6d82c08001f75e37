/*
 * Checks the scoring rules of GameController on the small location built by SessionFixture: what a
 * prop or a player hit is worth, whose hits count, and what a level restore or leaving the
 * location does. A hit comes about through physics, with the cat walked into a prop, or by a
 * direct call to HitBy or OnPlayerHit. The controller changes the score at once and tells the
 * registered combos, while the HUD label climbs over later frames, so a check of a raised label
 * waits for IsCounting to end.
 */
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Tests.Session;

public sealed class ScoringTests
{
    /// <summary>
    /// Keeps the hits in order of arrival, so a test can compare the exact list and notices a
    /// missing or repeated call.
    /// </summary>
    private sealed class ComboSpy : IComboHitReceiver
    {
        public List<(string Name, Hitable Hitable)> Hits { get; } = new();

        public void OnHit(string propDisplayName, Hitable hitable) => Hits.Add((propDisplayName, hitable));
    }

    /// <summary>
    /// The height is half the prop's edge of 0.3, so the prop rests on the floor at height 0 and
    /// neither drops nor overlaps it.
    /// </summary>
    private static readonly Vector3 PropPosition = new(0f, 0.15f, 0f);

    [Theory]
    [InlineData(7, 20f, null, 8)] // 8.4 rounds to 8
    [InlineData(7, 0f, null, 7)]
    [InlineData(5, 50f, null, 8)] // 7.5: halves go to the even neighbour
    [InlineData(3, 50f, null, 4)] // 4.5 the same way
    [InlineData(10, 20f, "hat_points", 18)] // a "points" perk of 50 multiplies on top
    public void A_prop_knocked_by_the_cat_scores_once_with_the_multiplier(int points, float pointsBonus, string? hat, int expected)
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", points)), ["vase"], [PropPosition],
            new LoadoutSelections { LocationId = "test", Hat = hat }, SessionFixture.Hud);
        var label = f.ScoreLabel();
        // A bonus of 20 percent becomes 1.2. The hat's perk is not part of this value and
        // multiplies separately: 10 × 1.2 × 1.5 = 18.
        f.Cat.PointsMultiplier = 1f + pointsBonus / 100f;

        // The cat crosses the prop's place, goes on, comes back and crosses again, so it may touch
        // the prop more than once. Score and hit count must still show a single hit.
        f.WalkCatTo(new Vector3(0.5f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(1.5f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(-3f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(2.5f, 0.3f, 0f));

        Assert.True(f.Props[0].IsHit);
        Assert.Same(f.Cat, f.Props[0].Hitter);
        Assert.Equal(expected, f.Controller.Score);
        Assert.Equal(1, f.Controller.HitObjectsCount);
        f.Host.StepUntil(() => !label.IsCounting, "the score label's count-up", 600);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void A_prop_hit_by_an_object_that_no_cat_knocked_scores_nothing()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);
        var ball = new GameObject("Ball");
        // The ball starts above the prop and falls on it without a cat having touched either. The
        // 90 steps below are 1.5 seconds, enough for the fall and the impact.
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>().Mass = 2f;

        f.Host.Step(90);

        Assert.False(f.Props[0].IsHit);
        Assert.Null(f.Props[0].Hitter);
        Assert.Equal(0, f.Controller.Score);
        Assert.DoesNotContain(f.Host.Errors, e => e.Contains("before Player hit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_remote_cats_hit_scores_nothing_here_but_reaches_every_combo()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);
        var first = new ComboSpy();
        var second = new ComboSpy();
        f.Controller.RegisterCombo(first);
        f.Controller.RegisterCombo(second);
        // Together with the connected session set next, this makes the cat another player's.
        f.Cat.IsMine = false;
        NetworkSession.IsConnectedAndReady = true;
        // The flag is static, so it is reset even if the hit throws; otherwise later tests would
        // run as if connected.
        try
        {
            f.Props[0].HitBy(f.Cat);
        }
        finally
        {
            NetworkSession.IsConnectedAndReady = false;
        }

        Assert.True(f.Props[0].IsHit);
        Assert.Equal(0, f.Controller.Score);
        // Combos receive the configured display name, "vase name", and not the id.
        Assert.Equal([("vase name", f.Props[0])], first.Hits);
        Assert.Equal([("vase name", f.Props[0])], second.Hits);
    }

    [Fact]
    public void A_prop_missing_from_the_configuration_is_hit_but_not_scored_and_the_error_names_its_id()
    {
        // The prop carries an id that has no entry in the configuration, so there are no points to
        // look up, yet it must still be marked as hit.
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["nowhere"], [PropPosition]);

        f.Props[0].HitBy(f.Cat);

        Assert.True(f.Props[0].IsHit);
        Assert.Equal(0, f.Controller.Score);
        Assert.Contains(f.Host.Errors, e => e.Contains("Props with id \"nowhere\" is NOT FOUND in GlobalConfig.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_restore_puts_every_prop_back_and_lets_it_score_again()
    {
        // The props stand one metre apart along z, so they do not touch before they are pushed.
        Vector3[] places = [new(0f, 0.15f, 0f), new(0f, 0.15f, 1f), new(0f, 0.15f, -1f)];
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7), SessionFixture.Prop("cup", 3)),
            ["vase", "cup", "cup"], places, moreDependencies: SessionFixture.Hud);
        var label = f.ScoreLabel();
        foreach (var prop in f.Props)
        {
            // The hits give 7 + 3 + 3 = 13. The impulse then throws each prop off its place, so
            // that the restore has something to undo.
            prop.HitBy(f.Cat);
            prop.GetComponent<Rigidbody>()!.AddForce(new Vector3(3f, 2f, 1f), ForceMode.Impulse);
        }
        f.Host.Step(30);
        Assert.Equal(13, f.Controller.Score);
        // Each prop must have really moved, or the later check for being within 0.05 of its place
        // would pass without any restore.
        Assert.All(f.Props, p => Assert.True((p.Transform.Position - places[f.Props.IndexOf(p)]).Magnitude > 0.3f));

        f.Controller.RestoreLevel();
        f.Host.Step();

        for (var i = 0; i < places.Length; i++)
        {
            Assert.False(f.Props[i].IsHit);
            Assert.Null(f.Props[i].Hitter);
            Assert.True((f.Props[i].Transform.Position - places[i]).Magnitude < 0.05f, $"prop {i} is at {f.Props[i].Transform.Position}");
        }
        Assert.Equal(0, f.Controller.Score);
        Assert.Equal("0", label.Text);
        // float.MinValue stands for no points scored yet, and the restore must return to it.
        Assert.Equal(float.MinValue, f.Controller.LastPointsTime);

        // The walk crosses the vase's place, turns to z = 1 and comes back past a cup. The vase
        // gives 7 and a cup struck on the way may add 3, so the score has a lower bound and no
        // exact value.
        f.WalkCatTo(new Vector3(0.6f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(0.6f, 0.3f, 1f));
        f.WalkCatTo(new Vector3(-3f, 0.3f, 1f));
        Assert.True(f.Props[0].IsHit);
        Assert.True(f.Controller.Score >= 7);
    }

    [Fact]
    public void A_player_hit_scores_the_locations_points_times_strength_rounded_down()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);

        // The "test" location pays 5 points per player hit: 5 × 0.5 = 2.5, which scores 2.
        f.Controller.OnPlayerHit(0.5f);

        Assert.Equal(2, f.Controller.Score);
        Assert.NotEqual(float.MinValue, f.Controller.LastPointsTime);
    }

    [Fact]
    public void The_score_label_counts_up_to_a_rise_and_drops_at_once()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition], moreDependencies: SessionFixture.Hud);
        var label = f.ScoreLabel();
        int Shown() => int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);

        f.Controller.AddScore(100);
        // Three frames in, the label must lie between the two values: no longer 0 and not yet 100.
        f.Host.Step(3);
        Assert.True(label.IsCounting);
        Assert.InRange(Shown(), 1, 99);
        f.Host.StepUntil(() => !label.IsCounting, "the count-up", 600);
        Assert.Equal(100, Shown());

        // A fall is not counted down: 100 − 40 reads 60 without a step in between.
        f.Controller.AddScore(-40);
        Assert.Equal(60, Shown());
    }

    [Fact]
    public void The_restore_clears_temporary_objects_at_once_and_never_makes_the_container_itself()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);
        // A restore with nothing to clear must not leave an empty container in the scene. The
        // search comes before TemporaryObjectContainer is first read, since that read supplies the
        // container.
        f.Controller.RestoreLevel();
        Assert.Null(EngineObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.Name == GameController.TemporaryObjectContainerName));

        var debris = new GameObject("Debris");
        debris.Transform.SetParent(f.Controller.TemporaryObjectContainer, false);
        f.Controller.RestoreLevel();

        // No step comes first: the debris must be gone when RestoreLevel returns, not at the end
        // of the frame.
        Assert.False(debris.IsAlive());
        Assert.Equal(0, f.Controller.TemporaryObjectContainer.ChildCount);
    }

    [Theory]
    [InlineData("test", false)]
    [InlineData("home", true)]
    public void A_scene_that_is_not_the_configured_locations_logs_the_mismatch_and_plays_on(string locationId, bool mismatch)
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition],
            new LoadoutSelections { LocationId = locationId });

        // The fixture's scene is named "Scoring Test". The "test" location is configured with that
        // name, while "home" expects "Home" and so logs one error; the hit below scores in both
        // cases.
        Assert.Equal(mismatch ? 1 : 0, f.Host.Errors.Count(e => e.Contains("Location Config and loaded Scene mismatch.", StringComparison.Ordinal)));
        f.Props[0].HitBy(f.Cat);
        Assert.Equal(7, f.Controller.Score);
    }

    [Fact]
    public void Leaving_the_location_reports_the_play_time_the_progress_and_the_locations_best_score()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);
        // Index 1 is the "test" location, second in the fixture's configuration, and it appears
        // again in the "Location1" property below.
        DataModule.UserDataService.LocationDataAt(1).HighScore = 250;
        Analytics.PlayTimeUserProperties.AddSingleplayerTicks(TimeSpan.FromSeconds(75).Ticks);

        EngineObject.Destroy(f.Controller.GameObject);
        // The step lets the destruction complete, and with it the reporting that the checks below
        // read.
        f.Host.Step();

        Assert.Equal(250, (int?)Analytics.AnalyticsUserProperties.Get("Location1:topscore"));
        Assert.Equal(75, (int?)Analytics.AnalyticsUserProperties.Get("Statistic:singleplayerGameplayTime"));
        // 75 seconds do not make a full hour.
        Assert.Equal(0, (int?)Analytics.AnalyticsUserProperties.Get("StatisticExtra:GameplayHours"));
        Assert.NotNull(Analytics.AnalyticsUserProperties.Get("Progress:TotalStars"));
        Assert.DoesNotContain(f.Host.LogLines.Lines, l => l.Type == LogType.Exception);
    }
}
