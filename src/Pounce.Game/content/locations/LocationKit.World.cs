using DependencyInjection;
using GameLogic.Quality;
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Locations;

/// <summary>
/// The world's part of the kit: the dust a landing raises, the soft blob shadows, the shards breakables
/// burst into, the boxes that pop their contents out, the food the swipe slices, and the time challenge's
/// start zone.
/// </summary>
internal static partial class LocationKit
{

    /// <summary>
    /// The dust puff template, kept switched off under "Effect Templates"; the furniture's "Sofa Seat", when there is
    /// one, raises it where the cat lands. Other surfaces are added with <see cref="AddLandingDust"/>. The template holds
    /// the puff of the current particle quality, which the scene's particle quality puts in.
    /// </summary>
    public static GameObject DustPuff(SceneBuilder builder, Transform furniture)
    {
        var templates = builder.Create("Effect Templates");
        templates.SetActive(false);
        var dust = builder.Create("Dust Puff", templates.Transform);
        var catalog = EngineRuntime.Current?.Content;
        if (catalog is not null && catalog.Contains(QualityContent.DustPuffTableKey))
        {
            var quality = builder.Create("Dust Puff Quality").AddComponent<SpawnParticlesQualityController>();
            quality.container = dust.Transform;
            quality.settingsProvider = catalog.Load<SpawnParticlesQualitySettingsProvider>(QualityContent.DustPuffTableKey);
        }
        else
        {
            DustPuffVersion("Dust Puff High", burst: 14, maxParticles: 32).Transform.SetParent(dust.Transform, false);
        }

        if (furniture.Find("Sofa Seat") is { } seat) AddLandingDust(dust, seat.GameObject);
        return dust;
    }

    /// <summary>One version of the puff: <paramref name="burst"/> soft grey motes that swell and fade as they drift up.</summary>
    public static GameObject DustPuffVersion(string name, int burst, int maxParticles)
    {
        var dust = new GameObject(name);
        var puff = Burst(dust, 0.2f, burst, playOnAwake: true);
        puff.Shape = ParticleShape.Sphere;
        puff.ShapeRadius = 0.12f;
        puff.StartSpeed = 0.35f;
        puff.StartLifetime = 0.8f;
        puff.StartSize = burst < 10 ? 0.11f : 0.09f;
        puff.EndSizeFactor = 2.2f;
        puff.GravityModifier = -0.05f;
        puff.StartColor = new Color(0.86f, 0.82f, 0.74f, 0.8f);
        puff.EndColor = new Color(0.86f, 0.82f, 0.74f, 0f);
        puff.MaxParticles = maxParticles;
        return dust;
    }

    /// <summary>
    /// Makes <paramref name="go"/> a <typeparamref name="T"/> that, acted, plays <paramref name="act"/> from its
    /// <paramref name="rest"/> on its own animator (<paramref name="controller"/>); a restore brings it back to rest.
    /// </summary>
    public static T Acting<T>(GameObject go, string controller, AnimationClip rest, AnimationClip act, string? id = null) where T : AnimationActable, new()
    {
        var states = new AnimatorController(controller);
        states.BaseLayer.AddState(AnimationActable.EmptyStateName, rest);
        states.BaseLayer.AddState("Act", act);
        var animator = go.AddComponent<Animator>();
        animator.Controller = states;
        var actable = go.AddComponent<T>();
        if (id != null) actable.id = id;
        actable.actAnimator = animator;
        go.AddComponent<RestoreLevelListener>();
        return actable;
    }

    /// <summary>A particle system on <paramref name="go"/> that throws <paramref name="count"/> particles at once over <paramref name="duration"/> seconds, once a play.</summary>
    public static ParticleSystem Burst(GameObject go, float duration, int count, bool playOnAwake = false)
    {
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = playOnAwake;
        particles.Looping = false;
        particles.Duration = duration;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst { Time = 0f, Count = count });
        return particles;
    }

    /// <summary>A puff of <paramref name="dust"/> where the cat touches <paramref name="surface"/>.</summary>
    public static void AddLandingDust(GameObject dust, GameObject surface)
    {
        var spawner = surface.AddComponent<SpawnOnHit>();
        spawner.spawnObject = dust;
        spawner.layerFilter = 1 << CatLayers.Player;
        spawner.lifeTime = 1f;
        spawner.colliderOnGameObject = surface.GetComponent<Collider>();
    }

    /// <summary>
    /// The blob shadows' template and factory, and a blob shadow target on every prop under <paramref name="props"/> that
    /// moves; the location's shadow quality decides who gets a blob shadow (see <see cref="LocationQuality"/>).
    /// </summary>
    public static void BlobShadows(SceneBuilder builder, Transform props)
    {
        var root = builder.Create("Blob Shadows");
        var template = builder.Create("Blob Shadow", root.Transform);
        template.SetActive(false);
        var projector = template.AddComponent<Projector>();
        var material = new Material(Shader.Find(EngineShaders.Decal)) { Name = "Blob Shadow", Color = new Color(0.05f, 0.04f, 0.06f, 0.5f) };
        // A round spot, dark in its middle and fading out over most of its radius.
        material.SetFloat("_Softness", 0.7f);
        projector.Material = material;
        projector.NearClipPlane = 0.02f;
        projector.Orthographic = true;
        template.AddComponent<ShadowView>().projector = projector;

        var factory = root.AddComponent<ShadowFactory>();
        factory.shadowView = template.GetComponent<ShadowView>();
        root.AddComponent<InstanceRegistrator>().instance = factory;

        // Every prop that moves casts one, sized from its own bounds.
        foreach (var body in props.GameObject.GetComponentsInChildren<Rigidbody>(true))
        {
            if (body.GameObject.GetComponent<MeshRenderer>() is not { } renderer || body.GameObject.GetComponent<BlobShadowTarget>() is not null) continue;
            var target = body.GameObject.AddComponent<BlobShadowTarget>();
            target.targetRenderer = renderer;
            target.shapeCollider = body.GameObject.GetComponent<Collider>();
            target.shadowSizeMultiplier = 0.65f;
        }
    }

    /// <summary>A debris template: the prop's mesh cut into six shards with their own bodies, thrown gently apart.</summary>
    public static Debrises Shards(SceneBuilder builder, Transform parent, string name, Mesh mesh, Material material, float mass, AudioClip? knock)
    {
        var root = builder.Create(name, parent);
        var debrises = root.AddComponent<Debrises>();
        debrises.totalMass = mass;
        debrises.explosionCoefByMass = 0.18f;
        var shards = ShardMeshes.Cut(mesh, sectors: 3, bands: 2, name: name);
        foreach (var shard in shards)
        {
            var piece = builder.Create("Shard", root.Transform);
            piece.Layer = CatLayers.Debris;
            piece.Transform.LocalPosition = shard.Center;
            piece.AddComponent<MeshFilter>().SharedMesh = shard.Mesh;
            piece.AddComponent<MeshRenderer>().SharedMaterial = material;
            var box = piece.AddComponent<BoxCollider>();
            var size = shard.Mesh.Bounds.Size;
            box.Size = new Vector3(MathF.Max(size.X, 0.05f), MathF.Max(size.Y, 0.05f), MathF.Max(size.Z, 0.05f));
            box.Center = shard.Mesh.Bounds.Center;
            piece.AddComponent<Rigidbody>().Mass = MathF.Max(0.01f, mass / shards.Length);
            piece.AddComponent<Debrice>().onCollisionSound = knock;
        }
        return debrises;
    }

    /// <summary>A box that pops its contents out when the cat knocks it: the toaster's toast, the toy's clown.</summary>
    public static void Popper(SceneBuilder builder, Transform parent, string id, string name, Vector3 floor, Vector3 size, Material material,
        string contentName, Vector3 contentSize, Material contentMaterial, float contentMass, float popSpeed, PropSounds sounds)
    {
        var box = builder.Create(name, parent);
        box.Transform.Position = floor + new Vector3(0f, size.Y * 0.5f, 0f);
        box.Transform.LocalScale = size;
        box.IsStatic = true;
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        box.AddComponent<MeshRenderer>().SharedMaterial = material;
        box.AddComponent<BoxCollider>();

        var content = builder.Create(contentName, parent);
        content.Transform.Position = floor + new Vector3(0f, size.Y + contentSize.Y * 0.5f - contentSize.Y * 0.4f, 0f);
        content.Transform.LocalScale = contentSize;
        content.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(contentSize.X == contentSize.Z && contentSize.X == contentSize.Y ? PrimitiveType.Sphere : PrimitiveType.Cube);
        content.AddComponent<MeshRenderer>().SharedMaterial = contentMaterial;
        var contentCollider = content.AddComponent<BoxCollider>();
        var body = content.AddComponent<Rigidbody>();
        body.Mass = contentMass;
        body.IsKinematic = true;
        content.AddComponent<RestoreLevelRigidbody>().rigidBody = body;
        content.AddComponent<RestoreLevelListener>();

        var popping = box.AddComponent<Popping>();
        popping.id = id;
        popping.popRigidbody = body;
        popping.popCollider = contentCollider;
        popping.popSpeed = popSpeed;
        popping.popDispersionAngle = 12;
        popping.restoreColliderDelay = 0.3f;
        popping.onCollisionSound = sounds.Knock;
        popping.onHitSound = sounds.Knock;
        box.AddComponent<RestoreLevelListener>();
    }

    public static Crashable Sliceable(SceneBuilder builder, Transform parent, string id, PrimitiveType shape, Vector3 standsOn, Vector3 scale,
        float halfHeight, Material skin, Material inside, float mass, PropSounds sounds)
    {
        var go = builder.Create(id, parent);
        go.Transform.Position = standsOn + new Vector3(0f, halfHeight + 0.005f, 0f);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = skin;
        if (shape == PrimitiveType.Cube) go.AddComponent<BoxCollider>();
        else if (shape == PrimitiveType.Sphere) go.AddComponent<SphereCollider>();
        else
        {
            var hull = go.AddComponent<MeshCollider>();
            hull.SharedMesh = PrimitiveMeshes.Get(shape);
            hull.Convex = true;
        }
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        var slicer = go.AddComponent<SliceMe>();
        slicer.layerMask = 1 << CatLayers.Player;
        slicer.crossSectionMaterial = inside;
        slicer.debrisAmount = 5;
        // Gentle: the pieces tumble off the table rather than fly across the kitchen.
        slicer.debrisForce = 25f;
        var crashable = go.AddComponent<Crashable>();
        crashable.id = id;
        crashable.sliceMeComponent = slicer;
        crashable.onCollisionSound = sounds.Knock;
        crashable.onHitSound = sounds.Break;
        go.AddComponent<RestoreLevelRigidbody>().rigidBody = body;
        go.AddComponent<RestoreLevelListener>();
        return crashable;
    }

    /// <summary>Soft rings spreading on the surface where something floats.</summary>
    public static ParticleSystem Ripples(SceneBuilder builder, Transform parent)
    {
        var go = builder.Create("Ripples", parent);
        var fx = go.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Looping = true;
        fx.Shape = ParticleShape.Point;
        fx.StartSpeed = 0f;
        fx.StartLifetime = 1.4f;
        fx.StartSize = 0.12f;
        fx.EndSizeFactor = 4f;
        fx.RateOverTime = 5f;
        fx.MaxParticles = 24;
        fx.StartColor = new Color(0.95f, 0.98f, 1f, 0.95f);
        fx.EndColor = new Color(0.9f, 0.97f, 1f, 0f);
        fx.Texture = RingTexture(32);
        return fx;
    }

    /// <summary>
    /// A volume of water from <paramref name="box"/>'s min to max on the water layer, so the cat swims and the
    /// camera dips under, with its drag and <paramref name="ripples"/>; only its surface is drawn, a thin sheet at the top.
    /// </summary>
    public static GameObject WaterVolume(SceneBuilder builder, Transform parent, string name, (Vector3 Min, Vector3 Max) box, Material surfaceMaterial, float drag, ParticleSystem ripples,
        string? surfaceName = null, bool surfaceShadow = false)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = (box.Min + box.Max) * 0.5f;
        go.Transform.LocalScale = box.Max - box.Min;
        go.Layer = CatLayers.Water;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.IsStatic = true;
        var data = go.AddComponent<WaterData>();
        data.waterDrag = drag;
        data.ripplesEffect = ripples;
        var surface = builder.Create(surfaceName ?? name + " Surface", go.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.49f, 0f);
        surface.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        surface.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = surface.AddComponent<MeshRenderer>();
        r.SharedMaterial = surfaceMaterial;
        if (!surfaceShadow) r.ShadowCastingMode = ShadowCastingMode.Off;
        return go;
    }

    public static Texture2D RingTexture(int size)
    {
        var t = new Texture2D(size, size, "Ripple Ring");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - MathF.Abs(d - 0.8f) / 0.15f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
