/*
 * Builds a scene where a capsule runs along +Z into a wall of twelve boxes while the hits are
 * written on screen. Build creates the HitBoard first, so that BuildStack can register a
 * HitReporter with it for each box, and hands over the camera once that exists. At run time
 * DemoRunner sets the capsule's velocity in FixedUpdate, collisions update the counters and label
 * inside each HitReporter, and HitBoard reads them in LateUpdate to draw the text. The board only
 * reads the reporters, so the list filled during the build is their one link.
 */
using System.Globalization;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>A capsule runs into a stack of boxes; every box shows how often and by what it was hit.</summary>
public sealed class PhysicsDemoScene : ISceneDefinition
{
    public const string Key = "PhysicsDemo";

    public void Build(SceneBuilder builder)
    {
        var floorMat = new Material("Floor", new Color(0.7f, 0.62f, 0.5f));
        var boxMat = new Material("Box", new Color(0.35f, 0.55f, 0.85f));
        var catMat = new Material("Cat", new Color(0.95f, 0.55f, 0.15f));

        var light = builder.Create("Sun");
        light.AddComponent<Light>().Intensity = 1.0f;
        light.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);

        // The centre at -0.25 with a thickness of 0.5 puts the top face at y = 0, which is where
        // the lowest boxes (centre 0.5, size 1) stand.
        var floor = builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.25f, 0), new Vector3(30, 0.5f, 30), floorMat);
        floor.AddComponent<BoxCollider>();

        var hud = builder.Create("Hit Board").AddComponent<HitBoard>();
        BuildStack(builder, boxMat, hud, Vector3.Zero);

        var cat = builder.CreateShape("Cat", PrimitiveType.Capsule, new Vector3(0, 1f, -6f), Vector3.One, catMat);
        cat.Tag = "Player";
        cat.AddComponent<CapsuleCollider>();
        var body = cat.AddComponent<Rigidbody>();
        body.Mass = 20f;
        // DemoRunner writes only velocity, so frozen rotation is what keeps the capsule upright
        // when it meets the boxes.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        cat.AddComponent<DemoRunner>();

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        camera.Transform.Position = new Vector3(9f, 3.5f, -2f);
        camera.Transform.LookAt(new Vector3(0, 1f, 0));
        hud.View = cam;
    }

    /// <summary>A wall of unit boxes, three wide and four high, across the runner's path.</summary>
    public static List<HitReporter> BuildStack(SceneBuilder builder, Material material, HitBoard? board, Vector3 origin)
    {
        var reporters = new List<HitReporter>();
        var n = 0;
        for (var row = 0; row < 4; row++)
        {
            for (var i = 0; i < 3; i++)
            {
                // The columns land at x = -1.01, 0 and 1.01, which leaves a gap of 0.01 between
                // unit boxes so that neighbours don't start out touching. Rows have no such gap:
                // their centres are 0.5, 1.5, 2.5 and 3.5.
                var x = (i - 1) * 1.01f;
                var box = builder.CreateShape($"Box {++n}", PrimitiveType.Cube, origin + new Vector3(x, 0.5f + row * 1.0f, 0), Vector3.One, material);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>().Mass = 1f;
                var reporter = box.AddComponent<HitReporter>();
                reporters.Add(reporter);
                // Without a board the boxes still count their hits, and the caller can read them
                // from the returned list.
                board?.Reporters.Add(reporter);
            }
        }
        return reporters;
    }
}

/// <summary>Drives its body forward by velocity writes in each physics step, vertical speed kept, like the cat.</summary>
public sealed class DemoRunner : Behaviour
{
    public float Speed = 5f;
    public float StartDelay = 0.5f;
    public float StopZ = 6f;
    private Rigidbody? _body;
    private float _elapsed;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        _elapsed += Time.DeltaTime;
        var v = _body.Velocity;
        // With the defaults the capsule waits 0.5 s, then moves at 5 units/s until Z reaches 6;
        // from its start at -6 that is 12 units, or about 2.4 s if nothing slowed it. The test
        // runs in each step, so a body pushed back below StopZ drives on again.
        var forward = _elapsed >= StartDelay && _body.Position.Z < StopZ ? Speed : 0f;
        // X is reset in each step so that sideways knocks don't build up, while Y is passed
        // through so that gravity and bounces still act.
        _body.Velocity = new Vector3(0f, v.Y, forward);
    }
}

/// <summary>Counts the collisions that start on this box and remembers the last partner.</summary>
public sealed class HitReporter : Behaviour, ICollisionEnterHandler
{
    public int Hits;
    public string LastPartner = "";
    public float LastSpeed;

    /// <summary>The text shown for this box.</summary>
    public string Label { get; private set; } = "";

    /// <summary>
    /// No partner is filtered out, so contacts with the floor and with other boxes count as well as
    /// the capsule's. The label is built here, once per hit, and HitBoard can redraw it without
    /// formatting it again.
    /// </summary>
    public void OnCollisionEnter(in Collision collision)
    {
        Hits++;
        LastPartner = collision.GameObject.Name;
        LastSpeed = collision.RelativeVelocity.Magnitude;
        Label = $"{Name}: {Hits} hit(s), last {LastPartner} at {LastSpeed:0.0} m/s";
    }
}

/// <summary>Writes each box's hits over it and a list in the corner.</summary>
public sealed class HitBoard : Behaviour
{
    public readonly List<HitReporter> Reporters = new();
    public Camera? View;

    protected override void LateUpdate()
    {
        var drawing = EngineRuntime.Current?.GetModule<RenderingModule>();
        if (drawing is null) return;
        drawing.DrawText("Physics demo: the capsule knocks the stack over", 20, 16, 22, Color.White);
        var y = 46f;
        foreach (var r in Reporters)
        {
            // A skipped box doesn't advance y, so the list has no holes: the first box with a hit
            // is drawn at 46, the next at 66.
            if (!r.IsAlive() || r.Hits == 0) continue;
            drawing.DrawText(r.Label, 20, y, 18, Color.White);
            y += 20f;
            if (View is null) continue;
            // A point 0.7 above the centre is 0.2 above the top face of an upright unit box.
            var screen = View.WorldToScreenPoint(r.Transform.Position + Vector3.Up * 0.7f);
            // A depth of zero or less means the point is not in front of the camera, and its
            // projected X and Y would put the number in a misleading place.
            if (screen.Z <= 0f) continue;
            // The projected Y grows upwards but the text's Y grows downwards, hence the flip: at a
            // screen height of 720, a Y of 700 becomes 20, near the top.
            drawing.DrawText(r.Hits.ToString(CultureInfo.InvariantCulture), screen.X - 5f, Screen.Height - screen.Y, 20, Color.Yellow);
        }
    }
}
