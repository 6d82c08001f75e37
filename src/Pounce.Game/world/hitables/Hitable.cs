using CommonUtils;
using DependencyInjection;
using GameData;
using GameLogic.Audio;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A world object that scores when the cat knocks it. Every collision decides whether it now counts as
/// hit (once until the next level restore), credits the hit to a cat, plays the collision and hit
/// sounds, raises <see cref="HitOccurred"/> and reports the hit to the game controller.
/// </summary>
public class Hitable : View, IRestoreLevelHandler, IHitByCharacter, ICollisionEnterHandler
{
    public const string DefaultHitTag = "Player";

    /// <summary>Id of the prop's configuration record.</summary>
    public string id = string.Empty;

    /// <summary>A collision with an object of this tag (or after a hitter of this tag) makes the hit.</summary>
    public string hitTag = DefaultHitTag;

    /// <summary>Least game time in seconds between two collision sounds (the name is the scene data's).</summary>
    public float onCollisionSoundInreval = 3f;

    public AudioClip? onCollisionSound;
    public AudioClip? onHitSound;

    /// <summary>Zones the object must have left for a collision of any kind to make the hit.</summary>
    public BoxCollider[] conditionZones = [];

    /// <summary>When set, a touch by a "Player" object makes the hit with this chance.</summary>
    public HitProbability? probability;

    private SoundEmitter? _soundEmitter;
    private float _lastCollisionSoundTime;
    private Collision? _lastCollision;

    public bool IsHit { get; private set; }

    /// <summary>The cat credited with the hit; none until a cat touches the object or a hit is passed on to it.</summary>
    public CharacterRootController? Hitter { get; protected set; }

    /// <summary>Raised once per hit; it always has a subscriber, so raising it needs no test.</summary>
    public event Action HitOccurred = static () => { };

    protected override void Awake() => CreateSoundEmitter();

    protected override void OnDestroy() => DestroySoundEmitter();

    /// <summary>Creates the 3D emitter that follows this object; subclasses that extend it call the base.</summary>
    protected virtual void CreateSoundEmitter() => _soundEmitter = new SoundEmitter(Transform, followTarget: true);

    protected virtual void DestroySoundEmitter()
    {
        _soundEmitter?.Destroy();
        _soundEmitter = null;
    }

    public bool HasHitTag(string tag) => string.Equals(hitTag, tag, StringComparison.Ordinal);

    public void OnCollisionEnter(in Collision collision)
    {
        TrackHitter(in collision);
        if (IsHit || !Hitter.IsAlive()) return;
        if (PassesTagRoute(in collision) || PassesZoneRoute() || PassesProbabilityRoute(in collision))
            OnHit(collision.GameObject);
    }

    private void TrackHitter(in Collision collision)
    {
        if (_lastCollision is not { } last || last != collision)
        {
            var character = collision.Collider.GetCharacter();
            if (character is not null)
            {
                _lastCollision = collision;
                Hitter = character;
                PlayCollisionSound(Velocity(character));
                return;
            }
            // A knocked object passes its hitter on to whatever it knocks.
            var other = collision.Collider.GetHitable();
            if (other is not null && other.Hitter.IsAlive()) Hitter = other.Hitter;
            return;
        }
        if (Hitter.IsAlive() && Hitter!.rigidBody.IsAlive()) PlayCollisionSound(Hitter.rigidBody!.Velocity);
    }

    private bool PassesTagRoute(in Collision collision)
        => Hitter!.GameObject.CompareTag(hitTag) || collision.GameObject.CompareTag(hitTag);

    private bool PassesZoneRoute()
    {
        if (conditionZones is null || conditionZones.Length == 0) return false;
        var position = Transform.Position;
        foreach (var zone in conditionZones)
            if (zone.IsAlive() && zone.Bounds.Contains(position)) return false;
        return true;
    }

    private bool PassesProbabilityRoute(in Collision collision)
    {
        if (!probability.IsAlive()) return false;
        // Math.Round sends halves to the even neighbour.
        var roll = (int)Math.Round(EngineRandom.Value * 100f);
        return roll < probability!.percent && collision.GameObject.CompareTag(DefaultHitTag);
    }

    /// <summary>A direct hit by <paramref name="character"/> (its attack, a punch, a scripted shove).</summary>
    public void HitBy(CharacterRootController character)
    {
        if (IsHit) return;
        Hitter = character;
        if (character.IsAlive() && character.GameObject.CompareTag(hitTag)) OnHit(character.GameObject);
    }

    /// <summary>Makes the object hit; <paramref name="other"/> caused it. Subclasses run the base first.</summary>
    public virtual void OnHit(GameObject? other)
    {
        IsHit = true;
        HitOccurred();
        if (!Hitter.IsAlive())
        {
            Log.Error(Name + " at " + Transform.Position.Print() + " should not collide with " + (other?.Name ?? "nothing")
                + " of tag " + (other?.Tag ?? string.Empty) + " before Player hit.", GameObject);
            return;
        }
        try
        {
            if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.OnHitableHit(this);
        }
        catch (GameConfigException e)
        {
            // A prop missing from the configuration still breaks audibly; only its points are lost.
            Log.Error($"Hitable '{Name}' with id \"{id}\" could not be scored: {e.Message}", GameObject);
        }
        PlayOneShot(onHitSound, ImpactStrength.Evaluate(Velocity(Hitter!)));
    }

    public virtual void OnRestoreLevel()
    {
        IsHit = false;
        Hitter = null;
        _lastCollision = null;
    }

    private void PlayCollisionSound(Vector3 velocity)
    {
        var now = Time.TimeSinceStart;
        if (now - _lastCollisionSoundTime <= onCollisionSoundInreval) return;
        _lastCollisionSoundTime = now;
        PlayOneShot(onCollisionSound, ImpactStrength.Evaluate(velocity));
    }

    private void PlayOneShot(AudioClip? clip, float volume)
    {
        // A prop without a clip is silent by design.
        if (clip is null) return;
        _soundEmitter?.PlayOneShot(clip, volume);
    }

    private static Vector3 Velocity(CharacterRootController character)
        => character.rigidBody.IsAlive() ? character.rigidBody!.Velocity : Vector3.Zero;
}

/// <summary>The chance, in percent, that a touch by a "Player" object counts as a hit.</summary>
public sealed class HitProbability : Behaviour
{
    public int percent = 30;
}

/// <summary>
/// The scene-wide numbering of hitables: the active hitables under this object, in hierarchy order,
/// numbered once when the component is created. Every client builds the same numbers from the same
/// scene, so a punch can name a prop by index.
/// </summary>
public sealed class HitablesCollection : Behaviour
{
    private readonly Dictionary<int, Hitable> _hitablesByIndex = new();
    private readonly Dictionary<Hitable, int> _indicesByHitable = new(ReferenceEqualityComparer.Instance);

    public int Count => _hitablesByIndex.Count;

    protected override void Awake()
    {
        var hitables = GetComponentsInChildren<Hitable>();
        for (var i = 0; i < hitables.Length; i++)
        {
            _hitablesByIndex[i] = hitables[i];
            _indicesByHitable[hitables[i]] = i;
        }
    }

    public bool TryGetHitable(int index, out Hitable? hitable)
    {
        if (_hitablesByIndex.TryGetValue(index, out var found) && found.IsAlive())
        {
            hitable = found;
            return true;
        }
        hitable = null;
        return false;
    }

    public bool TryGetIndex(Hitable? hitable, out int index)
    {
        if (hitable is not null && _indicesByHitable.TryGetValue(hitable, out index)) return true;
        index = -1;
        return false;
    }
}

/// <summary>The loudness of an impact: its squared speed against the fastest seen so far in the process.</summary>
public static class ImpactStrength
{
    private static float s_largestSqrSpeed;

    public static float Evaluate(Vector3 velocity)
    {
        var s = velocity.SqrMagnitude;
        if (s > s_largestSqrSpeed) s_largestSqrSpeed = s;
        return s_largestSqrSpeed > 0f ? MathF.Max(0.15f, s / s_largestSqrSpeed) : 0.15f;
    }
}
