using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.Game.Characters;

/// <summary>Coat colours of one skin.</summary>
public sealed record CatCoat(string SkinId, string CharacterId, Color Body, Color Points, Color Belly, Color Eyes);

/// <summary>
/// The cat skins, built from primitives: a body bone carrying torso, head, ears, tail and four legs,
/// the equipment containers, the attack ray, the camera target and the water line.
/// </summary>
public static class CatSkins
{
    /// <summary>Resting height of the body bone above the skin's origin (the cat's feet).</summary>
    public const float BodyHeight = 0.3f;

    public static readonly CatCoat[] Coats =
    [
        new("skin_tabby_classic", "cat_tabby", new Color(0.55f, 0.45f, 0.35f), new Color(0.3f, 0.22f, 0.16f), new Color(0.85f, 0.78f, 0.66f), new Color(0.45f, 0.7f, 0.2f)),
        new("skin_tabby_ginger", "cat_tabby", new Color(0.93f, 0.52f, 0.18f), new Color(0.75f, 0.35f, 0.1f), new Color(0.98f, 0.85f, 0.65f), new Color(0.8f, 0.65f, 0.1f)),
        new("skin_tabby_tuxedo", "cat_tabby", new Color(0.1f, 0.1f, 0.12f), new Color(0.06f, 0.06f, 0.07f), new Color(0.96f, 0.96f, 0.96f), new Color(0.3f, 0.75f, 0.3f)),
        new("skin_siamese_classic", "cat_siamese", new Color(0.93f, 0.87f, 0.74f), new Color(0.3f, 0.2f, 0.14f), new Color(0.98f, 0.95f, 0.88f), new Color(0.25f, 0.5f, 0.95f)),
        new("skin_siamese_chocolate", "cat_siamese", new Color(0.88f, 0.8f, 0.66f), new Color(0.45f, 0.3f, 0.2f), new Color(0.95f, 0.9f, 0.8f), new Color(0.3f, 0.55f, 0.9f)),
        new("skin_siamese_snow", "cat_siamese", new Color(0.97f, 0.97f, 0.98f), new Color(0.62f, 0.66f, 0.72f), new Color(1f, 1f, 1f), new Color(0.35f, 0.65f, 1f)),
    ];

    public static void Register(ContentCatalog catalog)
    {
        foreach (var coat in Coats) catalog.RegisterTemplate(coat.SkinId, () => Build(coat));
    }

    /// <summary>A skin's object tree: the skin's own components on its root, the rig below.</summary>
    public static GameObject Build(CatCoat coat)
    {
        var body = new Material(coat.SkinId + " body", coat.Body);
        var points = new Material(coat.SkinId + " points", coat.Points);
        var belly = new Material(coat.SkinId + " belly", coat.Belly);
        var eyes = new Material(coat.SkinId + " eyes", coat.Eyes);
        var dark = new Material(coat.SkinId + " pupil", new Color(0.05f, 0.05f, 0.05f));
        var nose = new Material(coat.SkinId + " nose", new Color(0.9f, 0.5f, 0.55f));

        var root = new GameObject(coat.SkinId);
        var bodyBone = Node("Body", root.Transform, new Vector3(0f, BodyHeight, 0f));
        Mesh("Torso", bodyBone, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.32f, 0.28f, 0.62f), body);
        Mesh("Belly", bodyBone, PrimitiveType.Sphere, new Vector3(0f, -0.05f, 0.02f), new Vector3(0.26f, 0.2f, 0.5f), belly);

        var head = Node("Head", bodyBone, new Vector3(0f, 0.12f, 0.3f));
        Mesh("Skull", head, PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.26f, 0.23f, 0.24f), body);
        Mesh("Muzzle", head, PrimitiveType.Sphere, new Vector3(0f, 0f, 0.15f), new Vector3(0.13f, 0.09f, 0.08f), coat.SkinId.StartsWith("skin_siamese", StringComparison.Ordinal) ? points : belly);
        Mesh("Nose", head, PrimitiveType.Sphere, new Vector3(0f, 0.03f, 0.19f), new Vector3(0.035f, 0.025f, 0.025f), nose);
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "Left" : "Right";
            var ear = Mesh("Ear" + name, head, PrimitiveType.Cube, new Vector3(0.07f * side, 0.17f, 0.03f), new Vector3(0.07f, 0.09f, 0.03f), points);
            ear.Transform.LocalRotation = Quaternion.Euler(0f, 0f, -20f * side) * Quaternion.Euler(0f, 0f, 45f);
            Mesh("Eye" + name, head, PrimitiveType.Sphere, new Vector3(0.06f * side, 0.07f, 0.15f), new Vector3(0.05f, 0.05f, 0.03f), eyes);
            Mesh("Pupil" + name, head, PrimitiveType.Sphere, new Vector3(0.06f * side, 0.07f, 0.165f), new Vector3(0.02f, 0.04f, 0.01f), dark);
        }

        var tail = Node("Tail", bodyBone, new Vector3(0f, 0.05f, -0.28f));
        var tailMesh = Mesh("TailMesh", tail, PrimitiveType.Capsule, new Vector3(0f, 0.16f, -0.1f), new Vector3(0.06f, 0.2f, 0.06f), body);
        tailMesh.Transform.LocalRotation = Quaternion.Euler(-30f, 0f, 0f);
        var tip = Mesh("TailTip", tail, PrimitiveType.Sphere, new Vector3(0f, 0.33f, -0.2f), new Vector3(0.07f, 0.09f, 0.07f), points);
        tip.Transform.LocalRotation = Quaternion.Euler(-30f, 0f, 0f);

        var shoes = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("FrontLeftLeg", -0.09f, 0.18f), ("FrontRightLeg", 0.09f, 0.18f), ("BackLeftLeg", -0.09f, -0.18f), ("BackRightLeg", 0.09f, -0.18f) })
        {
            var leg = Node(name, bodyBone, new Vector3(x, -0.05f, z));
            Mesh(name + "Mesh", leg, PrimitiveType.Capsule, new Vector3(0f, -0.1f, 0f), new Vector3(0.08f, 0.11f, 0.08f), body);
            Mesh(name + "Paw", leg, PrimitiveType.Sphere, new Vector3(0f, -0.22f, 0.02f), new Vector3(0.09f, 0.05f, 0.11f), coat.SkinId == "skin_tabby_tuxedo" ? belly : points);
            if (name.StartsWith("Front", StringComparison.Ordinal))
                shoes.Add(Node(name.Contains("Left", StringComparison.Ordinal) ? "ShoesContainerLeft" : "ShoesContainerRight", leg, new Vector3(0f, -0.22f, 0.02f)));
        }

        var skin = root.AddComponent<SkinController>();
        skin.hatContainers = [Node("HatContainer", head, new Vector3(0f, 0.17f, 0.04f))];
        skin.glassesContainers = [Node("GlassesContainer", head, new Vector3(0f, 0.07f, 0.17f))];
        skin.collarContainers = [Node("CollarContainer", bodyBone, new Vector3(0f, 0.06f, 0.24f))];
        skin.shoesContainers = [.. shoes];
        skin.attackPlaceholder = Node("AttackPlaceholder", root.Transform, new Vector3(0f, 0.25f, 0.1f));
        skin.attackRange = 0.3f;
        skin.attackDistance = 0.5f;
        skin.attackLayer = CatLayers.AttackMask;
        skin.cameraLookAtTarget = Node("CameraTarget", root.Transform, new Vector3(0f, 0.45f, 0f));
        skin.waterLinePivot = Node("WaterLinePivot", root.Transform, new Vector3(0f, 0.3f, 0f));
        skin.nicknamePosition = Node("NicknamePosition", root.Transform, new Vector3(0f, 0.85f, 0f));
        var pivot = Node("ClimbPivot", root.Transform, new Vector3(0f, 0.25f, 0.12f));
        var sphere = pivot.GameObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.18f;
        skin.climbCollider = sphere;

        var animator = root.AddComponent<Animator>();
        animator.Controller = CatAnimations.CreateController();
        var driver = root.AddComponent<AnimatonController>();
        driver.animator = animator;
        driver.accelerationMoveSpeed = 8f;
        driver.decelerationMoveSpeedMultiplier = 1.5f;
        driver.rotateAcceleration = 10f;

        root.AddComponent<RestoreLevelListener>();

        var source = root.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        var sounds = root.AddComponent<CharacterSoundController>();
        sounds.audioSource = source;
        sounds.sounds = new SkinSounds
        {
            meow = SoundLibrary.Meow(1),
            sad = SoundLibrary.Meow(2, sad: true),
            jump = SoundLibrary.Whoosh(),
            waterSplash = SoundLibrary.Splash(),
        };
        // The whole cat lies on the player layer, so the camera's collision cast never pulls in on it.
        foreach (var t in root.Transform.SelfAndDescendants()) t.GameObject.Layer = CatLayers.Player;
        return root;
    }

    private static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static GameObject Mesh(string name, Transform parent, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material)
    {
        var t = Node(name, parent, localPosition);
        t.LocalScale = scale;
        t.GameObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        t.GameObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        return t.GameObject;
    }
}
