using System.Collections;
using GameData;
using Pounce.Engine;

namespace GameLogic.Animation;

/// <summary>
/// Makes one bone wander: keeps picking a random target rotation between the config's two bounds and
/// turns <see cref="CurrentRotation"/> towards it at a fixed angular speed. It never touches the bone;
/// its owner writes <see cref="CurrentRotation"/> into the bone during the animator's IK pass.
/// </summary>
public sealed class BoneMotion
{
    private readonly Behaviour _host;
    private BoneMotionConfig? _config;
    private Quaternion _target = Quaternion.Identity;
    private Coroutine? _routine;

    public bool IsRunning => _routine is not null;

    public BoneMotion(Behaviour host) => _host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>The rotation to give the bone, in its local space.</summary>
    public Quaternion CurrentRotation { get; private set; } = Quaternion.Identity;

    public Quaternion TargetRotation => _target;

    /// <summary>Refuses a config the motion cannot run: no durations above zero, or a minimum above its maximum.</summary>
    public static string? Validate(BoneMotionConfig? config)
    {
        if (config is null) return "no config";
        if (config.DurationMin <= 0f || config.DurationMax <= 0f) return "DurationMin and DurationMax must be above 0";
        if (config.DurationMin > config.DurationMax) return "DurationMin is above DurationMax";
        if (config.RotationMin.X > config.RotationMax.X || config.RotationMin.Y > config.RotationMax.Y || config.RotationMin.Z > config.RotationMax.Z)
            return "RotationMin is above RotationMax";
        if (config.Speed < 0f) return "Speed is below 0";
        return null;
    }

    public void Start(BoneMotionConfig config, Transform bone)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        CurrentRotation = bone.LocalRotation;
        _routine = _host.StartCoroutine(Run());
    }

    /// <summary>Stops every routine on the host; <see cref="CurrentRotation"/> keeps its last value.</summary>
    public void Stop()
    {
        _host.StopAllCoroutines();
        _routine = null;
    }

    // One routine does both the retargeting and the per-frame approach, so a running motion allocates
    // nothing: a new target is drawn at once and then every DurationMin..DurationMax seconds, and the
    // current rotation turns towards the newest target in every frame, starting with the frame it is drawn.
    private IEnumerator Run()
    {
        while (true)
        {
            var config = _config!;
            var t = EngineRandom.Value;
            _target = Quaternion.Normalize(Quaternion.LerpUnclamped(Quaternion.Euler(config.RotationMin), Quaternion.Euler(config.RotationMax), t));
            var hold = EngineRandom.Range(config.DurationMin, config.DurationMax);
            var elapsed = 0f;
            while (true)
            {
                CurrentRotation = Quaternion.RotateTowards(CurrentRotation, _target, config.Speed * Time.DeltaTime);
                yield return null;
                elapsed += Time.DeltaTime;
                if (elapsed >= hold) break;
            }
        }
    }
}
