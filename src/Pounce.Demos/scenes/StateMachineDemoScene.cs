/*
 * Assembles a two-layer state machine from components below one vacuum object and supplies the
 * states that move, spin and colour it. The private helpers create each state, condition, action
 * and transition as a child object and link them by reference; the finished layers then go to the
 * machine, which StateMachineStarter starts. The everyday layer cycles through rest, roaming and
 * the drive home, while the alarm layer switches its own activeness through the actions on its
 * transitions. Both layers work on the same transform and renderer, so their states must not be
 * expected to own the body alone.
 */
using GameLogic;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// A robot vacuum driven by a state machine: it rests, roams and drives back to its dock on timers.
/// Space raises an alarm on a higher-priority layer that freezes the everyday layer until Space is
/// pressed again or the alarm calms down. Both layers log their state changes.
/// </summary>
public sealed class StateMachineDemoScene : ISceneDefinition
{
    public const string Key = "StateMachineDemo";

    public void Build(SceneBuilder builder)
    {
        var light = builder.Create("Sun");
        light.AddComponent<Light>().Intensity = 0.8f;
        light.Transform.Rotation = Quaternion.Euler(55f, -30f, 0f);

        builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 8), new Material("Floor", new Color(0.72f, 0.6f, 0.46f)));
        builder.CreateShape("Dock", PrimitiveType.Cube, new Vector3(0, 0.1f, 3.6f), new Vector3(0.9f, 0.2f, 0.4f), new Material("Dock", new Color(0.2f, 0.2f, 0.25f)));
        var dockSpot = builder.Create("Dock Spot");
        // The height equals the vacuum's own and that of the wander centre. At z = 3 the spot is
        // 0.4 in front of the dock's near face, which is at 3.4.
        dockSpot.Transform.Position = new Vector3(0, 0.06f, 3f);

        var idleMat = new Material("Vacuum Idle", new Color(0.6f, 0.6f, 0.65f));
        var roamMat = new Material("Vacuum Roam", new Color(0.25f, 0.7f, 0.35f));
        var returnMat = new Material("Vacuum Return", new Color(0.95f, 0.8f, 0.2f));
        var panicMat = new Material("Vacuum Panic", new Color(0.9f, 0.2f, 0.2f));

        // The machine's object carries the vacuum's body; states, conditions and parameters hang below it.
        var vacuum = builder.Create("Robot Vacuum");
        vacuum.Transform.Position = dockSpot.Transform.Position;
        // The half turn points the vacuum away from the dock and into the room.
        vacuum.Transform.Rotation = Quaternion.Euler(0, 180f, 0);
        // The flattened scale sits on this child, not on the vacuum's root, so the bumper beside
        // it isn't squashed too. The bumper's +Z offset marks the side that the movement states
        // treat as forward.
        var body = builder.CreateShape("Body", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.06f, 0.8f), idleMat, parent: vacuum.Transform);
        builder.CreateShape("Bumper", PrimitiveType.Cube, new Vector3(0, 0.06f, 0.36f), new Vector3(0.5f, 0.08f, 0.1f), new Material("Bumper", new Color(0.1f, 0.1f, 0.1f)), parent: vacuum.Transform);
        var renderer = body.GetComponent<MeshRenderer>()!;

        var machine = vacuum.AddComponent<StateMachineMono>();
        var provider = vacuum.AddComponent<ParametersProviderMono>();
        var resetter = vacuum.AddComponent<ParametersResetter>();
        resetter.parametersProvider = provider;
        machine.parametersProvider = provider;
        machine.parametersResetter = resetter;

        // Self is bound to the vacuum here, while Home is created without a value; the dock spot
        // is supplied through the Head Home part of the Return state.
        var self = Child<TransformStaticParameterMono>(builder, "Self", vacuum.Transform);
        self.value = vacuum.Transform;
        var home = Child<TransformDynamicParameterMono>(builder, "Home", vacuum.Transform);

        // Everyday layer: Idle -> Roam -> Return -> Idle.
        var bodyLayer = Layer(builder, "Body", vacuum.Transform, LayerPriority.Normal);
        var idle = State(builder, "Idle", bodyLayer, Tint(builder, "Idle Look", bodyLayer, renderer, idleMat));
        var wander = Child<WanderState>(builder, "Wander", bodyLayer.Transform);
        wander.Body = vacuum.Transform;
        wander.Centre = new Vector3(0, 0.06f, 0);
        var roam = State(builder, "Roam", bodyLayer, Tint(builder, "Roam Look", bodyLayer, renderer, roamMat), wander);
        var setHome = Child<SetTransformState>(builder, "Head Home", bodyLayer.Transform);
        // Head Home, Drive and the Docked condition all share this one parameter object. Giving
        // one of them another would part the place driven to from the place tested.
        setHome.transformParameter = home;
        setHome.value = dockSpot.Transform;
        var drive = Child<DriveToTargetState>(builder, "Drive", bodyLayer.Transform);
        drive.Body = vacuum.Transform;
        drive.Target = home;
        var back = State(builder, "Return", bodyLayer, setHome, Tint(builder, "Return Look", bodyLayer, renderer, returnMat), drive);
        var rested = Child<PassTimeCondition>(builder, "Rested", bodyLayer.Transform);
        rested.duration = 2f;
        var batteryLow = Child<PassTimeCondition>(builder, "Battery Low", bodyLayer.Transform);
        batteryLow.duration = 5f;
        var docked = Child<TargetInRangeCondition>(builder, "Docked", bodyLayer.Transform);
        docked.rootTransformParameter = self;
        docked.targetTransformParameter = home;
        // The range is squared: 0.0025 is 0.05 times 0.05, so the vacuum counts as docked within
        // 0.05 units. DriveToTargetState keeps the height, and both heights are 0.06, so only the
        // floor distance matters.
        docked.sqrRange = 0.0025f;
        StartAt(builder, bodyLayer, idle);
        Transition(builder, bodyLayer, "Idle to Roam", idle, roam, rested);
        Transition(builder, bodyLayer, "Roam to Return", roam, back, batteryLow);
        // The trip home ends by distance and not by time, unlike the two transitions before it.
        Transition(builder, bodyLayer, "Return to Idle", back, idle, docked);

        // Alarm layer: while it is switched on, the everyday layer is suspended.
        var alarmLayer = Layer(builder, "Alarm", vacuum.Transform, LayerPriority.Highest);
        // A state without parts: while the alarm is quiet this layer does nothing to the body.
        var quiet = State(builder, "Quiet", alarmLayer);
        var spin = Child<SpinState>(builder, "Spin", alarmLayer.Transform);
        spin.Body = vacuum.Transform;
        var panic = State(builder, "Panic", alarmLayer, Tint(builder, "Panic Look", alarmLayer, renderer, panicMat), spin);
        var raise = Child<SetLayerActivenessAction>(builder, "Raise Alarm", alarmLayer.Transform);
        raise.layer = alarmLayer;
        raise.activeness = true;
        var lower = Child<SetLayerActivenessAction>(builder, "Lower Alarm", alarmLayer.Transform);
        // The activeness is left unset here, so this action works with the field's default value,
        // whereas Raise Alarm sets it to true.
        lower.layer = alarmLayer;
        var pressed = Child<KeyPressCondition>(builder, "Space Pressed", alarmLayer.Transform);
        pressed.keyCode = KeyCode.Space;
        // Each transition gets its own condition object, even though both wait for the same key.
        var pressedAgain = Child<KeyPressCondition>(builder, "Space Again", alarmLayer.Transform);
        pressedAgain.keyCode = KeyCode.Space;
        var calmed = Child<PassTimeCondition>(builder, "Calmed Down", alarmLayer.Transform);
        calmed.duration = 3f;
        var over = Child<AnyCondition>(builder, "Alarm Over", alarmLayer.Transform);
        // Either part is enough: a second press of Space ends the alarm early, otherwise the timer
        // of 3 s does.
        over.conditions = [pressedAgain, calmed];
        StartAt(builder, alarmLayer, quiet);
        // The actions hang on the transitions, so raising goes with entering Panic and lowering
        // with leaving it. A further way into or out of Panic would need the matching action as
        // well.
        Transition(builder, alarmLayer, "Quiet to Panic", quiet, panic, pressed, raise);
        Transition(builder, alarmLayer, "Panic to Quiet", panic, quiet, over, lower);

        machine.stateLayers = [bodyLayer, alarmLayer];
        // Machine is assigned during the build, after all layers are linked, because the starter
        // uses it in its Start.
        vacuum.AddComponent<StateMachineStarter>().Machine = machine;

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        camera.Transform.Position = new Vector3(0, 5.5f, -3.5f);
        camera.Transform.LookAt(new Vector3(0, 0, 1.2f));
        builder.Create("Hud").AddComponent<SandboxHud>().Help = "State machine demo - Space raises or lowers the alarm";
    }

    /// <summary>
    /// Each component gets an object of its own, so every part of the machine shows up by name in
    /// the hierarchy and several of one type can exist side by side.
    /// </summary>
    private static T Child<T>(SceneBuilder builder, string name, Transform parent) where T : Component, new()
        => builder.Create(name, parent).AddComponent<T>();

    /// <summary>
    /// The logger is put on the layer's own object, so each layer made here reports its changes
    /// separately.
    /// </summary>
    private static StateLayerMono Layer(SceneBuilder builder, string name, Transform parent, LayerPriority priority)
    {
        var layer = Child<StateLayerMono>(builder, name, parent);
        layer.priority = priority;
        layer.GameObject.AddComponent<StateLayerLogger>();
        return layer;
    }

    /// <summary>
    /// The parts are stored in the order given. Calling it with none stores an empty array, not
    /// null, as the Quiet state does.
    /// </summary>
    private static MultiState State(SceneBuilder builder, string name, StateLayerMono layer, params StateMonoBase[] parts)
    {
        var state = Child<MultiState>(builder, name, layer.Transform);
        state.states = parts;
        return state;
    }

    private static TintState Tint(SceneBuilder builder, string name, StateLayerMono layer, MeshRenderer renderer, Material material)
    {
        var tint = Child<TintState>(builder, name, layer.Transform);
        tint.Renderer = renderer;
        tint.Material = material;
        return tint;
    }

    /// <summary>
    /// A layer holds one start transition, so a second call for the same layer would replace the
    /// first.
    /// </summary>
    private static void StartAt(SceneBuilder builder, StateLayerMono layer, StateMonoBase state)
    {
        var start = Child<StartTransitionMono>(builder, "Start", layer.Transform);
        start.startState = state;
        layer.startTransition = start;
    }

    private static void Transition(SceneBuilder builder, StateLayerMono layer, string name, StateMonoBase from, StateMonoBase to, ConditionMonoBase condition, params ActionMonoBase[] actions)
    {
        var t = Child<TransitionMono>(builder, name, layer.Transform);
        t.stateFrom = from;
        t.stateTo = to;
        t.condition = condition;
        t.actions = actions;
        // The array is rebuilt with the new transition at the end, so the order of calls is the
        // order in the layer. The existing array must not be null, because spreading null throws.
        layer.transitions = [.. layer.transitions, t];
    }
}

/// <summary>Starts its machine when the scene starts; nothing else would.</summary>
public sealed class StateMachineStarter : Behaviour
{
    public StateMachineMono? Machine;

    /// <summary>
    /// A starter without a machine does nothing.
    /// </summary>
    protected override void Start() => Machine?.Start();
}

/// <summary>Shows a state by the body's material.</summary>
public sealed class TintState : ActivityState
{
    public MeshRenderer? Renderer;
    public Material? Material;

    public override void Enter()
    {
        // This changes which material the renderer refers to, not the material's colour. Nothing
        // here puts the former one back, so a state that wants its own look needs its own
        // TintState.
        if (Renderer.IsAlive()) Renderer!.SharedMaterial = Material;
    }
}

/// <summary>Drives forward, curving, and turns back towards the centre near the edge of its area.</summary>
public sealed class WanderState : StateMonoBase
{
    public Transform? Body;
    public Vector3 Centre;
    /// <summary>
    /// The centre is at z = 0 and the floor reaches 4 units to either side in Z, so a turn begun at
    /// 2.6 has 1.4 units left before the nearest edge.
    /// </summary>
    public float Radius = 2.6f;
    public float Speed = 1.4f;
    public float TurnRate = 50f;

    public override void Enter()
    {
    }

    /// <summary>
    /// Inside the radius the body drives a steady circle: 1.4 units/s at 50 degrees/s gives a
    /// circle about 1.6 units in radius. Nothing is remembered between ticks, so wandering carries
    /// on from wherever another state left the body.
    /// </summary>
    public override void Tick()
    {
        if (Body is null) return;
        var dt = Time.DeltaTime;
        var toCentre = Centre - Body.Position;
        // Height is dropped so that both the distance and the angle are measured on the floor.
        toCentre.Y = 0;
        var turn = TurnRate;
        // Outside the radius, a heading more than 10 degrees off the centre turns towards it at
        // triple rate: an angle of -90 gives -150 degrees/s. Within 10 degrees the normal curve
        // resumes, which avoids flipping from side to side around the exact heading. The var
        // pattern always matches and only names the angle.
        if (toCentre.Magnitude > Radius && Vector3.SignedAngle(Body.Forward, toCentre, Vector3.Up) is var angle && MathF.Abs(angle) > 10f)
            turn = MathF.Sign(angle) * TurnRate * 3f;
        // Multiplying from the left turns the body around the world's up axis. The step below then
        // uses the new forward, so the body always moves the way it faces.
        Body.Rotation = Quaternion.Euler(0, turn * dt, 0) * Body.Rotation;
        Body.Position += Body.Forward * (Speed * dt);
    }

    public override void Exit()
    {
    }
}

/// <summary>Turns to the transform its parameter holds and drives there, stopping on it.</summary>
public sealed class DriveToTargetState : StateMonoBase
{
    public Transform? Body;
    public TransformDynamicParameterMono? Target;
    public float Speed = 1.6f;

    public override void Enter()
    {
    }

    public override void Tick()
    {
        // The parameter is read again in each tick, so a target that changes on the way is
        // followed, and one that is missing or destroyed leaves the body where it is.
        var target = Target?.Value;
        if (Body is null || !target.IsAlive()) return;
        var to = target!.Position - Body.Position;
        to.Y = 0;
        // Closer than 0.001 units there is no usable direction to face, so the last heading is
        // kept.
        if (to.SqrMagnitude > 1e-6f) Body.Rotation = Quaternion.LookRotation(to);
        // MoveTowards stops at the goal instead of passing it; at 1.6 units/s a tick of 0.02 s
        // moves at most 0.032 units. The body's own Y is used in the goal so that it never climbs
        // or sinks.
        Body.Position = Vector3.MoveTowards(Body.Position, new Vector3(target.Position.X, Body.Position.Y, target.Position.Z), Speed * Time.DeltaTime);
    }

    public override void Exit()
    {
    }
}

/// <summary>Spins the body on the spot.</summary>
public sealed class SpinState : StateMonoBase
{
    public Transform? Body;
    public float DegreesPerSecond = 540f;

    public override void Enter()
    {
    }

    public override void Tick()
    {
        // The default of 540 degrees/s is one and a half turns per second, or 10.8 degrees in a
        // tick of 0.02 s. Only the rotation changes, so roaming later continues from whatever
        // heading is left, while DriveToTargetState aims anew in each tick.
        if (Body is not null) Body.Rotation = Quaternion.Euler(0, DegreesPerSecond * Time.DeltaTime, 0) * Body.Rotation;
    }

    public override void Exit()
    {
    }
}
