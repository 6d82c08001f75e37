/*
 * Assembles a closet from simple shapes, animates its door and hides a key inside.
 * BuildStorageCloset places the carcass, hangs the door from a hinge object, then records a clip
 * that turns the hinge while timed events start the cat's animations, the sound, the points and
 * the reward. Animated makes an interactable from the clip, whose activation point, cat anchor and
 * camera are filled in before Receivers is called. The key comes last and is returned switched
 * off, so the caller decides when it appears. Positions are local to the closet, so changing
 * StorageCloset moves everything together.
 */
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>The storage closet in the bathroom: the cat paws its door open and finds the balcony key on its lower shelf.</summary>
public sealed partial class ApartmentLocation
{
    public const string StorageClosetId = "apartment_storage_closet";
    /// <summary>
    /// Travels as the argument of the clip's OnGivePoints event, naming the part the points are
    /// for.
    /// </summary>
    public const string ClosetPart = "Storage Closet";

    /// <summary>
    /// Walls, door and collider are worked out from this outer size, but shelf heights, towels,
    /// knob height and key are fixed numbers, so a lower or narrower closet needs those checked by
    /// hand.
    /// </summary>
    private const float ClosetWidth = 0.9f, ClosetDepth = 0.55f, ClosetHeight = 1.9f;

    /// <summary>Where the closet stands, against the bathroom's south wall, its door facing the room (+z).</summary>
    public static readonly Vector3 StorageCloset = new(3.0f, 0f, -5.62f);

    /// <summary>Builds the closet and its interaction; returns the key inside it (hidden until the story shows it).</summary>
    internal static TriggerPickupable BuildStorageCloset(SceneBuilder builder, Transform parent, ContentCatalog? catalog)
    {
        var paint = new Material("Closet Paint", new Color(0.93f, 0.9f, 0.82f));
        var inside = new Material("Closet Inside", new Color(0.62f, 0.52f, 0.4f));
        var knob = new Material("Closet Knob", new Color(0.8f, 0.68f, 0.35f));
        var brass = new Material("Balcony Key Brass", new Color(0.92f, 0.76f, 0.3f));
        var tag = new Material("Balcony Key Tag", new Color(0.2f, 0.55f, 0.9f));
        var towels = new Material("Closet Towels", new Color(0.95f, 0.6f, 0.65f));

        var go = Object(builder, "Storage Closet", parent, StorageCloset, 0f);
        var t = go.Transform;
        const float w = ClosetWidth, d = ClosetDepth, h = ClosetHeight;
        Piece(builder, "Back", t, PrimitiveType.Cube, new Vector3(0f, h / 2f, -d / 2f + 0.02f), new Vector3(w, h, 0.04f), inside);
        Piece(builder, "Left Side", t, PrimitiveType.Cube, new Vector3(-w / 2f + 0.02f, h / 2f, 0f), new Vector3(0.04f, h, d), paint);
        Piece(builder, "Right Side", t, PrimitiveType.Cube, new Vector3(w / 2f - 0.02f, h / 2f, 0f), new Vector3(0.04f, h, d), paint);
        Piece(builder, "Top", t, PrimitiveType.Cube, new Vector3(0f, h - 0.02f, 0f), new Vector3(w, 0.04f, d), paint);
        Piece(builder, "Bottom", t, PrimitiveType.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(w, 0.06f, d), paint);
        // Narrower than the closet by 0.08, the thickness of the two sides, so it fits exactly
        // between them. Its top lies at 0.4 + 0.015 = 0.415, just under the key at 0.45.
        Piece(builder, "Low Shelf", t, PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(w - 0.08f, 0.03f, d - 0.06f), inside);
        Piece(builder, "High Shelf", t, PrimitiveType.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(w - 0.08f, 0.03f, d - 0.06f), inside);
        for (var i = 0; i < 3; i++)
            Piece(builder, "Towel " + i, t, PrimitiveType.Cube, new Vector3(-0.2f + 0.2f * i, 1.27f + 0.02f * (i % 2), -0.02f), new Vector3(0.18f, 0.1f, 0.34f), towels);
        // One solid block stands for the carcass, shelves included. It runs from z = -0.275 to
        // 0.175, stopping 0.1 short of the front edge.
        Collision(builder, t, new Vector3(0f, h / 2f, -0.05f), new Vector3(w, h, d - 0.1f));

        // The door swings out to the left on its hinge.
        var hinge = builder.Create("Door Hinge", t);
        // The hinge sits on the door's left edge and the door is offset from it by half a width,
        // so turning this one object swings door, panels and knob round that edge instead of round
        // the middle.
        hinge.Transform.LocalPosition = new Vector3(-w / 2f, 0f, d / 2f + 0.015f);
        var door = Piece(builder, "Door", hinge.Transform, PrimitiveType.Cube, new Vector3(w / 2f, h / 2f + 0.02f, 0f), new Vector3(w, h - 0.04f, 0.03f), paint);
        // Placed on the door itself, so the collider swings with it.
        door.AddComponent<BoxCollider>();
        Piece(builder, "Panel Top", hinge.Transform, PrimitiveType.Cube, new Vector3(w / 2f, 1.35f, 0.018f), new Vector3(w - 0.2f, 0.7f, 0.008f), new Material("Closet Panel", new Color(0.88f, 0.84f, 0.75f)));
        Piece(builder, "Panel Bottom", hinge.Transform, PrimitiveType.Cube, new Vector3(w / 2f, 0.5f, 0.018f), new Vector3(w - 0.2f, 0.7f, 0.008f), new Material("Closet Panel Low", new Color(0.88f, 0.84f, 0.75f)));
        Piece(builder, "Knob", hinge.Transform, PrimitiveType.Sphere, new Vector3(w - 0.1f, 0.95f, 0.04f), new Vector3(0.05f, 0.05f, 0.05f), knob);

        var anchor = builder.Create("Cat Anchor", t);
        anchor.Transform.LocalPosition = new Vector3(0.1f, 0f, d / 2f + 0.45f);
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        // ClampForever holds the last pose, so the door stays open at -105 degrees and the key can
        // still be reached after the clip ends.
        var clip = new AnimationClip("Storage Closet Main") { WrapMode = WrapMode.ClampForever };
        // A paw on the knob, a tug, and the door swings wide.
        clip.SetTransformCurve("Door Hinge", "localEulerAngles.y", Keys((0f, 0f), (0.5f, 0f), (0.7f, -12f), (0.9f, -8f), (1.5f, -105f)));
        clip.SetLength(2.0f);
        // The events keep step with the hinge curve: the sound at 0.6 falls inside the tug, and
        // the reward at 1.6 waits until the door has stopped at 1.5. Input returns together with
        // FinishEvent at 1.9, within the clip's length of 2.0.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "scratch_start"),
            (0.6f, "OnPlaySound", "closet_door"), (0.8f, "OnPlayerCharacterAnimation", "scratch_end"), (1.2f, "OnGivePoints", ClosetPart),
            (1.6f, "OnGiveReward", null), (1.9f, "Dispatch", ShowInputEvent), (1.9f, "Dispatch", FinishEvent));

        // The sound name must match the OnPlaySound event, and the 1 equals the number of
        // OnGivePoints events in the clip.
        var interactable = Animated(go, StorageClosetId, clip, InteractionIcons.Closet(), 1, [InteractionSounds.Door("closet_door", 1.3f)]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0.1f, 0f, d / 2f + 0.3f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(1.4f, 1.3f, 1.9f), new Vector3(0f, 0.6f, 0.2f));
        Receivers(go, interactable);

        // The key on the low shelf, reachable once the door is open.
        var key = builder.Create("Balcony Key", t);
        key.Transform.LocalPosition = new Vector3(0.05f, 0.45f, 0.05f);
        key.Transform.LocalRotation = Quaternion.Euler(0f, 30f, 0f);
        Piece(builder, "Bow", key.Transform, PrimitiveType.Cylinder, new Vector3(-0.07f, 0.01f, 0f), new Vector3(0.07f, 0.01f, 0.07f), brass);
        Piece(builder, "Blade", key.Transform, PrimitiveType.Cube, new Vector3(0.03f, 0.01f, 0f), new Vector3(0.14f, 0.015f, 0.025f), brass);
        Piece(builder, "Bit", key.Transform, PrimitiveType.Cube, new Vector3(0.085f, 0.01f, 0.025f), new Vector3(0.03f, 0.015f, 0.03f), brass);
        Piece(builder, "Tag", key.Transform, PrimitiveType.Cube, new Vector3(-0.15f, 0.01f, 0.03f), new Vector3(0.07f, 0.008f, 0.045f), tag);
        var pickup = Pickup(key, new Vector3(0f, -0.2f, 0.08f), new Vector3(0.6f, 0.6f, 0.45f), catalog);
        // Switching off the parent hides all its shapes and the pickup at once, so it is this
        // object that has to be activated to show the key.
        key.SetActive(false);
        return pickup;
    }
}
