using System.Collections;
using CommonUtils;
using DependencyInjection;
using GameData;
using GameLogic.Audio;
using GameLogic.Restore;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;


namespace GameLogic.World;

/// <summary>
/// Blows a series of <see cref="blowSteps"/> balloons at <see cref="blowPoint"/>, one every
/// <see cref="blowInterval"/> seconds of game time. Each inflates in place; when its clip reports it
/// blown up, it is launched upward and <see cref="pointsGiver"/> is acted once.
/// </summary>
public sealed class BalloonBlowerActable : ActableBase, IRestoreLevelHandler
{
    public BlowingBalloon? balloonPrefab;
    public Transform? blowPoint;
    public int blowSteps = 3;
    public float blowInterval = 1f;
    public float launchForce = 1f;

    /// <summary>0 launches in a random direction of the upper half-space, 1 straight up; used clamped to 0..1.</summary>
    public float launchSlope = 0.5f;

    public ActableBase? pointsGiver;

    private readonly Action<BlowingBalloon> _onBlownUp;

    public BalloonBlowerActable() => _onBlownUp = OnBalloonBlownUp;

    public override void Act()
    {
        if (!IsActiveAndEnabled) return;
        if (!balloonPrefab.IsAlive() || !blowPoint.IsAlive())
        {
            Log.Warning($"Balloon blower '{Name}' has no {(balloonPrefab.IsAlive() ? "blowPoint" : "balloonPrefab")} set; it blows nothing.", this);
            return;
        }
        StartCoroutine(BlowRoutine());
    }

    private IEnumerator BlowRoutine()
    {
        var wait = new WaitForSeconds(blowInterval);
        for (var i = 0; i < blowSteps; i++)
        {
            if (!balloonPrefab.IsAlive() || !blowPoint.IsAlive()) yield break;
            var balloon = Instantiate(balloonPrefab!, blowPoint!.Position, blowPoint.Rotation);
            balloon.Transform.SetParent(GameController.TemporaryContainer, true);
            balloon.SetPhysicsActive(false);
            balloon.BlownUp += _onBlownUp;
            yield return wait;
        }
    }

    private void OnBalloonBlownUp(BlowingBalloon balloon)
    {
        balloon.BlownUp -= _onBlownUp;
        var direction = GetLaunchDirection();
        balloon.SetPhysicsActive(true);
        if (balloon.rigidbody.IsAlive()) balloon.rigidbody!.AddForce(direction * launchForce, ForceMode.Force);
        if (pointsGiver.IsAlive()) pointsGiver!.Act();
    }

    /// <summary>A blend from a random direction of the upper half-space toward straight up, by the launch slope.</summary>
    public Vector3 GetLaunchDirection()
    {
        var r = EngineRandom.InsideUnitSphere;
        r = r.SqrMagnitude > 0f ? r.Normalized : Vector3.Zero;
        var h = new Vector3(r.X, MathF.Abs(r.Y), r.Z);
        var s = Math.Clamp(launchSlope, 0f, 1f);
        return h + (Vector3.Up - h) * s;
    }

    // The balloons already made sit in the temporary container, which the restore empties itself.
    public void OnRestoreLevel() => StopAllCoroutines();
}

/// <summary>
/// A balloon that floats under its own gravity, never sinks below <see cref="minLevel"/>, and pops at
/// the first touch of a cat; the local cat scores the balloon's prop points.
/// </summary>
public sealed class BlowingBalloon : View, IRestoreLevelHandler, ICollisionEnterHandler
{
    public string id = string.Empty;
    public Rigidbody? rigidbody;
    public AudioClip? popSound;
    public ParticleSystem? popParticlesPrefab;

    /// <summary>The balloon's own gravity, as an acceleration; zero by default.</summary>
    public Vector3 gravity;

    public float minLevel;

    private Vector3 _startPosition;
    private SoundEmitter? _soundEmitter;

    public bool IsPopped { get; private set; }

    public event Action<BlowingBalloon>? BlownUp;

    protected override void Start()
    {
        _soundEmitter = new SoundEmitter(Transform, false);
        _startPosition = Transform.Position;
    }

    /// <summary>False holds the balloon in place (kinematic), true lets physics move it.</summary>
    public void SetPhysicsActive(bool active)
    {
        if (rigidbody.IsAlive()) rigidbody!.IsKinematic = !active;
    }

    /// <summary>Called by the end of the inflating clip.</summary>
    public void BlowUp() => BlownUp?.Invoke(this);

    protected override void FixedUpdate()
    {
        if (!rigidbody.IsAlive()) return;
        var body = rigidbody!;
        if (!body.IsKinematic && gravity != Vector3.Zero) body.AddForce(gravity * body.Mass, ForceMode.Force);
        var position = body.Position;
        if (position.Y <= minLevel)
        {
            body.Position = new Vector3(position.X, minLevel, position.Z);
            if (!body.IsKinematic && body.Velocity.Y < 0f) body.Velocity = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
        }
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (IsPopped) return;
        var character = collision.GetCharacter();
        if (!character.IsAlive()) return;
        IsPopped = true;
        Pop();
        if (character.IsLocalCharacter()) Score();
    }

    private void Pop()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        SetShown(false);
        // A particle system's own IsAlive asks whether it still emits, so the template is tested for being destroyed.
        if (popParticlesPrefab is { } template && EngineObjectExtensions.IsAlive(template))
        {
            // The burst goes with the other temporary objects and is destroyed once it has played out.
            var particles = Instantiate(template, position, rotation, GameController.TemporaryContainer);
            particles.Play();
            var seconds = particles.Duration + particles.StartLifetime;
            Destroy(particles.GameObject, seconds);
        }
        _soundEmitter?.PlayOneShot(popSound, 1f);
    }

    private void Score()
    {
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { } controller) return;
        try
        {
            controller.OnPropHit(id);
        }
        catch (GameConfigException e)
        {
            Log.Error(e.Message, this);
        }
    }

    public void OnRestoreLevel()
    {
        if (rigidbody.IsAlive())
        {
            var body = rigidbody!;
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            body.Position = _startPosition;
        }
        else Transform.Position = _startPosition;
        IsPopped = false;
        SetShown(true);
    }

    protected override void OnDestroy() => _soundEmitter?.Destroy();
}
