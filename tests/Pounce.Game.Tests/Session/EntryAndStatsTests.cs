/*
 * Covers the portal that opens the map and the way a cat's stats are worked out. The portal tests
 * place an EnterLocation relative to the fixture's cat and step the host so that it can start and
 * look for the cat. The stats tests change the configuration or the stored upgrade levels first
 * and then call PlayerFactory.ApplyStats, which writes the results to the cat. The last test
 * checks the points multiplier once the cat is gone.
 */
using DataModule;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;

namespace Pounce.Game.Tests.Session;

public sealed class EntryAndStatsTests
{
    /// <summary>
    /// Only the action button can change; a test flips Pressed between steps to act out pressing
    /// and releasing.
    /// </summary>
    private sealed class Buttons : IInputSource
    {
        public bool Pressed;
        public Vector2 Move => Vector2.Zero;
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => Pressed;
    }

    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.0f, false)]
    public void The_portal_sees_the_cat_strictly_within_its_reach(float distance, bool near)
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new Vector3(9f, 0.15f, 9f)]);
        // The offset is along X alone, so it equals the full distance. Exactly 1 already counts as
        // out of reach.
        var portal = Portal(f, f.Cat.Transform.Position + new Vector3(distance, 0f, 0f));
        f.Host.Step(2);

        Assert.Equal(near, portal.IsPlayerNear);
    }

    [Fact]
    public void Pressing_and_holding_the_action_near_the_portal_opens_the_map_once_at_its_location()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new Vector3(9f, 0.15f, 9f)]);
        var opened = new List<int>();
        // Replaces the opening of the map with a list of the indices asked for. The hook is
        // static, so the finally block clears it.
        EnterLocation.OpenMapAt = opened.Add;
        var buttons = new Buttons();
        InputQuery.Override = buttons;
        try
        {
            Portal(f, f.Cat.Transform.Position + new Vector3(0.5f, 0f, 0f));
            f.Host.Step(2);
            buttons.Pressed = true;
            // Held for ten steps, the button must still count as one press.
            f.Host.Step(10);
            buttons.Pressed = false;
            f.Host.Step(2);
            buttons.Pressed = true;
            f.Host.Step(2);
        }
        finally
        {
            EnterLocation.OpenMapAt = null;
        }

        // Two presses give two entries, one each, however long the first was held. The value 1 is
        // the location index of the portal's scene.
        Assert.Equal([1, 1], opened);
    }

    [Fact]
    public void A_portal_to_a_scene_the_loader_does_not_list_switches_itself_off()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new Vector3(9f, 0.15f, 9f)]);
        var go = new GameObject("Portal");
        var portal = go.AddComponent<EnterLocation>();
        // The key matches no location scene, so the portal can find no index for it when it
        // starts.
        portal.scene = new AssetReferenceScene("Atlantis");
        f.Host.Step(2);

        Assert.False(portal.Enabled);
        Assert.Contains(f.Host.Errors, e => e.Contains("not one of the location scenes", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2f, 8f)] // below the speed range: the least acceleration
    [InlineData(5.5f, 14f)] // half way
    [InlineData(9f, 20f)] // above: the most
    public void Stats_follow_the_configured_cat_and_clamp_the_acceleration(float speed, float acceleration)
    {
        var config = SessionFixture.Config(SessionFixture.Prop("vase", 7));
        var cat = config.Econimics.Characters[0];
        cat.speedBase = speed;
        cat.pointsBonusBase = 20f;
        cat.powerBase = 2f;
        (cat.minAcceleration, cat.maxAcceleration, cat.minPossibleSpeedForAcceleration, cat.maxPossibleSpeedForAcceleration) = (8f, 20f, 3f, 8f);
        (cat.minRotationSpeed, cat.maxRotationSpeed, cat.minPossibleSpeedForRotation, cat.maxPossibleSpeedForRotation) = (360f, 720f, 3f, 8f);
        using var f = new SessionFixture(config, ["vase"], [new Vector3(9f, 0.15f, 9f)],
            new LoadoutSelections { LocationId = "test", Shoes = "shoes_speed" });

        PlayerFactory.ApplyStats(f.Cat);

        // The worn shoes add half to the speed, and the speed itself is not clamped: 9 becomes
        // 13.5.
        Assert.Equal(speed * 1.5f, f.Cat.MoveSpeed, 4);
        // Acceleration follows the base speed's place in the range 3 to 8: for 5.5 it is 8 + (5.5
        // - 3) / (8 - 3) * (20 - 8) = 14. The shoes must stay out of it, since 5.5 * 1.5 = 8.25
        // would already give the maximum of 20.
        Assert.Equal(acceleration, f.Cat.Acceleration, 4);
        Assert.Equal(1.2f, f.Cat.PointsMultiplier, 4);
        Assert.Equal(2f, f.Cat.Power, 4);
    }

    [Fact]
    public void Stats_use_the_upgrade_levels_stored_for_the_cat()
    {
        var config = SessionFixture.Config(SessionFixture.Prop("vase", 7));
        var cat = config.Econimics.Characters[0];
        (cat.speedBase, cat.speedPerLevel) = (4f, 0.5f);
        (cat.jumpBase, cat.jumpPerLevel) = (3f, 0.25f);
        (cat.powerBase, cat.powerPerLevel) = (1f, 0.1f);
        (cat.pointsBonusBase, cat.pointsBonusPerLevel) = (0f, 10f);
        using var f = new SessionFixture(config, ["vase"], [new Vector3(9f, 0.15f, 9f)]);
        var levels = UserDataService.CharacterDataOf(cat.id).Stats;
        // The levels are stored after the session was built, so the cat shows them only once
        // ApplyStats runs below.
        levels.Speed.Level = 3;
        levels.Jump.Level = 4;
        levels.Power.Level = 5;
        levels.PointsBonus.Level = 2;

        PlayerFactory.ApplyStats(f.Cat);

        // Each stat is its base plus level times step: 4 + 3 * 0.5 = 5.5 for speed, 3 + 4 * 0.25 =
        // 4 for the jump and 1 + 5 * 0.1 = 1.5 for power. The points bonus of 2 * 10 percent
        // becomes the factor 1.2.
        Assert.Equal(5.5f, f.Cat.MoveSpeed, 4);
        Assert.Equal(4f, f.Cat.JumpSpeed, 4);
        Assert.Equal(1.5f, f.Cat.Power, 4);
        Assert.Equal(1.2f, f.Cat.PointsMultiplier, 4);
    }

    [Fact]
    public void Points_without_a_local_cat_count_at_factor_one_with_a_warning()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new Vector3(9f, 0.15f, 9f)]);
        // A multiplier still taken from the destroyed cat would show as 21 instead of 7.
        f.Cat.PointsMultiplier = 3f;
        EngineObject.DestroyImmediate(f.Cat.GameObject);

        Assert.Equal(7f, f.Controller.ApplyPointsMultiplier(7f));
        Assert.Contains(f.Host.Warnings(), w => w.Contains("without a local character", StringComparison.Ordinal));
    }

    /// <summary>
    /// The portal leads to the apartment and has not started when it is returned; the caller steps
    /// the host before relying on it.
    /// </summary>
    private static EnterLocation Portal(SessionFixture f, Vector3 position)
    {
        var go = new GameObject("Portal");
        go.Transform.Position = position;
        var portal = go.AddComponent<EnterLocation>();
        portal.scene = new AssetReferenceScene(Pounce.Game.Locations.ApartmentLocation.Key);
        return portal;
    }
}
