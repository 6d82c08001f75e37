using System.Globalization;
using GameLogic.Session;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The hub's doorways, one into each playable location: a dark door opening in a frame of the location's
/// colour, its name on a sign above and a glowing doormat in front that is the portal; and the garden gate
/// at the back that leads to the lobby.
/// </summary>
public sealed partial class HubLocation
{
    /// <summary>Where the doorway of location i (1, 2, 3) stands along the buildings' front: x of DoorwayX[i - 1].</summary>
    public static readonly float[] DoorwayX = [-5.6f, 0f, 5.6f];

    public const float StepHeight = 0.08f;
    public const float PortalReach = 1f;
    public const float DoorWidth = 1.3f;
    public const float DoorHeight = 2.1f;

    /// <summary>The portal of location <paramref name="index"/>: the middle of its doormat.</summary>
    public static Vector3 PortalPosition(int index) => new(DoorwayX[index - 1], 0.02f, NorthZ - 1.1f);

    private static void BuildDoorways(SceneBuilder builder, Materials m)
    {
        var keys = LocationContent.LocationSceneKeys;
        var icon = DoorwayIcon();
        var root = builder.Create("Doorways");
        var ring = new Material(Shader.Unlit) { Name = "Doormat Glow", Color = new Color(1f, 0.78f, 0.3f) };
        for (var i = 1; i < keys.Length && i <= DoorwayX.Length; i++)
        {
            var x = DoorwayX[i - 1];
            var (_, _, accent) = MenuArt.ColorsOf(i);
            var frame = new Material("Door Frame " + i.ToString(CultureInfo.InvariantCulture), accent);
            var doorway = builder.Create("Doorway " + i.ToString(CultureInfo.InvariantCulture), root.Transform);
            const float w = DoorWidth / 2f;
            Static(builder, doorway.Transform, "Door Opening", new(x - w, 0f, NorthZ - 0.05f), new(x + w, DoorHeight, NorthZ + 0.01f), m.Doorway, solid: false);
            Static(builder, doorway.Transform, "Door Post", new(x - w - 0.16f, 0f, NorthZ - 0.14f), new(x - w, DoorHeight + 0.16f, NorthZ), frame, solid: true);
            Static(builder, doorway.Transform, "Door Post", new(x + w, 0f, NorthZ - 0.14f), new(x + w + 0.16f, DoorHeight + 0.16f, NorthZ), frame, solid: true);
            Static(builder, doorway.Transform, "Door Lintel", new(x - w - 0.16f, DoorHeight, NorthZ - 0.14f), new(x + w + 0.16f, DoorHeight + 0.16f, NorthZ), frame, solid: false);
            Static(builder, doorway.Transform, "Door Step", new(x - w - 0.2f, 0f, NorthZ - 0.5f), new(x + w + 0.2f, StepHeight, NorthZ), m.Stone, solid: true);
            // The sign: the place's own painting, as the map shows it, framed in its colour above the door.
            var board = Static(builder, doorway.Transform, "Sign Board", new(x - 0.72f, DoorHeight + 0.22f, NorthZ - 0.08f), new(x + 0.72f, DoorHeight + 1.08f, NorthZ), frame, solid: false);
            board.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
            Picture(builder, doorway.Transform, "Sign Picture", MenuArt.Preview(i, 192, 108), new Vector3(x, DoorHeight + 0.65f, NorthZ - 0.09f), new Vector2(1.28f, 0.72f));

            // The doormat, with a glowing ring that breathes: stand on it and press the action to go in.
            var mat = builder.Create("Doormat", doorway.Transform);
            mat.Transform.Position = PortalPosition(i);
            Disc(builder, mat.Transform, "Mat", 0.55f, 0.012f, frame);
            Disc(builder, mat.Transform, "Mat Glow", 0.45f, 0.016f, ring);
            Disc(builder, mat.Transform, "Mat Inner", 0.38f, 0.02f, frame);
            var glow = builder.Create("Doormat Light", mat.Transform);
            glow.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var light = glow.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 1.6f;
            light.Intensity = 0.6f;
            light.Color = new Color(1f, 0.8f, 0.4f);
            var pulse = glow.AddComponent<GlowPulse>();
            pulse.target = light;
            pulse.baseIntensity = 0.6f;
            pulse.amplitude = 0.25f;

            var portal = builder.Create("Portal " + i.ToString(CultureInfo.InvariantCulture), doorway.Transform);
            portal.Transform.Position = PortalPosition(i);
            var enter = portal.AddComponent<EnterLocation>();
            enter.scene = new AssetReferenceScene(keys[i]);
            enter.enterDistance = PortalReach;
            enter.enterLocationSprite = icon;
        }
    }

    private static void BuildGate(SceneBuilder builder, Materials m)
    {
        var gate = builder.Create("Garden Gate");
        foreach (var x in new[] { -1f, 1f })
        {
            Static(builder, gate.Transform, "Gate Pillar", new(x - 0.2f, 0f, SouthZ - 0.5f), new(x + 0.2f, 1.45f, SouthZ + 0.1f), m.Brick, solid: true);
            Static(builder, gate.Transform, "Pillar Cap", new(x - 0.25f, 1.45f, SouthZ - 0.55f), new(x + 0.25f, 1.55f, SouthZ + 0.15f), m.Coping, solid: false);
        }
        // The gate stands open, swung back against the hedge: the way out.
        for (var i = 0; i < 5; i++)
            Static(builder, gate.Transform, "Gate Bar", new(0.85f - 0.05f, 0.1f, SouthZ + 0.12f + i * 0.2f), new(0.85f + 0.0f, 1.1f, SouthZ + 0.16f + i * 0.2f), m.Iron, solid: false);
        Static(builder, gate.Transform, "Gate Rail", new(0.8f, 0.95f, SouthZ + 0.12f), new(0.85f, 1.02f, SouthZ + 0.96f), m.Iron, solid: false);
        // Over the gate, a green sign with the way-out door on it.
        Static(builder, gate.Transform, "Gate Arch", new(-1.2f, 1.55f, SouthZ - 0.3f), new(1.2f, 1.7f, SouthZ - 0.1f), m.Iron, solid: false);
        Static(builder, gate.Transform, "Exit Sign", new(-0.3f, 1.7f, SouthZ - 0.24f), new(0.3f, 2.2f, SouthZ - 0.16f), new Material("Exit Sign", new Color(0.2f, 0.62f, 0.35f)), solid: false);
        Picture(builder, gate.Transform, "Exit Sign Door", (Texture2D)DoorwayIcon().Texture!, new Vector3(0f, 1.95f, SouthZ - 0.15f), new Vector2(0.42f, 0.42f), facing: 180f);
        var exit = builder.Create("Way Back", gate.Transform);
        exit.Transform.Position = GatePosition;
        exit.AddComponent<ReturnToLobbyDoor>();
    }

    /// <summary>A flat picture in the world, facing the courtyard (or turned by <paramref name="facing"/> degrees).</summary>
    private static void Picture(SceneBuilder builder, Transform parent, string name, Texture2D texture, Vector3 at, Vector2 size, float facing = 0f)
    {
        var material = new Material(Shader.Unlit) { Name = name, Color = Color.White, MainTexture = texture };
        if (texture.GetPixel(0, 0).A < 0.5f) material.Blend = BlendMode.Transparent;
        var go = Piece(builder, name, parent, PrimitiveType.Quad, at, new Vector3(size.X, size.Y, 1f), material);
        go.Transform.Rotation = Quaternion.Euler(0f, facing, 0f);
        go.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        go.IsStatic = true;
    }

    private static GameObject Static(SceneBuilder builder, Transform parent, string name, Vector3 min, Vector3 max, Material material, bool solid)
    {
        var go = Piece(builder, name, parent, PrimitiveType.Cube, (min + max) * 0.5f, max - min, material);
        if (solid) go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        return go;
    }

    private static void Disc(SceneBuilder builder, Transform parent, string name, float radius, float height, Material material)
    {
        var go = Piece(builder, name, parent, PrimitiveType.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(radius * 2f, height * 0.5f, radius * 2f), material);
        go.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        go.IsStatic = true;
    }

    /// <summary>The action button's picture by a doorway: an open door in its frame, drawn white on clear.</summary>
    public static Sprite DoorwayIcon()
    {
        const int size = 96;
        var texture = new Texture2D(size, size, "Doorway Icon");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                // The frame: an outline round the opening; the door: a leaf swung open to the left, with its knob.
                var inFrame = MathF.Abs(u) < 0.62f && v > -0.85f && v < 0.85f && !(MathF.Abs(u) < 0.48f && v > -0.85f && v < 0.72f);
                var edge = -0.48f + (v + 0.85f) * 0.02f;
                var inLeaf = u > -0.48f && u < -0.05f + (v + 0.85f) * 0.0f && v > -0.78f + (u + 0.48f) * 0.25f && v < 0.66f - (u + 0.48f) * 0.25f;
                var knob = (u + 0.15f) * (u + 0.15f) + v * v < 0.006f;
                var ground = v > -0.95f && v < -0.85f && MathF.Abs(u) < 0.85f;
                var alpha = inFrame || (inLeaf && !knob && u > edge) || ground ? 1f : 0f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        texture.Apply();
        return Sprite.Create(texture, default, "Doorway Icon");
    }
}
