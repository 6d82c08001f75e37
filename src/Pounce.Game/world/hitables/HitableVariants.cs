using CommonUtils;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>A prop hit by a cat walking into its zone; every entry scores again.</summary>
public sealed class TriggerHitable : Hitable
{
    public TriggerReceiver? trigger;

    protected override void OnEnable()
    {
        if (trigger.IsAlive()) trigger!.Entered += OnZoneEntered;
    }

    protected override void OnDisable()
    {
        if (trigger.IsAlive()) trigger!.Entered -= OnZoneEntered;
    }

    private void OnZoneEntered(Collider other)
    {
        var character = other.GetCharacter();
        if (character is null) return;
        Hitter = character;
        OnHit(other.GameObject);
    }
}

/// <summary>A prop that jumps away when hit, its collider off for a short while so it clears what it stood in.</summary>
public sealed class Popping : Hitable
{
    public Rigidbody? popRigidbody;
    public Collider? popCollider;
    public float popSpeed;
    public int popDispersionAngle;
    public float restoreColliderDelay;

    private bool _colliderWaitPending;

    public override void OnHit(GameObject? other)
    {
        base.OnHit(other);
        var spread = (float)popDispersionAngle;
        var rotation = Quaternion.Euler(EngineRandom.Range(0f, spread), EngineRandom.Range(0f, spread), EngineRandom.Range(0f, spread));
        var direction = rotation * Vector3.Up;
        if (popRigidbody.IsAlive())
        {
            var body = popRigidbody!;
            body.IsKinematic = false;
            body.Rotation = rotation;
            body.AddForce(direction * popSpeed, ForceMode.Impulse);
        }
        if (!popCollider.IsAlive()) return;
        popCollider!.Enabled = false;
        _colliderWaitPending = true;
        this.WaitSecondsAction(restoreColliderDelay, RestoreCollider);
    }

    private void RestoreCollider()
    {
        _colliderWaitPending = false;
        if (popCollider.IsAlive()) popCollider!.Enabled = true;
    }

    // A wait lost to deactivation would otherwise leave the collider off for good.
    protected override void OnEnable()
    {
        if (_colliderWaitPending) RestoreCollider();
    }

    public override void OnRestoreLevel()
    {
        base.OnRestoreLevel();
        this.StopWaitActions();
        RestoreCollider();
    }
}

/// <summary>A prop that breaks: it hides and leaves its debris under the game controller's temporary objects.</summary>
public class Crashable : Hitable
{
    /// <summary>The debris template copied in the prop's place; the copy's root carries <see cref="Debrises"/>.</summary>
    public Debrises? debrisesTemplate;

    /// <summary>When set, the prop is cut into pieces by it instead of leaving debris.</summary>
    public SliceMe? sliceMeComponent;

    private Debrises? _spawnedDebris;
    private bool _missingTemplateLogged;

    public Debrises? SpawnedDebris => _spawnedDebris.IsAlive() ? _spawnedDebris : null;

    protected override void Awake()
    {
        base.Awake();
        // The slicer cuts only when this prop tells it to.
        if (sliceMeComponent.IsAlive()) sliceMeComponent!.ExternallyTriggered = true;
    }

    public override void OnHit(GameObject? other)
    {
        base.OnHit(other);
        if (sliceMeComponent.IsAlive())
        {
            if (other is not null && sliceMeComponent!.CanSliceBy(other.Layer)) sliceMeComponent.Slice();
            return;
        }
        if (!IsShown) return;
        SetShown(false);
        if (!debrisesTemplate.IsAlive())
        {
            if (!_missingTemplateLogged) Log.Error($"Crashable '{Name}' with id \"{id}\" has no debris template; it only hides.", this);
            _missingTemplateLogged = true;
            return;
        }
        var parent = GameController.TemporaryContainer;
        var debris = Instantiate(debrisesTemplate!.GameObject, parent);
        debris.SetActive(true);
        _spawnedDebris = debris.GetComponent<Debrises>();
        _spawnedDebris?.PlaceAt(Transform);
    }

    public override void OnRestoreLevel()
    {
        base.OnRestoreLevel();
        if (_spawnedDebris.IsAlive()) DestroyImmediate(_spawnedDebris!.GameObject);
        _spawnedDebris = null;
        if (sliceMeComponent.IsAlive()) sliceMeComponent!.OnRestoreLevel();
        SetShown(true);
    }
}

/// <summary>A vase: a crashable that can also spill its water (when a spill spawner is given).</summary>
public sealed class CrashableVase : Crashable
{
    public WaterSpillingSpawner? waterSpillingSpawnerComponent;

    private WaterSpilling? _spawnedSpill;

    /// <summary>The puddle the last break spilled, or none.</summary>
    public WaterSpilling? SpawnedSpill => _spawnedSpill.IsAlive() ? _spawnedSpill : null;

    public override void OnHit(GameObject? other)
    {
        base.OnHit(other);
        if (!waterSpillingSpawnerComponent.IsAlive()) return;
        var parent = GameController.TemporaryContainer;
        _spawnedSpill = waterSpillingSpawnerComponent!.Spawn(parent);
    }

    public override void OnRestoreLevel()
    {
        base.OnRestoreLevel();
        if (_spawnedSpill.IsAlive()) DestroyImmediate(_spawnedSpill!.GameObject);
        _spawnedSpill = null;
    }
}

/// <summary>Swaps one object for another when a hitable is hit; the restore swaps them back.</summary>
public sealed class EnableOnHit : Behaviour, IRestoreLevelHandler
{
    public Hitable? hitable;
    public GameObject? hideOnHitObject;
    public GameObject? showOnHitObject;

    private bool _subscribed;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed || !hitable.IsAlive()) return;
        hitable!.HitOccurred += OnHitableHit;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        if (hitable.IsAlive()) hitable!.HitOccurred -= OnHitableHit;
        _subscribed = false;
    }

    private void OnHitableHit()
    {
        Unsubscribe();
        if (hideOnHitObject.IsAlive()) hideOnHitObject!.SetActive(false);
        if (showOnHitObject.IsAlive()) showOnHitObject!.SetActive(true);
    }

    public void OnRestoreLevel()
    {
        Subscribe();
        if (hideOnHitObject.IsAlive()) hideOnHitObject!.SetActive(true);
        if (showOnHitObject.IsAlive()) showOnHitObject!.SetActive(false);
    }
}

/// <summary>A television whose working screen gives way to a cracked one when it is hit.</summary>
public sealed class TV : View, IRestoreLevelHandler
{
    public Hitable? hitable;
    public GameObject? workingScreenObject;
    public GameObject? brokenScreenObject;

    private bool _subscribed;

    public bool IsBroken => brokenScreenObject.IsAlive() && brokenScreenObject!.ActiveSelf;

    protected override void OnEnable()
    {
        if (_subscribed || !hitable.IsAlive()) return;
        hitable!.HitOccurred += OnHitableHit;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        if (hitable.IsAlive()) hitable!.HitOccurred -= OnHitableHit;
        _subscribed = false;
    }

    private void OnHitableHit()
    {
        OnDisable();
        workingScreenObject?.SetActive(false);
        brokenScreenObject?.SetActive(true);
    }

    public void OnRestoreLevel()
    {
        OnEnable();
        workingScreenObject?.SetActive(true);
        brokenScreenObject?.SetActive(false);
    }
}

/// <summary>Keeps a prop's body frozen where it stands until a cat (or, when so set, anything) touches it.</summary>
public sealed class ForceSleepRigidbody : Behaviour, IRestoreLevelHandler, ICollisionEnterHandler
{
    public Rigidbody? rigidBody;
    public bool wakeFromPlayerOnly = true;

    public bool IsAsleep => Body is { IsKinematic: true };

    private Rigidbody? Body
    {
        get
        {
            if (!rigidBody.IsAlive()) rigidBody = GetComponent<Rigidbody>();
            return rigidBody.IsAlive() ? rigidBody : null;
        }
    }

    protected override void Awake() => Sleep();

    public void Sleep()
    {
        if (Body is { } body) body.IsKinematic = true;
    }

    public void OnRestoreLevel() => Sleep();

    public void OnCollisionEnter(in Collision collision)
    {
        if (Body is not { IsKinematic: true } body) return;
        if (wakeFromPlayerOnly && !collision.IsCharacter()) return;
        body.IsKinematic = false;
        body.WakeUp();
    }
}

/// <summary>Shoves a list of hitables along a direction and, a moment later, scores those not yet hit for the local cat.</summary>
public sealed class PunchHitablesActable : ActableBase
{
    public Hitable?[] hitables = [];
    public float pushForce;
    public Transform? directionTransform;
    public float punchDelay;

    public override void Act()
    {
        if (!directionTransform.IsAlive())
        {
            Log.Error($"Punch actable '{Name}' has no direction transform.", this);
            return;
        }
        var force = directionTransform!.Forward * pushForce;
        foreach (var hitable in hitables ?? [])
        {
            if (!hitable.IsAlive()) continue;
            var body = hitable!.GetComponent<Rigidbody>();
            if (body.IsAlive()) body!.AddForce(force, ForceMode.Force);
            if (hitable.IsHit) continue;
            var target = hitable;
            this.WaitSecondsAction(punchDelay, () =>
            {
                var local = CharacterRootController.Local;
                if (target.IsAlive() && local.IsAlive()) target.HitBy(local!);
            });
        }
    }
}
