using GameLogic;
using GameLogic.Animation;
using GameLogic.Restore;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>
/// The stories' part of the kit: the story itself, its steps, zones and rewards; the things the cat picks up
/// and the spots it looks at; what a story shows and hides; the dog's meal that a location's dog story is
/// built round; and a grill whose flames die down while the cat stands on it.
/// </summary>
internal static partial class LocationKit
{
    public static SequentialInteraction NewStory(SceneBuilder builder, Transform parent, string name, string id, out SequentialInteractionItemProvider items)
    {
        var go = builder.Create(name, parent);
        var story = go.AddComponent<SequentialInteraction>();
        story.interactionId = id;
        items = go.AddComponent<SequentialInteractionItemProvider>();
        story.itemProvider = items;
        return story;
    }

    public static T Step<T>(SceneBuilder builder, Transform story, string name) where T : InteractionStepBase, new()
        => builder.Create(name, story).AddComponent<T>();

    public static TriggerReceiver Zone(SceneBuilder builder, Transform parent, string name, (Vector3 Min, Vector3 Max) box, bool armed = true)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = (box.Min + box.Max) * 0.5f;
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = box.Max - box.Min;
        var receiver = go.AddComponent<TriggerReceiver>();
        receiver.targetTag = "Player";
        if (!armed)
        {
            collider.Enabled = false;
            receiver.Enabled = false;
        }
        return receiver;
    }

    /// <summary>
    /// A zone of <paramref name="box"/> that acts <paramref name="actable"/> whenever the cat walks or lands in it
    /// or, <paramref name="oncePerLevel"/>, the first time until the level is restored.
    /// </summary>
    public static ActableTriggerReceiver ActingZone(SceneBuilder builder, Transform parent, string name, (Vector3 Min, Vector3 Max) box, ActableBase actable, bool oncePerLevel = false)
    {
        var zone = Zone(builder, parent, name, box);
        var acting = zone.GameObject.AddComponent<ActableTriggerReceiver>();
        acting.triggerReceiver = zone;
        acting.actable = actable;
        if (!oncePerLevel) return acting;
        acting.oncePerLevel = true;
        zone.GameObject.AddComponent<RestoreLevelListener>();
        return acting;
    }

    /// <summary>The box of <paramref name="size"/> round <paramref name="center"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Around(Vector3 center, Vector3 size) => (center - size * 0.5f, center + size * 0.5f);

    public static TriggerObserverStep Look(SceneBuilder builder, Transform story, string name, TriggerReceiver zone, Vector3 at, float anglePart)
    {
        var observer = builder.Create(name + " Target", zone.Transform).AddComponent<TriggerObserver>();
        observer.Transform.Position = at;
        observer.triggerReceiver = zone;
        observer.observedAnglePart = anglePart;
        observer.Enabled = false;
        var step = Step<TriggerObserverStep>(builder, story, name);
        step.triggerObserver = observer;
        step.triggerReceiver = zone;
        return step;
    }

    /// <summary>A step that passes once the cat walks into <paramref name="box"/> (a zone named <paramref name="zoneName"/>, armed by the step), whichever way it faces.</summary>
    public static TriggerObserverStep Arrive(SceneBuilder builder, Transform story, string name, string zoneName, (Vector3 Min, Vector3 Max) box)
        => Look(builder, story, name, Zone(builder, story, zoneName, box, armed: false), (box.Min + box.Max) * 0.5f, -1f);

    public static ShowDialogStep Dialog(SceneBuilder builder, Transform story, string name, string text, bool pausing, float showTime)
    {
        var step = Step<ShowDialogStep>(builder, story, name);
        step.dialogText = text;
        step.shouldPause = pausing;
        step.showTime = showTime;
        step.colorID = pausing ? DialogColorSchemeId.Light : DialogColorSchemeId.Dark;
        step.styleID = pausing ? DialogStyleSchemeId.Thick : DialogStyleSchemeId.Thin;
        if (!pausing) step.position = new Vector2(0f, 230f);
        return step;
    }

    public static ShowMessageStep Message(SceneBuilder builder, Transform story, string name, string text)
    {
        var step = Step<ShowMessageStep>(builder, story, name);
        step.message = text;
        step.showTime = 2.5f;
        return step;
    }

    /// <summary>Hands an NPC's machine to the step when the story starts (the NPC is found by its id).</summary>
    public static T NpcStep<T>(SceneBuilder builder, Transform story, string name, string transition, string npcId) where T : NpcTransitionStep, new()
    {
        var step = Step<T>(builder, story, name);
        step.targetTransition = new PopupProperty(transition);
        step.GameObject.AddComponent<NpcReference>().npcName = npcId;
        step.GameObject.AddComponent<StateMachineGlobalInjector>();
        return step;
    }

    public static void Inform(SceneBuilder builder, Transform story, InteractionStepBase step, string text)
    {
        var informator = builder.Create(step.Name + " Message", story).AddComponent<StepResultInformator>();
        informator.step = step;
        informator.information = text;
    }

    public static void Reward(SceneBuilder builder, Transform story, InteractionStepBase step, string rewardId)
    {
        var rewarder = builder.Create(step.Name + " Reward", story).AddComponent<StepRewarder>();
        rewarder.step = step;
        rewarder.rewardId = rewardId;
    }

    /// <summary>A step that shows (or hides) <paramref name="target"/>.</summary>
    public static SetActiveObjectStep ShowStep(SceneBuilder builder, Transform story, string name, GameObject target, bool active)
    {
        var step = Step<SetActiveObjectStep>(builder, story, name);
        step.targetObject = target;
        step.isActive = active;
        return step;
    }

    /// <summary>An actable on <paramref name="go"/> that shows (or hides) <paramref name="target"/>.</summary>
    public static SetActiveActable Shows(GameObject go, GameObject target, bool active = true)
    {
        var actable = go.AddComponent<SetActiveActable>();
        actable.activatableObject = target;
        actable.isActive = active;
        return actable;
    }

    /// <summary>An actable on <paramref name="go"/> that shows <paramref name="message"/> in the banner.</summary>
    public static ShowMessageActable ShowMessage(GameObject go, string message)
    {
        var say = go.AddComponent<ShowMessageActable>();
        say.message = message;
        return say;
    }

    /// <summary>One actable on <paramref name="go"/> acting all of <paramref name="actables"/>; a restore puts them back.</summary>
    public static MultiActable Together(GameObject go, string? id, params ActableBase[] actables)
    {
        var all = go.AddComponent<MultiActable>();
        if (id is not null) all.id = id;
        all.actables = actables;
        go.AddComponent<RestoreLevelListener>();
        return all;
    }

    /// <summary>A door acted by <paramref name="id"/>: <paramref name="shut"/> gives way to <paramref name="open"/>.</summary>
    public static MultiActable Opens(GameObject door, GameObject shut, GameObject open, string id)
        => Together(door, id, Shows(door, shut, active: false), Shows(door, open));

    /// <summary>
    /// Makes <paramref name="go"/> a thing the cat picks up by walking into it: a trigger box at <paramref name="center"/>
    /// of <paramref name="size"/> and the pop it makes.
    /// </summary>
    public static TriggerPickupable Pickup(GameObject go, Vector3 center, Vector3 size, ContentCatalog? catalog)
    {
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = center;
        trigger.Size = size;
        var receiver = go.AddComponent<TriggerReceiver>();
        receiver.targetTag = "Player";
        var pickup = go.AddComponent<TriggerPickupable>();
        pickup.triggerReceiver = receiver;
        pickup.audioClip = Clip(catalog, "sounds/pop");
        return pickup;
    }

    /// <summary>A sock's pieces under <paramref name="parent"/>: its leg, its foot, a stripe and the cuff.</summary>
    public static void SockPieces(SceneBuilder builder, Transform parent, Material sock, Material stripe)
    {
        Piece(builder, "Leg", parent, PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.26f), sock);
        Piece(builder, "Foot", parent, PrimitiveType.Cube, new Vector3(0.06f, 0.02f, 0.14f), new Vector3(0.18f, 0.04f, 0.1f), sock);
        Piece(builder, "Stripe", parent, PrimitiveType.Cube, new Vector3(0f, 0.021f, -0.06f), new Vector3(0.105f, 0.041f, 0.04f), stripe);
        Piece(builder, "Cuff", parent, PrimitiveType.Cube, new Vector3(0f, 0.021f, -0.12f), new Vector3(0.105f, 0.041f, 0.03f), stripe);
    }

    /// <summary>A sock to pick up at <paramref name="position"/>, turned <paramref name="yaw"/> degrees, hidden until a story shows it.</summary>
    public static TriggerPickupable HiddenSock(SceneBuilder builder, Transform parent, string name, Vector3 position, float yaw, Material sock, Material stripe, ContentCatalog? catalog)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        SockPieces(builder, go.Transform, sock, stripe);
        var pickup = Pickup(go, new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f), catalog);
        go.SetActive(false);
        return pickup;
    }

    /// <summary>
    /// A spot the cat stands in (<paramref name="box"/>, not armed until its step) to look at <paramref name="at"/>;
    /// the look acts <paramref name="actable"/>.
    /// </summary>
    public static (ActableTriggerObserver Observer, TriggerReceiver Zone) LookedAt(SceneBuilder builder, Transform parent, string name, (Vector3 Min, Vector3 Max) box, Vector3 at, ActableBase actable)
    {
        var zone = Zone(builder, parent, name + " Spot", box, armed: false);
        var observer = builder.Create(name + " Target", zone.Transform).AddComponent<ActableTriggerObserver>();
        observer.Transform.Position = at;
        observer.triggerReceiver = zone;
        observer.observedAnglePart = 0.4f;
        observer.actable = actable;
        observer.Enabled = false;
        return (observer, zone);
    }

    // --- the key to a door ------------------------------------------------------------------------------

    /// <summary>A look at what <paramref name="observer"/> watches from <paramref name="zone"/>, held for <paramref name="seconds"/> (the step <paramref name="waitName"/>).</summary>
    public static OpenCaseStep LookAtIt(SceneBuilder builder, Transform story, string name, ActableTriggerObserver observer, TriggerReceiver zone, string waitName, float seconds)
    {
        var look = Step<OpenCaseStep>(builder, story, name);
        look.triggerObserver = observer;
        look.triggerReceiver = zone;
        var wait = Step<WaitTimeStep>(builder, story, waitName);
        wait.waitTime = seconds;
        look.waitTimeStep = wait;
        return look;
    }

    /// <summary>What a door story calls its key's steps, the key's dialog and the door it opens.</summary>
    public sealed record KeyToTheDoor(string KeyShowsStep, string GrabKeyStep, string KeyDialog, string ReachDoorStep, string DoorOpensStep, string DoorActableId);

    /// <summary>The key turns up, the cat grabs it, carries it to the door's zone <paramref name="doorZone"/>, and the door opens.</summary>
    public static (SetActiveObjectStep ShowKey, GettingKeyStep Grab, ComeToDoorStep Reach, ActableStep Opens) KeyOpensTheDoor(SceneBuilder builder, Transform story,
        KeyToTheDoor door, TriggerPickupable key, TriggerReceiver doorZone)
    {
        var showKey = ShowStep(builder, story, door.KeyShowsStep, key.GameObject, active: true);
        var grab = Step<GettingKeyStep>(builder, story, door.GrabKeyStep);
        grab.keyPickupable = key;
        grab.lockerStep = Dialog(builder, story, "Key Dialog", door.KeyDialog, pausing: false, showTime: 0f);
        var reach = Step<ComeToDoorStep>(builder, story, door.ReachDoorStep);
        reach.dooReceiver = doorZone;
        var opens = Step<ActableStep>(builder, story, door.DoorOpensStep);
        opens.actableId = door.DoorActableId;
        return (showKey, grab, reach, opens);
    }

    // --- the dog's meal ---------------------------------------------------------------------------------

    /// <summary>What a location's dog story calls its meal's steps and what it says on the way.</summary>
    public sealed record DogMeal(string DogId, string WakeStep, string AwakeMessage, string BringFoodStep, string HungryDialog, string BringDialog,
        string DogEatsStep, string YummyDialog, string FetchSteakStep, string LureStep, string LureDialog, string SteakStep, string SteakDialog,
        string BedStep, string BedMessage);

    /// <summary>The meal's first steps: the dog wakes up hungry, the cat brings the food to the bowl's <paramref name="bowl"/>, and the dog eats.</summary>
    public static (FindKennelStep Wake, BringingFoodStep Bring, EatingFoodStep Eats) DogEats(SceneBuilder builder, Transform story, DogMeal meal, ObjectsPointAttractor bowl)
    {
        var wake = NpcStep<FindKennelStep>(builder, story, meal.WakeStep, HouseholdDog.WakeHungryTransition, meal.DogId);
        wake.showMessageStep = Message(builder, story, "Awake Message", meal.AwakeMessage);
        var bring = Step<BringingFoodStep>(builder, story, meal.BringFoodStep);
        bring.hungryDialogStep = Dialog(builder, story, "Hungry Dialog", meal.HungryDialog, pausing: true, showTime: 2.5f);
        bring.hungryDialogDelay = 2.5f;
        bring.reactOnFoodDelay = 0.5f;
        bring.bringDialogStep = Dialog(builder, story, "Bring Dialog", meal.BringDialog, pausing: false, showTime: 4f);
        bring.bringDialogDelay = 5.5f;
        bring.InjectedAttractor = bowl;
        var eats = Step<EatingFoodStep>(builder, story, meal.DogEatsStep);
        eats.yummyDialogStep = Dialog(builder, story, "Yummy Dialog", meal.YummyDialog, pausing: false, showTime: 2.5f);
        var eatTime = Step<WaitTimeStep>(builder, story, "Eating Time");
        eatTime.waitTime = 4f;
        eats.waitTimeStep = eatTime;
        return (wake, bring, eats);
    }

    /// <summary>
    /// The steak course: the cat picks up <paramref name="steak"/>, the dog follows it to where <paramref name="plate"/>
    /// is set out, and eats the steak <paramref name="served"/> on it.
    /// </summary>
    public static (PickupStep Fetch, LuringDogStep Lure, EatingSteakStep EatSteak) DogFollowsTheSteak(SceneBuilder builder, Transform story, DogMeal meal,
        TriggerPickupable steak, GameObject plate, ActableBase served)
    {
        var fetch = Step<PickupStep>(builder, story, meal.FetchSteakStep);
        fetch.pickupable = steak;
        var lure = NpcStep<LuringDogStep>(builder, story, meal.LureStep, HouseholdDog.LuredTransition, meal.DogId);
        lure.dialogStep = Dialog(builder, story, "Lure Dialog", meal.LureDialog, pausing: false, showTime: 4f);
        lure.activateAttractor = ShowStep(builder, story, "Set Out the Plate", plate, active: true);
        var eatSteak = NpcStep<EatingSteakStep>(builder, story, meal.SteakStep, HouseholdDog.FinishSteakTransition, meal.DogId);
        eatSteak.yummyDialogStep = Dialog(builder, story, "Steak Dialog", meal.SteakDialog, pausing: false, showTime: 2.5f);
        eatSteak.eatSteakActable = served;
        return (fetch, lure, eatSteak);
    }

    /// <summary>The meal's last step: the dog goes back to its bed.</summary>
    public static FindKennelStep DogGoesToBed(SceneBuilder builder, Transform story, DogMeal meal)
    {
        var bed = NpcStep<FindKennelStep>(builder, story, meal.BedStep, HouseholdDog.BackInBedTransition, meal.DogId);
        bed.showMessageStep = Message(builder, story, "Bed Message", meal.BedMessage);
        return bed;
    }

    /// <summary>
    /// A bag or box of dog food standing at <paramref name="position"/>: a body the cat pushes about, tagged as food
    /// so that the dog's bowl catches it. The caller dresses it.
    /// </summary>
    public static GameObject DogFood(SceneBuilder builder, Transform parent, string name, Vector3 position, float yaw)
    {
        var food = builder.Create(name, parent);
        food.Transform.Position = position;
        food.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        food.Tag = HouseholdDog.FoodTag;
        return food;
    }

    /// <summary>The food's box of <paramref name="size"/>, its body of <paramref name="mass"/> and its restore.</summary>
    public static void DogFoodBody(GameObject food, Vector3 size, float mass)
    {
        food.AddComponent<BoxCollider>().Size = size;
        var body = food.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.5f;
        body.AngularDrag = 0.8f;
        Restorable(food, body);
    }

    /// <summary>
    /// A plate at <paramref name="position"/>, set out when the dog is lured, with the steak that is served on it
    /// (<paramref name="servedId"/>) and eaten off it (<paramref name="eatenId"/>); returns the plate and the serving.
    /// </summary>
    public static (GameObject Plate, ActableBase Served) SteakPlate(SceneBuilder builder, Transform parent, string name, Vector3 position, Material plateMaterial,
        Material steak, Material? fat, string servedId, string eatenId)
    {
        var plate = builder.Create(name, parent);
        plate.Transform.Position = position;
        Piece(builder, "Plate", plate.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(0.32f, 0.012f, 0.32f), plateMaterial);
        var served = builder.Create("Served Steak", plate.Transform);
        served.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        Piece(builder, "Meat", served.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.24f, 0.05f, 0.17f), steak);
        if (fat is not null) Piece(builder, "Fat Rim", served.Transform, PrimitiveType.Sphere, new Vector3(0.05f, 0.02f, 0.055f), new Vector3(0.16f, 0.045f, 0.045f), fat);
        served.SetActive(false);

        var actables = builder.Create("Steak Actables", parent);
        var serve = Shows(actables, served);
        serve.id = servedId;
        Shows(actables, served, active: false).id = eatenId;
        actables.AddComponent<RestoreLevelListener>();
        return (plate, serve);
    }

    // --- grills -------------------------------------------------------------------------------------------

    /// <summary>A flame of a hob's or a grill's, rising from <paramref name="localPosition"/>: yellow at its root, red-orange and fading at its tips.</summary>
    public static ParticleSystem Flame(SceneBuilder builder, Transform parent, string name, Vector3 localPosition, float radius, float speed, float lifetime, float size, float rate, int max)
    {
        var fx = builder.Create(name, parent);
        fx.Transform.LocalPosition = localPosition;
        fx.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        var flame = fx.AddComponent<ParticleSystem>();
        flame.Shape = ParticleShape.Cone;
        flame.ShapeRadius = radius;
        flame.ConeAngle = 8f;
        flame.StartSpeed = speed;
        flame.StartLifetime = lifetime;
        flame.StartSize = size;
        flame.EndSizeFactor = 0.3f;
        flame.RateOverTime = rate;
        flame.MaxParticles = max;
        flame.StartColor = new Color(1f, 0.85f, 0.3f, 1f);
        flame.EndColor = new Color(1f, 0.3f, 0.05f, 0.2f);
        return flame;
    }

    /// <summary>
    /// The sizzle of <paramref name="go"/>'s flames, and the zone over them (at <paramref name="zoneAt"/>, of
    /// <paramref name="zoneSize"/>): while the cat stands in it the flames die down.
    /// </summary>
    public static void Grill(SceneBuilder builder, GameObject go, ContentCatalog? catalog, string zoneName, Vector3 zoneAt, Vector3 zoneSize, ParticleSystem[] flames)
    {
        var sizzle = go.AddComponent<AudioSource>();
        sizzle.Clip = Clip(catalog, "sounds/sizzle");
        sizzle.Loop = true;
        sizzle.PlayOnAwake = sizzle.Clip is not null;
        sizzle.Volume = 0.35f;
        sizzle.SpatialBlend = 1f;
        sizzle.MaxDistance = 6f;
        var zone = builder.Create(zoneName, go.Transform);
        zone.Transform.LocalPosition = zoneAt;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = zoneSize;
        zone.AddComponent<GameLogic.World.Grill>().particles = flames;
    }
}
