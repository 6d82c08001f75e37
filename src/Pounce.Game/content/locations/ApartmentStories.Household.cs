using GameLogic;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's household stories. "The hungry dog": the dog wakes up hungry on its bed by the kitchen
/// door, the cat pushes the kibble box to its bowl and it eats; the fridge opens, the cat fetches the steak
/// and leads the dog to the front door, where it eats the steak; a friendly nudge, a sock dropped in the
/// laundry basket bounces off as a toy the dog chases, and the dog goes back to its bed. "The balcony key":
/// a look at the key case on the bookshelf (empty), the storage closet in the bathroom opened, the key taken
/// from it, and the balcony door in the kitchen reached, which opens.
/// </summary>
public static partial class ApartmentStories
{
    public const string HungryDogObjectName = "The Hungry Dog";
    public const string BalconyKeyObjectName = "The Balcony Key";
    public const string DogFedRewardId = "apartment_dog_fed";
    public const string DogLuredRewardId = "apartment_dog_lured";
    public const string KeyFoundRewardId = "apartment_key_found";
    public const string FridgeOpenActableId = "apartment_fridge_open";
    public const string SteakServedActableId = "apartment_steak_served";
    public const string BalconyDoorActableId = "apartment_balcony_door_open";
    public const string StorageClosetId = ApartmentLocation.StorageClosetId;

    // Step names (each has a row in the translation table).
    public const string WakeStep = "The Dog Wakes Up";
    public const string BringFoodStep = "Bring the Dog Food";
    public const string DogEatsStep = "The Dog Eats";
    public const string OpenFridgeStep = "Open the Fridge";
    public const string FetchSteakStep = "Fetch the Steak";
    public const string PetStep = "Pet the Dog";
    public const string TossToyStep = "Toss a Toy";
    public const string PlayTimeStep = "Play Time";
    public const string BasketReadyStep = "Basket Ready";
    public const string BookshelfStep = "Come to the Bookshelf";
    public const string LookCaseStep = "Look at the Case";
    public const string OpenClosetStep = "Open the Storage Closet";
    public const string KeyShowsStep = "The Key Shows";
    public const string GrabKeyStep = "Grab the Key";
    public const string ReachDoorStep = "Reach the Balcony Door";
    public const string DoorOpensStep = "The Balcony Door Opens";
    public const string FreshAirStep = "Fresh Air";
    public const string SteakBackStep = "Put the Steak Back";
    public const string PlateAwayStep = "Put the Plate Away";
    public const string HideKeyStep = "Hide the Key";
    public const string LockClosetStep = "Lock the Closet";

    // Dialogs and messages.
    public const string AwakeMessage = "The dog is awake... and hungry!";
    public const string HungryDialog = "Woof! Woof! The dog is starving.";
    public const string BringDialog = "Push the kibble box to the dog's bowl!";
    public const string YummyDialog = "Crunch, crunch! Yummy!";
    public const string OpenFridgeMessage = "The fridge is open. Fetch the steak!";
    public const string LureDialog = "The dog smells the steak! Lead it to the front door.";
    public const string SteakDialog = "Chomp! The best steak ever!";
    public const string PetMessage = "Give the dog a friendly nudge!";
    public const string ToyDialog = "The dog wants to play! Drop a sock into the laundry basket.";
    public const string ToyMessage = "Boing! Fetch, doggy!";
    public const string BedMessage = "The dog is back in its bed. Good dog!";
    public const string CaseMessage = "The key case is empty!";
    public const string ClosetMessage = "Maybe the key is in the storage closet in the bathroom.";
    public const string KeyDialog = "There's the balcony key! Grab it.";
    public const string DoorMessage = "Bring the key to the balcony door in the kitchen!";
    public const string BalconyMessage = "The balcony door is open. Fresh air!";

    /// <summary>Every text of the household stories; each has a row in the translation table.</summary>
    public static readonly string[] HouseholdTexts =
    [
        "The Hungry Dog", "The Balcony Key", WakeStep, BringFoodStep, DogEatsStep, OpenFridgeStep, FetchSteakStep, LureStep, SteakStep, PetStep,
        TossToyStep, ToyStep, PlayTimeStep, BasketReadyStep, BedStep, BookshelfStep, LookCaseStep, OpenClosetStep, KeyShowsStep, GrabKeyStep, ReachDoorStep,
        DoorOpensStep, FreshAirStep, SteakBackStep, PlateAwayStep, HideKeyStep, LockClosetStep, AwakeMessage, HungryDialog, BringDialog, YummyDialog, OpenFridgeMessage, LureDialog, SteakDialog, PetMessage, ToyDialog,
        ToyMessage, BedMessage, CaseMessage, ClosetMessage, KeyDialog, DoorMessage, BalconyMessage, "Storage Closet", "Dog Fed", "Dog Lured", "Key Found",
    ];

    /// <summary>The dog's cushion bed in the living room by the kitchen door, and its bowl in the kitchen's corner.</summary>
    public static readonly Vector3 DogBed = new(-0.35f, 0f, 3.2f);
    public static readonly Vector3 DogBowl = new(1.5f, 0f, 4.95f);

    /// <summary>Where the dog waits to be fed, facing its bowl.</summary>
    public static readonly Vector3 DogBowlSpot = new(1.75f, 0f, 4.35f);

    /// <summary>The hallway by the front door, where the steak leads the dog.</summary>
    public static readonly Vector3 Hallway = new(-2.6f, 0f, -4.5f);

    public static readonly Vector3 KibbleStart = new(3.0f, 0f, 4.5f);
    public static readonly Vector3 SteakSpot = new(6.86f, 0.3f, 0.8f);
    public static readonly Vector3 KeyCase = new(-7.65f, 1.9f, -1.9f);
    public static readonly (Vector3 Min, Vector3 Max) CaseSpot = (new(-7.35f, 0f, -2.8f), new(-5.4f, 1.2f, -1.0f));

    /// <summary>The floor before the bookshelf, round the case's spot: walking in starts the key's story.</summary>
    public static readonly (Vector3 Min, Vector3 Max) BookshelfArea = (new(-7.4f, 0f, -3.6f), new(-4.6f, 1.4f, 0f));
    public static readonly Vector3 BalconyDoor = new(7.9f, 0f, 4.35f);

    /// <summary>The dog's three places, for the apartment's points groups (the bed, the spot by the bowl, the hallway).</summary>
    public static PointsGroupConfig[] DogPlaces(SceneBuilder builder, Transform parent)
        => HouseholdDog.BuildPlaces(builder, parent, DogBed, 150f, DogBowlSpot, -25f, Hallway);

    private sealed class HouseholdMaterials
    {
        public readonly Material Box = new("Kibble Box", new Color(0.95f, 0.62f, 0.15f));
        public readonly Material BoxLabel = new("Kibble Box Label", new Color(0.98f, 0.95f, 0.85f));
        public readonly Material Paw = new("Kibble Box Paw", new Color(0.6f, 0.3f, 0.15f));
        public readonly Material FridgeInside = new(Shader.Unlit) { Name = "Fridge Light", Color = new Color(0.92f, 0.96f, 1f) };
        public readonly Material FridgeDoor = new("Fridge Door", new Color(0.82f, 0.84f, 0.87f));
        public readonly Material Shelf = new("Fridge Shelf", new Color(0.75f, 0.85f, 0.9f));
        public readonly Material Steak = new("Steak", new Color(0.72f, 0.22f, 0.2f));
        public readonly Material Fat = new("Steak Fat", new Color(0.98f, 0.9f, 0.85f));
        public readonly Material Plate = new("Dog Plate", new Color(0.96f, 0.96f, 0.98f));
        public readonly Material Wood = new("Key Case Wood", new Color(0.45f, 0.28f, 0.15f));
        public readonly Material Glass = new("Key Case Glass", new Color(0.7f, 0.85f, 0.95f, 0.35f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        public readonly Material Velvet = new("Key Case Velvet", new Color(0.55f, 0.1f, 0.2f));
        public readonly Material DoorFrame = new("Balcony Door Frame", new Color(0.96f, 0.96f, 0.94f));
        public readonly Material DoorGlass = new("Balcony Door Glass", new Color(0.62f, 0.8f, 0.92f));
        public readonly Material Sky = new(Shader.Unlit) { Name = "Balcony Daylight", Color = new Color(0.62f, 0.84f, 1f) };
        public readonly Material Railing = new("Balcony Railing", new Color(0.25f, 0.27f, 0.3f));
        public readonly Material Handle = new("Door Handle", new Color(0.8f, 0.7f, 0.35f));
    }

    /// <summary>
    /// Builds the two household stories and what they use (run once the play pieces stand, whose laundry
    /// basket the dog's story borrows); returns them for the start-up step.
    /// </summary>
    public static SequentialInteraction[] BuildHousehold(SceneBuilder builder, ContentCatalog? catalog)
    {
        var m = new HouseholdMaterials();
        var root = builder.Create("Household Stories");
        return [BuildHungryDog(builder, root.Transform, m, catalog), BuildBalconyKey(builder, root.Transform, m, catalog)];
    }

    /// <summary>The meal of "The hungry dog": its steps and what is said on the way.</summary>
    private static readonly DogMeal Meal = new(HouseholdNpcs.DogId, WakeStep, AwakeMessage, BringFoodStep, HungryDialog, BringDialog, DogEatsStep, YummyDialog,
        FetchSteakStep, LureStep, LureDialog, SteakStep, SteakDialog, BedStep, BedMessage);

    // --- the hungry dog -------------------------------------------------------------------------------

    private static SequentialInteraction BuildHungryDog(SceneBuilder builder, Transform parent, HouseholdMaterials m, ContentCatalog? catalog)
    {
        var story = NewStory(builder, parent, HungryDogObjectName, HungryDogId, out var items);
        var s = story.Transform;
        var home = HouseholdDog.BuildHome(builder, parent, DogBed, 150f, DogBowl);
        BuildKibbleBox(builder, parent, m);
        BuildOpenFridge(builder, parent, m, catalog, out var steak);
        var (plate, steakServed) = BuildHallwayPlate(builder, parent, m);
        var basket = FindBasket(builder);
        var bounce = BuildBouncingToy(builder, parent);
        items.items = basket is null ? [home.Bowl, home.Bed] : [home.Bowl, home.Bed, basket.GameObject];

        // The story starts tidy: the steak back in the fridge, the plate put away.
        var hideSteak = ShowStep(builder, s, SteakBackStep, steak.GameObject, active: false);
        var hidePlate = ShowStep(builder, s, PlateAwayStep, plate, active: false);
        var (wake, bring, eats) = DogEats(builder, s, Meal, home.BowlAttractor);
        var openFridge = Step<ActableStep>(builder, s, OpenFridgeStep);
        openFridge.actableId = FridgeOpenActableId;
        var (fetch, lure, eatSteak) = DogFollowsTheSteak(builder, s, Meal, steak, plate, steakServed);

        var pet = Step<WaitTouchingDogStep>(builder, s, PetStep);
        pet.GameObject.AddComponent<NpcTriggerReceiverInjector>().npcId = HouseholdNpcs.DogId;

        var toss = Step<BringingFoodStep>(builder, s, TossToyStep);
        toss.bringDialogStep = Dialog(builder, s, "Toy Dialog", ToyDialog, pausing: false, showTime: 4f);
        toss.bringDialogDelay = 0.3f;
        toss.InjectedAttractor = basket;
        var toy = Step<ItemRestructureStep>(builder, s, ToyStep);
        toy.attractor = basket;
        toy.itemRoot = bounce.Transform;
        toy.GameObject.AddComponent<RestoreLevelListener>();
        var play = Step<WaitTimeStep>(builder, s, PlayTimeStep);
        play.waitTime = 5f;
        // Toss a Toy disarms the basket when it ends; it catches socks again for the rest of play.
        var ready = Step<SetEnableBehaviorStep>(builder, s, BasketReadyStep);
        ready.targetBehaviour = basket;
        ready.isEnabled = true;

        var bed = DogGoesToBed(builder, s, Meal);

        story.stepSequence = [hideSteak, hidePlate, wake, bring, eats, openFridge, fetch, lure, eatSteak, pet, toss, toy, play, ready, bed];
        Inform(builder, s, openFridge, OpenFridgeMessage);
        Inform(builder, s, eatSteak, PetMessage);
        Inform(builder, s, toy, ToyMessage);
        Reward(builder, s, eats, DogFedRewardId);
        Reward(builder, s, eatSteak, DogLuredRewardId);
        return story;
    }

    private static ObjectsPointAttractor? FindBasket(SceneBuilder builder)
    {
        foreach (var root in builder.Scene.GetRootGameObjects())
            foreach (var attractor in root.GetComponentsInChildren<ObjectsPointAttractor>(true))
                if (attractor.Name == "Basket Zone") return attractor;
        Log.Warning("The apartment has no laundry basket; the dog's toy steps find nothing caught.");
        return null;
    }

    /// <summary>A box of dog kibble standing on the kitchen floor; it is food, so the dog's bowl catches it.</summary>
    private static void BuildKibbleBox(SceneBuilder builder, Transform parent, HouseholdMaterials m)
    {
        var box = DogFood(builder, parent, "Kibble Box", KibbleStart + new Vector3(0f, 0.16f, 0f), 20f);
        Piece(builder, "Carton", box.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.24f, 0.32f, 0.12f), m.Box);
        Piece(builder, "Label", box.Transform, PrimitiveType.Cube, new Vector3(0f, 0.03f, 0.061f), new Vector3(0.18f, 0.14f, 0.004f), m.BoxLabel);
        Piece(builder, "Paw Print", box.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0.064f), new Vector3(0.07f, 0.06f, 0.004f), m.Paw);
        for (var i = 0; i < 3; i++)
            Piece(builder, "Toe " + i, box.Transform, PrimitiveType.Sphere, new Vector3(-0.035f + 0.035f * i, 0.07f, 0.064f), new Vector3(0.025f, 0.025f, 0.004f), m.Paw);
        DogFoodBody(box, new Vector3(0.24f, 0.32f, 0.12f), 0.3f);
    }

    /// <summary>The fridge, opened by the story: its door swings wide, its lit inside shows, and the steak sits on the pulled-out drawer.</summary>
    private static void BuildOpenFridge(SceneBuilder builder, Transform parent, HouseholdMaterials m, ContentCatalog? catalog, out TriggerPickupable steak)
    {
        var open = builder.Create("Open Fridge", parent);
        open.Transform.Position = new Vector3(7.09f, 0f, 0.8f);
        Piece(builder, "Inside", open.Transform, PrimitiveType.Cube, new Vector3(0f, 0.98f, 0f), new Vector3(0.01f, 1.7f, 0.86f), m.FridgeInside);
        for (var i = 0; i < 3; i++)
            Piece(builder, "Shelf " + i, open.Transform, PrimitiveType.Cube, new Vector3(-0.02f, 0.62f + 0.42f * i, 0f), new Vector3(0.03f, 0.02f, 0.84f), m.Shelf);
        Piece(builder, "Drawer", open.Transform, PrimitiveType.Cube, new Vector3(-0.14f, 0.2f, 0f), new Vector3(0.3f, 0.16f, 0.7f), m.Shelf);
        // The door swings out to the south, hinged on the fridge's front edge.
        var door = Piece(builder, "Door", open.Transform, PrimitiveType.Cube, new Vector3(-0.45f, 0.95f, -0.52f), new Vector3(0.86f, 1.86f, 0.05f), m.FridgeDoor);
        door.Transform.LocalRotation = Quaternion.Euler(0f, 10f, 0f);
        Piece(builder, "Door Handle", open.Transform, PrimitiveType.Cube, new Vector3(-0.78f, 1.1f, -0.48f), new Vector3(0.03f, 0.4f, 0.03f), m.Handle);
        open.SetActive(false);
        var meat = builder.Create("Steak", parent);
        meat.Transform.Position = SteakSpot;
        meat.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        Piece(builder, "Meat", meat.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.03f, 0f), new Vector3(0.26f, 0.06f, 0.18f), m.Steak);
        Piece(builder, "Fat Rim", meat.Transform, PrimitiveType.Sphere, new Vector3(0.05f, 0.028f, 0.06f), new Vector3(0.18f, 0.05f, 0.05f), m.Fat);
        Piece(builder, "Bone", meat.Transform, PrimitiveType.Capsule, new Vector3(-0.02f, 0.05f, 0f), new Vector3(0.035f, 0.08f, 0.035f), m.Fat).Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        steak = Pickup(meat, new Vector3(-0.15f, -0.05f, 0f), new Vector3(0.6f, 0.6f, 0.6f), catalog);
        meat.SetActive(false);

        // The opener sits beside what it shows: an actable on a switched-off object never registers.
        var opener = builder.Create("Fridge Opener", parent);
        Together(opener, FridgeOpenActableId, Shows(opener, open), Shows(opener, meat));
    }

    /// <summary>A plate in the hallway (put out when the dog is lured) and the actables that serve the steak on it and take it away.</summary>
    private static (GameObject Plate, ActableBase Served) BuildHallwayPlate(SceneBuilder builder, Transform parent, HouseholdMaterials m)
        => SteakPlate(builder, parent, "Hallway Plate", Hallway + new Vector3(0.45f, 0f, 0.35f), m.Plate, m.Steak, m.Fat, SteakServedActableId, SteakEatenActableId);

    /// <summary>
    /// The template a caught sock is wrapped in: it hops out of the laundry basket across the living room
    /// along a path of shrinking bounces, and the dog runs after it.
    /// </summary>
    private static GameObject BuildBouncingToy(SceneBuilder builder, Transform parent)
    {
        var path = builder.Create("Toy Bounce Path", parent);
        var spline = path.AddComponent<BezierSpline>();
        var hops = new[]
        {
            (new Vector3(-6.9f, 0.3f, -2.7f), 0.9f), (new Vector3(-5.7f, 0.05f, -2.1f), 0.6f), (new Vector3(-4.6f, 0.05f, -1.5f), 0.4f),
            (new Vector3(-3.7f, 0.05f, -1.1f), 0.25f), (new Vector3(-3.0f, 0.05f, -0.8f), 0.12f), (new Vector3(-2.6f, 0.05f, -0.7f), 0f),
        };
        var points = new List<Vector3> { hops[0].Item1 };
        for (var i = 1; i < hops.Length; i++)
        {
            var (from, height) = hops[i - 1];
            var to = hops[i].Item1;
            points.Add(from + new Vector3(0f, height * 1.3f, 0f) + (to - from) * 0.2f);
            points.Add(to + new Vector3(0f, height * 1.3f, 0f) - (to - from) * 0.2f);
            points.Add(to);
        }
        spline.SetControlPoints(points);

        var toy = builder.Create("Bouncing Toy", parent);
        var mover = toy.AddComponent<MoveByCurveActable>();
        mover.bezierSpline = spline;
        mover.moveTarget = toy.Transform;
        mover.moveTime = 3f;
        mover.moveOnce = true;
        toy.SetActive(false);
        return toy;
    }

    // --- the balcony key ------------------------------------------------------------------------------

    private static SequentialInteraction BuildBalconyKey(SceneBuilder builder, Transform parent, HouseholdMaterials m, ContentCatalog? catalog)
    {
        var story = NewStory(builder, parent, BalconyKeyObjectName, BalconyKeyId, out var items);
        var s = story.Transform;
        var (observer, caseZone) = BuildKeyCase(builder, parent, m);
        var key = ApartmentLocation.BuildStorageCloset(builder, parent, catalog);
        var doorZone = BuildBalconyDoor(builder, parent, m);
        items.items = [observer.GameObject, key.GameObject, doorZone.GameObject];

        // The story starts with the closet shut and locked and the key out of sight.
        var hideKey = ShowStep(builder, s, HideKeyStep, key.GameObject, active: false);
        var lockCloset = Step<SetEnableInteractableStep>(builder, s, LockClosetStep);
        lockCloset.interactableId = StorageClosetId;
        lockCloset.isEnabled = false;

        // Nothing happens until the cat comes to the bookshelf; then the case on top is worth a look.
        var arrive = Arrive(builder, s, BookshelfStep, "Bookshelf Area", BookshelfArea);
        var look = LookAtIt(builder, s, LookCaseStep, observer, caseZone, "Case Time", 4f);

        var open = Step<OpenShedStep>(builder, s, OpenClosetStep);
        open.shedInteractionId = StorageClosetId;
        var unlock = Step<SetEnableInteractableStep>(builder, s, "Unlock the Closet");
        unlock.interactableId = StorageClosetId;
        unlock.isEnabled = true;
        open.enableShedStep = unlock;

        var (showKey, grab, reach, opens) = KeyOpensTheDoor(builder, s, new KeyToTheDoor(KeyShowsStep, GrabKeyStep, KeyDialog, ReachDoorStep, DoorOpensStep, BalconyDoorActableId), key, doorZone);
        var done = Message(builder, s, FreshAirStep, BalconyMessage);

        story.stepSequence = [hideKey, lockCloset, arrive, look, open, showKey, grab, reach, opens, done];
        Inform(builder, s, look, ClosetMessage);
        Inform(builder, s, grab, DoorMessage);
        Reward(builder, s, grab, KeyFoundRewardId);
        return story;
    }

    /// <summary>A little glass-topped key case on top of the bookshelf; looked at, its lid lifts and it shows it is empty.</summary>
    private static (ActableTriggerObserver Observer, TriggerReceiver Zone) BuildKeyCase(SceneBuilder builder, Transform parent, HouseholdMaterials m)
    {
        var box = builder.Create("Key Case", parent);
        box.Transform.Position = KeyCase;
        box.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Piece(builder, "Case Body", box.Transform, PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(0.3f, 0.08f, 0.2f), m.Wood);
        Piece(builder, "Lining", box.Transform, PrimitiveType.Cube, new Vector3(0f, 0.081f, 0f), new Vector3(0.26f, 0.004f, 0.16f), m.Velvet);
        var closed = builder.Create("Closed Lid", box.Transform);
        Piece(builder, "Lid Frame", closed.Transform, PrimitiveType.Cube, new Vector3(0f, 0.095f, 0f), new Vector3(0.3f, 0.03f, 0.2f), m.Wood);
        Piece(builder, "Lid Glass", closed.Transform, PrimitiveType.Cube, new Vector3(0f, 0.111f, 0f), new Vector3(0.24f, 0.004f, 0.14f), m.Glass);
        var opened = builder.Create("Open Lid", box.Transform);
        opened.Transform.LocalPosition = new Vector3(0f, 0.08f, -0.1f);
        opened.Transform.LocalRotation = Quaternion.Euler(-105f, 0f, 0f);
        Piece(builder, "Lid Frame", opened.Transform, PrimitiveType.Cube, new Vector3(0f, 0.015f, 0.1f), new Vector3(0.3f, 0.03f, 0.2f), m.Wood);
        Piece(builder, "Lid Glass", opened.Transform, PrimitiveType.Cube, new Vector3(0f, 0.031f, 0.1f), new Vector3(0.24f, 0.004f, 0.14f), m.Glass);
        opened.SetActive(false);

        var hideLid = Shows(box, closed, active: false);
        var showLid = Shows(box, opened);
        var lift = Together(box, null, hideLid, showLid, ShowMessage(box, CaseMessage));
        return LookedAt(builder, parent, "Key Case", CaseSpot, KeyCase + new Vector3(0f, 0.1f, 0f), lift);
    }

    /// <summary>
    /// A glazed door in the kitchen's east wall with its zone in front; acted, it swings open onto daylight
    /// and the balcony railing.
    /// </summary>
    private static TriggerReceiver BuildBalconyDoor(SceneBuilder builder, Transform parent, HouseholdMaterials m)
    {
        var door = builder.Create("Balcony Door", parent);
        door.Transform.Position = BalconyDoor;
        // Facing into the kitchen (-x); local x runs along the wall.
        door.Transform.Rotation = Quaternion.Euler(0f, -90f, 0f);
        Piece(builder, "Frame Left", door.Transform, PrimitiveType.Cube, new Vector3(-0.5f, 1.05f, 0.01f), new Vector3(0.08f, 2.1f, 0.04f), m.DoorFrame);
        Piece(builder, "Frame Right", door.Transform, PrimitiveType.Cube, new Vector3(0.5f, 1.05f, 0.01f), new Vector3(0.08f, 2.1f, 0.04f), m.DoorFrame);
        Piece(builder, "Frame Top", door.Transform, PrimitiveType.Cube, new Vector3(0f, 2.12f, 0.01f), new Vector3(1.08f, 0.08f, 0.04f), m.DoorFrame);
        Piece(builder, "Threshold", door.Transform, PrimitiveType.Cube, new Vector3(0f, 0.01f, 0.05f), new Vector3(1.0f, 0.02f, 0.1f), m.DoorFrame);

        var shut = builder.Create("Shut Door", door.Transform);
        Piece(builder, "Door Leaf", shut.Transform, PrimitiveType.Cube, new Vector3(0f, 1.04f, 0.012f), new Vector3(0.92f, 2.06f, 0.02f), m.DoorFrame);
        Piece(builder, "Glass", shut.Transform, PrimitiveType.Cube, new Vector3(0f, 1.2f, 0.024f), new Vector3(0.7f, 1.4f, 0.006f), m.DoorGlass);
        Piece(builder, "Handle", shut.Transform, PrimitiveType.Cube, new Vector3(0.36f, 1.0f, 0.04f), new Vector3(0.12f, 0.03f, 0.03f), m.Handle);
        Piece(builder, "Keyhole", shut.Transform, PrimitiveType.Cube, new Vector3(0.36f, 0.9f, 0.03f), new Vector3(0.02f, 0.04f, 0.01f), m.Railing);

        var open = builder.Create("Open Door", door.Transform);
        Piece(builder, "Daylight", open.Transform, PrimitiveType.Cube, new Vector3(0f, 1.04f, 0.004f), new Vector3(0.92f, 2.06f, 0.004f), m.Sky);
        Piece(builder, "Railing Top", open.Transform, PrimitiveType.Cube, new Vector3(0f, 1.0f, 0.008f), new Vector3(0.92f, 0.04f, 0.004f), m.Railing);
        for (var i = 0; i < 7; i++)
            Piece(builder, "Baluster " + i, open.Transform, PrimitiveType.Cube, new Vector3(-0.39f + 0.13f * i, 0.5f, 0.008f), new Vector3(0.02f, 1.0f, 0.004f), m.Railing);
        var hinge = builder.Create("Open Leaf Hinge", open.Transform);
        hinge.Transform.LocalPosition = new Vector3(-0.46f, 0f, 0.02f);
        hinge.Transform.LocalRotation = Quaternion.Euler(0f, -100f, 0f);
        Piece(builder, "Door Leaf", hinge.Transform, PrimitiveType.Cube, new Vector3(0.46f, 1.04f, 0f), new Vector3(0.92f, 2.06f, 0.02f), m.DoorFrame);
        Piece(builder, "Glass", hinge.Transform, PrimitiveType.Cube, new Vector3(0.46f, 1.2f, 0.012f), new Vector3(0.7f, 1.4f, 0.006f), m.DoorGlass);
        open.SetActive(false);

        Opens(door, shut, open, BalconyDoorActableId);

        var zone = Zone(builder, parent, "Balcony Door Zone", (BalconyDoor + new Vector3(-0.85f, 0f, -0.5f), BalconyDoor + new Vector3(-0.05f, 1.2f, 0.5f)));
        return zone;
    }
}
