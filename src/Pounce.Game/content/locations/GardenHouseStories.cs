using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's two stories with the dog in the yard. "Dinner in the yard": the dog wakes up hungry by its
/// kennel, the cat pushes the bag of kibble to its bowl and it eats; then the cat takes the steak off the
/// barbecue and leads the dog across the lawn, where it gets the steak, and the dog goes back to its bed.
/// "The shed key": the key hook by the back door is empty, the key turns up dug out of the flower bed, and
/// the cat carries it to the garden shed, whose door opens.
/// </summary>
public static class GardenHouseStories
{
    public const string DogId = "npc_garden_dog";
    public const string DogViewId = "npc_garden_dog_view";
    public const string DinnerId = "garden_house_yard_dinner";
    public const string ShedKeyId = "garden_house_shed_key";
    public const string DogFedRewardId = "garden_house_dog_fed";
    public const string ShedOpenedRewardId = "garden_house_shed_opened";
    public const string SteakEatenActableId = "garden_house_steak_eaten";
    public const string SteakServedActableId = "garden_house_steak_served";
    public const string ShedDoorActableId = "garden_house_shed_door_open";

    // Step names; the dog's machine waits on the ones it reacts to.
    public const string WakeStep = "The Dog Is Up";
    public const string BringFoodStep = "Kibble to the Bowl";
    public const string DogEatsStep = "The Dog Has Dinner";
    public const string FetchSteakStep = "Take the Steak";
    public const string LureStep = "Lead the Dog";
    public const string SteakStep = "The Dog Gets the Steak";
    public const string BedStep = "Back to the Kennel";
    public const string BackDoorStep = "By the Back Door";
    public const string LookHookStep = "Look at the Key Hook";
    public const string KeyShowsStep = "The Key Turns Up";
    public const string GrabKeyStep = "Grab the Shed Key";
    public const string ReachShedStep = "Reach the Shed";
    public const string ShedOpensStep = "The Shed Opens";

    // Dialogs and messages.
    public const string AwakeMessage = "The dog is up and its bowl is empty!";
    public const string HungryDialog = "Woof! Dinner time in the yard!";
    public const string BringDialog = "Push the bag of kibble to the dog's bowl by the kennel!";
    public const string YummyDialog = "Munch, munch! Good dog!";
    public const string SteakMessage = "Something sizzles on the barbecue... grab the steak!";
    public const string LureDialog = "The dog smells the steak! Lead it across the lawn.";
    public const string SteakDialog = "Chomp! A barbecue feast!";
    public const string BedMessage = "The dog is back by its kennel. Good dog!";
    public const string HookMessage = "The shed key's hook is empty!";
    public const string DigMessage = "Somebody dug in the flower bed...";
    public const string KeyDialog = "The shed key! Grab it.";
    public const string ShedMessage = "Take the key to the garden shed!";
    public const string OpenMessage = "The shed is open!";

    /// <summary>Every text of the garden's stories; each has a row in the translation table.</summary>
    public static readonly string[] Texts =
    [
        "Dinner in the Yard", "The Shed Key", WakeStep, BringFoodStep, DogEatsStep, FetchSteakStep, LureStep, SteakStep, BedStep, BackDoorStep, LookHookStep,
        KeyShowsStep, GrabKeyStep, ReachShedStep, ShedOpensStep, AwakeMessage, HungryDialog, BringDialog, YummyDialog, SteakMessage, LureDialog,
        SteakDialog, BedMessage, HookMessage, DigMessage, KeyDialog, ShedMessage, OpenMessage, "Dog Fed", "Shed Opened",
    ];

    /// <summary>The dog's bed beside the kennel, its bowl by the kennel's door and where it waits to be fed.</summary>
    public static readonly Vector3 DogBed = new(-4.8f, 0f, -10.7f);
    public static readonly Vector3 DogBowl = new(-5.25f, 0f, -9.3f);
    public static readonly Vector3 DogBowlSpot = new(-5.25f, 0f, -8.7f);

    /// <summary>Where the steak leads the dog: the middle of the lawn, by the garden party.</summary>
    public static readonly Vector3 LureSpot = new(-4.6f, 0f, -4.2f);

    public static readonly Vector3 KibbleStart = new(-7.6f, 0f, -7.9f);
    public static readonly Vector3 SteakSpot = GardenHouseLocation.Barbecue + new Vector3(0f, 0.87f, 0f);
    public static readonly Vector3 KeyHook = new(5.95f, GardenHouseLocation.Deck + 1.1f, 3.87f);
    public static readonly (Vector3 Min, Vector3 Max) HookSpot = (new(4.6f, GardenHouseLocation.Deck, 2.6f), new(6.6f, GardenHouseLocation.Deck + 1.2f, 3.85f));
    public static readonly (Vector3 Min, Vector3 Max) BackDoorArea = (new(3.6f, GardenHouseLocation.Deck, 1.2f), new(7.8f, GardenHouseLocation.Deck + 1.2f, 3.85f));
    public static readonly Vector3 KeySpot = new(-9.1f, 0.18f, -6.6f);
    public static readonly Vector3 ShedDoor = new(6.47f, 0f, -10.45f);

    /// <summary>The dog's setup: its story and the names of the steps it reacts to; its places are points groups 4 to 6.</summary>
    public static HouseholdDog.DogSetup DogSetup { get; } = new(DogId, DogViewId, DinnerId, BedGroup: 4, BowlGroup: 5, LureGroup: 6)
    {
        LureStep = LureStep,
        SteakStep = SteakStep,
        SteakEatenActableId = SteakEatenActableId,
        BedStep = BedStep,
    };

    public static void Register(ContentCatalog catalog)
    {
        if (!catalog.Contains(DogId)) HouseholdDog.Register(catalog, DogSetup);
    }

    /// <summary>The dog's three places, for the garden's points groups (after the gardener's).</summary>
    public static PointsGroupConfig[] DogPlaces(SceneBuilder builder, Transform parent)
        => HouseholdDog.BuildPlaces(builder, parent, DogBed, 0f, DogBowlSpot, 180f, LureSpot);

    private sealed class Materials
    {
        public readonly Material Bag = new("Kibble Bag", new Color(0.2f, 0.5f, 0.85f));
        public readonly Material Label = new("Kibble Bag Label", new Color(0.98f, 0.95f, 0.85f));
        public readonly Material Bone = new("Kibble Bag Bone", new Color(0.95f, 0.75f, 0.3f));
        public readonly Material Steak = new("Steak", new Color(0.62f, 0.24f, 0.18f));
        public readonly Material Grill = new("Grill Marks", new Color(0.2f, 0.1f, 0.08f));
        public readonly Material Fat = new("Steak Fat", new Color(0.98f, 0.9f, 0.85f));
        public readonly Material Plate = new("Dog Plate", new Color(0.96f, 0.96f, 0.98f));
        public readonly Material Board = new("Key Board", new Color(0.55f, 0.36f, 0.22f));
        public readonly Material Hook = new("Key Hook", new Color(0.3f, 0.3f, 0.32f));
        public readonly Material Key = new("Shed Key", new Color(0.92f, 0.76f, 0.3f));
        public readonly Material Mound = new("Dug Soil", new Color(0.34f, 0.22f, 0.13f));
        public readonly Material Door = new("Shed Door", new Color(0.36f, 0.48f, 0.42f));
        public readonly Material Handle = new("Shed Handle", new Color(0.2f, 0.2f, 0.22f));
        public readonly Material Dark = new(Shader.Unlit) { Name = "Shed Inside", Color = new Color(0.12f, 0.1f, 0.08f) };
    }

    /// <summary>Builds both stories and what they use; returns them for the start-up step.</summary>
    public static SequentialInteraction[] Build(SceneBuilder builder, ContentCatalog? catalog)
    {
        var m = new Materials();
        var root = builder.Create("Garden Stories");
        return [BuildDinner(builder, root.Transform, m, catalog), BuildShedKey(builder, root.Transform, m, catalog)];
    }

    // --- dinner in the yard ---------------------------------------------------------------------------

    /// <summary>The meal of "Dinner in the yard": its steps and what is said on the way.</summary>
    private static readonly DogMeal Meal = new(DogId, WakeStep, AwakeMessage, BringFoodStep, HungryDialog, BringDialog, DogEatsStep, YummyDialog,
        FetchSteakStep, LureStep, LureDialog, SteakStep, SteakDialog, BedStep, BedMessage);

    private static SequentialInteraction BuildDinner(SceneBuilder builder, Transform parent, Materials m, ContentCatalog? catalog)
    {
        var story = NewStory(builder, parent, "Dinner in the Yard", DinnerId, out var items);
        var s = story.Transform;
        var home = HouseholdDog.BuildHome(builder, parent, DogBed, 0f, DogBowl);
        items.items = [home.Bowl, home.Bed];
        BuildKibbleBag(builder, parent, m);
        var steak = BuildSteak(builder, parent, m, catalog);
        var (plate, served) = BuildLawnPlate(builder, parent, m);

        // The story starts with the steak on the grill and no plate on the lawn, also after a restore.
        var putSteak = ShowStep(builder, s, "Steak on the Grill", steak.GameObject, active: true);
        var hidePlate = ShowStep(builder, s, "Put the Plate Away", plate, active: false);
        var (wake, bring, eats) = DogEats(builder, s, Meal, home.BowlAttractor);
        var (fetch, lure, eatSteak) = DogFollowsTheSteak(builder, s, Meal, steak, plate, served);
        var bed = DogGoesToBed(builder, s, Meal);

        story.stepSequence = [putSteak, hidePlate, wake, bring, eats, fetch, lure, eatSteak, bed];
        Inform(builder, s, eats, SteakMessage);
        Reward(builder, s, eatSteak, DogFedRewardId);
        return story;
    }

    /// <summary>A bag of dog kibble leaning by the compost bin; it is food, so the dog's bowl catches it.</summary>
    private static void BuildKibbleBag(SceneBuilder builder, Transform parent, Materials m)
    {
        var bag = DogFood(builder, parent, "Kibble Bag", KibbleStart + new Vector3(0f, 0.18f, 0f), -30f);
        Piece(builder, "Sack", bag.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.28f, 0.36f, 0.14f), m.Bag);
        Piece(builder, "Folded Top", bag.Transform, PrimitiveType.Cube, new Vector3(0f, 0.19f, 0f), new Vector3(0.26f, 0.04f, 0.1f), m.Bag);
        Piece(builder, "Label", bag.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.071f), new Vector3(0.2f, 0.16f, 0.004f), m.Label);
        Piece(builder, "Bone", bag.Transform, PrimitiveType.Capsule, new Vector3(0f, 0f, 0.075f), new Vector3(0.04f, 0.06f, 0.004f), m.Bone).Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        DogFoodBody(bag, new Vector3(0.28f, 0.36f, 0.14f), 0.35f);
    }

    /// <summary>A steak with grill marks on the barbecue's grate, to be picked up.</summary>
    private static TriggerPickupable BuildSteak(SceneBuilder builder, Transform parent, Materials m, ContentCatalog? catalog)
    {
        var meat = builder.Create("Steak", parent);
        meat.Transform.Position = SteakSpot;
        meat.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        Piece(builder, "Meat", meat.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.03f, 0f), new Vector3(0.26f, 0.06f, 0.18f), m.Steak);
        Piece(builder, "Fat Rim", meat.Transform, PrimitiveType.Sphere, new Vector3(0.05f, 0.028f, 0.06f), new Vector3(0.18f, 0.05f, 0.05f), m.Fat);
        for (var i = 0; i < 3; i++)
            Piece(builder, "Grill Mark " + i, meat.Transform, PrimitiveType.Cube, new Vector3(-0.06f + i * 0.06f, 0.058f, 0f), new Vector3(0.015f, 0.004f, 0.14f), m.Grill);
        return Pickup(meat, new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.5f, 0.6f), catalog);
    }

    /// <summary>A plate on the lawn (set out when the dog is lured) and the actables that serve the steak on it and take it away.</summary>
    private static (GameObject Plate, ActableBase Served) BuildLawnPlate(SceneBuilder builder, Transform parent, Materials m)
        => SteakPlate(builder, parent, "Lawn Plate", LureSpot + new Vector3(0.45f, 0f, 0.35f), m.Plate, m.Steak, null, SteakServedActableId, SteakEatenActableId);

    // --- the shed key ---------------------------------------------------------------------------------

    private static SequentialInteraction BuildShedKey(SceneBuilder builder, Transform parent, Materials m, ContentCatalog? catalog)
    {
        var story = NewStory(builder, parent, "The Shed Key", ShedKeyId, out var items);
        var s = story.Transform;
        var (observer, hookZone) = BuildKeyHook(builder, parent, m);
        var key = BuildKey(builder, parent, m, catalog);
        var doorZone = BuildShedDoor(builder, parent, m);
        items.items = [observer.GameObject, key.GameObject, doorZone.GameObject];

        var hideKey = ShowStep(builder, s, "Hide the Key", key.GameObject, active: false);
        // Nothing happens until the cat comes up on the deck by the back door; then the key board is worth a look.
        var arrive = Arrive(builder, s, BackDoorStep, "Back Door Area", BackDoorArea);
        var look = LookAtIt(builder, s, LookHookStep, observer, hookZone, "Hook Time", 3f);
        var (showKey, grab, reach, opens) = KeyOpensTheDoor(builder, s, new KeyToTheDoor(KeyShowsStep, GrabKeyStep, KeyDialog, ReachShedStep, ShedOpensStep, ShedDoorActableId), key, doorZone);
        var done = Message(builder, s, "Shed Message", OpenMessage);

        story.stepSequence = [hideKey, arrive, look, showKey, grab, reach, opens, done];
        Inform(builder, s, look, DigMessage);
        Inform(builder, s, grab, ShedMessage);
        Reward(builder, s, opens, ShedOpenedRewardId);
        return story;
    }

    /// <summary>A little key board with two hooks by the back door; looked at, it says that it is empty.</summary>
    private static (ActableTriggerObserver Observer, TriggerReceiver Zone) BuildKeyHook(SceneBuilder builder, Transform parent, Materials m)
    {
        var board = builder.Create("Key Board", parent);
        board.Transform.Position = KeyHook;
        Piece(builder, "Board", board.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.34f, 0.22f, 0.03f), m.Board);
        foreach (var x in new[] { -0.08f, 0.08f })
            Piece(builder, "Hook", board.Transform, PrimitiveType.Cylinder, new Vector3(x, -0.03f, -0.03f), new Vector3(0.015f, 0.03f, 0.015f), m.Hook).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        return LookedAt(builder, parent, "Key Board", HookSpot, KeyHook, ShowMessage(board, HookMessage));
    }

    /// <summary>The shed key lying on a mound of dug-up soil in the west flower bed.</summary>
    private static TriggerPickupable BuildKey(SceneBuilder builder, Transform parent, Materials m, ContentCatalog? catalog)
    {
        var spot = builder.Create("Shed Key", parent);
        spot.Transform.Position = KeySpot;
        Piece(builder, "Mound", spot.Transform, PrimitiveType.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.45f, 0.12f, 0.4f), m.Mound);
        var key = builder.Create("Key", spot.Transform);
        key.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        key.Transform.LocalRotation = Quaternion.Euler(0f, 40f, 0f);
        Piece(builder, "Bow", key.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.01f, 0.07f), m.Key);
        Piece(builder, "Shank", key.Transform, PrimitiveType.Cube, new Vector3(0.09f, 0f, 0f), new Vector3(0.12f, 0.015f, 0.02f), m.Key);
        Piece(builder, "Bit", key.Transform, PrimitiveType.Cube, new Vector3(0.13f, 0f, 0.02f), new Vector3(0.03f, 0.015f, 0.03f), m.Key);
        return Pickup(spot, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.5f, 0.7f), catalog);
    }

    /// <summary>The shed's door, shut in its doorway; acted, it swings open onto the dark inside. Its zone lies on the lawn before it.</summary>
    private static TriggerReceiver BuildShedDoor(SceneBuilder builder, Transform parent, Materials m)
    {
        var door = builder.Create("Shed Door", parent);
        door.Transform.Position = ShedDoor;
        var shut = builder.Create("Shut Door", door.Transform);
        var leaf = Piece(builder, "Door Leaf", shut.Transform, PrimitiveType.Cube, new Vector3(0f, 0.95f, 0f), new Vector3(0.06f, 1.9f, 1.1f), m.Door);
        leaf.AddComponent<BoxCollider>();
        foreach (var y in new[] { 0.45f, 1.45f })
            Piece(builder, "Brace", shut.Transform, PrimitiveType.Cube, new Vector3(-0.04f, y, 0f), new Vector3(0.02f, 0.08f, 1.0f), m.Handle);
        Piece(builder, "Handle", shut.Transform, PrimitiveType.Cube, new Vector3(-0.05f, 1.0f, 0.42f), new Vector3(0.04f, 0.14f, 0.04f), m.Handle);
        var open = builder.Create("Open Door", door.Transform);
        var hinge = builder.Create("Hinge", open.Transform);
        hinge.Transform.LocalPosition = new Vector3(0f, 0f, -0.55f);
        hinge.Transform.LocalRotation = Quaternion.Euler(0f, 100f, 0f);
        Piece(builder, "Door Leaf", hinge.Transform, PrimitiveType.Cube, new Vector3(0f, 0.95f, 0.55f), new Vector3(0.06f, 1.9f, 1.1f), m.Door);
        open.SetActive(false);

        Opens(door, shut, open, ShedDoorActableId);
        return Zone(builder, parent, "Shed Door Zone", (ShedDoor + new Vector3(-1.0f, 0f, -0.6f), ShedDoor + new Vector3(-0.1f, 1.2f, 0.6f)));
    }

    // --- helpers --------------------------------------------------------------------------------------

    /// <summary>The start-up step that runs the stories, heard by the restore.</summary>
    public static SequentialInteractionInitialization AddStartUp(GameObject steps, SequentialInteraction[] stories)
        => StoriesStartUp(steps, stories);
}
