using GameLogic.Audio;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>A burst of particles (and, at the contact point, a sound) when something on its layers touches it.</summary>
public sealed class ParticleEmitter : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    public ParticleSystem? particleSystem;
    public AudioSource? audioSource;
    public AudioClip? emitSound;
    public LayerMask layerFilter;
    public int particleCount = 5;
    public bool isUseContactPosition;

    public void OnCollisionEnter(in Collision collision)
    {
        if (collision.GameObject is not { } other) return;
        Burst(other, collision.ContactCount > 0 ? collision.GetContact(0).Point : other.Transform.Position);
    }

    public void OnTriggerEnter(Collider other) => Burst(other.GameObject, other.Transform.Position);

    private void Burst(GameObject other, Vector3 point)
    {
        if ((layerFilter.Value & (1 << (other.Layer & 31))) == 0 || particleSystem is not { } system || !((EngineObject)system).IsAlive()) return;
        if (!isUseContactPosition)
        {
            system.Emit(particleCount);
            return;
        }
        system.Emit(new EmitParams { Position = point, ApplyShapeToPosition = true }, particleCount);
        if (audioSource.IsAlive() && emitSound is not null) AudioPlayback.PlayOneShot(audioSource, emitSound, 1f);
    }
}

/// <summary>Sways its object about where it woke, each swaying axis ping-ponging between 0 and <see cref="range"/>.</summary>
public sealed class Swayer : Behaviour
{
    public Vector3 speed;
    public float range;
    public Vector3 startPosition;
    public Vector3 offset;

    protected override void Awake() => startPosition = Transform.Position;

    protected override void Update()
    {
        var t = Time.TimeSinceStart;
        offset = new Vector3(Axis(offset.X, speed.X, t), Axis(offset.Y, speed.Y, t), Axis(offset.Z, speed.Z, t));
        Transform.Position = startPosition + offset;
    }

    private float Axis(float current, float axisSpeed, float t) => axisSpeed == 0f ? current : Mathf.PingPong(t * axisSpeed, range);
}

/// <summary>Turns its object so that its forward axis points at the main camera.</summary>
public sealed class FaceCamera : Behaviour
{
    public Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.Main;

    protected override void Update()
    {
        if (!mainCamera.IsAlive()) return;
        var to = mainCamera!.Transform.Position - Transform.Position;
        if (to.SqrMagnitude < 1e-8f) return;
        Transform.Rotation = Quaternion.LookRotation(to.Normalized, Vector3.Up);
    }
}

/// <summary>Lines its object's forward axis up with the camera's view direction.</summary>
public sealed class Billboard : Behaviour
{
    public Camera? targetCamera;

    protected override void LateUpdate()
    {
        if (!targetCamera.IsAlive()) targetCamera = Camera.Main;
        if (!targetCamera.IsAlive()) return;
        Transform.Rotation = targetCamera!.Transform.Rotation;
    }
}

/// <summary>Lets a reward animation give its particles the reward's icon as their shape.</summary>
public sealed class FeedSpriteToParticles : Behaviour
{
    public ParticleSystem? ps;

    public void SetTexture(Texture2D? texture)
    {
        if (ps is not { } system || !((EngineObject)system).IsAlive()) return;
        system.ShapeTexture = texture;
    }
}
