using GameLogic;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game.Characters;

/// <summary>
/// The people of the household as NPC templates: each is a logic template (a root walking on the
/// navigation mesh with the state machine and its parameters below it) and a view template (the body
/// built from primitives, its colliders and the reach zone her logic reacts to).
/// </summary>
public static class HouseholdNpcs
{
    public const string OwnerId = "npc_owner";
    public const string OwnerViewId = "npc_owner_view";
    public const string ChildId = "npc_child";
    public const string ChildViewId = "npc_child_view";
    public const string DogId = "npc_dog";
    public const string DogViewId = "npc_dog_view";

    /// <summary>The catalog key of the NPC quality table and its data file.</summary>
    public const string QualitySettingsKey = "NpcQualitySettings";
    public const string QualitySettingsPath = "config/npc-quality.json";

    /// <summary>The apartment's points groups the household walks (group 0 is the bot's route).</summary>
    public const int OwnerRouteGroup = 1;
    public const int SofaGroup = 2;
    public const int ChildGroup = 3;
    public const int FrontDoorGroup = 4;
    public const int LitterGroup = 5;
    public const int CoffeeTableGroup = 6;
    public const int DogBedGroup = 7;
    public const int DogBowlGroup = 8;
    public const int DogLureGroup = 9;

    /// <summary>The apartment's dog: its places and the steps of "The hungry dog" it answers to.</summary>
    public static readonly HouseholdDog.DogSetup ApartmentDog = new(DogId, DogViewId, ApartmentStories.HungryDogId, DogBedGroup, DogBowlGroup, DogLureGroup)
    {
        LureStep = ApartmentStories.LureStep,
        SteakStep = ApartmentStories.SteakStep,
        SteakEatenActableId = ApartmentStories.SteakEatenActableId,
        ToyStep = ApartmentStories.ToyStep,
        ToyItem = ApartmentStories.BasketItem,
        BedStep = ApartmentStories.BedStep,
    };

    /// <summary>The owner's bool that the doorbell sets; she walks to the front door and clears it.</summary>
    public const string DoorbellParameter = "Doorbell";

    /// <summary>How near the cat must come before the owner walks toward it.</summary>
    public const float NoticeRange = 3f;

    /// <summary>The physics layer of the household's reach zones: they meet the cat and nothing else.</summary>
    public const int ReachZoneLayer = 13;

    /// <summary>Keeps the reach zones out of every pair but the cat's, so walking past furniture costs nothing.</summary>
    public static void ConfigureLayers()
    {
        for (var layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(ReachZoneLayer, layer, layer != CatLayers.Player);
    }

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(OwnerId, BuildOwner);
        catalog.RegisterTemplate(OwnerViewId, () => BuildPersonView(OwnerViewId, Person.Owner));
        catalog.RegisterTemplate(ChildId, BuildChild);
        catalog.RegisterTemplate(ChildViewId, () => BuildPersonView(ChildViewId, Person.Child));
        HouseholdDog.Register(catalog, ApartmentDog);
        catalog.RegisterTextFile(QualitySettingsPath, QualitySettingsPath, builtIn: true);
        catalog.RegisterAsset(QualitySettingsKey, () => ReadQualitySettings(catalog.Load<TextAsset>(QualitySettingsPath).Text), builtIn: true);
    }

    public static NpcQualitySettingsProvider ReadQualitySettings(string json)
        => new() { settings = Newtonsoft.Json.JsonConvert.DeserializeObject<NpcQualitySettings[]>(json) ?? [] };

    /// <summary>How a person looks: height scale, clothes, skin and hair.</summary>
    public sealed record Person(string Name, float Scale, Color Top, Color Bottom, Color Skin, Color Hair, Color Shoes)
    {
        public static readonly Person Owner = new("Owner", 1f, new Color(0.78f, 0.3f, 0.38f), new Color(0.22f, 0.26f, 0.42f), new Color(0.93f, 0.76f, 0.64f), new Color(0.36f, 0.22f, 0.12f), new Color(0.18f, 0.16f, 0.16f));
        public static readonly Person Child = new("Child", 0.62f, new Color(0.98f, 0.78f, 0.2f), new Color(0.25f, 0.55f, 0.35f), new Color(0.96f, 0.8f, 0.68f), new Color(0.85f, 0.62f, 0.3f), new Color(0.85f, 0.2f, 0.2f));
    }

    // --- logic templates ------------------------------------------------------------------------------

    /// <summary>
    /// The owner: idles a moment, patrols the rooms along her route, then lingers by the sofa, stepping
    /// about in front of it, and patrols again. When the cat comes within range she walks toward it; once
    /// it is inside her reach zone she stops and shoos it for a moment.
    /// </summary>
    public static GameObject BuildOwner()
    {
        var kit = new NpcKit(OwnerId, speed: 1.3f);
        var r = kit.WalkRounds(OwnerId, OwnerRouteGroup, 1.1f, "Sofa Spot", SofaGroup, "Go To Sofa", 1.1f, NoticeRange);
        var (layer, sofa, cat, reached, sight, idle, patrol, toSofa) = (r.Layer, r.Spot, r.Cat, r.Reached, r.Sight, r.Idle, r.Patrol, r.ToSpot);
        var (approach, watch, shoo) = kit.GoAfterTheCat(r, 1.4f);
        kit.BeginRounds(r, "Patrol to Sofa", 40f);

        // By the sofa: three short strolls to random spots in front of it, a pause after each.
        StateMonoBase previous = toSofa;
        ConditionMonoBase arrival = kit.AnyOf(layer, "Sofa Reached", reached, kit.Timer(layer, "Sofa Walk Limit", 15f));
        for (var i = 1; i <= 3; i++)
        {
            var pick = kit.State<SetRandomAreaMoveTarget>(layer, "Linger Pick " + i);
            pick.areaTransformParameter = sofa;
            pick.targetTransformParameter = kit.MoveTarget;
            pick.radius = 1.1f;
            var stroll = kit.State<MoveToTargetState>(layer, "Linger Stroll " + i);
            kit.Walk(stroll, kit.MoveTarget, 0.6f);
            var rest = kit.Idle(layer, "Linger Rest " + i);
            kit.Transition(layer, previous.Name + " to " + pick.Name, previous, pick, arrival);
            kit.Transition(layer, pick.Name + " to " + stroll.Name, pick, stroll, kit.Always(layer));
            kit.Transition(layer, stroll.Name + " to " + rest.Name, stroll, rest, kit.AnyOf(layer, "Stroll " + i + " Done", reached, kit.Timer(layer, "Stroll " + i + " Limit", 6f)));
            previous = rest;
            arrival = kit.Timer(layer, "Rest " + i + " Time", 2.5f);
            // The cat is noticed while she lingers too.
            kit.Transition(layer, stroll.Name + " to Approach", stroll, approach, sight.Near, sight.KeepDistance);
            kit.Transition(layer, rest.Name + " to Approach", rest, approach, sight.Near, sight.KeepDistance);
        }
        kit.Transition(layer, "Linger to Patrol", previous, patrol, arrival);

        kit.ApproachTheCat(layer, sight, reached, approach, watch, shoo, patrol, idle, patrol, toSofa);
        // Having shooed the cat she turns her back on it for a while and heads for the sofa.
        var walkAway = kit.State<MoveToTargetState>(layer, "Walk Away");
        kit.Walk(walkAway, sofa, 1.1f);
        kit.Transition(layer, "Shoo to Walk Away", shoo, walkAway, kit.Timer(layer, "Shoo Time", 1.5f), sight.WalkClose);
        kit.Transition(layer, "Walk Away to Patrol", walkAway, patrol, kit.AnyOf(layer, "Walked Away", reached, kit.Timer(layer, "Walk Away Time", 5f)));

        // The doorbell calls her from wherever she is: she walks to the front door and waits there a moment.
        var doorbell = kit.Parameter<BoolDynamicParameterMono>(DoorbellParameter);
        var frontDoor = kit.Parameter<TargetPointParameter>("Front Door");
        frontDoor.targetGroupIndex = FrontDoorGroup;
        var rang = kit.Condition<BoolParameterCondition>(layer, "Doorbell Rings");
        rang.boolParameter = doorbell;
        rang.value = true;
        var answered = kit.Action<SetBoolParameterAction>(layer, "Answer The Bell");
        answered.boolParameter = doorbell;
        var toDoor = kit.State<MoveToTargetState>(layer, "Answer Door");
        kit.Walk(toDoor, frontDoor, 1.3f);
        var atDoor = kit.Idle(layer, "Wait At Door");
        kit.Transition(layer, "Doorbell Rang", null, toDoor, rang, answered, sight.WalkClose);
        kit.Transition(layer, "Answer Door to Wait At Door", toDoor, atDoor, kit.AnyOf(layer, "Door Reached", reached, kit.Timer(layer, "Door Walk Limit", 14f)));
        kit.Transition(layer, "Wait At Door to Patrol", atDoor, patrol, kit.Timer(layer, "Door Wait Time", 5f));

        AddOwnerReactions(kit, layer, new OwnerStates(patrol, approach, walkAway, cat, reached, sight.InReach, sight.KeepDistance, sight.WalkClose, sight.Stop));
        return kit.Finish();
    }

    private sealed record OwnerStates(MoveByPointsState Patrol, MoveToTargetState Approach, MoveToTargetState WalkAway, CatTransformParameter Cat,
        ReachedDestinationCondition Reached, TriggeredCondition InReach, ActionMonoBase KeepDistance, ActionMonoBase WalkClose, ActionMonoBase Stop);

    /// <summary>
    /// What she does about the cat's mischief: a combo half done makes her turn to the noise and walk over;
    /// a combo ended makes her throw up her hands; the washing machine or the vacuum started brings her over
    /// to push the cat away; and after a quiet spell she goes and sweeps up the litter.
    /// </summary>
    private static void AddOwnerReactions(NpcKit kit, StateLayerMono layer, OwnerStates o)
    {
        var facing = kit.Parameter<QuaternionDynamicParameterMono>("Facing");
        var turnSpeed = kit.Parameter<FloatDynamicParameterMono>("Turn Speed");

        var noises = ApartmentCombos.ComboIds.Select(id =>
        {
            var heard = kit.Condition<CombosHitCondition>(layer, "Combo Half Done " + id);
            heard.comboId = id;
            // The second hit of a three- or four-piece combo (2/3 or 2/4) lies within a tenth of this.
            heard.targetProgress = 0.58f;
            return (ConditionMonoBase)heard;
        }).ToArray();
        var turn = kit.State<RotateToPointState>(layer, "Turn To Noise");
        turn.rootTransformParameter = kit.Self;
        turn.targetPointParameter = o.Cat;
        turn.targetRotationParameter = facing;
        turn.rotationSpeedParameter = turnSpeed;
        turn.rotateSpeed = 230f;
        var turned = kit.Condition<RotatedCondition>(layer, "Facing Noise");
        turned.rootTransformParameter = kit.Self;
        turned.targetQuaternionParameter = facing;
        kit.Transition(layer, "Combo Heard", null, turn, kit.AnyOf(layer, "A Combo Goes On", noises), o.Stop);
        kit.Transition(layer, "Turn To Noise to Approach", turn, o.Approach, kit.AnyOf(layer, "Turned", turned, kit.Timer(layer, "Turn Limit", 1.2f)), o.KeepDistance);

        var dismay = kit.Idle(layer, "Throw Up Hands");
        var noiseSpot = kit.Parameter<TransformDynamicParameterMono>("Noise Spot");
        var ended = kit.Condition<AnyCombosCompletedCondition>(layer, "A Combo Ended");
        ended.comboTransformParameter = noiseSpot;
        kit.Transition(layer, "Combo Ended", null, dismay, ended, o.Stop);
        kit.Transition(layer, "Throw Up Hands to Approach", dismay, o.Approach, kit.Timer(layer, "Dismay Time", 1.8f), o.KeepDistance);

        var started = new[] { ApartmentLocation.WashingMachineId, ApartmentLocation.VacuumCleanerId }.Select(id =>
        {
            var c = kit.Condition<InteractionStartedCondition>(layer, "Started " + id);
            c.interactionId = id;
            return (ConditionMonoBase)c;
        }).ToArray();
        var hurry = kit.State<MoveToTargetState>(layer, "Hurry To Cat");
        kit.Walk(hurry, o.Cat, 1.6f);
        var push = kit.State<KickBodyState>(layer, "Push Cat Away");
        push.rootTransformParameter = kit.Self;
        push.targetTransformParameter = o.Cat;
        // One physics step of this force lifts the cat (1 kg) back and up at about 2.8 m/s, some 0.4 s in the air.
        push.kickForce = 140f;
        push.slopeFactor = 0.5f;
        push.kickMode = ForceMode.Force;
        // Her reach zone and the cat's body, with some room for the cat's place on its owner's screen.
        push.reach = 1.8f;
        kit.Transition(layer, "Machine Started", null, hurry, kit.AnyOf(layer, "A Machine Runs", started), o.WalkClose);
        // She waits for the cat to come out of the machine before she pushes it away.
        var finished = new[] { ApartmentLocation.WashingMachineId, ApartmentLocation.VacuumCleanerId }.Select(id =>
        {
            var c = kit.Condition<InteractionCompletedCondition>(layer, "Finished " + id);
            c.interactionId = id;
            return (ConditionMonoBase)c;
        }).ToArray();
        var catOut = kit.AllOf(layer, "Cat Out And In Reach", kit.AnyOf(layer, "A Machine Stopped", finished), o.InReach);
        kit.Transition(layer, "Hurry To Cat to Push", hurry, push, catOut, o.Stop);
        kit.Transition(layer, "Hurry To Cat to Patrol", hurry, o.Patrol, kit.Timer(layer, "Hurry Limit", 16f));
        kit.Transition(layer, "Push to Walk Away", push, o.WalkAway, kit.Timer(layer, "Push Time", 1.2f), o.WalkClose);

        var litter = kit.Parameter<TargetPointParameter>("Litter Spot");
        litter.targetGroupIndex = LitterGroup;
        var toLitter = kit.State<MoveToTargetState>(layer, "Go To Litter");
        kit.Walk(toLitter, litter, 1.0f);
        var sweep = kit.Idle(layer, "Sweep Litter");
        var quiet = kit.Condition<PointsAddedPassedTimeCondition>(layer, "Quiet For A While");
        quiet.timeInterval = 5f;
        var sweepUp = kit.Action<ActableAction>(layer, "Sweep Up The Litter");
        sweepUp.actableId = ApartmentLocation.LitterTrayId;
        kit.Transition(layer, "Calm Down", o.Patrol, toLitter, kit.AllOf(layer, "Calm And Patrolling", quiet, kit.Timer(layer, "Calm Patrol Time", 12f)), o.WalkClose);
        kit.Transition(layer, "Go To Litter to Sweep", toLitter, sweep, kit.AnyOf(layer, "Litter Reached", o.Reached, kit.Timer(layer, "Litter Walk Limit", 12f)), sweepUp);
        kit.Transition(layer, "Sweep to Patrol", sweep, o.Patrol, kit.Timer(layer, "Sweep Time", 2.5f));
    }

    /// <summary>The child: wanders the living room from spot to spot around where it stands, resting in between.</summary>
    public static GameObject BuildChild()
    {
        var kit = new NpcKit(ChildId, speed: 1.0f);
        var layer = kit.Layer("Behaviour");
        var reached = kit.Condition<ReachedDestinationCondition>(layer, "Arrived");
        reached.agent = kit.Agent;

        var wake = kit.Wake(layer);
        var pick = kit.State<SetRandomDirectedMoveTarget>(layer, "Pick Spot");
        pick.rootTransformParameter = kit.Self;
        pick.targetTransformParameter = kit.MoveTarget;
        pick.minMoveDistance = 1f;
        pick.maxMoveDistance = 2.5f;
        var run = kit.State<MoveToTargetState>(layer, "Run To Spot");
        kit.Walk(run, kit.MoveTarget, 1.2f);
        var play = kit.Idle(layer, "Play");

        kit.StartAt(layer, wake);
        kit.Transition(layer, "Wake to Play", wake, play, kit.Always(layer));
        kit.Transition(layer, "Play to Pick", play, pick, kit.Timer(layer, "Play Time", 3f));
        kit.Transition(layer, "Pick to Run", pick, run, kit.Always(layer));
        kit.Transition(layer, "Run to Play", run, play, kit.AnyOf(layer, "Run Done", reached, kit.Timer(layer, "Run Limit", 6f)));

        // Now and then a tantrum: off to the coffee table, knock everything off it, then step back from the mess.
        var table = kit.Parameter<TargetPointParameter>("Coffee Table Spot");
        table.targetGroupIndex = CoffeeTableGroup;
        var toTable = kit.State<MoveToTargetState>(layer, "Stomp To Table");
        kit.Walk(toTable, table, 1.3f);
        var tantrum = kit.State<FlipTableState>(layer, "Tantrum");
        tantrum.tableId = ApartmentLocation.KnockCoffeeTableId;
        var aside = kit.State<ChangePositionState>(layer, "Step Aside");
        aside.root = kit.Self;
        aside.changeDirection = new Vector3(0.6f, 0f, -0.5f);
        aside.changeSpeed = 0.8f;
        // A second layer keeps the mood: every so often it turns cranky, and the next pause in play becomes a tantrum.
        var cranky = kit.Parameter<BoolDynamicParameterMono>("Cranky");
        var mood = kit.Layer("Mood");
        var calm = kit.Idle(mood, "Calm");
        var sulk = kit.Idle(mood, "Sulk");
        var getCranky = kit.Action<SetBoolParameterAction>(mood, "Get Cranky");
        getCranky.boolParameter = cranky;
        getCranky.value = true;
        kit.StartAt(mood, calm);
        kit.Transition(mood, "Calm to Sulk", calm, sulk, kit.Timer(mood, "Calm Time", 90f), getCranky);
        kit.Transition(mood, "Sulk to Calm", sulk, calm, kit.Always(mood));
        var isCranky = kit.Condition<BoolParameterCondition>(layer, "Is Cranky");
        isCranky.boolParameter = cranky;
        isCranky.value = true;
        var calmDown = kit.Action<SetBoolParameterAction>(layer, "Let It Out");
        calmDown.boolParameter = cranky;
        kit.Transition(layer, "Play to Tantrum", play, toTable, isCranky, calmDown);
        kit.Transition(layer, "Stomp To Table to Tantrum", toTable, tantrum, kit.AnyOf(layer, "Table Reached", reached, kit.Timer(layer, "Stomp Limit", 8f)));
        kit.Transition(layer, "Tantrum to Step Aside", tantrum, aside, kit.Timer(layer, "Tantrum Time", 1.2f));
        kit.Transition(layer, "Step Aside to Play", aside, play, kit.Timer(layer, "Step Aside Time", 1f));
        return kit.Finish();
    }

    // --- view templates -------------------------------------------------------------------------------

    /// <summary>A person from primitives: legs, body, arms, head with hair, a solid capsule and a reach zone for the cat.</summary>
    public static GameObject BuildPersonView(string key, Person person)
    {
        var root = new GameObject(key);
        root.AddComponent<StateMachineSelfInjector>();
        var s = person.Scale;
        var top = new Material(person.Name + " Top", person.Top);
        var bottom = new Material(person.Name + " Trousers", person.Bottom);
        var skin = new Material(person.Name + " Skin", person.Skin);
        var hair = new Material(person.Name + " Hair", person.Hair);
        var shoes = new Material(person.Name + " Shoes", person.Shoes);
        var eyes = new Material(person.Name + " Eyes", new Color(0.12f, 0.1f, 0.1f));

        var model = NpcKit.Node("Model", root.Transform, Vector3.Zero);
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "Left" : "Right";
            NpcKit.Mesh(name + " Leg", model, PrimitiveType.Cylinder, new Vector3(0.09f * side, 0.42f, 0f) * s, new Vector3(0.13f, 0.42f, 0.13f) * s, bottom);
            NpcKit.Mesh(name + " Shoe", model, PrimitiveType.Cube, new Vector3(0.09f * side, 0.04f, 0.04f) * s, new Vector3(0.13f, 0.08f, 0.24f) * s, shoes);
            NpcKit.Mesh(name + " Arm", model, PrimitiveType.Cylinder, new Vector3(0.25f * side, 1.12f, 0f) * s, new Vector3(0.09f, 0.3f, 0.09f) * s, top, new Vector3(0f, 0f, 8f * side));
            NpcKit.Mesh(name + " Hand", model, PrimitiveType.Sphere, new Vector3(0.29f * side, 0.8f, 0f) * s, new Vector3(0.09f, 0.09f, 0.09f) * s, skin);
            NpcKit.Mesh(name + " Eye", model, PrimitiveType.Sphere, new Vector3(0.045f * side, 1.6f, 0.105f) * s, new Vector3(0.03f, 0.035f, 0.02f) * s, eyes);
        }
        NpcKit.Mesh("Hips", model, PrimitiveType.Cube, new Vector3(0f, 0.86f, 0f) * s, new Vector3(0.34f, 0.14f, 0.2f) * s, bottom);
        NpcKit.Mesh("Body", model, PrimitiveType.Cube, new Vector3(0f, 1.13f, 0f) * s, new Vector3(0.4f, 0.48f, 0.22f) * s, top);
        NpcKit.Mesh("Neck", model, PrimitiveType.Cylinder, new Vector3(0f, 1.41f, 0f) * s, new Vector3(0.08f, 0.05f, 0.08f) * s, skin);
        NpcKit.Mesh("Head", model, PrimitiveType.Sphere, new Vector3(0f, 1.57f, 0f) * s, new Vector3(0.22f, 0.26f, 0.23f) * s, skin);
        NpcKit.Mesh("Hair", model, PrimitiveType.Sphere, new Vector3(0f, 1.64f, -0.025f) * s, new Vector3(0.24f, 0.2f, 0.24f) * s, hair);
        NpcKit.Mesh("Nose", model, PrimitiveType.Cube, new Vector3(0f, 1.55f, 0.115f) * s, new Vector3(0.03f, 0.05f, 0.03f) * s, skin);

        // She moves by her root; a kinematic body lets the cat bump into her without pushing her about.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f * s;
        capsule.Height = 1.75f * s;
        capsule.Center = new Vector3(0f, 0.875f * s, 0f);
        // The soft spot under her hangs from her body, at her feet (the bottom of her capsule).
        if (model.Find("Body") is { } torso)
        {
            var shadow = torso.GameObject.AddComponent<BlobShadowTarget>();
            shadow.shapeCollider = capsule;
            shadow.targetRenderer = torso.GetComponent<MeshRenderer>();
            shadow.shadowSizeMultiplier = 1.6f;
        }

        var zone = NpcKit.Node("Reach Zone", root.Transform, new Vector3(0f, 0.4f, 0f));
        zone.GameObject.Layer = ReachZoneLayer;
        var sphere = zone.GameObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.9f;
        zone.GameObject.AddComponent<TriggerReceiver>().targetTag = "Player";
        HouseholdPresentation.Animate(root, model, person);
        return root;
    }
}

/// <summary>Assembles one NPC logic template: the walking root, its machine with the shared parameters, layers, states and transitions.</summary>
/// <summary>The conditions and actions a person watches the cat with (see <see cref="NpcKit.WatchTheCat"/>).</summary>
internal readonly record struct CatSight(TargetInRangeCondition Near, NegativeCondition Far, TriggeredCondition InReach,
    SetStoppedNavAgentAction Stop, SetNavAgentStopDistanceAction KeepDistance, SetNavAgentStopDistanceAction WalkClose);

internal sealed class NpcKit
{
    public readonly GameObject Root;
    public readonly GameObject Logic;
    public readonly NavMeshAgent Agent;
    public readonly StateMachineMono Machine;
    public readonly TransformStaticParameterMono Self;
    public readonly TransformDynamicParameterMono MoveTarget;
    public readonly FloatDynamicParameterMono Speed;

    private readonly Transform _moveTargetPoint;
    private readonly List<StateLayerMono> _layers = new();

    public NpcKit(string key, float speed)
    {
        Root = new GameObject(key);
        Agent = Root.AddComponent<NavMeshAgent>();
        Agent.Speed = speed;
        Agent.AngularSpeed = 360f;
        Agent.Acceleration = 6f;
        Agent.Radius = 0.3f;
        Agent.StoppingDistance = 0.15f;
        Logic = new GameObject("Logic");
        Logic.Transform.SetParent(Root.Transform, false);
        Machine = Logic.AddComponent<StateMachineMono>();
        var provider = Logic.AddComponent<ParametersProviderMono>();
        var resetter = Logic.AddComponent<ParametersResetter>();
        resetter.parametersProvider = provider;
        Machine.parametersProvider = provider;
        Machine.parametersResetter = resetter;
        // In a room the master's transitions and moving targets reach every copy through the root.
        var npcRoot = Root.AddComponent<NpcRoot>();
        npcRoot.stateMachine = Machine;
        // ... and the master's place reaches them a few times a second, so no copy walks astray.
        Root.AddComponent<NpcTransformView>();
        Self = Parameter<TransformStaticParameterMono>("Self");
        Self.value = Root.Transform;
        MoveTarget = Parameter<TransformDynamicParameterMono>("Move Target");
        // In a room the master picks the random targets; the others' copies of the point follow its sends.
        MoveTarget.GameObject.AddComponent<TransformParameterSynchronizer>().transformParameter = MoveTarget;
        _moveTargetPoint = new GameObject("Move Target Point").Transform;
        _moveTargetPoint.SetParent(Logic.Transform, false);
        npcRoot.worldPoints = [_moveTargetPoint];
        Speed = Parameter<FloatDynamicParameterMono>("Speed");
    }

    public T Parameter<T>(string name) where T : Component, new() => Child<T>(name, Logic.Transform);

    public StateLayerMono Layer(string name)
    {
        var layer = Child<StateLayerMono>(name, Logic.Transform);
        // Each change of state goes to the log with the condition that fired, named after the layer's object.
        var stateLog = layer.GameObject.AddComponent<StateLayerLogger>();
        stateLog.logCurrentTransitions = false;
        // A few hundred lines a minute: developer detail, off by default.
        stateLog.category = CommonUtils.Logger.DebugCategory + ".Household";
        _layers.Add(layer);
        return layer;
    }

    public T State<T>(StateLayerMono layer, string name) where T : StateMonoBase, new() => Child<T>(name, layer.Transform);

    /// <summary>A state that only holds the layer in place: standing, watching, resting.</summary>
    public MultiState Idle(StateLayerMono layer, string name) => State<MultiState>(layer, name);

    public T Condition<T>(StateLayerMono layer, string name) where T : ConditionMonoBase, new() => Child<T>(name, layer.Transform);

    public T Action<T>(StateLayerMono layer, string name) where T : ActionMonoBase, new() => Child<T>(name, layer.Transform);

    /// <summary>The first state: points the move target at the NPC's own target point (a stopped machine resets it).</summary>
    public MultiState Wake(StateLayerMono layer)
    {
        var set = State<SetTransformState>(layer, "Hold Move Target");
        set.transformParameter = MoveTarget;
        set.value = _moveTargetPoint;
        var wake = State<MultiState>(layer, "Wake");
        wake.states = [set];
        return wake;
    }

    public void Walk(MoveToTargetState state, TransformDynamicParameterMono target, float speed)
    {
        state.agent = Agent;
        state.moveSpeed = speed;
        state.rotateSpeed = 360f;
        state.targetPointParameter = target;
        state.speedParameter = Speed;
    }

    /// <summary>
    /// What a person needs to keep an eye on the cat: "Cat Near" within <paramref name="noticeRange"/> and
    /// "Cat Gone", "Cat In Reach" (the reach zone's trigger), and the actions that stand still, keep a
    /// distance while walking at the cat and walk up close again afterwards.
    /// </summary>
    public CatSight WatchTheCat(StateLayerMono layer, CatTransformParameter cat, float noticeRange)
    {
        var near = Condition<TargetInRangeCondition>(layer, "Cat Near");
        near.rootTransformParameter = Self;
        near.targetTransformParameter = cat;
        near.sqrRange = noticeRange * noticeRange;
        var far = Condition<NegativeCondition>(layer, "Cat Gone");
        far.condition = near;
        var inReach = Condition<TriggeredCondition>(layer, "Cat In Reach");
        var stop = Action<SetStoppedNavAgentAction>(layer, "Stand Still");
        stop.agent = Agent;
        stop.isStopped = true;
        var keepDistance = Action<SetNavAgentStopDistanceAction>(layer, "Keep Distance From Cat");
        keepDistance.agent = Agent;
        keepDistance.stopDistance = 0.7f;
        var walkClose = Action<SetNavAgentStopDistanceAction>(layer, "Walk Up Close");
        walkClose.agent = Agent;
        walkClose.stopDistance = 0.15f;
        return new CatSight(near, far, inReach, stop, keepDistance, walkClose);
    }

    /// <summary>
    /// Going after the cat: from any of <paramref name="noticing"/> the person walks at it once it is near;
    /// in reach it is shooed, otherwise watched a moment and followed again while still near, and once it
    /// has gone the person goes back to <paramref name="patrol"/>.
    /// </summary>
    public void ApproachTheCat(StateLayerMono layer, CatSight sight, ReachedDestinationCondition reached, MoveToTargetState approach,
        StateMonoBase watch, StateMonoBase shoo, StateMonoBase patrol, params StateMonoBase[] noticing)
    {
        foreach (var state in noticing)
            Transition(layer, state.Name + " to Approach", state, approach, sight.Near, sight.KeepDistance);
        Transition(layer, "Approach to Shoo", approach, shoo, sight.InReach, sight.Stop);
        Transition(layer, "Approach to Watch", approach, watch, AnyOf(layer, "Approach Done", reached, Timer(layer, "Approach Limit", 1.5f)));
        Transition(layer, "Watch to Shoo", watch, shoo, sight.InReach);
        Transition(layer, "Watch to Approach", watch, approach, AllOf(layer, "Cat Still Near", sight.Near, Timer(layer, "Watch Time", 0.8f)));
        Transition(layer, "Watch to Patrol", watch, patrol, AllOf(layer, "Cat Left", sight.Far, Timer(layer, "Watch Far Time", 1.5f)), sight.WalkClose);
    }

    /// <summary>What <see cref="WalkRounds"/> makes: the person's layer and the states and conditions every round uses.</summary>
    public sealed record Rounds(StateLayerMono Layer, TargetPointParameter Spot, CatTransformParameter Cat, ReachedDestinationCondition Reached, CatSight Sight,
        MultiState Wake, MultiState Idle, MoveByPointsState Patrol, MoveToTargetState ToSpot);

    /// <summary>
    /// A person who walks the rounds of <paramref name="routeGroup"/> and, between them, goes to <paramref name="spotName"/>
    /// (the place's group <paramref name="spotGroup"/>) by the state <paramref name="toSpotName"/>, keeping an eye on the cat
    /// within <paramref name="noticeRange"/>; the reach zone is found by <paramref name="npcId"/>. The behaviour layer's first
    /// states: waking, a short idle, the patrol and the walk to the spot.
    /// </summary>
    public Rounds WalkRounds(string npcId, int routeGroup, float routeSpeed, string spotName, int spotGroup, string toSpotName, float toSpotSpeed, float noticeRange)
    {
        var route = Parameter<SequencedPointsParameter>("Route");
        route.pointsGroupIndex = routeGroup;
        var spot = Parameter<TargetPointParameter>(spotName);
        spot.targetGroupIndex = spotGroup;
        var cat = Parameter<CatTransformParameter>("Cat");
        Logic.AddComponent<NpcLogicTriggerReceiverInjector>().npcId = npcId;

        var layer = Layer("Behaviour");
        var reached = Condition<ReachedDestinationCondition>(layer, "Arrived");
        reached.agent = Agent;
        var sight = WatchTheCat(layer, cat, noticeRange);
        var wake = Wake(layer);
        var idle = Idle(layer, "Idle");
        var patrol = State<MoveByPointsState>(layer, "Patrol");
        Walk(patrol, route, routeSpeed);
        patrol.reachedCondition = reached;
        var toSpot = State<MoveToTargetState>(layer, toSpotName);
        Walk(toSpot, spot, toSpotSpeed);
        return new Rounds(layer, spot, cat, reached, sight, wake, idle, patrol, toSpot);
    }

    /// <summary>The states of going after the cat: walking at it, watching it and shooing it.</summary>
    public (MoveToTargetState Approach, MultiState Watch, MultiState Shoo) GoAfterTheCat(Rounds rounds, float speed)
    {
        var approach = State<MoveToTargetState>(rounds.Layer, "Approach Cat");
        Walk(approach, rounds.Cat, speed);
        return (approach, Idle(rounds.Layer, "Watch Cat"), Idle(rounds.Layer, "Shoo Cat"));
    }

    /// <summary>The rounds begin: waking, a two-second idle, the patrol, and after <paramref name="patrolTime"/> seconds the walk to the spot.</summary>
    public void BeginRounds(Rounds rounds, string toSpotTransition, float patrolTime)
    {
        StartAt(rounds.Layer, rounds.Wake);
        Transition(rounds.Layer, "Wake to Idle", rounds.Wake, rounds.Idle, Always(rounds.Layer));
        Transition(rounds.Layer, "Idle to Patrol", rounds.Idle, rounds.Patrol, Timer(rounds.Layer, "Idle Time", 2f));
        Transition(rounds.Layer, toSpotTransition, rounds.Patrol, rounds.ToSpot, Timer(rounds.Layer, "Patrol Time", patrolTime));
    }

    public TrueCondition Always(StateLayerMono layer) => Condition<TrueCondition>(layer, "Always");

    public PassTimeCondition Timer(StateLayerMono layer, string name, float seconds)
    {
        var timer = Condition<PassTimeCondition>(layer, name);
        timer.duration = seconds;
        return timer;
    }

    public AnyCondition AnyOf(StateLayerMono layer, string name, params ConditionMonoBase[] conditions)
    {
        var any = Condition<AnyCondition>(layer, name);
        any.conditions = [.. conditions];
        return any;
    }

    public MultiCondition AllOf(StateLayerMono layer, string name, params ConditionMonoBase[] conditions)
    {
        var all = Condition<MultiCondition>(layer, name);
        all.conditions = [.. conditions];
        return all;
    }

    public void StartAt(StateLayerMono layer, StateMonoBase state)
    {
        var start = Child<StartTransitionMono>("Start", layer.Transform);
        start.startState = state;
        layer.startTransition = start;
    }

    public void Transition(StateLayerMono layer, string name, StateMonoBase? from, StateMonoBase to, ConditionMonoBase condition, params ActionMonoBase[] actions)
    {
        var t = Child<TransitionMono>(name, layer.Transform);
        t.stateFrom = from;
        t.stateTo = to;
        t.condition = condition;
        t.actions = actions;
        layer.transitions = [.. layer.transitions, t];
    }

    public GameObject Finish()
    {
        Machine.stateLayers = [.. _layers];
        return Root;
    }

    private static T Child<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>An empty joint of a template under <paramref name="parent"/>.</summary>
    public static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>A primitive of a template under <paramref name="parent"/>, turned by <paramref name="euler"/> degrees when given.</summary>
    public static void Mesh(string name, Transform parent, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (euler is { } e) go.Transform.LocalRotation = Quaternion.Euler(e.X, e.Y, e.Z);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
