using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;

namespace Pounce.Game.Characters;

/// <summary>
/// The cat's root template ("CatCharacter"): the body with its collider and the root, attack, climbing
/// and buoyancy components. The player factory loads a skin under it and hands it over with
/// <see cref="CharacterRootController.SetSkin"/>.
/// </summary>
public static class CatCharacter
{
    public const string Key = "CatCharacter";
    public const string GameCameraKey = "GameCamera";
    public const string DesktopInputKey = "DesktopInputController";

    /// <summary>
    /// Fog density under water. The cat's rooms are a few metres across, so the water closes in far
    /// sooner than the component's open-water default would make it.
    /// </summary>
    public const float UnderwaterFogDensity = 0.45f;

    public static void Register(ContentCatalog catalog)
    {
        CatLayers.Register();
        catalog.RegisterTemplate(Key, Build);
        catalog.RegisterTemplate(GameCameraKey, BuildCamera);
        catalog.RegisterTemplate(DesktopInputKey, () => new GameObject(DesktopInputKey, typeof(DesktopInputController)));
        CatSkins.Register(catalog);
    }

    public static GameObject Build()
    {
        var root = new GameObject(Key) { Tag = "Player", Layer = CatLayers.Player };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.FreezeRotation = true;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        // Frames and physics steps run at different rates; the camera follows the drawn pose.
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.2f;
        capsule.Height = 0.8f;
        capsule.Center = new Vector3(0f, 0.22f, 0f);
        // The root writes the horizontal speed itself; friction would only fight it and glue the cat to walls.
        capsule.Material = new PhysicMaterial("Cat") { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };

        // Climbing restores before the root: it ends climbing (falling, as the contact flags are clear),
        // and the root then stands the cat at its spawn point.
        var climb = root.AddComponent<CharacterClimbController>();
        var controller = root.AddComponent<CharacterRootController>();
        controller.rigidBody = body;
        controller.yMoveCurve = AnimationCurve.Linear(-1f, -1f, 1f, 1f);
        var attack = root.AddComponent<CharacterAttackController>();
        attack.rootController = controller;
        attack.forceMode = ForceMode.Impulse;
        climb.root = controller;
        climb.slopeFactorPowerCurve = AnimationCurve.Linear(-1f, 1.5f, 1f, 0.5f);
        var buoyancy = root.AddComponent<WaterBuoyancy>();
        buoyancy.rigidBody = body;
        buoyancy.layerFilter = 1 << CatLayers.Water;
        controller.waterBuoyancy = buoyancy;
        controller.attackController = attack;
        controller.climbController = climb;
        root.AddComponent<RestoreLevelListener>();
        return root;
    }

    /// <summary>The game camera: the rendering camera, its controller and the trigger that feels scenery around the lens.</summary>
    public static GameObject BuildCamera()
    {
        var go = new GameObject(GameCameraKey) { Tag = "MainCamera", Layer = CatLayers.CameraTrigger };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        var controller = go.AddComponent<CameraController>();
        controller.camera = camera;
        controller.distance = 3f;
        controller.targetHeight = 0.7f;
        controller.maxDistance = 2.6f;
        controller.minDistance = 0.3f;
        controller.collisionSphereRadius = 0.2f;
        controller.lowerBelowDistance = 0.6f;
        controller.slope = 15f;
        controller.collisionMask = CatLayers.CameraCollisionMask;
        // With its back to a wall the cat would have the lens in its fur: the view rises over it instead.
        controller.riseBelowDistance = 0.75f;
        // A graze of the bookshelf pulls in at once but lets go only once the way stays clear.
        controller.growBackDelay = 0.4f;
        // Cups, toys, the stopwatch sign and the people walk through the view without pulling it in.
        controller.smallPropSize = 0.7f;
        controller.insideTargetDistance = 0.4f;
        // The sweeps keep the lens out of scenery, so what it can still end up in is the cat itself:
        // the cat hides while the lens is that close to it.
        controller.intersectionMask = 1 << CatLayers.Player;
        // A kinematic body lets the lens trigger see static scenery and water volumes.
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        var underwater = go.AddComponent<CameraUnderwaterEffect>();
        underwater.waterLayer = 1 << CatLayers.Water;
        underwater.fogDensity = UnderwaterFogDensity;
        // Where the cat is, for the grass to bend round: the point just ahead of its feet, under its chest.
        go.AddComponent<Vorlane.Scripts.ObjectStreaming.PlayerPositionShaderPropertyUpdater>().positionOffset = new Vector3(0.2f, 0f, 0.2f);
        // How far it sees follows the quality level. The three post-processing stacks start off; the location's
        // post-processing quality switches the one its table names on. With all of them off the camera draws no
        // effects at all (a camera without any stack would keep the last ones).
        go.AddComponent<GameLogic.Quality.CameraQualityController>().camera = camera;
        go.AddComponent<PostProcessingBehaviour>().Enabled = false;
        go.AddComponent<PostProcessingLite>().Enabled = false;
        go.AddComponent<PostProcessLayer>().Enabled = false;
        return go;
    }
}
