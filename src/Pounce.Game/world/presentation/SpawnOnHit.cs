using System.Collections;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Shows a short-lived effect (a copy of <see cref="spawnObject"/>) where a matching object starts or
/// stops touching this object, by solid contact or through a trigger. Copies go under the game's
/// temporary objects and are removed after <see cref="lifeTime"/>, once their particles have died.
/// </summary>
public sealed class SpawnOnHit : Behaviour, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public GameObject? spawnObject;
    public Vector3 spawnObjectScale = Vector3.One;
    public LayerMask layerFilter;
    public bool isSpawnOnEnter = true;
    public bool isSpawnOnExit;
    public float lifeTime;
    public Collider? colliderOnGameObject;

    private readonly HashSet<GameObject> _trackedObjects = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyCollection<GameObject> TrackedObjects => _trackedObjects;

    private static GameObject GetOwner(Collider collider)
        => collider.AttachedRigidbody is { } body ? body.GameObject : collider.GameObject;

    private bool Matches(GameObject owner) => (layerFilter.Value & (1 << (owner.Layer & 31))) != 0;

    public void OnCollisionEnter(in Collision collision)
    {
        var owner = GetOwner(collision.Collider);
        if (!Matches(owner) || !_trackedObjects.Add(owner)) return;
        if (isSpawnOnEnter) SpawnAtFirstContact(in collision);
    }

    public void OnCollisionExit(in Collision collision)
    {
        var owner = GetOwner(collision.Collider);
        if (isSpawnOnExit && _trackedObjects.Contains(owner)) SpawnAtFirstContact(in collision);
        _trackedObjects.Remove(owner);
    }

    public void OnTriggerEnter(Collider other)
    {
        var owner = GetOwner(other);
        if (!Matches(owner) || !_trackedObjects.Add(owner)) return;
        if (isSpawnOnEnter) Spawn(owner.Transform.Position);
    }

    public void OnTriggerExit(Collider other)
    {
        var owner = GetOwner(other);
        if (isSpawnOnExit && _trackedObjects.Contains(owner)) Spawn(owner.Transform.Position);
        _trackedObjects.Remove(owner);
    }

    private void SpawnAtFirstContact(in Collision collision)
    {
        if (collision.ContactCount == 0) return;
        Spawn(collision.GetContact(0).Point);
    }

    /// <summary>Makes one copy at the point of this object's bounds nearest to <paramref name="point"/>.</summary>
    public GameObject? Spawn(Vector3 point)
    {
        if (!spawnObject.IsAlive() || !colliderOnGameObject.IsAlive())
        {
            Log.Error($"Spawn on hit '{Name}' needs a spawn object and its own collider.", this);
            return null;
        }
        var parent = GameController.TemporaryContainer;
        var position = colliderOnGameObject!.Bounds.ClosestPoint(point);
        var copy = Instantiate(spawnObject!, parent);
        copy.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        copy.Transform.LocalScale = Vector3.Scale(copy.Transform.LocalScale, spawnObjectScale);
        copy.SetActive(true);
        // The removal runs on the copy itself, so it still happens when this spawner goes first.
        if (lifeTime > 0f && copy.IsAlive()) copy.AddComponent<SpawnedEffectLifetime>().Begin(lifeTime);
        return copy;
    }
}

/// <summary>Removes a spawned effect after its lifetime, letting its particles die out first.</summary>
public sealed class SpawnedEffectLifetime : Behaviour
{
    public float lifeTime;

    private bool _started;

    public void Begin(float seconds)
    {
        lifeTime = seconds;
        if (_started) return;
        _started = true;
        StartCoroutine(DestroyAfterLifetime());
    }

    private IEnumerator DestroyAfterLifetime()
    {
        yield return new WaitForSeconds(lifeTime);
        if (GetComponent<ParticleSystem>() is { } particles)
        {
            particles.Stop(withChildren: true);
            while (particles.IsAlive(withChildren: true)) yield return null;
        }
        Destroy(GameObject);
    }
}

/// <summary>Scrolls the "_Mask" texture of its object's own material copy at a constant speed.</summary>
public sealed class MaterialAnimator : Behaviour
{
    private static readonly int s_maskPropertyId = Shader.PropertyToID("_Mask");

    public Vector2 offsetSpeed;
    public Material? material;

    protected override void Awake()
    {
        if (GetComponent<Renderer>() is { } renderer) material = renderer.Material;
    }

    protected override void Update()
    {
        if (material is null) return;
        var offset = material.GetTextureOffset(s_maskPropertyId);
        var dt = Time.DeltaTime;
        material.SetTextureOffset(s_maskPropertyId, new Vector2(Step(offset.X, offsetSpeed.X, dt), Step(offset.Y, offsetSpeed.Y, dt)));
    }

    /// <summary>The offset moved by one frame; from 100 on it wraps back, and below it (negatives too) it is kept.</summary>
    public static float Step(float offset, float speed, float deltaTime)
    {
        var x = offset + speed * deltaTime;
        return x >= 100f ? x % 100f : x;
    }
}

/// <summary>Gives its object a random local scale when it wakes.</summary>
public sealed class ScaleRandomizer : Behaviour
{
    public Vector3 minScale = Vector3.One;
    public Vector3 maxScale = Vector3.One;
    public bool isSymmetric;

    protected override void Awake()
    {
        if (isSymmetric)
        {
            var s = EngineRandom.Range(minScale.X, maxScale.X);
            Transform.LocalScale = new Vector3(s, s, s);
            return;
        }
        var x = EngineRandom.Range(minScale.X, maxScale.X);
        var y = EngineRandom.Range(minScale.Y, maxScale.Y);
        var z = EngineRandom.Range(minScale.Z, maxScale.Z);
        Transform.LocalScale = new Vector3(x, y, z);
    }

    /// <summary>Editing aid: a symmetric range shows one range for all axes.</summary>
    public void OnValidate()
    {
        if (!isSymmetric) return;
        minScale = new Vector3(minScale.X, minScale.X, minScale.X);
        maxScale = new Vector3(maxScale.X, maxScale.X, maxScale.X);
    }
}
