/*
 * Builds a furnished room with a walkable capsule, a follow camera, a help line and the network
 * panel. The mover and the camera refer to each other: SandboxMover takes its directions from the
 * camera's transform, and SandboxFollowCamera trails the mover's object. In each frame the mover
 * changes the position in Update and the camera follows in LateUpdate, so it sees the new
 * position. The mover has no physics; only its clamp to the room limits holds it in.
 */
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>A lit room with a few household objects and a capsule to walk around with WASD.</summary>
public sealed class SandboxScene : ISceneDefinition
{
    public const string Key = "Sandbox";

    public void Build(SceneBuilder builder)
    {
        var floorMat = new Material("Floor", new Color(0.72f, 0.6f, 0.46f));
        var wallMat = new Material("Wall", new Color(0.86f, 0.84f, 0.78f));
        var sofaMat = new Material("Sofa", new Color(0.25f, 0.42f, 0.62f));
        var vaseMat = new Material("Vase", new Color(0.85f, 0.35f, 0.25f));
        var tableMat = new Material("Table", new Color(0.45f, 0.3f, 0.2f));
        var ballMat = new Material("Ball", new Color(0.95f, 0.8f, 0.2f));
        var catMat = new Material("Cat", new Color(0.95f, 0.55f, 0.15f));

        var light = builder.Create("Sun");
        light.AddComponent<Light>().Intensity = 0.8f;
        light.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);

        Box(builder, "Floor", new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), floorMat);
        // Walls stand on three sides only. The -Z side stays open because the camera trails there:
        // with the player at z = -1 it sits at z = -6.5, beyond the floor's edge at -6.
        Box(builder, "Wall North", new Vector3(0, 1.5f, 6), new Vector3(12, 3, 0.2f), wallMat);
        Box(builder, "Wall West", new Vector3(-6, 1.5f, 0), new Vector3(0.2f, 3, 12), wallMat);
        Box(builder, "Wall East", new Vector3(6, 1.5f, 0), new Vector3(0.2f, 3, 12), wallMat);
        Box(builder, "Sofa", new Vector3(-3.5f, 0.4f, 4.5f), new Vector3(3, 0.8f, 1.1f), sofaMat);
        Box(builder, "Sofa Back", new Vector3(-3.5f, 0.9f, 5.1f), new Vector3(3, 1.0f, 0.3f), sofaMat);
        Box(builder, "Table", new Vector3(2f, 0.75f, 2.5f), new Vector3(1.6f, 0.1f, 1f), tableMat);
        // The pairs are offsets from the table's centre, giving legs at x = 1.3 and 2.7, z = 2.1
        // and 2.9. A height of 0.7 centred at 0.35 reaches from the floor to the underside of the
        // top, 0.75 - 0.05 = 0.7.
        foreach (var (x, z) in new[] { (-0.7f, -0.4f), (0.7f, -0.4f), (-0.7f, 0.4f), (0.7f, 0.4f) })
            Box(builder, "Table Leg", new Vector3(2f + x, 0.35f, 2.5f + z), new Vector3(0.08f, 0.7f, 0.08f), tableMat);
        builder.CreateShape("Vase", PrimitiveType.Cylinder, new Vector3(2.2f, 1.0f, 2.6f), new Vector3(0.25f, 0.2f, 0.25f), vaseMat).IsStatic = true;
        builder.CreateShape("Ball", PrimitiveType.Sphere, new Vector3(-1.5f, 0.3f, 1f), new Vector3(0.6f, 0.6f, 0.6f), ballMat);

        var cat = builder.CreateShape("Player", PrimitiveType.Capsule, new Vector3(0, 0.5f, -1f), new Vector3(0.5f, 0.5f, 0.5f), catMat);
        cat.Tag = "Player";
        var mover = cat.AddComponent<SandboxMover>();

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        var follow = camera.AddComponent<SandboxFollowCamera>();
        follow.Target = cat.Transform;
        mover.View = camera.Transform;
        // This has to come after Target is set, since it returns at once without one. It spares
        // the first frames a glide from the camera's initial position.
        follow.SnapToTarget();

        builder.Create("Hud").AddComponent<SandboxHud>();
        var network = builder.Create("Network").AddComponent<SandboxNetworkPanel>();
        network.Tracked = cat.Transform;
    }

    /// <summary>
    /// Marks what it makes as static, so use it only for things that stay put; the player is made
    /// with CreateShape directly.
    /// </summary>
    private static void Box(SceneBuilder builder, string name, Vector3 position, Vector3 size, Material material)
        => builder.CreateShape(name, PrimitiveType.Cube, position, size, material).IsStatic = true;
}

/// <summary>A line of help over the room.</summary>
public sealed class SandboxHud : Behaviour
{
    /// <summary>
    /// Other scenes can reuse this component with their own text, as the state machine demo does.
    /// </summary>
    public string Help = "Pounce sandbox - WASD or arrows to walk";

    protected override void LateUpdate()
        => EngineRuntime.Current?.GetModule<RenderingModule>()?.DrawText(Help, 16, 14, 22, new Color(0.1f, 0.1f, 0.15f));
}

/// <summary>Walks its object with WASD relative to the view, inside the room.</summary>
public sealed class SandboxMover : Behaviour
{
    public float Speed = 3f;
    public Transform? View;
    /// <summary>
    /// The side walls' inner faces are at 5.9, so a limit of 5.6 keeps the object's centre 0.3 away
    /// from them. Only X and Z are used, and furniture isn't taken into account.
    /// </summary>
    public Vector3 RoomMin = new(-5.6f, 0, -5.6f);
    public Vector3 RoomMax = new(5.6f, 0, 5.6f);

    protected override void Update()
    {
        var input = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
        // Input shorter than 0.01 (squared, 1e-4) leaves position and facing as they are, and
        // keeps a zero vector away from the normalising and LookRotation below.
        if (input.SqrMagnitude < 1e-4f) return;
        // The camera looks downwards, so its forward is flattened onto the floor plane; otherwise
        // walking ahead would also push into the ground.
        var forward = View is not null ? Vector3.ProjectOnPlane(View.Forward, Vector3.Up).Normalized : Vector3.Forward;
        var right = Vector3.Cross(Vector3.Up, forward);
        // Normalising makes diagonal walking no faster than straight walking: at speed 3 and a
        // frame of 0.02 s, either way covers 0.06 units.
        var move = (right * input.X + forward * input.Z).Normalized * (Speed * Time.DeltaTime);
        var p = Transform.Position + move;
        p.X = Mathf.Clamp(p.X, RoomMin.X, RoomMax.X);
        p.Z = Mathf.Clamp(p.Z, RoomMin.Z, RoomMax.Z);
        Transform.Position = p;
        // The facing comes from the intended move, not the clamped one, so the object still turns
        // towards a wall it can't pass.
        Transform.Rotation = Quaternion.LookRotation(move);
    }
}

/// <summary>Follows a target from behind and above, smoothly.</summary>
public sealed class SandboxFollowCamera : Behaviour
{
    public Transform? Target;
    /// <summary>
    /// The offset is in world axes and doesn't turn with the target, so the camera stays on the -Z
    /// side whichever way the target faces.
    /// </summary>
    public Vector3 Offset = new(0, 3.2f, -5.5f);
    public float Sharpness = 5f;

    public void SnapToTarget()
    {
        if (Target is null) return;
        Transform.Position = Target.Position + Offset;
        Transform.LookAt(Target.Position + Vector3.Up * 0.5f);
    }

    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        var wanted = Target!.Position + Offset;
        // The exponential makes the smoothing independent of the frame rate: two short frames
        // close the same share of a gap as one of their combined length. At sharpness 5 and 0.02 s
        // the share is 1 - e^-0.1, about 9.5 percent.
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-Sharpness * Time.DeltaTime));
        Transform.LookAt(Target.Position + Vector3.Up * 0.5f);
    }
}
