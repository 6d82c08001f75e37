/*
 * Builds a demo room around three pieces of motion: a keyboard-driven cat, a butterfly on a
 * spline, and a camera handed from a timeline to a follow behaviour. Build wires them so that
 * DemoCatControl feeds parameters to the controller from BuildCatController, and the animator
 * calls back into it for head tracking and clip events. The intro timeline plays the clip from
 * CameraSweep and sends signals to DemoIntroSignals, which triggers the cat's swipe and finally
 * enables the follow camera. Object names, bone paths, parameter names and signal ids are matched
 * as plain strings, so each must be changed everywhere at once.
 */
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// A primitive cat rig that idles, walks and jumps under keyboard control (WASD or arrows to walk and
/// turn, Space to jump, F to swipe) with cross-fades between its states, looking at a butterfly that
/// flies a spline loop; a bouncing ball and a spinning drum; and an intro timeline that sweeps the
/// camera around the room and raises signals before handing over to the follow camera.
/// </summary>
public sealed class AnimationDemoScene : ISceneDefinition
{
    public const string Key = "AnimationDemo";

    /// <summary>
    /// In seconds. The sweep's last key and the Ended signal both use it, so the camera is handed
    /// over just as the sweep finishes.
    /// </summary>
    public const float IntroLength = 4f;

    public void Build(SceneBuilder builder)
    {
        var floorMat = new Material("Floor", new Color(0.72f, 0.6f, 0.46f));
        var furMat = new Material("Fur", new Color(0.95f, 0.55f, 0.15f));
        var darkMat = new Material("Stripes", new Color(0.55f, 0.28f, 0.08f));
        var ballMat = new Material("Ball", new Color(0.2f, 0.6f, 0.95f));
        var drumMat = new Material("Drum", new Color(0.85f, 0.85f, 0.9f));
        var wingMat = new Material("Butterfly", new Color(0.95f, 0.3f, 0.6f));

        var sun = builder.Create("Sun");
        sun.AddComponent<Light>().Intensity = 1f;
        sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
        builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(14, 0.1f, 14), floorMat);

        // One rig serves both the hierarchy and the controller's clips, so the body height and leg
        // the clips work from are those of the cat being built.
        var rig = new QuadrupedRig();
        var cat = BuildCat(builder, rig, furMat, darkMat);
        var animator = cat.AddComponent<Animator>();
        animator.Controller = BuildCatController(rig);
        // Paths are relative to the cat, which holds the animator, and must match the names
        // BuildCat gives its joints. The legs hang from Body, not from the root.
        animator.BoneMap = new HumanBoneMap("Cat Bones")
            .Map(HumanBone.Spine, "Body")
            .Map(HumanBone.Head, "Body/Head")
            .Map(HumanBone.Tail, "Body/Tail")
            .Map(HumanBone.LeftUpperArm, "Body/FrontLeftLeg")
            .Map(HumanBone.RightUpperArm, "Body/FrontRightLeg")
            .Map(HumanBone.LeftUpperLeg, "Body/BackLeftLeg")
            .Map(HumanBone.RightUpperLeg, "Body/BackRightLeg");
        // Must sit on the same object as the animator, because its Awake finds the animator with
        // GetComponent.
        var control = cat.AddComponent<DemoCatControl>();

        // A butterfly flying a closed spline loop; the cat's head follows it.
        var path = builder.Create("Butterfly Path");
        path.Transform.Position = new Vector3(0f, 1.4f, 2.5f);
        var spline = path.AddComponent<BezierSpline>();
        spline.Loop = true;
        // Two cubic segments sharing the point (2, 0.2, 0): an end point, two handles, the shared
        // point, two handles, and the first point repeated to close the loop. The handles around
        // the shared point are opposite each other, so the flight passes it without a kink.
        spline.SetControlPoints([
            new(-2f, 0f, 0f), new(-2f, 0.6f, 2f), new(2f, -0.3f, 2f), new(2f, 0.2f, 0f),
            new(2f, 0.7f, -2f), new(-2f, -0.2f, -2f), new(-2f, 0f, 0f),
        ]);
        var butterfly = builder.CreateShape("Butterfly", PrimitiveType.Sphere, path.Transform.Position, new Vector3(0.2f, 0.08f, 0.2f), wingMat);
        var walker = butterfly.AddComponent<SplineWalker>();
        walker.Spline = spline;
        walker.Duration = 7f;
        control.LookTarget = butterfly.Transform;

        // A ball bouncing on a legacy clip and a drum spinning under its own animator.
        var ball = builder.Create("Ball");
        ball.Transform.Position = new Vector3(-3f, 0.3f, 2f);
        builder.CreateShape("Ball Mesh", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), ballMat, parent: ball.Transform);
        var bounce = ball.AddComponent<Pounce.Engine.Animation>();
        bounce.Clip = ProceduralClips.Bounce("", 0.3f, 1.2f, 0.9f);
        var drumBase = builder.Create("Washing Drum");
        drumBase.Transform.Position = new Vector3(3f, 0.6f, 2f);
        // The squashed scale sits on this child, while the animator turns the unscaled parent. The
        // paddle therefore keeps its own proportions and still spins with the drum.
        builder.CreateShape("Drum", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1f, 0.3f, 1f), drumMat, parent: drumBase.Transform);
        builder.CreateShape("Drum Paddle", PrimitiveType.Cube, new Vector3(0f, 0.35f, 0.3f), new Vector3(0.1f, 0.1f, 0.5f), darkMat, parent: drumBase.Transform);
        var spinController = new AnimatorController("Drum");
        spinController.BaseLayer.AddState("Spin", ProceduralClips.Spin("", 1.5f));
        drumBase.AddComponent<Animator>().Controller = spinController;

        // The camera: moved by the intro timeline through its animator, then by the follow behaviour.
        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        var cameraAnimator = camera.AddComponent<Animator>();
        var follow = camera.AddComponent<SandboxFollowCamera>();
        follow.Target = cat.Transform;
        // Off until the Ended signal; otherwise it and the timeline would both move the camera
        // during the intro.
        follow.Enabled = false;
        // Close to the sweep's first key, so the view does not jump when the timeline starts:
        // radius 8.5 at 45 degrees gives about 6.01 on X and Z, at height 4.
        camera.Transform.Position = new Vector3(6f, 4f, 6f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var intro = builder.Create("Intro");
        // Kept inactive while it is put together and activated as the last step, so the director
        // does not start before its asset, bindings and signal receiver are ready.
        intro.SetActive(false);
        var signals = intro.AddComponent<DemoIntroSignals>();
        signals.FollowCamera = follow;
        signals.Cat = animator;
        var director = intro.AddComponent<TimelineDirector>();
        director.ExtrapolationMode = DirectorWrapMode.None;
        var timeline = new TimelineAsset("Intro");
        var cameraTrack = timeline.AddTrack(new AnimationTrack("Camera"));
        // The follow camera's offset is read now and baked into the clip; changing it later would
        // make the view jump at the handover.
        cameraTrack.CreateClip(CameraSweep(follow.Offset), 0, IntroLength);
        var signalTrack = timeline.AddTrack(new SignalTrack("Signals"));
        signalTrack.AddSignal(0, new SignalAsset(DemoIntroSignals.Started));
        signalTrack.AddSignal(IntroLength * 0.5, new SignalAsset(DemoIntroSignals.Greet));
        signalTrack.AddSignal(IntroLength, new SignalAsset(DemoIntroSignals.Ended));
        director.PlayableAsset = timeline;
        director.SetGenericBinding(cameraTrack, cameraAnimator);
        // Bound to the object that carries DemoIntroSignals, which is how the signals reach its
        // OnNotify.
        director.SetGenericBinding(signalTrack, intro);
        intro.SetActive(true);
    }

    /// <summary>The camera orbits from the front corner of the room round to the follow camera's place behind the cat.</summary>
    private static AnimationClip CameraSweep(Vector3 endOffset)
    {
        // The path is worked out in polar form around the origin, where the cat starts, and baked
        // into keys. The camera has no parent, so the local curves are also world positions.
        var clip = new AnimationClip("Camera Sweep");
        var x = new AnimationCurve();
        var y = new AnimationCurve();
        var z = new AnimationCurve();
        var pitch = new AnimationCurve();
        var yaw = new AnimationCurve();
        // Only the horizontal length of the offset is used. The sweep always ends on the negative
        // Z axis, so it meets the follow camera only if the offset points straight back, with X at
        // zero.
        var endRadius = MathF.Sqrt(endOffset.X * endOffset.X + endOffset.Z * endOffset.Z);
        const int steps = 8;
        for (var s = 0; s <= steps; s++)
        {
            var u = (float)s / steps;
            // Smoothstep: slow at both ends, fastest in the middle. At u = 0.25 it gives 0.156, so
            // the angle has gone only from 45 to about 66 degrees.
            var ease = u * u * (3f - 2f * u);
            var angle = Mathf.Lerp(45f, 180f, ease);
            var radius = Mathf.Lerp(8.5f, endRadius, ease);
            var height = Mathf.Lerp(4f, endOffset.Y, ease);
            // Time advances with u, not with the eased value: nine keys, half a second apart, with
            // the easing carried by their values.
            var t = u * IntroLength;
            x.AddKey(t, radius * MathF.Sin(angle * Mathf.Deg2Rad));
            y.AddKey(t, height);
            z.AddKey(t, radius * MathF.Cos(angle * Mathf.Deg2Rad));
            // Tilts down towards a point 0.5 above the origin. The first key has height 4 and
            // radius 8.5, so atan2(3.5, 8.5) gives about 22 degrees.
            pitch.AddKey(t, MathF.Atan2(height - 0.5f, radius) * Mathf.Rad2Deg);
            // Faces back to the centre. It runs from 225 to 360 without wrapping to 0, since a
            // wrap would make the curve spin the camera back the long way.
            yaw.AddKey(t, angle + 180f);
        }
        // The first and last keys are left out, as they have a neighbour on one side only.
        foreach (var curve in new[] { x, y, z, pitch, yaw })
            for (var i = 1; i < curve.Length - 1; i++) curve.SmoothTangents(i);
        clip.SetTransformCurve("", "localPosition.x", x);
        clip.SetTransformCurve("", "localPosition.y", y);
        clip.SetTransformCurve("", "localPosition.z", z);
        clip.SetTransformCurve("", "localEulerAngles.x", pitch);
        clip.SetTransformCurve("", "localEulerAngles.y", yaw);
        return clip;
    }

    /// <summary>Idle, a walk blended by "forward", a jump on "Jump" from any state, and a swipe layer with the look-at IK pass.</summary>
    public static AnimatorController BuildCatController(QuadrupedRig rig)
    {
        // The parameter names must equal those hashed in DemoCatControl, and "Swipe" is also set
        // by name in DemoIntroSignals.
        var controller = new AnimatorController("Demo Cat");
        controller.AddFloat("forward");
        controller.AddTrigger("Jump");
        controller.AddTrigger("Swipe");
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle", ProceduralClips.IdleBreath(rig));
        var walk = layer.AddState("Walk", ProceduralClips.WalkCycle(rig));
        // Playback slows with the same value that scales the cat's ground speed, so the steps stay
        // in proportion to the distance covered.
        walk.SpeedParameter = "forward";
        var jump = layer.AddState("Jump", ProceduralClips.JumpArc(rig, 0.7f, 0.8f));
        jump.Tag = "Airborne";
        idle.AddTransition(walk).WhenGreater("forward", 0.1f).WithDuration(0.2f);
        walk.AddTransition(idle).WhenLess("forward", 0.1f).WithDuration(0.3f);
        layer.AddAnyStateTransition(jump).When("Jump").WithDuration(0.1f);
        // Needs no parameter, only the end of the clip. A cat still walking lands in Idle first,
        // and the forward test there then takes it on to Walk.
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0.2f);

        var paw = controller.AddLayer("Paw");
        // Requests the OnAnimatorIK callback in which DemoCatControl aims the head.
        paw.IKPass = true;
        var rest = paw.AddState("Rest");
        var swipe = paw.AddState("Swipe", ProceduralClips.Swipe(rig.FrontRightLeg));
        paw.AddAnyStateTransition(swipe).When("Swipe").WithDuration(0.05f);
        swipe.AddTransition(rest).WithExitTime(1f).WithDuration(0.1f);
        return controller;
    }

    /// <summary>
    /// Joints are unscaled empty objects and the visible shapes are scaled children, so clips can
    /// turn a joint without stretching what hangs from it. The cat faces positive Z.
    /// </summary>
    private static GameObject BuildCat(SceneBuilder builder, QuadrupedRig rig, Material fur, Material dark)
    {
        var cat = builder.Create("Cat");
        cat.Tag = "Player";
        var body = builder.Create("Body", cat.Transform);
        body.Transform.LocalPosition = new Vector3(0f, rig.BodyHeight, 0f);
        builder.CreateShape("Torso", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.45f, 0.35f, 0.9f), fur, parent: body.Transform);
        var head = builder.Create("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.25f, 0.5f);
        builder.CreateShape("Skull", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.38f, 0.34f, 0.36f), fur, parent: head.Transform);
        builder.CreateShape("Ear L", PrimitiveType.Cube, new Vector3(-0.1f, 0.2f, 0f), new Vector3(0.08f, 0.14f, 0.05f), dark, parent: head.Transform);
        builder.CreateShape("Ear R", PrimitiveType.Cube, new Vector3(0.1f, 0.2f, 0f), new Vector3(0.08f, 0.14f, 0.05f), dark, parent: head.Transform);
        var tail = builder.Create("Tail", body.Transform);
        tail.Transform.LocalPosition = new Vector3(0f, 0.12f, -0.45f);
        builder.CreateShape("Tail Mesh", PrimitiveType.Cube, new Vector3(0f, 0.2f, -0.15f), new Vector3(0.07f, 0.07f, 0.5f), dark, parent: tail.Transform).Transform.LocalRotation = Quaternion.Euler(-35f, 0f, 0f);
        foreach (var (name, x, z) in new[] { ("FrontLeftLeg", -0.15f, 0.3f), ("FrontRightLeg", 0.15f, 0.3f), ("BackLeftLeg", -0.15f, -0.3f), ("BackRightLeg", 0.15f, -0.3f) })
        {
            var leg = builder.Create(name, body.Transform);
            leg.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            // Lowered by half its length, so the leg's top sits at the joint and it swings from
            // the hip, not around its middle.
            builder.CreateShape(name + " Mesh", PrimitiveType.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.11f, 0.4f, 0.11f), fur, parent: leg.Transform);
        }
        return cat;
    }
}

/// <summary>Drives the demo cat from the keyboard and receives its clip events.</summary>
public sealed class DemoCatControl : Behaviour, IAnimatorIKHandler
{
    private static readonly int s_forward = Animator.StringToHash("forward");
    private static readonly int s_jump = Animator.StringToHash("Jump");
    private static readonly int s_swipe = Animator.StringToHash("Swipe");

    public float WalkSpeed = 1.6f;
    public float TurnSpeed = 120f;
    public Transform? LookTarget;
    public float LookRange = 6f;

    /// <summary>Clip events received ("OnEndJump", "OnAttack"), for the demo's log and tests.</summary>
    public int Landings;
    public int Attacks;

    private Animator? _animator;
    /// <summary>
    /// Smoothed forward input from 0 to 1, shared by the animation and the movement so that they
    /// speed up together.
    /// </summary>
    private float _forward;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator is null) return;
        var turn = Input.GetAxis("Horizontal");
        // Clamping drops the backward half of the axis: the cat can walk forward and turn, but not
        // back up.
        var move = Mathf.Clamp01(Input.GetAxis("Vertical"));
        // Changes by at most 4 per second, so a full press takes a quarter of a second to reach 1
        // and passes the 0.1 walk threshold after about 0.025 s.
        _forward = Mathf.MoveTowards(_forward, move, Time.DeltaTime * 4f);
        _animator.SetFloat(s_forward, _forward);
        if (MathF.Abs(turn) > 0f) Transform.Rotate(Vector3.Up, turn * TurnSpeed * Time.DeltaTime, Space.World);
        // Comes after the turn, so the step already follows this frame's heading.
        if (_forward > 0f) Transform.Position += Transform.Forward * (_forward * WalkSpeed * Time.DeltaTime);
        if (Input.GetKeyDown(KeyCode.Space)) _animator.SetTrigger(s_jump);
        if (Input.GetKeyDown(KeyCode.F)) _animator.SetTrigger(s_swipe);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (_animator is null || !LookTarget.IsAlive()) return;
        var distance = Vector3.Distance(LookTarget!.Position, Transform.Position);
        // The first weight is all or nothing: 1 inside LookRange and 0 at or beyond it, measured
        // from the cat's root and not from its head.
        _animator.SetLookAtWeight(distance < LookRange ? 1f : 0f, 0.3f, 1f, 0f, 0.6f);
        _animator.SetLookAtPosition(LookTarget.Position);
    }

    /// <summary>
    /// Reached by name through a clip event, not by a call in the code, so renaming it would break
    /// the link.
    /// </summary>
    public void OnEndJump()
    {
        Landings++;
        Log.Info("The cat landed.", this);
    }

    public void OnAttack()
    {
        Attacks++;
        Log.Info("Swipe!", this);
    }
}

/// <summary>Receives the intro's signals: greets with a swipe halfway and hands the camera to the follow behaviour at the end.</summary>
public sealed class DemoIntroSignals : Behaviour, INotificationReceiver
{
    public const string Started = "IntroStarted";
    public const string Greet = "IntroGreet";
    public const string Ended = "IntroEnded";

    public SandboxFollowCamera? FollowCamera;
    public Animator? Cat;
    /// <summary>
    /// Keeps each id in order of arrival, including Started, which triggers no action below.
    /// </summary>
    public readonly List<string> Received = new();

    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        Received.Add(notification.Id);
        Log.Info("Signal: " + notification.Id, this);
        switch (notification.Id)
        {
            case Greet:
                // Sets the same trigger as the F key, so the greeting uses the ordinary swipe. A
                // missing or destroyed cat is skipped.
                if (Cat.IsAlive()) Cat!.SetTrigger("Swipe");
                break;
            case Ended:
                if (FollowCamera.IsAlive()) FollowCamera!.Enabled = true;
                break;
        }
    }
}
