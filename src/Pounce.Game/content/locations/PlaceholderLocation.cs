/*
 * Builds a simple lit room for one location index and makes it playable. Build runs once through
 * the scene: materials and lights, then solid geometry through Block, then the door trigger, the
 * registered prop collection and location config, the game controller and LocationStartup's
 * pipeline, and last the canvas with the name. Index 0 also gets the portals and the map link.
 * After that only the added components act: ReturnToLobbyDoor checks the local cat's distance in
 * each Update and loads the lobby once.
 */
using System.Globalization;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>
/// A location whose own scene is not built yet: a lit room in the location's colours with its name on
/// the wall, the start zone and a door back to the lobby, so every location of the list can be entered.
/// The home hub (location 0) also has a portal to each playable location.
/// </summary>
public sealed class PlaceholderLocation(int index, string displayName) : ISceneDefinition
{
    public const string ComingSoonText = "This place is still being furnished. Have a look around!";
    public const string ExitText = "EXIT";
    public const string StartZoneText = "START";

    public int Index { get; } = index;

    /// <summary>
    /// Five centimetres above the floor's top face at y = 0. It lies about 1.7 from the door's
    /// trigger point at z = -4.2, well outside the trigger's 0.9 reach, so a cat that has just
    /// spawned does not leave at once.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, -2.5f);

    /// <summary>
    /// Build places both the door slab and the trigger relative to this point, so they move
    /// together. The slab runs from z = -4.95 to -4.65, just clear of the south wall's inner face
    /// at -5.
    /// </summary>
    public static readonly Vector3 DoorPosition = new(0f, 0f, -4.7f);

    public void Build(SceneBuilder builder)
    {
        // Runs before the Block calls below, which put climbable pieces on CatLayers.ClimbSurface.
        CatLayers.Register();
        var (floorColor, wallColor, accent) = MenuArt.ColorsOf(Index);
        var floor = new Material("Placeholder Floor", floorColor);
        var wall = new Material("Placeholder Wall", wallColor);
        var trim = new Material("Placeholder Accent", accent);
        var door = new Material("Exit Door", new Color(0.45f, 0.3f, 0.2f));

        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.48f);
        var sun = builder.Create("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.7f;
        light.Color = new Color(1f, 0.96f, 0.9f);
        sun.Transform.Rotation = Quaternion.Euler(55f, -35f, 0f);
        var lamp = builder.Create("Ceiling Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.4f, 0f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Range = 8f;
        point.Intensity = 0.6f;
        point.Color = new Color(1f, 0.9f, 0.75f);

        var room = builder.Create("Room").Transform;
        // The floor's top face is y = 0, so the heights below are measured from the walking
        // surface. The walls stand outside the 10 by 10 floor, with their inner faces at 5 and -5.
        Block(builder, room, "Floor", new Vector3(-5, -0.1f, -5), new Vector3(5, 0, 5), floor);
        Block(builder, room, "Wall North", new Vector3(-5, 0, 5), new Vector3(5, 2.6f, 5.2f), wall, true);
        Block(builder, room, "Wall South", new Vector3(-5, 0, -5.2f), new Vector3(5, 2.6f, -5), wall, true);
        Block(builder, room, "Wall East", new Vector3(5, 0, -5), new Vector3(5.2f, 2.6f, 5), wall, true);
        Block(builder, room, "Wall West", new Vector3(-5.2f, 0, -5), new Vector3(-5, 2.6f, 5), wall, true);
        Block(builder, room, "Skirting", new Vector3(-5, 0, 4.9f), new Vector3(5, 0.15f, 5), trim);
        Block(builder, room, "Crate", new Vector3(2.5f, 0, 2.5f), new Vector3(3.3f, 0.6f, 3.3f), trim, true);
        // Rests on the crate's top at 0.6 and is inset by 0.1 on each side, which gives two
        // climbing steps: 0.6, then 0.4 more.
        Block(builder, room, "Crate Top", new Vector3(2.6f, 0.6f, 2.6f), new Vector3(3.2f, 1.0f, 3.2f), wall, true);
        Block(builder, room, "Exit Door", DoorPosition + new Vector3(-0.5f, 0f, -0.25f), DoorPosition + new Vector3(0.5f, 2f, 0.05f), door);

        var start = builder.Create("Start Zone");
        // Gets a mesh and a renderer but no collider or behaviour here, so it only marks the spot.
        start.Transform.Position = new Vector3(-2.5f, 0.01f, 1.5f);
        start.Transform.LocalScale = new Vector3(1.6f, 0.02f, 1.6f);
        start.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        start.AddComponent<MeshRenderer>().SharedMaterial = new Material("Start Zone", new Color(1f, 0.75f, 0.25f));

        var exit = builder.Create("Way Back");
        // The trigger point is half a metre into the room because the slab is solid. Its front
        // face is 0.45 from this point, so a cat stopped by the slab is still within the 0.9
        // reach.
        exit.Transform.Position = DoorPosition + new Vector3(0f, 0f, 0.5f);
        exit.AddComponent<ReturnToLobbyDoor>();

        if (Index == 0)
        {
            BuildPortals(builder, room);
            builder.Create("Map Link").AddComponent<HubMapLink>();
        }

        var props = builder.Create("Props");
        // No props are added to this collection here; it is registered all the same, as the config
        // below is.
        var collection = props.AddComponent<HitablesCollection>();
        props.AddComponent<InstanceRegistrator>().instance = collection;

        var location = builder.Create("LocationBuiltinConfig");
        var config = location.AddComponent<LocationBuiltinConfig>();
        location.AddComponent<InstanceRegistrator>().instance = config;
        var spawn = builder.Create("Spawn Point", location.Transform);
        spawn.Transform.Position = SpawnPosition;
        // One transform serves as the only spawn point and as the tutorial's target, so moving
        // SpawnPosition moves both.
        config.multiplayerSpawnPoints = [spawn.Transform];
        config.tutorialTarget = spawn.Transform;
        config.pointsGroups = [];

        builder.Create("GameController").AddComponent<GameController>();
        // Without extra steps the pipeline holds just the translations, the game factory and the
        // tutorial, in that order.
        LocationStartup.Build(builder);

        var canvas = builder.Create("Location Name Canvas");
        canvas.GetRectTransform();
        var c = canvas.AddComponent<Canvas>();
        c.RenderMode = RenderMode.ScreenSpaceOverlay;
        c.SortingOrder = 5;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var name = UiBuild.Text(canvas, "Location Name", displayName, 40, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(800, 56));
        name.FontStyle = FontStyle.Bold;
        name.Color = new Color(1f, 0.8f, 0.35f, 1f);
        UiBuild.Translated(name);
        var note = UiBuild.Text(canvas, "Coming Soon", ComingSoonText, 22, new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(900, 34));
        UiBuild.Translated(note, upperCase: false);
    }

    // One portal per playable location along the north wall, in its own colour.
    private static void BuildPortals(SceneBuilder builder, Transform room)
    {
        // The position in this array is the location index that MenuArt.ColorsOf takes. The loop
        // starts at 1 because 0 is the hub itself.
        var keys = LocationContent.LocationSceneKeys;
        for (var i = 1; i < keys.Length; i++)
        {
            // Portals stand 3 apart: i = 1, 2, 3 gives x = -3, 0, 3. A fourth would land at 6,
            // beyond the east wall at 5, so a longer list needs closer spacing.
            var x = -3f + (i - 1) * 3f;
            var (_, _, accent) = MenuArt.ColorsOf(i);
            var portal = builder.Create("Portal " + i.ToString(CultureInfo.InvariantCulture), room);
            portal.Transform.Position = new Vector3(x, 0.02f, 3.8f);
            portal.Transform.LocalScale = new Vector3(1.2f, 0.04f, 1.2f);
            portal.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
            portal.AddComponent<MeshRenderer>().SharedMaterial = new Material("Portal " + i, accent);
            var enter = portal.AddComponent<EnterLocation>();
            enter.scene = new AssetReferenceScene(keys[i]);
            enter.enterDistance = 1f;
            Block(builder, room, "Portal Arch " + i, new Vector3(x - 0.6f, 0f, 4.6f), new Vector3(x + 0.6f, 1.8f, 4.9f), new Material("Portal Arch " + i, accent * 0.8f));
        }
    }

    /// <summary>
    /// Turns two opposite corners into a scaled cube: the position is their midpoint and the scale
    /// their difference. The floor's corners give position (0, -0.05, 0) and scale (10, 0.1, 10).
    /// Each part of max must exceed that of min, or the scale becomes zero or negative.
    /// </summary>
    private static void Block(SceneBuilder builder, Transform parent, string name, Vector3 min, Vector3 max, Material material, bool climbable = false)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = (min + max) * 0.5f;
        go.Transform.LocalScale = max - min;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        if (climbable) go.Layer = CatLayers.ClimbSurface;
        // The tag depends on the name's exact, case-sensitive start: "Wall North" gets it,
        // "Skirting" and "Portal Arch 1" do not. Renaming a wall can therefore drop its tag.
        if (name.StartsWith("Wall", StringComparison.Ordinal)) go.Tag = "Wall";
    }
}

/// <summary>The way out of a location: the cat walking up to the door goes back to the lobby.</summary>
public sealed class ReturnToLobbyDoor : Behaviour
{
    /// <summary>
    /// Measured in all three dimensions from this object's position; a cat at exactly this distance
    /// does not trigger the door yet.
    /// </summary>
    public float enterDistance = 0.9f;

    /// <summary>
    /// Set before the lobby is requested and not cleared again, so the frames that still run while
    /// the cat stands at the door do not ask for it a second time.
    /// </summary>
    private bool _leaving;

    protected override void Update()
    {
        var local = CharacterRootController.Local;
        // There may be no living local character, for instance before the start-up pipeline has
        // spawned one; the door then just waits for a later frame.
        if (_leaving || !local.IsAlive()) return;
        if (Vector3.Distance(local!.Transform.Position, Transform.Position) >= enterDistance) return;
        _leaving = true;
        PauseView.LoadLobby();
    }
}
