using GameLogic;
using GameLogic.Quality;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Characters;

/// <summary>
/// The household's dog as an NPC: a logic template (a root walking on the navigation mesh with its machine)
/// and a view template (a beagle-like body from primitives with floppy ears, a wagging tail and four legs
/// that swing as it walks, a solid body and a touch zone for the cat). Its home (a cushion bed and a food
/// bowl whose attractor catches food pushed into it) is built into the scene beside it.
/// The machine: it sleeps on its bed until the cat comes close, wakes hungry and waits at its bowl, follows the food that lands in
/// the bowl and eats it, follows the cat who carries the steak and waits for it at the lure spot, eats the
/// steak, chases a bouncing toy, and goes back to bed to sleep.
/// </summary>
public static class HouseholdDog
{
    /// <summary>The bed's object name, and the bowl's: the story's items are found by these.</summary>
    public const string BedItem = "Dog Bed";
    public const string BowlItem = "Dog Bowl";

    /// <summary>The tag of whatever the dog eats: the bowl's attractor catches only that.</summary>
    public const string FoodTag = "Food";

    // The machine's transitions that stories wait for.
    public const string WakeHungryTransition = "Wake Hungry";
    public const string SmellFoodTransition = "Smell Food";
    public const string StartEatingTransition = "Start Eating";
    public const string SmellSteakTransition = "Smell Steak";
    public const string LuredTransition = "Lured";
    public const string SteakServedTransition = "Steak Served";
    public const string FinishSteakTransition = "Finish Steak";
    public const string ChaseToyTransition = "Chase Toy";
    public const string GoToBedTransition = "Go To Bed";
    public const string BackInBedTransition = "Back In Bed";

    /// <summary>How near the cat must come to wake the dog.</summary>
    public const float WakeRange = 2.2f;

    /// <summary>How long it takes the dog to eat the steak.</summary>
    public const float SteakTime = 3.5f;

    /// <summary>The dog's size against the model's own measures.</summary>
    public const float Scale = 1.3f;

    /// <summary>How near the lure spot the dog must come for the lure to have worked.</summary>
    public const float LureRange = 1.4f;

    /// <summary>
    /// Where a location's dog lives and what its stories are called. The points groups are the location's
    /// (group 0 of each is used); a step or item name left empty leaves out the reaction to it.
    /// </summary>
    public sealed record DogSetup(string NpcId, string ViewId, string StoryId, int BedGroup, int BowlGroup, int LureGroup)
    {
        /// <summary>The story step whose start sends the dog after the cat with the steak.</summary>
        public string LureStep { get; init; } = string.Empty;

        /// <summary>The story step whose start puts the steak before the dog.</summary>
        public string SteakStep { get; init; } = string.Empty;

        /// <summary>The actable (by id) that takes the eaten steak away.</summary>
        public string SteakEatenActableId { get; init; } = string.Empty;

        /// <summary>The story step whose start sets the dog chasing what the toy item's attractor caught.</summary>
        public string ToyStep { get; init; } = string.Empty;

        /// <summary>The story item (object name) with the attractor that catches the toy.</summary>
        public string ToyItem { get; init; } = string.Empty;

        /// <summary>The story step whose start sends the dog back to its bed.</summary>
        public string BedStep { get; init; } = string.Empty;

        /// <summary>The dog's coat, ears and markings.</summary>
        public DogCoat Coat { get; init; } = DogCoat.Beagle;
    }

    /// <summary>The dog's colours.</summary>
    public sealed record DogCoat(Color Coat, Color Ears, Color Belly, Color Collar)
    {
        public static readonly DogCoat Beagle = new(new Color(0.78f, 0.52f, 0.27f), new Color(0.36f, 0.22f, 0.12f), new Color(0.97f, 0.94f, 0.88f), new Color(0.86f, 0.16f, 0.18f));
    }

    /// <summary>The pieces of the dog's home built into the scene.</summary>
    public sealed record DogHome(GameObject Bed, GameObject Bowl, ObjectsPointAttractor BowlAttractor, TriggerReceiver BowlZone);

    /// <summary>Registers the dog's logic and view templates under the setup's ids.</summary>
    public static void Register(ContentCatalog catalog, DogSetup setup)
    {
        catalog.RegisterTemplate(setup.NpcId, () => BuildLogic(setup));
        catalog.RegisterTemplate(setup.ViewId, () => BuildView(setup.ViewId, setup.Coat));
    }

    /// <summary>
    /// The dog's three places as points groups for a location's list (append them and put their indices in
    /// the setup): its bed (where the NPC factory spawns it, facing <paramref name="bedFacing"/>), the spot by
    /// its bowl where it waits to be fed, and the lure spot it follows the steak to.
    /// </summary>
    public static PointsGroupConfig[] BuildPlaces(SceneBuilder builder, Transform parent, Vector3 bed, float bedFacing, Vector3 bowlSpot, float bowlFacing, Vector3 lureSpot)
    {
        return [Group("Dog Bed Spot", bed, bedFacing), Group("Dog Bowl Spot", bowlSpot, bowlFacing), Group("Dog Lure Spot", lureSpot, 0f)];

        PointsGroupConfig Group(string name, Vector3 at, float facing) => Locations.LocationKit.PointsGroup(builder, parent, name, [at], facing);
    }

    /// <summary>The dog's cushion bed and its food bowl, with the bowl's food attractor (armed by the story).</summary>
    public static DogHome BuildHome(SceneBuilder builder, Transform parent, Vector3 bedPosition, float bedFacing, Vector3 bowlPosition)
    {
        var cushion = new Material("Dog Bed Cushion", new Color(0.32f, 0.45f, 0.68f));
        var rim = new Material("Dog Bed Rim", new Color(0.22f, 0.3f, 0.5f));
        var steel = new Material("Dog Bowl Steel", new Color(0.72f, 0.74f, 0.78f));
        var paw = new Material("Dog Bowl Paw", new Color(0.85f, 0.25f, 0.3f));

        var bed = builder.Create(BedItem, parent);
        bed.Transform.Position = bedPosition;
        bed.Transform.Rotation = Quaternion.Euler(0f, bedFacing, 0f);
        NpcKit.Mesh("Cushion", bed.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.85f, 0.04f, 0.95f), cushion);
        NpcKit.Mesh("Rim Back", bed.Transform, PrimitiveType.Cube, new Vector3(0f, 0.1f, -0.42f), new Vector3(0.8f, 0.2f, 0.14f), rim);
        NpcKit.Mesh("Rim Left", bed.Transform, PrimitiveType.Cube, new Vector3(-0.38f, 0.09f, -0.05f), new Vector3(0.12f, 0.18f, 0.7f), rim);
        NpcKit.Mesh("Rim Right", bed.Transform, PrimitiveType.Cube, new Vector3(0.38f, 0.09f, -0.05f), new Vector3(0.12f, 0.18f, 0.7f), rim);
        NpcKit.Mesh("Bone Toy", bed.Transform, PrimitiveType.Capsule, new Vector3(0.22f, 0.1f, 0.25f), new Vector3(0.05f, 0.07f, 0.05f), new Material("Bone Toy", new Color(0.96f, 0.93f, 0.85f)), new Vector3(0f, 70f, 90f));

        var bowl = builder.Create(BowlItem, parent);
        bowl.Transform.Position = bowlPosition;
        NpcKit.Mesh("Bowl Base", bowl.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.02f, 0.34f), steel);
        NpcKit.Mesh("Bowl Wall", bowl.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.3f, 0.04f, 0.3f), steel);
        NpcKit.Mesh("Bowl Inside", bowl.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.101f, 0f), new Vector3(0.24f, 0.002f, 0.24f), new Material("Dog Bowl Inside", new Color(0.45f, 0.47f, 0.5f)));
        NpcKit.Mesh("Paw Mark", bowl.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.06f, 0.151f), new Vector3(0.06f, 0.05f, 0.01f), paw);
        var point = builder.Create("Food Point", bowl.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);

        // Food pushed against the bowl lands in it; the zone reaches a little round it so a shove is enough.
        var zone = builder.Create("Food Zone", bowl.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.55f;
        var receiver = zone.AddComponent<TriggerReceiver>();
        receiver.targetTag = FoodTag;
        receiver.Enabled = false;
        var attractor = bowl.AddComponent<ObjectsPointAttractor>();
        attractor.triggerReceiver = receiver;
        attractor.attractPoint = point.Transform;
        attractor.Enabled = false;
        return new DogHome(bed, bowl, attractor, receiver);
    }

    // --- logic ----------------------------------------------------------------------------------------

    /// <summary>The dog's logic template: the walking root with its machine (see the class summary for what it does).</summary>
    public static GameObject BuildLogic(DogSetup setup)
    {
        var kit = new NpcKit(setup.NpcId, speed: 1.4f);
        kit.Agent.Radius = 0.25f;
        kit.Agent.StoppingDistance = 0.2f;
        var bed = kit.Parameter<TargetPointParameter>("Bed");
        bed.targetGroupIndex = setup.BedGroup;
        var bowlSpot = kit.Parameter<TargetPointParameter>("Bowl Spot");
        bowlSpot.targetGroupIndex = setup.BowlGroup;
        var lureSpot = kit.Parameter<TargetPointParameter>("Lure Spot");
        lureSpot.targetGroupIndex = setup.LureGroup;
        var cat = kit.Parameter<CatTransformParameter>("Cat");
        var bowl = kit.Parameter<SequentialInteractionItemAttractorParameter>("Bowl");
        bowl.interactionName = setup.StoryId;
        bowl.itemName = BowlItem;
        var food = kit.Parameter<SequentialInteractionAttractorItemTransformParameter>("Food");
        food.attractorParameter = bowl;

        var layer = kit.Layer("Behaviour");
        var reached = kit.Condition<ReachedDestinationCondition>(layer, "Arrived");
        reached.agent = kit.Agent;
        var stop = kit.Action<SetStoppedNavAgentAction>(layer, "Stand Still");
        stop.agent = kit.Agent;
        stop.isStopped = true;

        var wake = kit.Wake(layer);
        var sleep = kit.Idle(layer, "Sleep");
        var toBowl = kit.State<MoveToTargetState>(layer, "Go To Bowl");
        kit.Walk(toBowl, bowlSpot, 1.1f);
        var hungry = kit.Idle(layer, "Hungry");
        var followFood = kit.State<MoveToTargetState>(layer, "Follow Food");
        kit.Walk(followFood, food, 1.3f);
        var eat = kit.Idle(layer, "Eat");
        var full = kit.Idle(layer, "Full");

        kit.StartAt(layer, wake);
        kit.Transition(layer, "Wake to Sleep", wake, sleep, kit.Always(layer));
        // The cat coming close wakes it, and it wakes hungry.
        var catClose = kit.Condition<TargetInRangeCondition>(layer, "Cat Close");
        catClose.rootTransformParameter = kit.Self;
        catClose.targetTransformParameter = cat;
        catClose.sqrRange = WakeRange * WakeRange;
        kit.Transition(layer, WakeHungryTransition, sleep, toBowl, kit.AllOf(layer, "Woken", catClose, kit.Timer(layer, "Doze Time", 1f)));
        kit.Transition(layer, "Go To Bowl to Hungry", toBowl, hungry, kit.AnyOf(layer, "Bowl Reached", reached, kit.Timer(layer, "Bowl Walk Limit", 12f)), stop);
        // Food in the bowl: the dog goes to where the food came to rest, from wherever it is.
        var smelled = kit.Condition<SequentialInteractionItemAttractorCondition>(layer, "Food In Bowl");
        smelled.attractor = bowl;
        kit.Transition(layer, SmellFoodTransition, null, followFood, smelled);
        kit.Transition(layer, StartEatingTransition, followFood, eat, kit.AnyOf(layer, "Food Reached", reached, kit.Timer(layer, "Food Walk Limit", 5f)), stop);
        kit.Transition(layer, "Eat to Full", eat, full, kit.Timer(layer, "Eating Time", 4f));

        StoryReactions(kit, layer, setup, cat, lureSpot, bed, reached, stop, sleep);
        return kit.Finish();
    }

    private static void StoryReactions(NpcKit kit, StateLayerMono layer, DogSetup setup, CatTransformParameter cat, TargetPointParameter lureSpot,
        TargetPointParameter bed, ReachedDestinationCondition reached, ActionMonoBase stop, StateMonoBase sleep)
    {
        var keepClose = kit.Action<SetNavAgentStopDistanceAction>(layer, "Keep Close");
        keepClose.agent = kit.Agent;
        keepClose.stopDistance = 0.7f;
        var walkUp = kit.Action<SetNavAgentStopDistanceAction>(layer, "Walk Up");
        walkUp.agent = kit.Agent;
        walkUp.stopDistance = 0.2f;

        if (setup.LureStep.Length > 0)
        {
            // The cat has the steak: the dog trots after it, looking anew twice a second, until it stands by the lure spot.
            var follow = kit.State<MoveToTargetState>(layer, "Follow Steak");
            kit.Walk(follow, cat, 1.5f);
            kit.Transition(layer, SmellSteakTransition, null, follow, StepStarted(kit, layer, "Steak Carried", setup.StoryId, setup.LureStep), keepClose);
            kit.Transition(layer, "Keep Following Steak", follow, follow, kit.Timer(layer, "Follow Look Time", 0.5f));
            var atSpot = kit.Condition<TargetInRangeCondition>(layer, "At Lure Spot");
            atSpot.rootTransformParameter = kit.Self;
            atSpot.targetTransformParameter = lureSpot;
            atSpot.sqrRange = LureRange * LureRange;
            var waitSteak = kit.Idle(layer, "Wait For Steak");
            kit.Transition(layer, LuredTransition, follow, waitSteak, atSpot, stop, walkUp);
        }
        if (setup.SteakStep.Length > 0)
        {
            var eatSteak = kit.Idle(layer, "Eat Steak");
            var happy = kit.Idle(layer, "Happy");
            kit.Transition(layer, SteakServedTransition, null, eatSteak, StepStarted(kit, layer, "Steak Down", setup.StoryId, setup.SteakStep), stop, walkUp);
            var eaten = setup.SteakEatenActableId.Length > 0 ? new ActionMonoBase[] { stop, Acting(kit, layer, "Steak Gone", setup.SteakEatenActableId) } : [stop];
            kit.Transition(layer, FinishSteakTransition, eatSteak, happy, kit.Timer(layer, "Steak Time", SteakTime), eaten);
        }
        if (setup.ToyStep.Length > 0 && setup.ToyItem.Length > 0)
        {
            var basket = kit.Parameter<SequentialInteractionItemAttractorParameter>("Toy Catcher");
            basket.interactionName = setup.StoryId;
            basket.itemName = setup.ToyItem;
            var toy = kit.Parameter<SequentialInteractionAttractorItemTransformParameter>("Toy");
            toy.attractorParameter = basket;
            var chase = kit.State<MoveToTargetState>(layer, "Chase Toy");
            kit.Walk(chase, toy, 2.2f);
            kit.Transition(layer, ChaseToyTransition, null, chase, StepStarted(kit, layer, "Toy Bounces", setup.StoryId, setup.ToyStep), walkUp);
            kit.Transition(layer, "Keep Chasing", chase, chase, kit.Timer(layer, "Chase Look Time", 0.3f));
        }
        if (setup.BedStep.Length > 0)
        {
            var toBed = kit.State<MoveToTargetState>(layer, "Return To Bed");
            kit.Walk(toBed, bed, 1.0f);
            kit.Transition(layer, GoToBedTransition, null, toBed, StepStarted(kit, layer, "Bed Time", setup.StoryId, setup.BedStep), walkUp);
            kit.Transition(layer, BackInBedTransition, toBed, sleep, kit.AnyOf(layer, "Bed Reached", reached, kit.Timer(layer, "Bed Walk Limit", 15f)), stop);
        }
    }

    private static SequentialInteractionStepStartedCondition StepStarted(NpcKit kit, StateLayerMono layer, string name, string storyId, string step)
    {
        var started = kit.Condition<SequentialInteractionStepStartedCondition>(layer, name);
        started.interactionId = storyId;
        started.stepName = step;
        return started;
    }

    private static ActableAction Acting(NpcKit kit, StateLayerMono layer, string name, string actableId)
    {
        var act = kit.Action<ActableAction>(layer, name);
        act.actableId = actableId;
        return act;
    }

    // --- view -----------------------------------------------------------------------------------------

    /// <summary>
    /// The dog from primitives, facing +Z: a round body on four legs, a white chest and paws, a head with a
    /// snout, a black nose and floppy ears, a red collar and a tail up behind; a kinematic body for the cat to
    /// bump into, and a touch zone (meeting only the cat) round it.
    /// </summary>
    public static GameObject BuildView(string key, DogCoat coat)
    {
        var root = new GameObject(key);
        root.AddComponent<StateMachineSelfInjector>();
        var fur = new Material("Dog Coat", coat.Coat);
        var ears = new Material("Dog Ears", coat.Ears);
        var belly = new Material("Dog Belly", coat.Belly);
        var collar = new Material("Dog Collar", coat.Collar);
        var black = new Material("Dog Nose", new Color(0.08f, 0.07f, 0.07f));
        var tag = new Material("Dog Tag", new Color(0.95f, 0.8f, 0.25f));

        var model = NpcKit.Node("Model", root.Transform, Vector3.Zero);
        // A beagle stands a head taller than the cat.
        model.LocalScale = new Vector3(Scale, Scale, Scale);
        var body = NpcKit.Node(DogPresentation.Body, model, new Vector3(0f, DogPresentation.BodyHeight, 0f));
        NpcKit.Mesh("Torso", body, PrimitiveType.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.27f, 0.62f), fur);
        NpcKit.Mesh("Saddle", body, PrimitiveType.Sphere, new Vector3(0f, 0.06f, -0.06f), new Vector3(0.27f, 0.18f, 0.42f), ears);
        NpcKit.Mesh("Chest", body, PrimitiveType.Sphere, new Vector3(0f, -0.03f, 0.17f), new Vector3(0.25f, 0.24f, 0.3f), belly);

        var neck = NpcKit.Node(DogPresentation.NeckName, body, new Vector3(0f, 0.08f, 0.24f));
        NpcKit.Mesh("Neck", neck, PrimitiveType.Sphere, new Vector3(0f, 0.06f, 0.04f), new Vector3(0.17f, 0.22f, 0.17f), fur);
        NpcKit.Mesh("Collar", neck, PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0.03f), new Vector3(0.19f, 0.025f, 0.19f), collar, new Vector3(-20f, 0f, 0f));
        NpcKit.Mesh("Collar Tag", neck, PrimitiveType.Cylinder, new Vector3(0f, -0.03f, 0.12f), new Vector3(0.04f, 0.005f, 0.04f), tag, new Vector3(80f, 0f, 0f));
        var head = NpcKit.Node(DogPresentation.HeadName, neck, new Vector3(0f, 0.17f, 0.08f));
        NpcKit.Mesh("Skull", head, PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.22f, 0.2f, 0.23f), fur);
        NpcKit.Mesh("Blaze", head, PrimitiveType.Sphere, new Vector3(0f, 0.04f, 0.06f), new Vector3(0.06f, 0.16f, 0.14f), belly);
        NpcKit.Mesh("Snout", head, PrimitiveType.Sphere, new Vector3(0f, -0.03f, 0.13f), new Vector3(0.13f, 0.11f, 0.17f), belly);
        NpcKit.Mesh("Nose", head, PrimitiveType.Sphere, new Vector3(0f, -0.005f, 0.215f), new Vector3(0.055f, 0.045f, 0.04f), black);
        NpcKit.Mesh("Mouth", head, PrimitiveType.Cube, new Vector3(0f, -0.07f, 0.14f), new Vector3(0.07f, 0.01f, 0.08f), black);
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "Left" : "Right";
            NpcKit.Mesh(name + " Eye", head, PrimitiveType.Sphere, new Vector3(0.06f * side, 0.05f, 0.095f), new Vector3(0.035f, 0.04f, 0.025f), black);
            // Floppy ears hang from the top of the head and swing as the dog trots.
            var ear = NpcKit.Node(name + " " + DogPresentation.EarName, head, new Vector3(0.1f * side, 0.07f, -0.01f));
            NpcKit.Mesh("Flap", ear, PrimitiveType.Sphere, new Vector3(0.02f * side, -0.1f, 0f), new Vector3(0.045f, 0.22f, 0.12f), ears, new Vector3(0f, 0f, 12f * side));
        }

        var tail = NpcKit.Node(DogPresentation.TailName, body, new Vector3(0f, 0.08f, -0.3f));
        NpcKit.Mesh("Tail", tail, PrimitiveType.Capsule, new Vector3(0f, 0.09f, -0.05f), new Vector3(0.045f, 0.1f, 0.045f), fur, new Vector3(-30f, 0f, 0f));
        NpcKit.Mesh("Tail Tip", tail, PrimitiveType.Sphere, new Vector3(0f, 0.19f, -0.1f), new Vector3(0.05f, 0.06f, 0.05f), belly);

        foreach (var (name, x, z) in DogPresentation.Legs)
        {
            var leg = NpcKit.Node(name, body, new Vector3(x, -0.06f, z));
            NpcKit.Mesh("Leg", leg, PrimitiveType.Cylinder, new Vector3(0f, -0.13f, 0f), new Vector3(0.075f, 0.13f, 0.075f), z > 0f ? belly : fur);
            NpcKit.Mesh("Paw", leg, PrimitiveType.Sphere, new Vector3(0f, -0.27f, 0.02f), new Vector3(0.085f, 0.05f, 0.11f), belly);
        }

        // It walks by its root; a kinematic body lets the cat bump into it without shoving it about.
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.17f * Scale;
        capsule.Height = 0.8f * Scale;
        capsule.Center = new Vector3(0f, 0.34f * Scale, 0.05f * Scale);
        // The soft spot under it hangs from its torso, at its paws (the bottom of its capsule).
        if (body.Find("Torso") is { } torso)
        {
            var shadow = torso.GameObject.AddComponent<BlobShadowTarget>();
            shadow.shapeCollider = capsule;
            shadow.targetRenderer = torso.GetComponent<MeshRenderer>();
            shadow.shadowSizeMultiplier = 1.5f;
        }

        var zone = NpcKit.Node("Touch Zone", root.Transform, new Vector3(0f, 0.3f * Scale, 0.05f));
        zone.GameObject.Layer = HouseholdNpcs.ReachZoneLayer;
        var sphere = zone.GameObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.45f + 0.2f * Scale;
        zone.GameObject.AddComponent<TriggerReceiver>().targetTag = "Player";

        DogPresentation.Animate(model);
        return root;
    }
}
