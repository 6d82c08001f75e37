using DataModule;
using GameLogic.Restore;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's story, "Morning chaos", and the zones around it: a pausing dialog when the cat first
/// walks into the kitchen, then the steps (into the kitchen, a short wait, a stare at the fridge, the food
/// bowl, a sock that turns up in the living room, a last message) with a message and a reward on the way;
/// a reading lamp by the sofa that comes on when the cat jumps onto the seat; the hob on the kitchen
/// counter, whose flames and sizzle stop while the cat stands on it; and a note on the fridge that only
/// single-player play shows, with bunting over the kitchen door that only online play shows.
/// </summary>
public static partial class ApartmentStories
{
    public const string MorningChaosId = "apartment_morning_chaos";
    public const string StolenSockId = "apartment_stolen_sock";
    public const string FoodBowlId = "apartment_food_bowl";
    public const string StoryObjectName = "Morning Chaos";

    public const string HungryDogId = "apartment_hungry_dog";
    public const string BalconyKeyId = "apartment_balcony_key";
    public const string LureStep = "Lure the Dog";
    public const string SteakStep = "The Dog Eats the Steak";
    public const string SteakEatenActableId = "apartment_steak_eaten";
    public const string ToyStep = "Toy Time";
    public const string BasketItem = "Basket Zone";
    public const string BedStep = "Find Its Bed";

    public const string WelcomeDialog = "Good morning! The humans are busy with their own day and nobody has fed you.";
    public const string ChaosDialog = "Time for some morning chaos!";
    public const string SmellMessage = "Something smells good in here...";
    public const string FridgeMessage = "Stare at the fridge!";
    public const string BowlMessage = "The bowl is empty! Use the food bowl.";
    public const string SockMessage = "A sock! Go and grab it!";
    public const string DoneMessage = "Morning chaos complete!";

    /// <summary>Every text of the story and its zones; each has a row in the translation table.</summary>
    public static readonly string[] Texts = [WelcomeDialog, ChaosDialog, SmellMessage, FridgeMessage, BowlMessage, SockMessage, DoneMessage, "Morning Chaos", "Stolen Sock"];

    /// <summary>The kitchen's floor area, where the entry dialog and the story's first step wait for the cat.</summary>
    public static readonly (Vector3 Min, Vector3 Max) Kitchen = (new(1.15f, 0f, 0.15f), new(7.9f, 1.4f, 5.9f));

    /// <summary>Where the cat stands to look at the fridge door.</summary>
    public static readonly (Vector3 Min, Vector3 Max) FridgeSpot = (new(5.4f, 0f, 0.1f), new(7.05f, 1.2f, 1.6f));

    public static readonly Vector3 FridgeDoor = new(7.05f, 0.55f, 0.8f);
    public static readonly Vector3 SockPosition = new(-3.0f, 0.03f, 3.9f);
    public static readonly Vector3 HobCenter = new(5.1f, 0.9f, 5.55f);

    private sealed class Materials
    {
        public readonly Material Sock = new("Sock", new Color(0.92f, 0.35f, 0.45f));
        public readonly Material SockStripe = new("Sock Stripe", new Color(0.98f, 0.95f, 0.9f));
        public readonly Material Hob = new("Hob Glass", new Color(0.08f, 0.08f, 0.1f));
        public readonly Material Burner = new("Burner Ring", new Color(0.35f, 0.33f, 0.32f));
        public readonly Material Knob = new("Hob Knob", new Color(0.85f, 0.85f, 0.85f));
        public readonly Material LampBase = new("Reading Lamp Brass", new Color(0.8f, 0.62f, 0.3f));
        public readonly Material LampShade = new("Reading Lamp Shade", new Color(0.96f, 0.86f, 0.62f));
        public readonly Material Bulb = new(Shader.Unlit) { Name = "Reading Lamp Bulb", Color = new Color(1f, 0.95f, 0.75f) };
        public readonly Material Note = new("Sticky Note", new Color(0.98f, 0.88f, 0.3f));
        public readonly Material Ink = new("Note Ink", new Color(0.2f, 0.25f, 0.5f));
        public readonly Material Magnet = new("Fridge Magnet", new Color(0.85f, 0.2f, 0.2f));
        public readonly Material String = new("Bunting String", new Color(0.9f, 0.9f, 0.85f));
        public readonly Material[] Flags =
        [
            new("Bunting Red", new Color(0.9f, 0.25f, 0.25f)),
            new("Bunting Yellow", new Color(0.97f, 0.8f, 0.2f)),
            new("Bunting Blue", new Color(0.25f, 0.5f, 0.9f)),
            new("Bunting Green", new Color(0.3f, 0.7f, 0.35f)),
        ];
    }

    /// <summary>Builds the story and its zones; returns the start-up step's stories.</summary>
    public static SequentialInteraction[] Build(SceneBuilder builder, ContentCatalog? catalog)
    {
        var m = new Materials();
        var root = builder.Create("Stories");
        BuildKitchenDialogs(builder, root.Transform);
        var story = BuildMorningChaos(builder, root.Transform, m, catalog);
        BuildSofaLamp(builder, root.Transform, m);
        BuildHob(builder, root.Transform, m, catalog);
        BuildModeDecorations(builder, root.Transform, m);
        return [story];
    }

    /// <summary>The start-up step of the location's pipeline that runs the stories, heard by the restore.</summary>
    public static SequentialInteractionInitialization AddStartUp(GameObject steps, SequentialInteraction[] stories) => StoriesStartUp(steps, stories);

    private static void BuildKitchenDialogs(SceneBuilder builder, Transform parent)
    {
        var zone = Zone(builder, parent, "Kitchen Welcome Zone", Kitchen);
        var shower = zone.GameObject.AddComponent<TriggerDialogsShower>();
        shower.triggerReceiver = zone;
        shower.dialogShowConfigs =
        [
            // Centred over the darkened room, holding the game still while the cat reads it.
            new DialogShowConfig
            {
                dialogConfig = new DialogConfig { dialogText = WelcomeDialog, colorID = DialogColorSchemeId.Light, styleID = DialogStyleSchemeId.Thick, shouldPause = true },
                showDelay = 0.3f,
                showTime = 3.5f,
            },
            // Then a bubble at the top of the screen while play goes on.
            new DialogShowConfig
            {
                dialogConfig = new DialogConfig { dialogText = ChaosDialog, colorID = DialogColorSchemeId.Dark, styleID = DialogStyleSchemeId.Thin, position = new Vector2(0f, 230f), shouldPause = false },
                showDelay = 0.4f,
                showTime = 2.5f,
            },
        ];
        zone.GameObject.AddComponent<RestoreLevelListener>();
    }

    private static SequentialInteraction BuildMorningChaos(SceneBuilder builder, Transform parent, Materials m, ContentCatalog? catalog)
    {
        var go = builder.Create(StoryObjectName, parent);
        var story = go.AddComponent<SequentialInteraction>();
        story.interactionId = MorningChaosId;

        // The story starts tidy, also when it runs again after a restore: the sock is put away.
        var sock = HiddenSock(builder, parent, "Sock", SockPosition, 35f, m.Sock, m.SockStripe, catalog);
        var hideSock = ShowStep(builder, go.Transform, "Put the Sock Away", sock.GameObject, active: false);
        // Any facing counts for the kitchen: the cat only has to walk in.
        var intoKitchen = Arrive(builder, go.Transform, "Into the Kitchen", "Story Kitchen Zone", Kitchen);
        var wait = Step<WaitTimeStep>(builder, go.Transform, "Wait for Breakfast");
        wait.waitTime = 2f;
        var fridgeZone = Zone(builder, go.Transform, "Fridge Spot", FridgeSpot, armed: false);
        var fridge = Look(builder, go.Transform, "Stare at the Fridge", fridgeZone, FridgeDoor, 0.75f);
        var bowl = Step<InteractionStep>(builder, go.Transform, "Use the Food Bowl");
        bowl.interactionId = FoodBowlId;
        var showSock = ShowStep(builder, go.Transform, "A Sock Turns Up", sock.GameObject, active: true);
        var pickSock = Step<PickupStep>(builder, go.Transform, "Grab the Sock");
        pickSock.pickupable = sock;
        var done = Step<ShowMessageStep>(builder, go.Transform, "Chaos Complete");
        done.message = DoneMessage;
        done.showTime = 2f;
        story.stepSequence = [hideSock, intoKitchen, wait, fridge, bowl, showSock, pickSock, done];

        Inform(builder, go.Transform, intoKitchen, SmellMessage);
        Inform(builder, go.Transform, wait, FridgeMessage);
        Inform(builder, go.Transform, fridge, BowlMessage);
        Inform(builder, go.Transform, bowl, SockMessage);
        var rewarder = builder.Create("Sock Reward", go.Transform).AddComponent<StepRewarder>();
        rewarder.step = pickSock;
        rewarder.rewardId = StolenSockId;
        return story;
    }

    /// <summary>A reading lamp at the end of the sofa that comes on when the cat jumps onto the seat.</summary>
    private static void BuildSofaLamp(SceneBuilder builder, Transform parent, Materials m)
    {
        var lamp = builder.Create("Reading Lamp", parent);
        lamp.Transform.Position = new Vector3(-3.15f, 0f, 5.45f);
        Piece(builder, "Foot", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(0.26f, 0.015f, 0.26f), m.LampBase);
        Piece(builder, "Stem", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.03f, 0.6f, 0.03f), m.LampBase);
        Piece(builder, "Arm", lamp.Transform, PrimitiveType.Cube, new Vector3(-0.12f, 1.2f, 0f), new Vector3(0.26f, 0.03f, 0.03f), m.LampBase);
        Piece(builder, "Shade", lamp.Transform, PrimitiveType.Cylinder, new Vector3(-0.25f, 1.12f, 0f), new Vector3(0.26f, 0.1f, 0.26f), m.LampShade);
        var glow = builder.Create("Reading Light", lamp.Transform);
        glow.Transform.LocalPosition = new Vector3(-0.25f, 1.0f, 0f);
        Piece(builder, "Bulb", glow.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.09f, 0.09f, 0.09f), m.Bulb);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 3.5f;
        light.Intensity = 0.8f;
        light.Color = new Color(1f, 0.88f, 0.62f);
        glow.SetActive(false);

        var on = Shows(lamp, glow);
        var both = Together(lamp, null, on, ShowMessage(lamp, ApartmentLocation.LightsOnMessage));

        // The seat's top, where a cat lands when it jumps onto the sofa.
        ActingZone(builder, parent, "Sofa Seat Zone", (new Vector3(-6.4f, 0.45f, 4.75f), new Vector3(-3.6f, 0.95f, 5.5f)), both);
    }

    /// <summary>A glass hob on the kitchen counter with two lit burners that sizzle; the cat standing on it puts them out.</summary>
    private static void BuildHob(SceneBuilder builder, Transform parent, Materials m, ContentCatalog? catalog)
    {
        var stove = builder.Create("Hob", parent);
        stove.Transform.Position = HobCenter;
        Piece(builder, "Hob Glass", stove.Transform, PrimitiveType.Cube, new Vector3(0f, 0.012f, 0f), new Vector3(0.62f, 0.024f, 0.52f), m.Hob);
        Piece(builder, "Knob L", stove.Transform, PrimitiveType.Cylinder, new Vector3(-0.12f, 0.03f, -0.22f), new Vector3(0.05f, 0.012f, 0.05f), m.Knob);
        Piece(builder, "Knob R", stove.Transform, PrimitiveType.Cylinder, new Vector3(0.12f, 0.03f, -0.22f), new Vector3(0.05f, 0.012f, 0.05f), m.Knob);
        var flames = new List<ParticleSystem>();
        foreach (var (name, x) in new[] { ("Left Burner", -0.15f), ("Right Burner", 0.15f) })
        {
            Piece(builder, name, stove.Transform, PrimitiveType.Cylinder, new Vector3(x, 0.026f, 0.04f), new Vector3(0.2f, 0.004f, 0.2f), m.Burner);
            flames.Add(Flame(builder, stove.Transform, name + " Flames", new Vector3(x, 0.03f, 0.04f), radius: 0.08f, speed: 0.45f, lifetime: 0.4f, size: 0.1f, rate: 160f, max: 160));
        }
        Grill(builder, stove, catalog, "Hob Zone", new Vector3(0f, 0.2f, 0f), new Vector3(0.62f, 0.36f, 0.52f), [.. flames]);
    }

    /// <summary>A shopping list held to the fridge by a magnet (single player) and bunting over the kitchen door (online).</summary>
    private static void BuildModeDecorations(SceneBuilder builder, Transform parent, Materials m)
    {
        var note = builder.Create("Fridge Note", parent);
        note.Transform.Position = new Vector3(7.08f, 1.35f, 0.75f);
        note.Transform.Rotation = Quaternion.Euler(0f, -90f, 4f);
        Piece(builder, "Paper", note.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.22f, 0.26f, 0.005f), m.Note);
        for (var i = 0; i < 4; i++)
            Piece(builder, "Line " + i, note.Transform, PrimitiveType.Cube, new Vector3(-0.01f * i, 0.07f - 0.05f * i, -0.004f), new Vector3(0.16f - 0.02f * i, 0.012f, 0.002f), m.Ink);
        Piece(builder, "Magnet", note.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.12f, -0.012f), new Vector3(0.05f, 0.05f, 0.03f), m.Magnet);
        note.AddComponent<ActivateInGameMode>().targetMode = GameMode.Singleplayer;

        var bunting = builder.Create("Party Bunting", parent);
        bunting.Transform.Position = new Vector3(1.12f, 2.02f, 2.7f);
        Piece(builder, "String", bunting.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.01f, 0.01f, 1.8f), m.String);
        for (var i = 0; i < 8; i++)
        {
            var flag = Piece(builder, "Flag " + i, bunting.Transform, PrimitiveType.Cube, new Vector3(0f, -0.07f, -0.79f + 0.225f * i), new Vector3(0.01f, 0.11f, 0.11f), m.Flags[i % m.Flags.Length]);
            flag.Transform.LocalRotation = Quaternion.Euler(45f, 0f, 0f);
        }
        bunting.AddComponent<ActivateInGameMode>().targetMode = GameMode.Multiplayer;
    }

}
