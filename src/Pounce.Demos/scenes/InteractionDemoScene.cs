using System.Collections;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Sandbox;

/// <summary>
/// The apartment with the cat set down a step in front of its washing machine, facing it; N sets the
/// cat in front of the next usable object (the vacuum, the post, the bowl, the record player, the
/// wind-up mouse, the bath mat). Walk up with W and press E, or step on the mouse.
/// </summary>
public sealed class InteractionDemoScene : ISceneDefinition
{
    public const string Key = "ApartmentInteractionDemo";

    public void Build(SceneBuilder builder)
    {
        new ApartmentLocation().Build(builder);
        builder.Create("Interaction Demo").AddComponent<InteractionDemoDriver>();
    }
}

/// <summary>Puts the local cat in front of one interactable after another.</summary>
public sealed class InteractionDemoDriver : Behaviour
{
    public KeyCode nextKey = KeyCode.I;

    private static readonly string[] s_order =
    [
        ApartmentLocation.WashingMachineId, ApartmentLocation.VacuumCleanerId, ApartmentLocation.ScratchingPostId, ApartmentLocation.FoodBowlId,
        ApartmentLocation.RecordPlayerId, ApartmentLocation.ToyMouseId, ApartmentLocation.BathMatId,
    ];

    private int _index;

    protected override void Start() => StartCoroutine(PlaceFirst());

    private IEnumerator PlaceFirst()
    {
        while (CharacterRootController.Local is not { Skin: not null, rigidBody.IsKinematic: false }) yield return null;
        yield return null;
        Place(s_order[_index]);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(nextKey) || CharacterRootController.Local is null) return;
        _index = (_index + 1) % s_order.Length;
        Place(s_order[_index]);
    }

    /// <summary>A step (1.4 units) out from the activation point on the side of its anchor, facing the point.</summary>
    public static void Place(string id)
    {
        var cat = CharacterRootController.Local;
        var interactable = FindObjectsOfType<Interactable>().FirstOrDefault(i => i.id == id);
        if (cat is null || interactable?.activationPoint is not { } point) return;
        // Out on the side the object faces (its anchor's side when the anchor stands off the point).
        var away = interactable.animatedPositionAnchor is { } anchor ? anchor.Position - point.Position : interactable.Transform.Forward;
        away.Y = 0f;
        if (away.SqrMagnitude < 1e-2f) away = interactable.Transform.Forward;
        var place = point.Position + Vector3.Normalize(away) * 1.4f;
        place.Y = 0.05f;
        var facing = Quaternion.LookRotation(new Vector3(point.Position.X - place.X, 0f, point.Position.Z - place.Z), Vector3.Up);
        cat.Transform.SetPositionAndRotation(place, facing);
        if (cat.rigidBody is { } body && !body.IsKinematic)
        {
            body.Position = place;
            body.Rotation = facing;
            body.Velocity = Vector3.Zero;
        }
        if (Dependencies.Load<CameraController>() is { } camera) camera.SnapBehind(cat.Transform);
    }
}
