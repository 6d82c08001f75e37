/*
 * Lays out a 12 by 12 room with a pit, a climbing surface, loose props and a pusher, and defines
 * the behaviours that make it work. Build places the objects and wires their references;
 * CatTestRoom then spawns the cat at the spawn point in Start. A press of R raises its
 * OnRestoreLevel event, which RestoreLevelListener components link to the RestoreToStart on each
 * prop. The static SourceLocator is how listeners find the room, so it is set in Awake and cleared
 * on destruction. TestPusher and TestRoomProp react on their own to the cat's contact and swipes.
 */
using GameData;
using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Sandbox;

/// <summary>
/// A room to try the cat in: floor, a climbable bookcase (the striped wall), a water pit, a pusher
/// that knocks the cat back, props to swipe at. WASD, Shift to run, Space to jump, F to attack, drag
/// with the left mouse button to look; C changes the coat, R puts the room back.
/// </summary>
public sealed class CatTestRoomScene : ISceneDefinition
{
    public const string Key = "CatTestRoom";

    public void Build(SceneBuilder builder)
    {
        var floor = new Material("Floor", new Color(0.7f, 0.58f, 0.44f));
        var wall = new Material("Wall", new Color(0.86f, 0.84f, 0.8f));
        var climb = new Material("Climb", new Color(0.42f, 0.3f, 0.22f));
        var stripe = new Material("ClimbStripe", new Color(0.95f, 0.8f, 0.2f));
        var water = new Material("Water", new Color(0.25f, 0.55f, 0.85f, 0.75f));
        var pit = new Material("Pit", new Color(0.5f, 0.6f, 0.65f));
        var prop = new Material("Prop", new Color(0.85f, 0.35f, 0.25f));
        var prop2 = new Material("Prop2", new Color(0.3f, 0.6f, 0.35f));
        var pusherMat = new Material("Pusher", new Color(0.8f, 0.15f, 0.15f));

        var sun = builder.Create("Sun");
        sun.AddComponent<Light>().Intensity = 0.85f;
        sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);

        // The floor leaves a 3 x 3 pit for the water.
        Box(builder, "Floor West", new Vector3(-2.25f, -0.5f, 0f), new Vector3(7.5f, 1f, 12f), floor);
        // Together the four slabs leave x from 1.5 to 4.5 and z from -4.5 to -1.5 open, with their
        // tops at y = 0. Moving one edge means moving its neighbours and the pit pieces as well.
        Box(builder, "Floor East", new Vector3(5.25f, -0.5f, 0f), new Vector3(1.5f, 1f, 12f), floor);
        Box(builder, "Floor North", new Vector3(3f, -0.5f, 2.25f), new Vector3(3f, 1f, 7.5f), floor);
        Box(builder, "Floor South", new Vector3(3f, -0.5f, -5.25f), new Vector3(3f, 1f, 1.5f), floor);
        // Its top is at y = -1, exactly where the water begins.
        Box(builder, "Pit Bottom", new Vector3(3f, -1.5f, -3f), new Vector3(3f, 1f, 3f), pit);
        // The water fills y from -1 to -0.15, so its surface lies a little below the floor.
        var pool = Box(builder, "Water", new Vector3(3f, -0.575f, -3f), new Vector3(3f, 0.85f, 3f), water);
        pool.Layer = CatLayers.Water;
        // Box gives a solid collider; as a trigger it lets the cat sink into the water while still
        // reporting contact.
        pool.GetComponent<BoxCollider>()!.IsTrigger = true;

        foreach (var (name, position, size) in new[]
        {
            ("Wall North", new Vector3(0f, 1.5f, 6.1f), new Vector3(12f, 3f, 0.2f)),
            ("Wall South", new Vector3(0f, 1.5f, -6.1f), new Vector3(12f, 3f, 0.2f)),
            ("Wall West", new Vector3(-6.1f, 1.5f, 0f), new Vector3(0.2f, 3f, 12f)),
            ("Wall East", new Vector3(6.1f, 1.5f, 0f), new Vector3(0.2f, 3f, 12f)),
        })
            Box(builder, name, position, size, wall).Tag = "Wall";

        // The climbable bookcase: its collider lies on the climbing layer; yellow stripes mark it.
        var bookcase = Box(builder, "Bookcase", new Vector3(-3.5f, 1.1f, 4.2f), new Vector3(2.4f, 2.2f, 0.8f), climb);
        // The layer is set on the object that holds the collider; the stripes are plain shapes to
        // which no collider is added.
        bookcase.Layer = CatLayers.ClimbSurface;
        // The stripes sit at heights 0.4, 1.1 and 1.8. The bookcase's front face is at z = 3.8,
        // and the stripes reach out to 3.78, so they show in front of it.
        for (var i = 0; i < 3; i++)
            builder.CreateShape("Stripe", PrimitiveType.Cube, new Vector3(-3.5f, 0.4f + i * 0.7f, 3.79f), new Vector3(2.4f, 0.08f, 0.02f), stripe);

        // The heights are chosen so that the props start resting on the floor: the 0.4 crate, for
        // example, has its centre at 0.2.
        Prop(builder, "Vase", PrimitiveType.Cylinder, new Vector3(-1.5f, 0.25f, 1.5f), new Vector3(0.25f, 0.25f, 0.25f), prop, 0.5f);
        Prop(builder, "Crate", PrimitiveType.Cube, new Vector3(-0.6f, 0.2f, 2f), new Vector3(0.4f, 0.4f, 0.4f), prop2, 1f);
        Prop(builder, "Ball", PrimitiveType.Sphere, new Vector3(0.6f, 0.15f, 1.8f), new Vector3(0.3f, 0.3f, 0.3f), prop, 0.3f);
        Prop(builder, "Box", PrimitiveType.Cube, new Vector3(1.2f, 0.15f, 3.5f), new Vector3(0.3f, 0.3f, 0.3f), prop2, 0.4f);

        var pusher = builder.CreateShape("Pusher", PrimitiveType.Cylinder, new Vector3(-3.5f, 0.5f, -3f), new Vector3(0.3f, 0.5f, 0.3f), pusherMat);
        // The size is in the post's local space, so the scale of 0.3, 0.5, 0.3 makes it 0.3 wide,
        // 1 high and 0.3 deep in the world.
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        pusher.IsStatic = true;
        // The glove is for show and gets no collider here; the push itself comes from TestPusher.
        var glove = builder.CreateShape("Glove", PrimitiveType.Sphere, new Vector3(-3.5f, 0.35f, -2.75f), new Vector3(0.25f, 0.25f, 0.25f), pusherMat);
        var zone = builder.Create("Pusher Zone");
        // The zone covers z from -2.8 to -1.6, just in front of the post at z = -3, on the side
        // the glove swings towards.
        zone.Transform.Position = new Vector3(-3.5f, 0.5f, -2.2f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.2f, 1f, 1.2f);
        trigger.IsTrigger = true;
        // Placed on the same object as the trigger collider, so that its OnTriggerStay is called
        // for this zone.
        var push = zone.AddComponent<TestPusher>();
        push.glove = glove.Transform;
        push.origin = pusher.Transform;

        var spawn = builder.Create("Spawn Point");
        // Slightly above the floor's top, so the cat does not start inside the slab, and 1.5 from
        // the pit's edge.
        spawn.Transform.Position = new Vector3(0f, 0.05f, -1f);

        var room = builder.Create("Cat Test Room");
        var controller = room.AddComponent<CatTestRoom>();
        controller.spawnPoint = spawn.Transform;

        builder.Create("Hud").AddComponent<SandboxHud>().Help = "Cat test room - WASD, Shift run, Space jump, F attack, drag to look, C coat, R restore";
    }

    /// <summary>
    /// Makes a fixed, solid block and returns it so that the caller can change its tag, layer or
    /// trigger setting.
    /// </summary>
    private static GameObject Box(SceneBuilder builder, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = builder.CreateShape(name, PrimitiveType.Cube, position, size, material);
        go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        return go;
    }

    /// <summary>
    /// Makes a loose prop: a body with the given mass and a collider suited to the shape, plus the
    /// flash and restore behaviours. Unlike Box it does not mark the object static, so it can be
    /// knocked about.
    /// </summary>
    private static void Prop(SceneBuilder builder, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, float mass)
    {
        var go = builder.CreateShape(name, type, position, scale, material);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        if (type == PrimitiveType.Sphere) go.AddComponent<SphereCollider>();
        else if (type == PrimitiveType.Cylinder)
        {
            // A capsule would stand on a rounded end and topple; the mesh's hull stands flat.
            var hull = go.AddComponent<MeshCollider>();
            // The hull comes from the same kind of mesh as the visible cylinder, and it must be
            // convex to be used on a moving body.
            hull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
            hull.Convex = true;
        }
        else go.AddComponent<BoxCollider>();
        go.AddComponent<TestRoomProp>();
        // The shape already stands in its place when this is added, so the pose recorded in Awake
        // is the starting one.
        go.AddComponent<RestoreToStart>();
    }
}

/// <summary>Spawns the cat as the player factory would, raises the room's restore, and changes coats.</summary>
public sealed class CatTestRoom : Behaviour, IRestoreLevelSource
{
    public Transform? spawnPoint;

    /// <summary>
    /// Index into CatSkins.Coats; it outlives a change of skin, as the cat itself is kept.
    /// </summary>
    private int _coat;
    private CharacterRootController? _cat;

    public event Action? OnRestoreLevel;

    public CharacterRootController? Cat => _cat;

    /// <summary>
    /// The locator asks at the time of the call whether the room is still alive and answers null if
    /// it is not.
    /// </summary>
    protected override void Awake() => RestoreLevelListener.SourceLocator = () => this.IsAlive() ? this : null;

    protected override void OnDestroy()
    {
        // The locator is static, so leaving it set would keep a reference to this room after its
        // scene is gone.
        RestoreLevelListener.SourceLocator = null;
    }

    protected override void Start() => SpawnCat();

    /// <summary>
    /// The root comes first and the skin second, because PutOnSkin parents the skin to the cat's
    /// transform. The spawn point must have been assigned by then.
    /// </summary>
    private void SpawnCat()
    {
        var content = EngineRuntime.Require().Content;
        var root = Instantiate(content.Load<GameObject>(CatCharacter.Key), spawnPoint!.Position, spawnPoint.Rotation);
        _cat = root.GetComponent<CharacterRootController>()!;
        _cat.SpawnPoint = spawnPoint;
        PutOnSkin(CatSkins.Coats[_coat]);
    }

    /// <summary>
    /// Swaps the skin while the cat keeps its position and controller. It needs _cat to be set.
    /// </summary>
    private void PutOnSkin(CatCoat coat)
    {
        // Removed at once, so that the old and new skins are never both under the cat. On the
        // first call there may be no skin to remove.
        if (_cat!.Skin.IsAlive()) DestroyImmediate(_cat.Skin!.GameObject);
        var content = EngineRuntime.Require().Content;
        var skin = Instantiate(content.Load<GameObject>(coat.SkinId), _cat.Transform, false).GetComponent<SkinController>()!;
        // The id is set before SetSkin, so the controller receives a skin that already knows its
        // character.
        skin.CharacterId = coat.CharacterId;
        _cat.SetSkin(skin);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) OnRestoreLevel?.Invoke();
        // The check skips the coat change when the cat is gone, since PutOnSkin uses it without
        // testing.
        if (Input.GetKeyDown(KeyCode.C) && _cat.IsAlive())
        {
            _coat = (_coat + 1) % CatSkins.Coats.Length;
            PutOnSkin(CatSkins.Coats[_coat]);
        }
    }
}

/// <summary>A post that swings a glove at the cat every couple of seconds while it stands in front.</summary>
public sealed class TestPusher : Behaviour, ITriggerStayHandler
{
    public Transform? glove;
    public Transform? origin;
    public float interval = 2f;
    public float force = 4f;
    public float duration = 0.6f;

    /// <summary>
    /// The earliest time of the next punch; Start sets it one interval ahead, so nobody is hit as
    /// the room opens.
    /// </summary>
    private float _next;
    /// <summary>
    /// Far enough in the past that the glove is at rest at time zero; a value of 0 would play a
    /// swing on start.
    /// </summary>
    private float _punchTime = -10f;
    private Vector3 _gloveRest;

    protected override void Start()
    {
        _next = Time.TimeSinceStart + interval;
        if (glove.IsAlive()) _gloveRest = glove!.LocalPosition;
    }

    public void OnTriggerStay(Collider other)
    {
        if (Time.TimeSinceStart < _next) return;
        // The collider may sit on a child of the cat, so the controller is looked up on the root.
        // Other things in the zone return below without using up the interval.
        var cat = other.Transform.Root.GetComponent<CharacterRootController>();
        if (cat is null) return;
        _next = Time.TimeSinceStart + interval;
        _punchTime = Time.TimeSinceStart;
        var from = origin.IsAlive() ? origin!.Position : Transform.Position;
        var away = cat.Transform.Position - from;
        // Dropping the height makes the push depend on the direction along the floor, not on how
        // high the cat stands.
        away.Y = 0f;
        // Normalizing again keeps the strength equal to force. For a cat straight ahead, (0, 0.6,
        // 1) becomes about (0, 0.51, 0.86), so a force of 4 gives some 2.1 upwards and 3.4 away.
        var direction = (away.Normalized + Vector3.Up * 0.6f).Normalized;
        cat.ReceivePunch(direction * force, cat.Transform.Position + Vector3.Up * 0.2f, ForceMode.Impulse, duration, null);
    }

    protected override void Update()
    {
        if (!glove.IsAlive()) return;
        var t = Time.TimeSinceStart - _punchTime;
        // Half a sine wave over 0.3 seconds: the glove is out by 0.5 at 0.15 seconds and back at
        // rest by 0.3.
        var reach = t < 0.3f ? MathF.Sin(t / 0.3f * MathF.PI) * 0.5f : 0f;
        glove!.LocalPosition = _gloveRest + Vector3.Forward * reach;
    }
}

/// <summary>Flashes when a cat's swipe reaches it.</summary>
public sealed class TestRoomProp : Behaviour, IHitByCharacter
{
    private float _flashUntil;
    /// <summary>
    /// Stays null if the prop has no renderer or material; Update then does nothing, though hits
    /// are still counted.
    /// </summary>
    private Material? _own;
    private Color _color;

    public int Hits { get; private set; }

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.SharedMaterial is { } shared)
        {
            // The vase and ball share one material, and so do the crate and box. A private copy
            // lets one prop flash without its partner.
            _own = new Material(shared);
            _color = shared.Color;
            renderer.SharedMaterial = _own;
        }
    }

    public void HitBy(CharacterRootController character)
    {
        Hits++;
        // A hit during a flash restarts the 0.3 seconds rather than adding to them.
        _flashUntil = Time.TimeSinceStart + 0.3f;
    }

    protected override void Update()
    {
        if (_own is null) return;
        _own.Color = Time.TimeSinceStart < _flashUntil ? Color.White : _color;
    }
}

/// <summary>Puts a prop back where the room started it.</summary>
public sealed class RestoreToStart : Behaviour, IRestoreLevelHandler
{
    /// <summary>
    /// World pose taken in Awake, before the prop has been knocked about, and not changed
    /// afterwards.
    /// </summary>
    private Vector3 _position;
    private Quaternion _rotation;

    protected override void Awake()
    {
        _position = Transform.Position;
        _rotation = Transform.Rotation;
        GameObject.AddComponent<RestoreLevelListener>();
    }

    public void OnRestoreLevel()
    {
        // With a body, the pose is set on the body and both velocities are cleared, or the prop
        // would carry on flying from its starting place. Without one, moving the transform is
        // enough.
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Position = _position;
            body.Rotation = _rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(_position, _rotation);
    }
}
