using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The time challenge's start zone, the part of the kit every place to play sets down somewhere of its own.</summary>
internal static partial class LocationKit
{
    public const float StartZoneRadius = 0.6f;

    /// <summary>
    /// The time challenge's start zone at <paramref name="center"/>: a round rug whose glowing ring marks the
    /// trigger, and a stopwatch sign on a post beside it. The ring and the trigger hide while a challenge is
    /// prepared or runs; the rug and the sign stay.
    /// </summary>
    public static void StartZone(SceneBuilder builder, Vector3 center)
    {
        var rugMaterial = new Material("Start Rug", new Color(0.2f, 0.24f, 0.36f));
        var ringMaterial = new Material(Shader.Unlit) { Name = "Start Ring Glow", Color = new Color(1f, 0.72f, 0.2f) };
        var signFace = new Material("Stopwatch Face", new Color(0.97f, 0.97f, 0.95f));
        var signRim = new Material("Stopwatch Rim", new Color(0.9f, 0.32f, 0.22f));
        var dark = new Material("Stopwatch Hands", new Color(0.12f, 0.12f, 0.14f));
        var post = new Material("Sign Post", new Color(0.4f, 0.42f, 0.46f));

        var root = builder.Create("Time Challenge Zone");
        root.Transform.Position = center;
        var container = root.AddComponent<TimeChallengeActivatorContainer>();
        root.AddComponent<InstanceRegistrator>().instance = container;

        Disc(builder, root.Transform, "Start Rug", StartZoneRadius + 0.25f, 0.012f, rugMaterial);

        // Its prompt, last seconds and end sound through the location's independent listener.
        var zone = builder.Create("Start Zone", root.Transform);
        zone.Transform.LocalPosition = Vector3.Zero;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.3f, 0f);
        trigger.Size = new Vector3(StartZoneRadius * 2f, 0.6f, StartZoneRadius * 2f);
        container.view = zone.AddComponent<TimeChallengeActivator>();
        Disc(builder, zone.Transform, "Glow Ring", StartZoneRadius, 0.016f, ringMaterial);
        Disc(builder, zone.Transform, "Ring Inner", StartZoneRadius - 0.07f, 0.02f, rugMaterial);
        var glow = builder.Create("Glow Light", zone.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 1.6f;
        light.Intensity = 0.8f;
        light.Color = new Color(1f, 0.75f, 0.3f);
        glow.AddComponent<GlowPulse>().target = light;

        // The stopwatch sign: a post, a red-rimmed white face towards the room, two hands and the crown.
        var sign = builder.Create("Stopwatch Sign", root.Transform);
        sign.Transform.LocalPosition = new Vector3(0.75f, 0f, 0.75f);
        sign.Transform.LocalRotation = Quaternion.Euler(0f, -45f, 0f);
        SignPiece(builder, "Post", sign.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.05f, 0.45f, 0.05f), Quaternion.Identity, post).AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var face = Quaternion.Euler(90f, 0f, 0f);
        // The face is solid to the camera, which stays out of it without being pulled in by it.
        SignPiece(builder, "Rim", sign.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.46f, 0.02f, 0.46f), face, signRim).AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        SignPiece(builder, "Face", sign.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.1f, -0.025f), new Vector3(0.38f, 0.01f, 0.38f), face, signFace);
        SignPiece(builder, "Crown", sign.Transform, PrimitiveType.Cube, new Vector3(0f, 1.37f, 0f), new Vector3(0.08f, 0.06f, 0.06f), Quaternion.Identity, signRim);
        SignPiece(builder, "Minute Hand", sign.Transform, PrimitiveType.Cube, new Vector3(0f, 1.17f, -0.04f), new Vector3(0.025f, 0.14f, 0.01f), Quaternion.Identity, dark);
        SignPiece(builder, "Second Hand", sign.Transform, PrimitiveType.Cube, new Vector3(0.05f, 1.1f, -0.04f), new Vector3(0.1f, 0.02f, 0.01f), Quaternion.Identity, dark);
    }

    private static void Disc(SceneBuilder builder, Transform parent, string name, float radius, float height, Material material)
    {
        var go = builder.Create(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        // The cylinder mesh is two units tall and one wide.
        go.Transform.LocalScale = new Vector3(radius * 2f, height * 0.5f, radius * 2f);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
    }

    private static GameObject SignPiece(SceneBuilder builder, string name, Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Quaternion rotation, Material material)
    {
        var go = Piece(builder, name, parent, type, position, scale, material);
        go.Transform.LocalRotation = rotation;
        go.IsStatic = true;
        return go;
    }
}
