using DependencyInjection;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>
/// What every location is assembled from, so that each place's builder holds only its own layout and its
/// own pieces: primitive pieces and solid blocks, the ceiling, the lights, the navigation settings, the
/// props and how they break, the location's spawn points and way-point groups, the collectibles, the
/// session objects and the start-up (this file); the usable objects, the combos, the stories and the
/// people's places in the other parts of the kit.
/// </summary>
internal static partial class LocationKit
{
    // --- pieces and blocks ------------------------------------------------------------------------------

    /// <summary>A primitive of <paramref name="type"/> under <paramref name="parent"/>, placed and sized in the parent's space.</summary>
    public static GameObject Piece(SceneBuilder builder, string name, Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material)
        => Piece(builder.Create(name, parent), type, localPosition, scale, material);

    /// <summary>The same for a template, which is built without a scene builder.</summary>
    public static GameObject Piece(string name, Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return Piece(go, type, localPosition, scale, material);
    }

    private static GameObject Piece(GameObject go, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material)
    {
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A static box from <paramref name="min"/> to <paramref name="max"/> with its collider.</summary>
    public static GameObject Solid(SceneBuilder builder, string name, Transform parent, Vector3 min, Vector3 max, Material material)
    {
        var go = Piece(builder, name, parent, PrimitiveType.Cube, (min + max) * 0.5f, max - min, material);
        go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        return go;
    }

    /// <summary>A loose piece that a restore of the level puts back where it was built.</summary>
    public static void Restorable(GameObject go, Rigidbody body)
    {
        go.AddComponent<RestoreLevelRigidbody>().rigidBody = body;
        go.AddComponent<RestoreLevelListener>();
    }

    /// <summary>
    /// A box of the place's structure or furniture: drawn and solid (the cat climbs it on the climb layer),
    /// drawn only (<paramref name="Solid"/> false: trim, windows, rugs), or a collider only (<paramref name="Hidden"/>).
    /// </summary>
    public sealed record Block(string Name, Vector3 Min, Vector3 Max, Material Material, bool Climbable = false, bool Solid = true, bool Hidden = false);

    /// <summary>
    /// The blocks under <paramref name="parent"/>; those whose names begin with one of <paramref name="wallNames"/>
    /// are walls, which stop the cat's attack.
    /// </summary>
    public static void AddBlocks(SceneBuilder builder, Transform parent, IEnumerable<Block> blocks, params string[] wallNames)
    {
        foreach (var block in blocks) AddBlock(builder, parent, block, wallNames);
    }

    public static GameObject AddBlock(SceneBuilder builder, Transform parent, Block block, string[] wallNames)
    {
        var go = builder.Create(block.Name, parent);
        go.Transform.Position = (block.Min + block.Max) * 0.5f;
        go.Transform.LocalScale = block.Max - block.Min;
        go.IsStatic = true;
        var wall = wallNames.Any(w => block.Name.StartsWith(w, StringComparison.Ordinal));
        if (block.Hidden)
        {
            // Unseen: a collider only.
            go.AddComponent<BoxCollider>();
            if (wall) go.Tag = "Wall";
            return go;
        }
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = block.Material;
        if (block.Solid) go.AddComponent<BoxCollider>();
        if (block.Climbable) go.Layer = CatLayers.ClimbSurface;
        if (wall) go.Tag = "Wall";
        return go;
    }

    /// <summary>
    /// One slab over the rooms from <paramref name="min"/> to <paramref name="max"/>, on the walls; it casts no shadow,
    /// so the sun still lights the rooms. The game camera stays below it; a camera above it sees down into the rooms.
    /// </summary>
    public static IndoorCeiling Ceiling(SceneBuilder builder, Transform parent, Vector3 min, Vector3 max, Material material)
    {
        var go = builder.Create("Ceiling", parent);
        go.Transform.Position = (min + max) * 0.5f;
        go.Transform.LocalScale = max - min;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        go.Layer = CatLayers.Ceiling;
        return go.AddComponent<IndoorCeiling>();
    }

    // --- light and paths --------------------------------------------------------------------------------

    /// <summary>The ambient light and the sun, turned by <paramref name="euler"/>.</summary>
    public static Light Sun(SceneBuilder builder, Color ambient, float intensity, Color color, Vector3 euler)
    {
        RenderSettings.AmbientLight = ambient;
        var sun = builder.Create("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = intensity;
        light.Color = color;
        sun.Transform.Rotation = Quaternion.Euler(euler.X, euler.Y, euler.Z);
        return light;
    }

    /// <summary>A point light hanging at <paramref name="position"/>.</summary>
    public static GameObject Lamp(SceneBuilder builder, string name, Vector3 position, float range, float intensity, Color color)
    {
        var lamp = builder.Create(name);
        lamp.Transform.Position = position;
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Range = range;
        point.Intensity = intensity;
        point.Color = color;
        return lamp;
    }

    /// <summary>The warm lamp colour of the rooms.</summary>
    public static readonly Color LampLight = new(1f, 0.9f, 0.75f);

    /// <summary>The navigation mesh's settings for a cat-sized walker, baked from the layers in <paramref name="layerMask"/>.</summary>
    public static NavMeshSettings Navigation(SceneBuilder builder, int layerMask)
    {
        var navigation = builder.Create("Navigation").AddComponent<NavMeshSettings>();
        navigation.AgentRadius = 0.2f;
        navigation.AgentHeight = 0.5f;
        navigation.StepHeight = 0.2f;
        navigation.LayerMask = layerMask;
        return navigation;
    }

    /// <summary>What an indoor place's walkers walk on: everything but the ceiling.</summary>
    public static int IndoorLayers => ~(1 << CatLayers.Ceiling);

    // --- the location's configuration -------------------------------------------------------------------

    /// <summary>
    /// The scene's location configuration: the spawn point at <paramref name="spawn"/>, turned to
    /// <paramref name="facing"/> degrees, and further points at <paramref name="offsets"/> from it, so that the
    /// cats of a room do not start inside each other. The tutorial's camera looks at the first spawn point.
    /// </summary>
    public static LocationBuiltinConfig LocationConfig(SceneBuilder builder, Vector3 spawn, float facing, params Vector3[] offsets)
    {
        var location = builder.Create("LocationBuiltinConfig");
        var config = location.AddComponent<LocationBuiltinConfig>();
        location.AddComponent<InstanceRegistrator>().instance = config;
        var first = builder.Create("Spawn Point", location.Transform);
        first.Transform.Position = spawn;
        first.Transform.Rotation = Quaternion.Euler(0f, facing, 0f);
        var spawns = new List<Transform> { first.Transform };
        foreach (var offset in offsets)
        {
            var extra = builder.Create("Spawn Point " + (spawns.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), location.Transform);
            extra.Transform.Position = spawn + offset;
            extra.Transform.Rotation = first.Transform.Rotation;
            spawns.Add(extra.Transform);
        }
        config.multiplayerSpawnPoints = [.. spawns];
        config.tutorialTarget = first.Transform;
        return config;
    }

    /// <summary>A way-point group of <paramref name="points"/> under <paramref name="parent"/>, each point turned to <paramref name="facing"/> degrees.</summary>
    public static PointsGroupConfig PointsGroup(SceneBuilder builder, Transform parent, string name, IReadOnlyList<Vector3> points, float facing = 0f)
    {
        var go = builder.Create(name, parent);
        var group = go.AddComponent<PointsGroupConfig>();
        group.points = new Transform[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var point = builder.Create("Point " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), go.Transform);
            point.Transform.Position = points[i];
            point.Transform.Rotation = Quaternion.Euler(0f, facing, 0f);
            group.points[i] = point.Transform;
        }
        return group;
    }

    /// <summary>A way-point group appended to the location's groups; returns its index there.</summary>
    public static int AddPointsGroup(SceneBuilder builder, LocationBuiltinConfig location, string name, IReadOnlyList<Vector3> points)
    {
        location.pointsGroups = [.. location.pointsGroups, PointsGroup(builder, location.Transform, name, points)];
        return location.pointsGroups.Length - 1;
    }

    // --- props ------------------------------------------------------------------------------------------

    public enum Shape { Box, Cylinder, Sphere }

    /// <summary>A loose prop: its id, shape, size, the point its base stands on, its material and mass.</summary>
    public record Prop(string Id, Shape Shape, Vector3 Size, Vector3 Base, Material Material, float Mass = 0.4f);

    /// <summary>
    /// The "Props" object: the place's hitables collection, reached through the registry; online, the
    /// master moves the loose props and the others follow it (the view is the scene's first).
    /// </summary>
    public static Transform PropsRoot(SceneBuilder builder)
    {
        var props = builder.Create("Props");
        var collection = props.AddComponent<HitablesCollection>();
        props.AddComponent<InstanceRegistrator>().instance = collection;
        props.AddComponent<GameLogic.Multiplayer.MovableObjectsSynchronizationBatch>().sceneViewId = 1;
        return props.Transform;
    }

    /// <summary>A loose prop's object: its primitive shape standing on its base, a collider that rolls or topples as the shape does, and its body.</summary>
    public static GameObject PropBody(SceneBuilder builder, Transform parent, string id, Shape shape, Vector3 size, Vector3 standsOn, Material material, float mass)
    {
        var go = builder.Create(id, parent);
        // A sphere collider takes the largest axis as its radius, so a squashed ball rests on that.
        var halfHeight = shape == Shape.Sphere ? MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f : size.Y * 0.5f;
        go.Transform.Position = standsOn + new Vector3(0f, halfHeight + 0.005f, 0f);
        var type = shape switch
        {
            Shape.Cylinder => PrimitiveType.Cylinder,
            Shape.Sphere => PrimitiveType.Sphere,
            _ => PrimitiveType.Cube,
        };
        // The cylinder mesh is two units tall, the others one.
        go.Transform.LocalScale = shape == Shape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        // Round props roll and topple as round things do: a cylinder's collider is the hull of its mesh.
        switch (shape)
        {
            case Shape.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case Shape.Cylinder:
                var hull = go.AddComponent<MeshCollider>();
                hull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
                hull.Convex = true;
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
        go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>
    /// A prop to knock over: its body, the hitable <paramref name="addHitable"/> gives it, the knock and break
    /// sounds (the glass break when <paramref name="breaksLikeGlass"/>) and its restore to where it stood.
    /// </summary>
    public static Hitable AddProp(SceneBuilder builder, Transform parent, Prop prop, PropSounds sounds, Func<GameObject, Hitable> addHitable, bool breaksLikeGlass)
    {
        var go = PropBody(builder, parent, prop.Id, prop.Shape, prop.Size, prop.Base, prop.Material, prop.Mass);
        var hitable = addHitable(go);
        hitable.id = prop.Id;
        hitable.onCollisionSound = sounds.Knock;
        hitable.onHitSound = breaksLikeGlass ? sounds.BreakGlass : sounds.Break;
        Restorable(go, go.GetComponent<Rigidbody>()!);
        return hitable;
    }

    /// <summary>The hitable of a prop of <paramref name="id"/>: one that shatters into shards when the id is among <paramref name="shattering"/>, else a plain one.</summary>
    public static Hitable AddHitable(GameObject go, string id, IReadOnlyCollection<string> shattering)
        => shattering.Contains(id) ? go.AddComponent<Crashable>() : go.AddComponent<Hitable>();

    /// <summary>The kit's sounds for bumps and breaks, loaded once per build; none without a catalog.</summary>
    public sealed class PropSounds(ContentCatalog? catalog)
    {
        public readonly AudioClip? Knock = Clip(catalog, "sounds/knock");
        public readonly AudioClip? Break = Clip(catalog, "sounds/break");
        public readonly AudioClip? BreakGlass = Clip(catalog, "sounds/break_glass");
    }

    /// <summary>The sound kit's clip of <paramref name="key"/>; none without a catalog or when the kit lacks it.</summary>
    public static AudioClip? Clip(ContentCatalog? catalog, string key)
        => catalog is not null && catalog.Contains(key) ? catalog.Load<AudioClip>(key) : null;

    /// <summary>
    /// Shards for every one of <paramref name="crashables"/>: one debris template per look (mesh, material
    /// and mass), kept switched off under "Debris Templates". A burst of shards settles far sooner when they
    /// only meet the room and the cat.
    /// </summary>
    public static void AddShards(SceneBuilder builder, IEnumerable<Crashable> crashables, PropSounds sounds)
    {
        Physics.IgnoreLayerCollision(CatLayers.Debris, CatLayers.Debris);
        var templates = builder.Create("Debris Templates");
        templates.SetActive(false);
        var byLook = new Dictionary<(Mesh, Material, float), Debrises>();
        foreach (var crashable in crashables)
        {
            var go = crashable.GameObject;
            var look = (go.GetComponent<MeshFilter>()!.SharedMesh!, go.GetComponent<MeshRenderer>()!.SharedMaterial!, go.GetComponent<Rigidbody>()!.Mass);
            if (!byLook.TryGetValue(look, out var template))
            {
                template = Shards(builder, templates.Transform, go.Name + " Debris", look.Item1, look.Item2, look.Item3, sounds.Knock);
                byLook.Add(look, template);
            }
            crashable.debrisesTemplate = template;
        }
    }

    // --- collectibles -----------------------------------------------------------------------------------

    /// <summary>
    /// The collectibles controller with a regular spawner over <paramref name="regularSpots"/> and, when
    /// there are any, a one-off spawner over <paramref name="oneOffSpots"/>.
    /// </summary>
    public static CollectiblesController Collectibles(SceneBuilder builder, Transform? parent, IReadOnlyList<(string Id, Vector3 At)> regularSpots,
        IReadOnlyList<(string Id, string Key, bool IsBase, Vector3 At)> oneOffSpots)
    {
        var go = builder.Create("Collectibles", parent);
        var controller = go.AddComponent<CollectiblesController>();
        go.AddComponent<InstanceRegistrator>().instance = controller;

        var regular = builder.Create("Regular Spawner", go.Transform);
        for (var i = 0; i < regularSpots.Count; i++)
        {
            var spot = builder.Create("Spot " + regularSpots[i].Id + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), regular.Transform);
            spot.Transform.Position = regularSpots[i].At;
            spot.AddComponent<RegularCollectibleSpawnable>().collectibleId = regularSpots[i].Id;
        }
        var regularSpawner = regular.AddComponent<RegularCollectiblesSpawner>();
        regularSpawner.spawnSpanOffsetPart = 0.2f;
        regularSpawner.spawnIntervalMinPart = 0.6f;
        regularSpawner.collectiblesContainer = builder.Create("Regular Collectibles", go.Transform).Transform;
        if (oneOffSpots.Count == 0)
        {
            controller.collectiblesSpawners = [regularSpawner];
            return controller;
        }

        var oneOff = builder.Create("One-Off Spawner", go.Transform);
        foreach (var (id, key, isBase, at) in oneOffSpots)
        {
            var spot = builder.Create("Spot " + key, oneOff.Transform);
            spot.Transform.Position = at;
            var spawnable = spot.AddComponent<OneOffCollectibleSpawnable>();
            spawnable.collectibleId = id;
            spawnable.key = key;
            spawnable.isBase = isBase;
        }
        var oneOffSpawner = oneOff.AddComponent<OneOffCollectiblesSpawner>();
        oneOffSpawner.spawnSpanOffsetPart = 0.5f;
        oneOffSpawner.spawnIntervalMinPart = 0.5f;
        oneOffSpawner.collectiblesContainer = builder.Create("One-Off Collectibles", go.Transform).Transform;
        controller.collectiblesSpawners = [regularSpawner, oneOffSpawner];
        return controller;
    }

    // --- the session and the start-up -------------------------------------------------------------------

    /// <summary>
    /// The game controller and the development keys of a place to play: the play screens' keys, the
    /// place's own (<paramref name="placeKeys"/>), and the cut-scene camera's and the navigation view's.
    /// </summary>
    public static void Session(SceneBuilder builder, Action? placeKeys = null, bool cameraAndNavigationKeys = true)
    {
        builder.Create("GameController").AddComponent<GameController>();
        builder.Create("Test Keys").AddComponent<PlayScreensTestKeys>();
        placeKeys?.Invoke();
        if (!cameraAndNavigationKeys) return;
        builder.Create("Cut-Scene Debug Key").AddComponent<CommonUtils.Debug.CutSceneCameraDebugKey>();
        builder.Create("Navigation Debug Key").AddComponent<CommonUtils.Debug.NavigationDebugKey>();
    }

    /// <summary>
    /// The start-up of a place to play: the people (they are in place before the stories start, whose
    /// injectors reach them by id) and the <paramref name="stories"/>; then the music, and the pulse on every
    /// usable object not yet used.
    /// </summary>
    public static void StartUp(SceneBuilder builder, SequentialInteraction[] stories)
    {
        foreach (var story in stories) StoryPlaces(builder, story);
        LocationStartup.Build(builder, steps => [NpcsFactory(builder), StoriesStartUp(steps, stories)]);
        Music(builder);
        HighlightInteractables(builder.Scene);
    }

    /// <summary>The name of the object under a story that holds the places of its steps, in order.</summary>
    public const string StoryPlacesName = "Story Environment";

    /// <summary>
    /// Marks where the story's steps happen: one empty object per zone of the story (on its floor, in the middle)
    /// and per thing the story uses (just above it), named after it, under <see cref="StoryPlacesName"/>. The
    /// developer console lists them as teleports.
    /// </summary>
    public static void StoryPlaces(SceneBuilder builder, SequentialInteraction story)
    {
        var places = new List<(string Name, Vector3 At)>();
        foreach (var zone in story.GameObject.GetComponentsInChildren<TriggerReceiver>(includeInactive: true))
        {
            var at = zone.Transform.Position;
            if (zone.GetComponent<BoxCollider>() is { } box) at.Y -= box.Size.Y * 0.5f - 0.1f;
            places.Add((zone.Name, at));
        }
        if (story.GameObject.GetComponent<SequentialInteractionItemProvider>() is { } provider)
            foreach (var item in provider.items)
                if (item.IsAlive()) places.Add((item!.Name, item.Transform.Position + new Vector3(0f, 0.3f, 0f)));
        if (places.Count == 0) return;
        var root = builder.Create(StoryPlacesName, story.Transform);
        foreach (var (name, at) in places) builder.Create(name, root.Transform).Transform.Position = at;
    }

    /// <summary>The game factory's step that makes the players of the game's one-shot sound effects.</summary>
    public static GameLogic.Audio.IndependentAudioFactory SoundEffects(GameObject steps)
    {
        var effects = steps.AddComponent<GameLogic.Audio.IndependentAudioFactory>();
        effects.clips = GameMusic.CreateEffectClips();
        return effects;
    }

    public static void Music(SceneBuilder builder) => builder.Create("Music").AddComponent<GameLogic.Audio.MusicStarter>();

    /// <summary>The start-up step that brings in the place's people; restoring the level puts everyone back at their spawn points.</summary>
    public static GameLogic.NPCsFactory NpcsFactory(SceneBuilder builder)
    {
        var go = builder.Create("NPCsFactory");
        var factory = go.AddComponent<GameLogic.NPCsFactory>();
        go.AddComponent<InstanceRegistrator>().instance = factory;
        go.AddComponent<RestoreLevelListener>();
        return factory;
    }

    /// <summary>The start-up step of the location's pipeline that runs the stories, heard by the restore.</summary>
    public static SequentialInteractionInitialization StoriesStartUp(GameObject steps, SequentialInteraction[] stories)
    {
        var startUp = steps.AddComponent<SequentialInteractionInitialization>();
        startUp.sequentialInteractions = stories;
        var listener = steps.AddComponent<RestoreLevelListener>();
        listener.restoreLevelComponents = [startUp];
        return startUp;
    }
}
