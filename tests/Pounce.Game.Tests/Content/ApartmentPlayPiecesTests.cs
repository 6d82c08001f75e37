/*
 * Plays the apartment's collectibles and toys through the real game content. StartApartment builds
 * a host, loads the scene and steps it until the cat can be moved; after that a test looks up
 * controllers and scene objects, since they exist only once the scene is running. The tests act by
 * writing the cat's or a prop's rigid body position, or by beginning an interactable, and then
 * step the host so that physics and game logic can respond. Each test holds its host in a using
 * declaration, so the scene ends with the test.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>The apartment's collectibles and play pieces as they ship.</summary>
public sealed class ApartmentPlayPiecesTests
{
    private static TestHost StartApartment()
    {
        // The cat counts as spawned only when it has a skin and its body is no longer kinematic.
        // The tests push it around through that body, so returning earlier would let them move a
        // cat that isn't yet simulated.
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// Takes a fresh snapshot on each call, limited to views whose parent's name ends in
    /// "Collectibles". A view without a parent gives null, which is not equal to true, and is left
    /// out.
    /// </summary>
    private static List<CollectibleView> Placed() => [.. EngineObject.FindObjectsOfType<CollectibleView>().Where(v => v.Transform.Parent?.Name.EndsWith("Collectibles", StringComparison.Ordinal) == true)];

    [Fact]
    public void The_first_two_challenge_preparations_keep_the_collectibles_and_the_third_clears_and_places_them_afresh()
    {
        using var host = StartApartment();
        var game = Dependencies.Load<GameController>()!;
        var collectibles = Dependencies.Load<CollectiblesController>()!;
        host.StepUntil(() => Placed().Count >= 3, "the base one-offs are placed at once");
        // This list keeps its references after the objects are destroyed, which lets the later
        // checks ask whether these very objects survived rather than whether something with the
        // same id exists.
        var first = Placed();
        Assert.Contains(first, v => v.CollectibleId == CollectiblesContent.ApartmentHiddenGemId && v.IsGems);
        Assert.Contains(first, v => v.CollectibleId == CollectiblesContent.ApartmentLostCoinId && !v.IsGems);

        // The cat crawls under the bed for the lost coin: the wallet and its counter go up by its gold.
        var wallet = CurrencyView.Find()!;
        var gold = wallet.Gold;
        var coin = first.First(v => v.CollectibleId == CollectiblesContent.ApartmentLostCoinId);
        var cat = CharacterRootController.Local!;
        // The cat first stands 0.6 to the side for three steps and only then moves onto the coin,
        // so it arrives at the pickup from outside.
        cat.rigidBody!.Position = coin.Transform.Position + new Vector3(0.6f, 0.05f, 0f);
        host.Step(3);
        cat.rigidBody.Position = coin.Transform.Position + new Vector3(0f, 0.05f, 0f);
        host.Step(3);
        Assert.False(coin.IsAlive());
        Assert.Equal(gold + 50, wallet.Gold);
        Assert.Equal(gold + 50, wallet.ShownGold);
        // The coin is gone by now, so it has to leave the list, or the survival checks in the loop
        // below would fail on it.
        first.Remove(coin);

        // Each round prepares a challenge, checks the survivors and finishes it. Finishing matters
        // because the count of finished challenges must stand at 2 before the third preparation.
        for (var challenge = 1; challenge <= 2; challenge++)
        {
            game.PrepareTimeChallenge(30f);
            host.Step(5);
            Assert.All(first, v => Assert.True(v.IsAlive(), $"preparation {challenge} keeps '{v.Name}'"));
            game.TimeChallenge!.Finish();
            host.Step(5);
        }
        Assert.Equal(2, collectibles.ChallengesFinished);

        game.PrepareTimeChallenge(30f);
        host.Step(10);
        // Checks the old objects, not their ids: replacements with the same ids may already stand
        // in the room, yet each of the first ones must be dead.
        Assert.All(first, v => Assert.False(v.IsAlive()));
        // The lost coin under the bed was picked up: its spot stays empty, the other base one-offs come back.
        Assert.Equal(2, Placed().Count(v => v.CollectibleId != CollectiblesContent.ApartmentLostCoinId));
        Assert.DoesNotContain(Placed(), v => v.CollectibleId == CollectiblesContent.ApartmentLostCoinId);
        // The first letter is left out so that the ordinal, case-sensitive search finds both
        // "Collectible" and "collectible".
        Assert.DoesNotContain(host.Errors, e => e.Contains("ollectible", StringComparison.Ordinal));
    }

    [Fact]
    public void The_robot_vacuum_tours_from_its_dock_carrying_the_toy_mouse_and_the_train_runs_its_loop()
    {
        using var host = StartApartment();
        var vacuum = EngineObject.FindObjectsOfType<MoveByPointsActable>().Single(a => a.id == ApartmentPlay.RobotVacuumId);
        var mouse = EngineObject.FindObjectsOfType<Transform>().First(t => t.Name == "Toy Mouse");
        var train = EngineObject.FindObjectsOfType<MoveByCurveActable>().Single(a => a.id == ApartmentPlay.ToyTrainId);
        var catcher = vacuum.GetComponentInChildren<TransformCatcher>()!;
        // The mouse has to be caught before the vacuum leaves, otherwise the later check that it
        // rides along would have nothing to carry.
        host.StepUntil(() => catcher.Caught is not null, "the toy mouse settles on the vacuum");
        // Both starting positions are read before anything is set in motion, as the distances
        // below are measured from them.
        var dock = vacuum.Transform.Position;
        var trainStart = train.Transform.Position;

        // The dock's button sends the vacuum out; the train is acted by id.
        var dockButton = EngineObject.FindObjectsOfType<Interactable>().Single(i => i.id == ApartmentLocation.VacuumDockId);
        dockButton.Begin(skipBringing: true);
        // Pressing the button doesn't have to move the vacuum in the same frame, so the test waits
        // for the movement itself before counting its 240 steps.
        host.StepUntil(() => vacuum.IsMoving, "the dock button starts the vacuum", 300);
        Assert.True(ActableBase.ActById(ApartmentPlay.ToyTrainId));
        host.Step(240);

        Assert.True(Vector3.Distance(vacuum.Transform.Position, dock) > 1f, $"the vacuum left its dock: {vacuum.Transform.Position}");
        var onTop = mouse.Position - vacuum.Transform.Position;
        // Splits the offset into a sideways part and a height. An offset of (0.03, 0.2, 0.02) has
        // a sideways length of about 0.036 and passes; a mouse lying beside the vacuum fails on
        // either part.
        Assert.True(new Vector2(onTop.X, onTop.Z).Magnitude < 0.05f && onTop.Y > 0.05f, $"the mouse rides on top: {onTop}");
        Assert.True(Vector3.Distance(train.Transform.Position, trainStart) > 0.5f, "the train moved along its track");

        // Restoring the level must both stop the vacuum and bring it back to within 0.05 of its
        // dock, while for the train only the stop is checked. Two steps are allowed for this.
        Game().RestoreLevel();
        host.Step(2);
        Assert.False(vacuum.IsMoving);
        Assert.True(Vector3.Distance(vacuum.Transform.Position, dock) < 0.05f);
        Assert.False(train.IsMoving);

        // Walking up to the kitchen table sets the train off again.
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = new Vector3(3.4f, 0.05f, 1.4f);
        host.Step(5);
        Assert.True(train.IsMoving);
    }

    [Fact]
    public void The_party_popper_blows_three_balloons_that_float_and_pop_for_points_when_the_cat_touches_one()
    {
        using var host = StartApartment();
        var popper = EngineObject.FindObjectsOfType<Interactable>().Single(i => i.id == ApartmentLocation.PartyPopperId);
        popper.Begin(skipBringing: true);
        // Waiting for the count comes first because All is true for an empty list: without it the
        // next wait would pass before any balloon existed.
        host.StepUntil(() => Balloons().Count == 3, "three balloons are blown", 900);
        host.StepUntil(() => Balloons().All(b => b.rigidbody is { IsKinematic: false }), "every balloon is blown up and launched", 600);
        host.Step(60);
        Assert.All(Balloons(), b => Assert.True(b.Transform.Position.Y >= 0.44f));

        var balloon = Balloons()[0];
        // Read before the cat touches the balloon, so the comparison at the end sees only points
        // gained from here on.
        var score = Game().Score;
        var cat = CharacterRootController.Local!;
        // The balloon moves, so the cat is put 0.2 below its current position before every step.
        // The loop gives up after 120 steps, and the assertion after it tells a pop from a
        // timeout.
        for (var i = 0; i < 120 && !balloon.IsPopped; i++)
        {
            cat.rigidBody!.Position = balloon.rigidbody!.Position + new Vector3(0f, -0.2f, 0f);
            host.Step();
        }
        Assert.True(balloon.IsPopped);
        host.Step(2);
        Assert.True(Game().Score > score, "popping the balloon scored");
        Assert.DoesNotContain(host.Errors, e => e.Contains("alloon", StringComparison.Ordinal));
    }

    [Fact]
    public void Regular_coins_and_gems_turn_up_over_time_after_the_shortest_span()
    {
        using var host = StartApartment();
        var controller = Dependencies.Load<CollectiblesController>()!;
        var regular = controller.collectiblesSpawners[0]!.collectiblesContainer!;
        var start = Time.TimeSinceStart;
        // More than 2.5 seconds of game time must pass with the container still empty, which shows
        // that regular collectibles don't appear at the start.
        host.RunUntil(() => Time.TimeSinceStart - start > 2.5f, 400);
        Assert.Equal(0, regular.ChildCount);
        // The limit comes to 2400 frames. The assertion below repeats the condition so that a
        // failure reports the count and the time passed.
        host.RunUntil(() => regular.ChildCount >= 3, 60 * 40);
        Assert.True(regular.ChildCount >= 3, $"{regular.ChildCount} regular collectibles after {Time.TimeSinceStart - start} s");
    }

    [Fact]
    public void A_sock_knocked_off_the_bed_into_the_laundry_basket_stays_in_it_and_the_ball_rolls_away_when_the_cat_bumps_it()
    {
        using var host = StartApartment();
        var sock = EngineObject.FindObjectsOfType<Rigidbody>().First(b => b.GameObject.CompareTag(ApartmentPlay.SockTag));
        var basket = EngineObject.FindObjectsOfType<ObjectsPointAttractor>().Single(a => a.Name == "Basket Zone");
        // The sock is let go 0.6 above the basket and slightly off its centre, so it can only end
        // within 0.01 of the attract point if the basket pulls it there.
        sock.Position = ApartmentPlay.BasketCenter + new Vector3(0.05f, 0.6f, 0.02f);
        host.StepUntil(() => basket.AttractedObject == sock.GameObject, "the sock drops into the basket", 300);
        host.Step(30);
        Assert.True(sock.IsKinematic);
        Assert.True(Vector3.Distance(sock.Transform.Position, basket.attractPoint!.Position) < 0.01f);

        var ball = EngineObject.FindObjectsOfType<CollisionPushable>().Single().GetComponent<Rigidbody>()!;
        var cat = CharacterRootController.Local!;
        // Keeps the peak speed, because the ball may already have slowed down by the last frame.
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            // Sweeps the cat along x through the ball's starting place, 0.03 a step: from -0.9 at
            // the first step, level with it at i = 30, to 0.87 at the last.
            cat.rigidBody!.Position = ApartmentPlay.BallStart + new Vector3(-0.9f + i * 0.03f, -0.1f, 0f);
            host.Step();
            fastest = MathF.Max(fastest, ball.Velocity.Magnitude);
        }
        Assert.True(fastest > 2f, $"the ball shot off at {fastest} m/s");
    }

    /// <summary>
    /// Counts only balloons held directly by the temporary object container; one with another
    /// parent, or none, is ignored.
    /// </summary>
    private static List<BlowingBalloon> Balloons() => [.. EngineObject.FindObjectsOfType<BlowingBalloon>().Where(b => b.Transform.Parent?.Name == GameController.TemporaryObjectContainerName)];

    private static GameController Game() => Dependencies.Load<GameController>()!;
}
