using System.Collections;
using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Sandbox;

/// <summary>
/// The apartment with a helper for its household stories: I sets the cat at the next spot of "The hungry
/// dog" and "The balcony key" (by the sleeping dog, behind the kibble box facing the bowl, at the open
/// fridge, in the hallway, by the laundry basket, at the bookshelf facing the key case, before the
/// storage closet, at the balcony door), facing the way to go; W walks on from there.
/// </summary>
public sealed class StoriesDemoScene : ISceneDefinition
{
    public const string Key = "ApartmentStoriesDemo";

    public void Build(SceneBuilder builder)
    {
        new ApartmentLocation().Build(builder);
        builder.Create("Stories Demo").AddComponent<StoriesDemoDriver>();
    }
}

/// <summary>Puts the local cat at one story spot after another.</summary>
public sealed class StoriesDemoDriver : Behaviour
{
    public KeyCode nextKey = KeyCode.I;

    private static readonly (Vector3 At, float Yaw)[] s_spots =
    [
        (ApartmentStories.DogBed + new Vector3(-1.6f, 0.05f, -1.2f), 50f),
        (ApartmentStories.KibbleStart + new Vector3(0.62f, 0.05f, -0.19f), -73f),
        (ApartmentStories.SteakSpot + new Vector3(-1.2f, -0.25f, 0f), 90f),
        (ApartmentStories.Hallway + new Vector3(0.3f, 0.05f, 1.4f), 180f),
        (ApartmentPlay.BasketCenter + new Vector3(1.4f, 0.05f, 0.3f), -100f),
        (new Vector3(-5.3f, 0.05f, -1.9f), -90f),
        (ApartmentLocation.StorageCloset + new Vector3(0.1f, 0.05f, 1.6f), 180f),
        (ApartmentStories.BalconyDoor + new Vector3(-2.2f, 0.05f, 0f), 90f),
    ];

    private int _index = -1;

    protected override void Start() => StartCoroutine(PlaceFirst());

    private IEnumerator PlaceFirst()
    {
        while (CharacterRootController.Local is not { Skin: not null, rigidBody.IsKinematic: false }) yield return null;
        yield return null;
        Next();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(nextKey) && CharacterRootController.Local is not null) Next();
    }

    private void Next()
    {
        _index = (_index + 1) % s_spots.Length;
        var (place, yaw) = s_spots[_index];
        var cat = CharacterRootController.Local;
        if (cat is null) return;
        var facing = Quaternion.Euler(0f, yaw, 0f);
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
