/*
 * Builds the playable scene that the interactable tests run in and replaces an interaction's
 * animation with counters a test can read. The constructor switches the input and location, adds
 * two interactions to the configuration, loads the scene, and only then creates the cat and its
 * skin, so an extra scene callback sees the spawn point and controller but no cat. Tests place
 * interactables through Add inside that callback, drive frames through the host, and end a play
 * themselves by calling the handlers. Dispose releases the host.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Tests.Character;
using Pounce.Testing;

namespace Pounce.Game.Tests.World.Interactables;

/// <summary>An interactable whose play and stop the test sees; its "animation" is the test calling the handlers.</summary>
public sealed class ScriptedInteractable : Interactable
{
    public int Plays { get; private set; }
    public int Stops { get; private set; }
    public Vector3 CatPositionAtPlay { get; private set; }
    public int FrameOfPlay { get; private set; } = -1;

    protected override void PlayInteraction()
    {
        Plays++;
        FrameOfPlay = Time.FrameCount;
        // The position is taken inside the play call, so a test can check where the cat stood at
        // that very moment and not a frame later. Without a local cat it keeps its default.
        if (CharacterRootController.Local is { } cat) CatPositionAtPlay = cat.Transform.Position;
    }

    protected override void StopInteraction() => Stops++;
}

/// <summary>
/// A headless run with the game's content: a floor with a wall across the middle (so a walk to the far
/// side has corners), its navigation mesh, the game controller, the real cat and scripted interactables.
/// </summary>
internal sealed class InteractableFixture : IDisposable
{
    public const string TestId = "test_machine";
    public const string OtherId = "test_bowl";

    public TestHost Host { get; }
    public FakeInput Input { get; } = new();
    public CharacterRootController Cat { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public Transform Spawn { get; private set; } = null!;

    public InteractableFixture(Action<SceneBuilder, InteractableFixture>? extra = null, Vector3? spawn = null, float spawnYaw = 0f, int points = 100, int gold = 40, int gems = 0)
    {
        Host = GameTestHost.CreateWithGameContent();
        InputQuery.Override = Input;
        GameConfigService.Selections = new LoadoutSelections { LocationId = "apartment" };
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        // The test interactions are appended, which leaves the game's own entries in the list.
        // Points and rewards are looked up by id, so an interactable whose id is not listed raises
        // an error when it gives points.
        economics.Interactions =
        [
            .. economics.Interactions,
            new InteractionConfig { id = TestId, displayName = "Test Machine", PointsForCompletion = points, RewardGold = gold, RewardGems = gems },
            new InteractionConfig { id = OtherId, displayName = "Test Bowl", PointsForCompletion = 50, RewardGold = 10 },
        ];
        Host.LoadScene(b =>
        {
            // Centre y -0.5 with height 1 puts the top of the floor at y = 0, the height the cat
            // spawns at by default.
            CatFixture.Box(b, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
            // A wall from z = -4 to z = 3 at x = 0: the way from one side to the other goes round its end.
            CatFixture.Box(b, "Wall", new Vector3(0f, 1f, -0.5f), new Vector3(0.4f, 2f, 7f));
            var nav = b.Create("Navigation").AddComponent<NavMeshSettings>();
            nav.AgentRadius = 0.2f;
            nav.AgentHeight = 0.5f;
            var point = b.Create("SpawnPoint");
            point.Transform.Position = spawn ?? Vector3.Zero;
            point.Transform.Rotation = Quaternion.Euler(0f, spawnYaw, 0f);
            Spawn = point.Transform;
            Controller = b.Create("GameController").AddComponent<GameController>();
            extra?.Invoke(b, this);
        }, "Interactable Test");
        var root = EngineObject.Instantiate(Host.Content.Load<GameObject>(CatCharacter.Key), Spawn.Position, Spawn.Rotation);
        Cat = root.GetComponent<CharacterRootController>()!;
        var skin = EngineObject.Instantiate(Host.Content.Load<GameObject>("skin_tabby_ginger"), root.Transform, false).GetComponent<SkinController>()!;
        Cat.SetSkin(skin);
        Cat.SpawnPoint = Spawn;
        // Three frames let the scene and the cat run their first updates before a test looks. A
        // test that subscribes to events afterwards misses what was raised here.
        Host.Step(3);
    }

    /// <summary>A scripted interactable at <paramref name="position"/> facing -z; its anchor and camera pose are children.</summary>
    public static ScriptedInteractable Add(SceneBuilder b, string id, Vector3 position, Vector3? anchorOffset = null, Vector3? cameraOffset = null, string name = "Machine")
    {
        var go = b.Create(name);
        go.Transform.Position = position;
        var interactable = go.AddComponent<ScriptedInteractable>();
        interactable.id = id;
        interactable.activationPoint = go.Transform;
        // An interactable without an icon is not offered, so a small one is made here; a test that
        // wants no button clears it.
        interactable.interactionButtonSprite = Sprite.Create(new Texture2D(4, 4, name + " Icon"), default, name + " Icon");
        if (anchorOffset is { } a)
        {
            var anchor = b.Create(name + " Anchor", go.Transform);
            // Set in world terms: with the parent at z = 2 and an offset of 0.5, the anchor stands
            // at z = 2.5.
            anchor.Transform.Position = position + a;
            anchor.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
            interactable.animatedPositionAnchor = anchor.Transform;
        }
        if (cameraOffset is { } c)
        {
            var pose = b.Create(name + " Camera", go.Transform);
            pose.Transform.Position = position + c;
            pose.Transform.Rotation = Quaternion.Euler(20f, 180f, 0f);
            interactable.cameraTransform = pose.Transform;
        }
        go.AddComponent<RestoreLevelListener>();
        return interactable;
    }

    public CameraController Camera => Dependencies.Load<CameraController>()!;

    /// <summary>Holds the action button for one frame.</summary>
    public void Press()
    {
        // Released after one step, so the press does not carry on into later steps of the test.
        Input.Action = true;
        Host.Step();
        Input.Action = false;
    }

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 900) => Host.StepUntil(condition, what, maxFrames);

    public void Dispose() => Host.Dispose();
}
