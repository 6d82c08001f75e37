using System.Collections;
using CommonUtils;
using GameLogic.Audio;
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// The root of a broken prop's debris: takes the prop's pose, throws every fragment straight away from
/// its origin with one impulse, and after <see cref="calmDownTime"/> marks them calm so that each
/// removes itself once no camera sees it.
/// </summary>
public sealed class Debrises : View
{
    public Debrice[] debrices = [];
    public float calmDownTime = 3f;
    public float totalMass = 1f;
    public float explosionCoefByMass;
    public bool ignoreSourceScale;

    public bool IsCalm { get; private set; }

    /// <summary>Takes the broken prop's world position and rotation, and its world scale unless the debris keeps its own.</summary>
    public void PlaceAt(Transform source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Transform.Position = source.Position;
        Transform.Rotation = source.Rotation;
        if (!ignoreSourceScale) Transform.LocalScale = source.LossyScale;
    }

    protected override IEnumerator? StartRoutine() => ExplodeRoutine();

    private IEnumerator ExplodeRoutine()
    {
        debrices = GetComponentsInChildren<Debrice>();
        var origin = Transform.Position;
        var impulse = totalMass * explosionCoefByMass;
        foreach (var debrice in debrices)
        {
            var offset = debrice.Center - origin;
            var direction = offset.SqrMagnitude > 0f ? offset.Normalized : Vector3.Zero;
            debrice.AddForce(direction * impulse, ForceMode.Impulse);
        }
        yield return new WaitForSeconds(calmDownTime);
        foreach (var debrice in debrices)
            if (debrice.IsAlive()) debrice.IsCalm = true;
        IsCalm = true;
        GameObject.IsStatic = true;
    }
}

/// <summary>One fragment of a debris object: knocks when the cat runs into it, and goes once calm and out of sight.</summary>
public sealed class Debrice : Behaviour, ICollisionEnterHandler
{
    public Rigidbody? rigidBody;
    public MeshRenderer? meshRenderer;
    public float onCollisionSoundInreval = 3f;
    public AudioClip? onCollisionSound;

    private SoundEmitter? _soundEmitter;
    private float _lastSoundTime;
    private Collider? _lastContactCollider;
    private CharacterRootController? _lastContactCat;

    public bool IsCalm { get; set; }

    /// <summary>The centre of the fragment's rendered bounds in the world.</summary>
    public Vector3 Center => meshRenderer.IsAlive() ? meshRenderer!.Bounds.Center : Transform.Position;

    protected override void OnEnable()
    {
        if (!rigidBody.IsAlive()) rigidBody = GetComponent<Rigidbody>();
        if (!meshRenderer.IsAlive()) meshRenderer = GetComponent<MeshRenderer>();
    }

    protected override void OnDestroy()
    {
        _soundEmitter?.Destroy();
        _soundEmitter = null;
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (rigidBody.IsAlive()) rigidBody!.AddForce(force, mode);
    }

    protected override void Update()
    {
        if (!IsCalm || (meshRenderer.IsAlive() && meshRenderer!.IsVisible)) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        CharacterRootController? cat;
        if (_lastContactCollider is not null && ReferenceEquals(_lastContactCollider, collision.Collider))
        {
            cat = _lastContactCat;
            if (!cat.IsAlive() || !cat!.rigidBody.IsAlive()) return;
        }
        else
        {
            cat = collision.GetCharacter();
            if (cat is null) return;
            _lastContactCollider = collision.Collider;
            _lastContactCat = cat;
        }
        PlayCollisionSound(cat.rigidBody.IsAlive() ? cat.rigidBody!.Velocity : Vector3.Zero);
    }

    /// <summary>Plays the contact sound at the impact's loudness, at most once per <see cref="onCollisionSoundInreval"/> seconds.</summary>
    public bool PlayCollisionSound(Vector3 velocity)
    {
        var now = Time.TimeSinceStart;
        if (now - _lastSoundTime <= onCollisionSoundInreval) return false;
        _lastSoundTime = now;
        var volume = ImpactStrength.Evaluate(velocity);
        if (onCollisionSound is null) return true;
        // Made on the first sound rather than at start: a burst makes hundreds of shards and few are ever touched.
        _soundEmitter ??= new SoundEmitter(Transform, followTarget: true);
        _soundEmitter.PlayOneShot(onCollisionSound, volume);
        return true;
    }
}
