/*
 * Builds a fogged room that shows off lighting, particles, render textures and post effects. A
 * second camera renders into one texture, which is shown both on a quad in the room and on a
 * canvas panel. Build hands the particle system to RenderingDemoControls, which plays it on Space
 * and changes the static QualitySettings and PostProcessing from other keys; its LateUpdate reads
 * those statics back for the help line. PulsingHighlight works by itself, overriding the vase's
 * rim colour in each frame.
 */
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// Lit props in fog, a pulsing highlight, a particle burst on Space, a second camera's view on a
/// screen in the room, and the quality levels on the number keys (B, V and G toggle bloom, vignette
/// and colour grading).
/// </summary>
public sealed class RenderingDemoScene : ISceneDefinition
{
    public const string Key = "RenderingDemo";

    public void Build(SceneBuilder builder)
    {
        // These settings are static, not owned by an object in the scene. Linear fog grows evenly
        // between the two distances: at 18 units it is (18 - 6) / (30 - 6) = 0.5, half fogged, and
        // from 30 units on it is complete.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 6f;
        RenderSettings.FogEndDistance = 30f;
        RenderSettings.FogColor = new Color(0.62f, 0.7f, 0.8f);

        var sun = builder.Create("Sun");
        sun.AddComponent<Light>().Intensity = 0.7f;
        sun.Transform.Rotation = Quaternion.Euler(50f, -40f, 0f);
        var lamp = builder.Create("Lamp");
        lamp.Transform.Position = new Vector3(-3, 2.5f, 2);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.75f, 0.4f);
        point.Intensity = 1.5f;
        point.Range = 6f;

        var floor = new Material("Floor", new Color(0.7f, 0.62f, 0.5f));
        var wood = new Material("Wood", new Color(0.5f, 0.34f, 0.22f));
        builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), floor);
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees form a circle of radius 6 around (0, 4) on the floor
            // plane. For example, i = 0 gives x = 6, z = 4 and i = 3 gives x = 0, z = 10.
            var angle = i * Mathf.TwoPI / 12f;
            var p = new Vector3(MathF.Cos(angle) * 6f, 0.5f, MathF.Sin(angle) * 6f + 4f);
            // Indices 0, 3, 6 and 9 become spheres. Dividing by 11 rather than 12 lets the last
            // prop reach the end colour exactly, and each prop needs its own material because its
            // colour differs.
            builder.CreateShape("Crate " + i, i % 3 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, p, Vector3.One * 0.9f,
                new Material("Prop " + i, Color.Lerp(new Color(0.9f, 0.4f, 0.3f), new Color(0.3f, 0.6f, 0.9f), i / 11f)));
        }
        builder.CreateShape("Table", PrimitiveType.Cube, new Vector3(0, 0.7f, 3), new Vector3(2, 0.1f, 1.2f), wood);

        // The vase needs the highlight shader because PulsingHighlight works by setting that
        // effect's rim colour.
        var vaseMat = new Material(Shader.Highlight) { Name = "Vase", Color = new Color(0.2f, 0.55f, 0.4f) };
        var vase = builder.CreateShape("Vase", PrimitiveType.Cylinder, new Vector3(0, 1.05f, 3), new Vector3(0.3f, 0.3f, 0.3f), vaseMat);
        vase.AddComponent<PulsingHighlight>().Glow = new Color(1f, 0.9f, 0.3f);

        var fx = builder.Create("Burst");
        fx.Transform.Position = new Vector3(0, 1.3f, 3);
        var particles = fx.AddComponent<ParticleSystem>();
        // With no play on awake, no continuous rate and no looping, particles come only from the
        // burst of 80 at time 0, once the controls call Play.
        particles.PlayOnAwake = false;
        particles.RateOverTime = 0;
        particles.Looping = false;
        particles.Shape = ParticleShape.Sphere;
        particles.StartSpeed = 3f;
        particles.StartSize = 0.12f;
        particles.StartLifetime = 1.2f;
        particles.GravityModifier = 0.6f;
        particles.StartColor = new Color(1f, 0.85f, 0.3f);
        // The end colour's alpha of 0 makes the particles fade out over their lifetime instead of
        // vanishing at once.
        particles.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        particles.Additive = true;
        particles.Bursts.Add(new ParticleBurst { Time = 0, Count = 80 });

        // A second camera looks down on the room and its picture shows on a screen by the wall.
        var view = new RenderTexture(320, 180, name: "Room View");
        var top = builder.Create("Top Camera");
        top.Transform.Position = new Vector3(0, 12, 4);
        top.Transform.Rotation = Quaternion.Euler(90, 0, 0);
        var topCam = top.AddComponent<Camera>();
        // A target texture sends this camera's picture to the texture instead of the window. The
        // 320 by 180 texture, the 3.2 by 1.8 quad and the 320 by 180 panel picture share one
        // aspect ratio, so neither copy is stretched; change them together.
        topCam.TargetTexture = view;
        topCam.BackgroundColor = new Color(0.2f, 0.2f, 0.25f);
        var screen = builder.CreateShape("Screen", PrimitiveType.Quad, new Vector3(4.5f, 1.8f, 9.5f), new Vector3(3.2f, 1.8f, 1f),
            new Material(Shader.Unlit) { Name = "Screen", MainTexture = view });
        screen.Transform.Rotation = Quaternion.Euler(0, 180, 0);

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        // The background equals the fog colour, so objects that are fully fogged blend into it
        // without an outline.
        cam.BackgroundColor = RenderSettings.FogColor;
        camera.Transform.Position = new Vector3(0, 3.5f, -4.5f);
        camera.Transform.LookAt(new Vector3(0, 1, 4));

        // The same picture on a UI panel in the corner.
        var canvas = builder.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var frame = new GameObject("View Panel");
        frame.Transform.SetParent(canvas.Transform, false);
        // The frame is anchored to the bottom right corner and moved 20 units inwards. At 330 by
        // 190 it leaves a margin of 5 units on each side of the centred 320 by 180 picture.
        frame.GetRectTransform().Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(330, 190), new Vector2(1, 0));
        frame.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.15f, 0.85f);
        var picture = new GameObject("View");
        picture.Transform.SetParent(frame.Transform, false);
        picture.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 180));
        picture.AddComponent<RawImage>().Texture = view;

        var controls = builder.Create("Controls").AddComponent<RenderingDemoControls>();
        controls.Burst = particles;
    }
}

/// <summary>Pulses a rim glow on its renderer through a property block.</summary>
public sealed class PulsingHighlight : Behaviour
{
    public Color Glow = Color.Yellow;
    public float Speed = 3f;
    /// <summary>
    /// One block is kept and refilled in each frame. It overrides values for this renderer alone
    /// and leaves the material itself unchanged.
    /// </summary>
    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer is null) return;
        // The sine's range of -1 to 1 is mapped to 0 to 1, so the fourth component below runs from
        // 0.4 to 2.0; a sine of 0 gives 0.5 and thus 1.2. At the default speed of 3 a full pulse
        // takes about 2.1 s.
        var strength = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * Speed);
        _block.SetVector(Shader.RimColorId, new Vector4(Glow.R, Glow.G, Glow.B, 0.4f + strength * 1.6f));
        _renderer.SetPropertyBlock(_block);
    }
}

/// <summary>Keys for the rendering demo, and a line of help.</summary>
public sealed class RenderingDemoControls : Behaviour
{
    /// <summary>
    /// Set by the scene's Build; while it is null, Space does nothing.
    /// </summary>
    public ParticleSystem? Burst;

    /// <summary>
    /// Level 3 is the one that key 4 selects, because the keys count from 1 and the levels from 0.
    /// </summary>
    protected override void Start() => QualitySettings.SetQualityLevel(3);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Burst?.Play();
        // Adding i to Alpha1 relies on the digit key codes being consecutive: key 1 gives level 0
        // and key 6 gives level 5.
        for (var i = 0; i < 6; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) QualitySettings.SetQualityLevel(i);
        if (Input.GetKeyDown(KeyCode.B)) PostProcessing.BloomEnabled = !PostProcessing.BloomEnabled;
        if (Input.GetKeyDown(KeyCode.V)) PostProcessing.VignetteEnabled = !PostProcessing.VignetteEnabled;
        if (Input.GetKeyDown(KeyCode.G))
        {
            // Saturation and contrast are written on each press, including one that switches
            // grading off, so these two values replace whatever was set before.
            PostProcessing.ColorGradingEnabled = !PostProcessing.ColorGradingEnabled;
            PostProcessing.Saturation = 1.4f;
            PostProcessing.Contrast = 1.15f;
        }
    }

    /// <summary>
    /// Drawing after Update means that a key pressed in this frame already shows in the text.
    /// Without a rendering module nothing is drawn.
    /// </summary>
    protected override void LateUpdate()
    {
        var rendering = EngineRuntime.Current?.GetModule<RenderingModule>();
        if (rendering is null) return;
        var level = QualitySettings.Names[QualitySettings.GetQualityLevel()];
        rendering.DrawText($"Quality {level} (1-6)  scale {QualitySettings.RenderScale:0.00}  bloom {On(PostProcessing.BloomEnabled)} (B)  vignette {On(PostProcessing.VignetteEnabled)} (V)  grading {On(PostProcessing.ColorGradingEnabled)} (G)  Space: burst",
            12, 10, 18, new Color(0.05f, 0.05f, 0.1f));
    }

    private static string On(bool value) => value ? "on" : "off";
}
