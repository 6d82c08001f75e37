using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The play pieces' part of the kit: the balloon pump of a party table and its balloons.</summary>
internal static partial class LocationKit
{
    /// <summary>The name the balloons' points are shown under (a translation key).</summary>
    public const string BalloonPointsName = "Balloon";

    /// <summary>
    /// A balloon pump on <paramref name="party"/>'s table: acted, it blows three balloons of <paramref name="skin"/> from
    /// <paramref name="blowAt"/> that bob up and sink slowly, each worth points and a pop of <paramref name="confetti"/>.
    /// Its template waits switched off under "Party Templates".
    /// </summary>
    public static BalloonBlowerActable BalloonPump(SceneBuilder builder, Transform party, string blowerId, string balloonId, Vector3 blowAt,
        Material skin, Material stringMaterial, Color confetti, ContentCatalog? catalog)
    {
        var templates = builder.Create("Party Templates", party);
        templates.SetActive(false);
        var particles = BuildPopParticles(builder, templates.Transform, confetti);
        var balloon = BuildBalloon(builder, templates.Transform, skin, stringMaterial, particles, Clip(catalog, "sounds/pop"), balloonId);

        var blowPoint = builder.Create("Blow Point", party);
        blowPoint.Transform.Position = blowAt;
        var blowerObject = builder.Create("Balloon Blower", party);
        var points = blowerObject.AddComponent<GivePointsActable>();
        points.sourceName = BalloonPointsName;
        points.pointsCount = 10;
        var blower = blowerObject.AddComponent<BalloonBlowerActable>();
        blower.id = blowerId;
        blower.balloonPrefab = balloon;
        blower.blowPoint = blowPoint.Transform;
        blower.blowSteps = 3;
        blower.blowInterval = 1.2f;
        blower.launchForce = 4f;
        blower.launchSlope = 0.55f;
        blower.pointsGiver = points;
        blowerObject.AddComponent<RestoreLevelListener>();
        return blower;
    }

    public static BlowingBalloon BuildBalloon(SceneBuilder builder, Transform parent, Material skin, Material stringMaterial, ParticleSystem particles, AudioClip? popSound, string id)
    {
        var go = builder.Create("Balloon", parent);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.16f;
        collider.Center = new Vector3(0f, 0.02f, 0f);
        Piece(builder, "Skin", go.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.36f, 0.3f), skin);
        Piece(builder, "Knot", go.Transform, PrimitiveType.Sphere, new Vector3(0f, -0.17f, 0f), new Vector3(0.04f, 0.04f, 0.04f), skin);
        Piece(builder, "String", go.Transform, PrimitiveType.Cylinder, new Vector3(0f, -0.38f, 0f), new Vector3(0.008f, 0.2f, 0.008f), stringMaterial);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.UseGravity = false;
        body.Drag = 1.2f;
        body.AngularDrag = 2f;
        var balloon = go.AddComponent<BlowingBalloon>();
        balloon.id = id;
        balloon.rigidbody = body;
        balloon.popSound = popSound;
        balloon.popParticlesPrefab = particles;
        // Blown by a pump, not filled with helium: it drifts up when launched and sinks slowly back.
        balloon.gravity = new Vector3(0f, -0.25f, 0f);
        balloon.minLevel = 0.45f;

        // The balloon swells at the nozzle; the clip's last frame reports it blown up.
        var inflate = new AnimationClip("Balloon Inflate") { WrapMode = WrapMode.Once };
        foreach (var axis in new[] { "x", "y", "z" })
            inflate.SetTransformCurve("", "localScale." + axis, ProceduralClips.Smooth((0f, 0.15f), (0.7f, 1.05f), (0.9f, 1f)));
        inflate.AddEvent(new AnimationEvent(0.9f, nameof(BlowingBalloon.BlowUp)));
        var controller = new AnimatorController("Balloon");
        controller.BaseLayer.AddState("Inflate", inflate);
        go.AddComponent<Animator>().Controller = controller;
        return balloon;
    }

    public static ParticleSystem BuildPopParticles(SceneBuilder builder, Transform parent, Color confetti)
    {
        var go = builder.Create("Balloon Pop", parent);
        var particles = Burst(go, 0.1f, 18);
        particles.StartLifetime = 0.45f;
        particles.StartSpeed = 2.2f;
        particles.StartSize = 0.05f;
        particles.StartColor = confetti;
        particles.EndColor = new Color(1f, 0.9f, 0.4f, 0f);
        particles.GravityModifier = 0.6f;
        particles.Shape = ParticleShape.Sphere;
        particles.ShapeRadius = 0.1f;
        return particles;
    }

    /// <summary>
    /// Makes <paramref name="go"/> a thing that, acted by <paramref name="id"/>, drives round the points <paramref name="indexes"/>
    /// of the location's group <paramref name="group"/> on its agent: a kinematic body, so that props in its way are pushed;
    /// a restore brings it back to where it stood.
    /// </summary>
    public static MoveByPointsActable PointsDriver(GameObject go, string id, int group, int[] indexes, float speed, float angularSpeed, float acceleration, float stoppingDistance, float radius)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.AngularSpeed = angularSpeed;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stoppingDistance;
        agent.Radius = radius;
        agent.Enabled = false;
        var mover = go.AddComponent<MoveByPointsActable>();
        mover.id = id;
        mover.agent = agent;
        mover.pointsGroupIndex = group;
        mover.movePointsIndexes = indexes;
        go.AddComponent<RestoreLevelTransform>();
        go.AddComponent<RestoreLevelListener>();
        return mover;
    }

    /// <summary>The zone on top of a driving thing: whatever lands in it becomes its child and rides along.</summary>
    public static void RidingZone(SceneBuilder builder, Transform driver, Vector3 localPosition, Vector3 size)
    {
        var zone = builder.Create("Riding Zone", driver);
        zone.Transform.LocalPosition = localPosition;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var receiver = zone.AddComponent<TriggerReceiver>();
        zone.AddComponent<TransformCatcher>().triggerReceiver = receiver;
        zone.AddComponent<RestoreLevelListener>();
    }
}
