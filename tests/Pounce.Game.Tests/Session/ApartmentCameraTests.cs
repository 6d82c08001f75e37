/*
 * Steps the game in its rooms and tests after each frame whether the camera's lens overlaps
 * scenery. Start loads a scene and waits for the cat, a test sets up the bot, a fixed place or a
 * turning view, and WatchCamera collects a line of text for frames where Inside finds a collider.
 * An empty fault list is the pass condition, so some tests also check that the bot really moved or
 * that the camera kept its distance. InputQuery.Override is static and has to be cleared after
 * use.
 */
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The game camera in the shipped rooms never ends up inside furniture or walls.</summary>
public sealed class ApartmentCameraTests
{
    /// <summary>
    /// Reused for each query, so only the first n entries of the latest call count; later slots may
    /// hold colliders from earlier frames.
    /// </summary>
    private static readonly Collider[] s_overlaps = new Collider[8];

    private static TestHost Start(string scene)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(scene);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// The scenery collider the lens is inside, if any. The household's bodies are not scenery: a person who
    /// walks right over the cat holds the camera's target itself, and no lens position is outside them then.
    /// </summary>
    private static string? Inside(CameraController camera)
    {
        var lens = camera.Transform.Position;
        // The near clip distance serves as the radius: geometry closer to the lens than this is
        // cut open in the picture, even if the lens point itself is outside it.
        var near = camera.camera!.NearClipPlane;
        var n = Physics.OverlapSphereNonAlloc(lens, near, s_overlaps, camera.collisionMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            // Skips on to the next hit instead of returning, so a wall touched at the same time as
            // a person is still reported.
            if (IsPerson(s_overlaps[i].Transform)) continue;
            return $"{s_overlaps[i].GameObject.Name} at {lens}";
        }
        return null;
    }

    /// <summary>
    /// Climbs from the collider's transform through its parents, since the collider may sit on a
    /// child of the object whose name starts with npc_. Null, or a chain without such a name, gives
    /// false.
    /// </summary>
    private static bool IsPerson(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.Name.StartsWith("npc_", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Runs all the frames even after a fault, but keeps only the first ten descriptions so the
    /// failure message stays readable. The camera is looked up once, so the scene must not change
    /// meanwhile.
    /// </summary>
    private static void WatchCamera(TestHost host, int frames, List<string> faults)
    {
        var camera = EngineObject.FindObjectOfType<CameraController>()!;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            if (Inside(camera) is { } where && faults.Count < 10) faults.Add($"frame {i}: {where} cat {CharacterRootController.Local!.Transform.Position} {CharacterRootController.Local!.MoveState} target {CharacterRootController.Local!.Skin?.CameraTarget?.Position} d {camera.CurrentDistance}");
        }
    }

    [Fact]
    public void The_scene_sets_the_camera_layers_so_scenery_pushes_it_in_and_hides_the_cat()
    {
        using var host = Start(ApartmentLocation.Key);
        var camera = EngineObject.FindObjectOfType<CameraController>()!;
        Assert.Equal(CatLayers.CameraCollisionMask.Value, camera.collisionMask.Value);
        Assert.True(camera.intersectionMask.Contains(CatLayers.Player));
        // The sphere that keeps the camera off scenery must be larger than the near-plane sphere
        // used by Inside, or a camera just clear of a wall could still count as inside it.
        Assert.True(camera.collisionSphereRadius > camera.camera!.NearClipPlane);
    }

    [Fact]
    public void While_the_bot_plays_the_apartment_the_camera_never_ends_inside_scenery()
    {
        using var host = Start(ApartmentLocation.Key);
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        bot.restoreWhenAllHit = true;
        var faults = new List<string>();
        // 60 * 60 = 3,600 frames of play.
        WatchCamera(host, 60 * 60, faults);
        // Guards against an empty pass: a bot that stood still would hardly put the camera to the
        // test.
        Assert.True(bot.WaypointsReached > 3);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Under_the_kitchen_table_the_view_drops_to_level_and_keeps_the_cat_in_sight()
    {
        using var host = Start(ApartmentLocation.Key);
        var cat = CharacterRootController.Local!;
        // Under the table top, facing its long side so the raised view runs into the top.
        cat.rigidBody!.Position = new Vector3(4.0f, 0.05f, 2.5f);
        cat.Transform.Position = cat.rigidBody.Position;
        // The yaw of 90 degrees goes to the body as well as the transform, as the position does,
        // so physics does not turn the cat back.
        cat.Transform.Rotation = cat.rigidBody.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var camera = EngineObject.FindObjectOfType<CameraController>()!;
        // Has to follow the move, so that the camera starts from the cat's new place and heading
        // rather than from the spawn.
        camera.SnapBehind(cat.Transform);
        var faults = new List<string>();
        WatchCamera(host, 120, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Keeps the camera from passing merely by closing in on the cat, where there is no scenery
        // to overlap.
        Assert.True(camera.CurrentDistance > 1f, $"the camera is {camera.CurrentDistance} from the cat");
        var lens = camera.Transform.Position;
        var target = cat.Skin!.CameraTarget.Position;
        var toCat = target - lens;
        // The ray ends at the camera target, so scenery behind the cat does not count as blocking
        // the view.
        Assert.False(Physics.Raycast(lens, toCat.Normalized, toCat.Magnitude, camera.collisionMask, QueryTriggerInteraction.Ignore), "scenery between the lens and the cat");
        Assert.True(cat.Skin.GetComponentsInChildren<Renderer>().All(r => r.Enabled), "the cat is hidden");
    }

    /// <summary>
    /// Input that only turns the view: Move is zero and no button is pressed, so the cat stays
    /// pressed against the furniture while the camera goes round it.
    /// </summary>
    private sealed class Orbit(float speed) : IInputSource
    {
        public Vector2 Move => Vector2.Zero;
        public bool IsAiming => true;
        /// <summary>
        /// The horizontal turn is constant while the vertical one swings through a sine, up to 60%
        /// of the speed each way. At speed 64 that is 64 across and between -38.4 and 38.4 up and
        /// down.
        /// </summary>
        public Vector2 Aim => new(speed, MathF.Sin(Time.TimeSinceStart * 1.3f) * speed * 0.6f);
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    // Spots pressed against furniture and walls: on the TV stand before the TV, under the kitchen
    // table, between the sofa and the side table, in the bookshelf's corner, by the fridge.
    [Theory]
    [InlineData("Apartment", -4.5f, 0.55f, -5.35f)]
    [InlineData("Apartment", 4.3f, 0f, 2.5f)]
    [InlineData("Apartment", -3.1f, 0f, 5.35f)]
    [InlineData("Apartment", -7.2f, 0f, -3.25f)]
    [InlineData("Apartment", 6.85f, 0f, 0.8f)]
    [InlineData("CatTestRoom", 0f, 0f, 0f)]
    public void Turning_the_view_all_round_a_cat_pressed_against_furniture_keeps_the_camera_out_of_it(string scene, float x, float y, float z)
    {
        using var host = Start(scene == "CatTestRoom" ? CatTestRoomScene.Key : ApartmentLocation.Key);
        var cat = CharacterRootController.Local!;
        if (scene == "CatTestRoom")
        {
            // In the test room the place is worked out from the bookcase, or from the spawn point
            // if there is none, and replaces the row's x and z; only y is kept.
            var shelf = GameObject.Find("Bookcase") ?? GameObject.Find("Spawn Point")!;
            var p = shelf.Transform.Position;
            x = p.X; z = p.Z - 0.6f;
        }
        cat.rigidBody!.Position = new Vector3(x, y + 0.05f, z);
        cat.Transform.Position = cat.rigidBody.Position;
        // The cat is placed 0.05 above the given height, and these ten frames let it settle before
        // the view starts turning.
        host.Step(10);
        // A twentieth of the screen's width per frame: 64 on a screen 1,280 wide.
        InputQuery.Override = new Orbit(Screen.Width / 60f * 3f);
        try
        {
            var faults = new List<string>();
            WatchCamera(host, 60 * 6, faults);
            Assert.Empty(faults);
        }
        finally
        {
            // Cleared even when the assertion throws; the override is static and would otherwise
            // go on steering later tests.
            InputQuery.Override = null;
        }
    }
}
