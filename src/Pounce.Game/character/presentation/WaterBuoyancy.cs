using System.Collections;
using CommonUtils;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Floats a rigid body in water volumes (trigger colliders on <see cref="layerFilter"/>): while it
/// touches one it is slowed by how deep it is, lifted against gravity (exactly cancelling it at half
/// submergence, up to <see cref="buoyancy"/> times it fully under) and shows the water's ripples where
/// it cuts the surface. The in-water flag holds from one step's trigger reports until this component's
/// next physics step, so a component that runs earlier in the step reads the last contact pass.
/// </summary>
[ExecutionOrder(100)]
public sealed class WaterBuoyancy : Behaviour, ITriggerEnterHandler, ITriggerStayHandler
{
    public const string FlatBodyMessage = "has colliders of no height; it counts as fully under water below the water line and out of it above.";
    private const float MinHeight = 1e-4f;

    public Rigidbody? rigidBody;

    /// <summary>Lift when fully submerged, as a multiple of gravity.</summary>
    public float buoyancy = 1.1f;

    public LayerMask layerFilter;

    /// <summary>The body's size, from <see cref="UpdateBoundData"/>.</summary>
    public Bounds bounds;

    /// <summary>The last water volume entered.</summary>
    public WaterData? waterData;

    /// <summary>World height of the water surface, refreshed while in water.</summary>
    public float waterLine;

    public ParticleSystem? sourceRipplesEffect;
    public ParticleSystem? currentRipplesEffect;

    private bool _flatLogged;

    /// <summary>0 above the surface, 0.5 half under, 1 fully under.</summary>
    public float Submergence { get; set; }

    public bool IsInWater { get; set; }

    /// <summary>When set, its position stands for the body's centre instead of the body's centre of mass.</summary>
    public Transform? OverrideCenter { get; set; }

    /// <summary>Grows a box from this object's position around every collider on it and its children.</summary>
    public void UpdateBoundData()
    {
        bounds = new Bounds(Transform.Position, Vector3.Zero);
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            var b = c.Bounds;
            bounds.Encapsulate(b.Min);
            bounds.Encapsulate(b.Max);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!((int)layerFilter).IsLayer(other.GameObject.Layer)) return;
        waterData = other.GetComponent<WaterData>();
    }

    public void OnTriggerStay(Collider other)
    {
        if (!((int)layerFilter).IsLayer(other.GameObject.Layer)) return;
        IsInWater = true;
        waterLine = other.Bounds.Max.Y;
    }

    protected override void FixedUpdate()
    {
        if (IsInWater && rigidBody.IsAlive()) FloatStep(Time.FixedDeltaTime);
        IsInWater = false;
    }

    private void FloatStep(float dt)
    {
        var body = rigidBody!;
        var center = OverrideCenter.IsAlive() ? OverrideCenter!.Position : body.WorldCenterOfMass;
        var known = waterData.IsAlive();
        var drag = known ? waterData!.WaterDrag : 1f;
        var ripples = known ? waterData!.RipplesEffect : null;

        Submergence = ComputeSubmergence(center.Y);
        if (!body.IsKinematic)
        {
            var factor = 1f - Submergence * drag * dt;
            body.Velocity *= factor;
            body.AngularVelocity *= factor;
            body.AddForce(-Physics.Gravity * LiftFor(Submergence, buoyancy), ForceMode.Acceleration);
        }

        // A level restore empties the temporary objects, this body's ripples with them: they are made again.
        if (ripples != sourceRipplesEffect || (Exists(ripples) && !Exists(currentRipplesEffect))) ChangeRipplesSource(ripples);
        if (!Exists(currentRipplesEffect)) return;
        if (Submergence > 0f && Submergence < 1f)
        {
            if (!currentRipplesEffect!.IsPlaying) currentRipplesEffect.Play();
            currentRipplesEffect.Transform.Position = new Vector3(center.X, waterLine, center.Z);
        }
        else currentRipplesEffect!.Stop(withChildren: true);
    }

    private float ComputeSubmergence(float centerY)
    {
        var height = bounds.Size.Y;
        if (height < MinHeight)
        {
            if (!_flatLogged) Log.Warning(Name + " " + FlatBodyMessage, this);
            _flatLogged = true;
            return centerY <= waterLine ? 1f : 0f;
        }
        return SubmergenceOf(centerY, waterLine, height);
    }

    /// <summary>0 with the centre half the height above the water line, 0.5 with it on the line, 1 half the height below.</summary>
    public static float SubmergenceOf(float centerY, float waterLine, float height)
        => Mathf.InverseLerp(-1f, 1f, (waterLine - centerY) / (height * 0.5f));

    /// <summary>Lift as a multiple of gravity: rising to 1 at half submergence, then to <paramref name="buoyancy"/> fully under.</summary>
    public static float LiftFor(float submergence, float buoyancy)
        => submergence <= 0.5f ? submergence * 2f : Mathf.Lerp(1f, buoyancy, Mathf.InverseLerp(0.5f, 1f, submergence));

    private void ChangeRipplesSource(ParticleSystem? template)
    {
        if (Exists(currentRipplesEffect)) StartCoroutine(DestroyWhenFaded(currentRipplesEffect!));
        // The old instance is only left to fade: it is never started or moved again.
        currentRipplesEffect = null;
        sourceRipplesEffect = template;
        if (!Exists(template)) return;
        var parent = GameController.TemporaryContainer;
        var copy = Instantiate(template!.GameObject, parent);
        copy.SetActive(true);
        var effect = copy.GetComponent<ParticleSystem>();
        effect?.Stop(withChildren: true);
        currentRipplesEffect = effect;
    }

    private static IEnumerator DestroyWhenFaded(ParticleSystem effect)
    {
        while (Exists(effect) && effect.IsAlive(withChildren: true)) yield return null;
        if (Exists(effect)) Destroy(effect.GameObject);
    }

    // A particle system's own IsAlive asks about its particles; this asks whether the object still exists.
    private static bool Exists(ParticleSystem? effect) => ((EngineObject?)effect).IsAlive();
}
