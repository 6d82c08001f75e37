using GameData;
using GameLogic.Animation;
using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.Game.Characters;

/// <summary>Coat colours of one skin.</summary>
public sealed record CatCoat(string SkinId, string CharacterId, Color Body, Color Points, Color Belly, Color Eyes);

/// <summary>
/// The cat skins, built from primitives: a level body (chest, waist, hips) on four two-jointed legs, a
/// head with muzzle, nose, eyes and forward-facing ears, a tail of seven joints that curves up, the
/// equipment containers, the attack ray, the camera target and the water line.
/// </summary>
public static class CatSkins
{
    /// <summary>Resting height of the body bone above the skin's origin (the cat's feet).</summary>
    public const float BodyHeight = 0.34f;

    /// <summary>How far the body bone sits behind the skin's origin.</summary>
    public const float BodyOffset = -0.08f;

    /// <summary>Length of one tail joint.</summary>
    public const float TailSegmentLength = 0.075f;

    /// <summary>
    /// Rest bend of each tail joint about X relative to the one before, base first: the base leaves the
    /// hips backwards and a little up, the middle rises, the tip curls forward.
    /// </summary>
    public static readonly float[] TailPitch = [-72f, 14f, 14f, 14f, 14f, 16f, 20f];

    private const string TailSwayName = "TailSway";

    /// <summary>Names of the bones the animator drives, relative to the skin.</summary>
    public static class Bones
    {
        public const string Body = "Body";
        public const string Head = "Body/Head";
        public const string Tail = "Body/Tail";
        public const string TailSway = Tail + "/" + TailSwayName;
        public const string EarLeft = Head + "/EarLeft";
        public const string EarRight = Head + "/EarRight";
        public const string FrontLeftLeg = "Body/FrontLeftLeg";
        public const string FrontRightLeg = "Body/FrontRightLeg";
        public const string BackLeftLeg = "Body/BackLeftLeg";
        public const string BackRightLeg = "Body/BackRightLeg";
        public const string FrontLeftLowerLeg = FrontLeftLeg + "/FrontLeftLowerLeg";
        public const string FrontRightLowerLeg = FrontRightLeg + "/FrontRightLowerLeg";
        public const string BackLeftLowerLeg = BackLeftLeg + "/BackLeftLowerLeg";
        public const string BackRightLowerLeg = BackRightLeg + "/BackRightLowerLeg";

        /// <summary>Path of tail joint <paramref name="index"/> (0 = base).</summary>
        public static string TailSegment(int index)
        {
            var path = TailSway;
            for (var i = 0; i <= index; i++) path += "/Tail" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return path;
        }

        /// <summary>Path of each front and back paw mesh (left front, right front, left back, right back).</summary>
        public static readonly string[] Paws =
        [
            FrontLeftLowerLeg + "/FrontLeftPaw", FrontRightLowerLeg + "/FrontRightPaw",
            BackLeftLowerLeg + "/BackLeftPaw", BackRightLowerLeg + "/BackRightPaw",
        ];
    }

    /// <summary>Where the equipment containers sit: hat on the crown, glasses before the eyes, collar at the neck, shoes under the front paws.</summary>
    public static readonly Vector3 HatContainerPosition = new(0f, 0.13f, 0.05f);
    public static readonly Vector3 GlassesContainerPosition = new(0f, 0.05f, 0.165f);
    public static readonly Vector3 CollarContainerPosition = new(0f, 0.07f, 0.255f);
    public static readonly Vector3 FrontPawPosition = new(0f, -0.1375f, 0.02f);
    public static readonly Vector3 ShoesContainerPosition = FrontPawPosition + new Vector3(0f, -0.005f, 0f);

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

    /// <summary>The materials of one coat, and where its pattern goes (tabby stripes, pointed legs and face, white socks).</summary>
    private sealed class Palette
    {
        public required Material Fur, Points, Belly, Eyes, Pupil, Nose, InnerEar;
        public required bool Pointed, Striped, WhiteSocks;

        public Material Legs => Pointed ? Points : Fur;
        public Material Socks => WhiteSocks ? Belly : Pointed ? Points : Fur;
        public Material Face => Pointed ? Points : Belly;
        public Material Tail => Pointed ? Points : Fur;
    }

    /// <summary>A skin's object tree: the skin's own components on its root, the rig below.</summary>
    public static GameObject Build(CatCoat coat)
    {
        var siamese = coat.SkinId.StartsWith("skin_siamese", StringComparison.Ordinal);
        var c = new Palette
        {
            Fur = new Material(coat.SkinId + " body", coat.Body),
            Points = new Material(coat.SkinId + " points", coat.Points),
            Belly = new Material(coat.SkinId + " belly", coat.Belly),
            Eyes = new Material(coat.SkinId + " eyes", coat.Eyes),
            Pupil = new Material(coat.SkinId + " pupil", new Color(0.05f, 0.05f, 0.05f)),
            Nose = new Material(coat.SkinId + " nose", new Color(0.9f, 0.5f, 0.55f)),
            InnerEar = new Material(coat.SkinId + " inner ear", new Color(0.95f, 0.68f, 0.7f)),
            Pointed = siamese,
            Striped = !siamese && coat.SkinId != "skin_tabby_tuxedo",
            WhiteSocks = coat.SkinId == "skin_tabby_tuxedo",
        };

        var root = new GameObject(coat.SkinId);
        // The body sits a little behind the skin's centre so nose and rump both stay inside the root's
        // capsule (0.8 long): the head does not poke into walls the cat walks up to.
        var body = Node("Body", root.Transform, new Vector3(0f, BodyHeight, BodyOffset));
        BuildTorso(body, c);
        var head = BuildHead(body, c);
        BuildTail(body, c);
        var shoes = new List<Transform>();
        foreach (var (name, side, front) in new[] { ("FrontLeft", -1f, true), ("FrontRight", 1f, true), ("BackLeft", -1f, false), ("BackRight", 1f, false) })
        {
            var paw = front ? BuildFrontLeg(body, name, side, c) : BuildBackLeg(body, name, side, c);
            // Shoes sit on the front paws, on the paw's sole so they move with every step.
            if (front) shoes.Add(Node(side < 0f ? "ShoesContainerLeft" : "ShoesContainerRight", paw.Parent!, ShoesContainerPosition));
        }

        var skin = root.AddComponent<SkinController>();
        skin.hatContainers = [Node("HatContainer", head, HatContainerPosition)];
        skin.glassesContainers = [Node("GlassesContainer", head, GlassesContainerPosition)];
        // The collar rings the neck, where the head meets the chest; it rides on the body so head turns leave it.
        skin.collarContainers = [Node("CollarContainer", body, CollarContainerPosition)];
        skin.shoesContainers = [.. shoes];
        skin.attackPlaceholder = Node("AttackPlaceholder", root.Transform, new Vector3(0f, 0.25f, 0.3f));
        skin.attackRange = 0.3f;
        skin.attackDistance = 0.5f;
        skin.attackLayer = CatLayers.AttackMask;
        // The camera looks just above the shoulders: head, back and raised tail all stay in the frame. It
        // hangs on the skin rather than the body so the walk's bob does not shake the view.
        skin.cameraLookAtTarget = Node("CameraTarget", root.Transform, new Vector3(0f, 0.42f, 0.05f));
        skin.waterLinePivot = Node("WaterLinePivot", root.Transform, new Vector3(0f, 0.3f, 0f));
        skin.nicknamePosition = Node("NicknamePosition", root.Transform, new Vector3(0f, 0.9f, 0f));
        var pivot = Node("ClimbPivot", root.Transform, new Vector3(0f, 0.25f, 0.12f));
        var sphere = pivot.GameObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.18f;
        skin.climbCollider = sphere;

        var animator = root.AddComponent<Animator>();
        animator.Controller = CatAnimations.CreateController();
        var driver = root.AddComponent<AnimatonController>();
        driver.animator = animator;
        // Online, other players' copies take their animator's state from the owner; the player factory turns it on.
        var networkAnimator = root.AddComponent<NetworkAnimatorView>();
        networkAnimator.animator = animator;
        networkAnimator.Enabled = false;
        driver.accelerationMoveSpeed = 8f;
        driver.decelerationMoveSpeedMultiplier = 1.5f;
        driver.rotateAcceleration = 10f;

        root.AddComponent<RestoreLevelListener>();
        AddBoneMotion(root, coat);
        AddShaderQuality(root);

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
            eat = CatSounds.Eat(),
            scratchThemselves = CatSounds.Scratch(),
        };
        // The whole cat lies on the player layer, so the camera's collision cast never pulls in on it.
        foreach (var t in root.Transform.SelfAndDescendants()) t.GameObject.Layer = CatLayers.Player;
        return root;
    }

    private static void BuildTorso(Transform body, Palette c)
    {
        // A long, level body: a deep chest in front, a narrower waist, rounder hips behind.
        Mesh("Chest", body, PrimitiveType.Sphere, new Vector3(0f, 0.01f, 0.15f), new Vector3(0.25f, 0.25f, 0.32f), c.Fur);
        Mesh("Waist", body, PrimitiveType.Capsule, new Vector3(0f, 0.008f, -0.01f), new Vector3(0.235f, 0.21f, 0.225f), c.Fur, new Vector3(90f, 0f, 0f));
        Mesh("Hips", body, PrimitiveType.Sphere, new Vector3(0f, 0.01f, -0.17f), new Vector3(0.26f, 0.235f, 0.3f), c.Fur);
        var belly = Mesh("Belly", body, PrimitiveType.Sphere, new Vector3(0f, -0.05f, 0f), new Vector3(0.19f, 0.14f, 0.46f), c.Belly);
        // The soft spot under the cat hangs from its belly, a little wider than the body.
        var shadow = belly.AddComponent<GameLogic.Quality.BlobShadowTarget>();
        shadow.targetRenderer = belly.GetComponent<MeshRenderer>();
        shadow.shadowSizeMultiplier = 2.3f;
        Mesh("Bib", body, PrimitiveType.Sphere, new Vector3(0f, -0.01f, 0.25f), new Vector3(0.16f, 0.2f, 0.12f), c.Belly);
        // The neck rises from the chest toward the head.
        Mesh("Neck", body, PrimitiveType.Sphere, new Vector3(0f, 0.08f, 0.255f), new Vector3(0.17f, 0.2f, 0.17f), c.Fur, new Vector3(-35f, 0f, 0f));
        if (c.Striped)
        {
            // A tabby's dark line along the spine, and thin bands down the flanks.
            Mesh("SpineLine", body, PrimitiveType.Sphere, new Vector3(0f, 0.1f, -0.02f), new Vector3(0.07f, 0.06f, 0.5f), c.Points);
            // Each band a little larger than the body where it sits, so it shows down the flanks.
            var bands = new[] { (0.11f, new Vector3(0.248f, 0.245f, 0.035f)), (-0.02f, new Vector3(0.243f, 0.233f, 0.035f)), (-0.13f, new Vector3(0.258f, 0.235f, 0.035f)) };
            for (var i = 0; i < bands.Length; i++)
                Mesh("Stripe" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), body, PrimitiveType.Sphere,
                    new Vector3(0f, 0.012f, bands[i].Item1), bands[i].Item2, c.Points, new Vector3(-14f, 0f, 0f));
        }
        else if (c.Pointed)
            Mesh("Saddle", body, PrimitiveType.Sphere, new Vector3(0f, 0.06f, -0.05f), new Vector3(0.2f, 0.14f, 0.4f), c.Fur);
    }

    private static Transform BuildHead(Transform body, Palette c)
    {
        var head = Node("Head", body, new Vector3(0f, 0.12f, 0.29f));
        Mesh("Skull", head, PrimitiveType.Sphere, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.235f, 0.2f, 0.2f), c.Fur);
        // Cheeks make the face wider than it is tall, as a cat's is.
        Mesh("Cheeks", head, PrimitiveType.Sphere, new Vector3(0f, -0.01f, 0.08f), new Vector3(0.25f, 0.13f, 0.16f), c.Pointed ? c.Points : c.Fur);
        if (c.Striped)
            foreach (var side in new[] { -1f, 0f, 1f })
                Mesh("BrowStripe", head, PrimitiveType.Sphere, new Vector3(0.03f * side, 0.118f - 0.01f * MathF.Abs(side), 0.085f), new Vector3(0.014f, 0.018f, 0.08f), c.Points, new Vector3(-20f, 0f, 12f * side));
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "Left" : "Right";
            Mesh("WhiskerPad" + name, head, PrimitiveType.Sphere, new Vector3(0.028f * side, -0.025f, 0.148f), new Vector3(0.065f, 0.055f, 0.06f), c.Face);
            Mesh("Eye" + name, head, PrimitiveType.Sphere, new Vector3(0.052f * side, 0.045f, 0.135f), new Vector3(0.055f, 0.058f, 0.035f), c.Eyes, new Vector3(0f, 18f * side, 0f));
            Mesh("Pupil" + name, head, PrimitiveType.Sphere, new Vector3(0.056f * side, 0.045f, 0.151f), new Vector3(0.016f, 0.046f, 0.012f), c.Pupil, new Vector3(0f, 18f * side, 0f));
            // Ears: a diamond half sunk into the skull leaves a triangle; tipped forward and a little out.
            var tilt = new Vector3(12f, -12f * side, -14f * side);
            // The ear bone sits at the ear's root so a flick turns the whole ear about where it meets the skull.
            var earBone = Node("Ear" + name, head, new Vector3(0.066f * side, 0.095f, 0.045f));
            var ear = Mesh("EarMesh", earBone, PrimitiveType.Cube, new Vector3(0f, 0.025f, 0f), new Vector3(0.095f, 0.095f, 0.016f), c.Pointed ? c.Points : c.Fur, tilt);
            ear.Transform.LocalRotation = ear.Transform.LocalRotation * Quaternion.Euler(0f, 0f, 45f);
            var inner = Mesh("InnerEar", earBone, PrimitiveType.Cube, new Vector3(0f, 0.018f, 0.013f), new Vector3(0.062f, 0.062f, 0.01f), c.InnerEar, tilt);
            inner.Transform.LocalRotation = inner.Transform.LocalRotation * Quaternion.Euler(0f, 0f, 45f);
        }
        Mesh("Chin", head, PrimitiveType.Sphere, new Vector3(0f, -0.055f, 0.13f), new Vector3(0.06f, 0.04f, 0.05f), c.Face);
        Mesh("Nose", head, PrimitiveType.Sphere, new Vector3(0f, 0.005f, 0.172f), new Vector3(0.034f, 0.024f, 0.022f), c.Nose);
        return head;
    }

    private static void BuildTail(Transform body, Palette c)
    {
        // The tail bone itself rests unrotated so the clips can lift and sway it; its joints carry the curve.
        var tail = Node("Tail", body, new Vector3(0f, 0.07f, -0.3f));
        // The sway joint is left to the tail's bone motion; no clip animates it.
        var parent = Node(TailSwayName, tail, Vector3.Zero);
        for (var i = 0; i < TailPitch.Length; i++)
        {
            var joint = Node("Tail" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), parent, i == 0 ? Vector3.Zero : new Vector3(0f, TailSegmentLength, 0f));
            joint.LocalRotation = Quaternion.Euler(TailPitch[i], 0f, 0f);
            var thickness = Mathf.Lerp(0.06f, 0.042f, i / (float)(TailPitch.Length - 1));
            var tip = i == TailPitch.Length - 1;
            var ringed = c.Striped && i % 2 == 1;
            Mesh("TailMesh", joint, PrimitiveType.Capsule, new Vector3(0f, TailSegmentLength * 0.5f, 0f),
                new Vector3(thickness, (TailSegmentLength + thickness) * 0.5f, thickness), tip || ringed ? c.Points : c.Tail);
            parent = joint;
        }
    }

    /// <summary>A front leg: upper arm from the shoulder, the forearm below the elbow joint, the paw. Returns the paw.</summary>
    private static Transform BuildFrontLeg(Transform body, string name, float side, Palette c)
    {
        var leg = Node(name + "Leg", body, new Vector3(0.068f * side, -0.05f, 0.17f));
        Mesh(name + "UpperLeg", leg, PrimitiveType.Capsule, new Vector3(0f, -0.055f, -0.005f), new Vector3(0.08f, 0.1f, 0.085f), c.Fur);
        var lower = Node(name + "LowerLeg", leg, new Vector3(0f, -0.13f, -0.01f));
        Mesh(name + "Forearm", lower, PrimitiveType.Capsule, new Vector3(0f, -0.065f, 0f), new Vector3(0.06f, 0.08f, 0.06f), c.Legs);
        return Mesh(name + "Paw", lower, PrimitiveType.Sphere, FrontPawPosition, new Vector3(0.07f, 0.045f, 0.09f), c.Socks).Transform;
    }

    /// <summary>A back leg: the haunch round the hip, the shank below the knee joint running forward to the paw. Returns the paw.</summary>
    private static Transform BuildBackLeg(Transform body, string name, float side, Palette c)
    {
        var leg = Node(name + "Leg", body, new Vector3(0.082f * side, -0.03f, -0.19f));
        Mesh(name + "Haunch", leg, PrimitiveType.Sphere, new Vector3(0.005f * side, -0.04f, 0.02f), new Vector3(0.11f, 0.2f, 0.17f), c.Fur);
        var lower = Node(name + "LowerLeg", leg, new Vector3(0f, -0.125f, -0.05f));
        Mesh(name + "Shank", lower, PrimitiveType.Capsule, new Vector3(0f, -0.081f, 0.03f), new Vector3(0.058f, 0.115f, 0.058f), c.Legs, new Vector3(-20f, 0f, 0f));
        return Mesh(name + "Paw", lower, PrimitiveType.Sphere, new Vector3(0f, -0.1625f, 0.06f), new Vector3(0.072f, 0.045f, 0.095f), c.Socks).Transform;
    }

    /// <summary>The tail's sway and the ears' flicks for a coat; a siamese swishes a little more.</summary>
    public static (string Bone, BoneMotionConfig Config)[] BoneMotions(CatCoat coat)
    {
        var lively = coat.SkinId.StartsWith("skin_siamese", StringComparison.Ordinal) ? 1.25f : 1f;
        return
        [
            (Bones.TailSway, new BoneMotionConfig
            {
                RotationMin = new Vector3(-8f, -24f * lively, -5f), RotationMax = new Vector3(6f, 24f * lively, 5f),
                DurationMin = 0.7f, DurationMax = 1.6f, Speed = 30f * lively,
            }),
            (Bones.EarLeft, new BoneMotionConfig
            {
                RotationMin = new Vector3(-12f, -10f, -4f), RotationMax = new Vector3(4f, 6f, 10f),
                DurationMin = 0.6f, DurationMax = 3f, Speed = 90f,
            }),
            (Bones.EarRight, new BoneMotionConfig
            {
                RotationMin = new Vector3(-12f, -6f, -10f), RotationMax = new Vector3(4f, 10f, 4f),
                DurationMin = 0.6f, DurationMax = 3f, Speed = 90f,
            }),
        ];
    }

    private static void AddBoneMotion(GameObject root, CatCoat coat)
    {
        var receiver = root.AddComponent<AnimatorEventReceiver>();
        foreach (var (path, config) in BoneMotions(coat))
        {
            var bone = root.Transform.Find(path);
            if (bone is null) continue;
            var motion = bone.GameObject.AddComponent<SkinBoneMotion>();
            motion.config = config;
            motion.receiver = receiver;
            motion.skinName = coat.SkinId;
        }

        // While climbing the spine keeps its pitch against the wall but loses most of its sway and roll.
        var spine = root.Transform.Find(Bones.Body)!.GameObject.AddComponent<TransformRotationInterpolator>();
        spine.xAnglePart = 1f;
        spine.yAnglePart = 0.25f;
        spine.zAnglePart = 0.2f;
        spine.prepareSpeed = 120f;
        var neck = root.Transform.Find(Bones.Head)!.GameObject.AddComponent<TransformRotationInterpolator>();
        neck.xAnglePart = 0.6f;
        neck.yAnglePart = 0.5f;
        neck.zAnglePart = 0.3f;
        neck.prepareSpeed = 120f;
        var post = root.AddComponent<CharacterSkeletonPostUpdater>();
        post.updatedState = CharacterMoveState.Climb;
        post.preparingTime = 0.2f;
        post.inertiaTime = 0.3f;
        post.boneInterpolators = [spine, neck];
    }

    private static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    // The coat is drawn with the full lit program, or the cheap one at the low levels.
    private static void AddShaderQuality(GameObject root)
    {
        var switcher = root.AddComponent<GameLogic.Quality.ShaderQualitySwitcher>();
        switcher.renderers = root.GetComponentsInChildren<Renderer>(includeInactive: true);
        var quality = root.AddComponent<GameLogic.Quality.CharacterQualityController>();
        quality.shaderQualitySwitcher = switcher;
        if (EngineRuntime.Current?.Content is { } catalog && catalog.Contains(QualityContent.CharacterShaderTableKey))
            quality.settingsProvider = catalog.Load<GameLogic.Quality.CharacterShaderQualitySettingsProvider>(QualityContent.CharacterShaderTableKey);
    }

    private static GameObject Mesh(string name, Transform parent, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material, Vector3? euler = null)
    {
        var t = Node(name, parent, localPosition);
        t.LocalScale = scale;
        if (euler is { } e) t.LocalRotation = Quaternion.Euler(e.X, e.Y, e.Z);
        t.GameObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        t.GameObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        return t.GameObject;
    }
}
