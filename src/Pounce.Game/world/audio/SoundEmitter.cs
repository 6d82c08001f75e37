using DataModule;
using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>
/// An audio source of its own for an owner that has none: a new object under the scene's shared "Audio"
/// object, 3D at a target's position or 2D at the origin. One-shots on it overlap. The owner destroys it.
/// </summary>
public sealed class SoundEmitter
{
    public const string RootName = "Audio";
    public const string ObjectSuffix = "-AudioSource";

    private sealed class RootState
    {
        public Transform? Root;
    }

    private static readonly PerRun<RootState> s_root = new();

    private readonly AudioSource _source;
    private readonly Transform? _target;
    private readonly bool _followTarget;

    public SoundEmitter(string name, Transform? target, bool followTarget, bool is3D)
    {
        var go = new GameObject(name + ObjectSuffix);
        _source = go.AddComponent<AudioSource>();
        _target = target;
        _followTarget = followTarget;
        go.Transform.SetParent(Root(), true);
        go.Transform.Position = target.IsAlive() ? target!.Position : Vector3.Zero;
        _source.PlayOnAwake = false;
        _source.SpatialBlend = is3D ? 1f : 0f;
    }

    /// <summary>A 3D emitter at <paramref name="target"/>, named after its object.</summary>
    public SoundEmitter(Transform target, bool followTarget)
        : this(target.GameObject.Name, target, followTarget, true)
    {
    }

    /// <summary>A 2D emitter at the origin.</summary>
    public SoundEmitter(string name)
        : this(name, null, false, false)
    {
    }

    /// <summary>The emitter's source; destroyed with its scene.</summary>
    public AudioSource Source => _source;

    /// <summary>The shared "Audio" object of the scene, made again when the one before went with its scene.</summary>
    public static Transform Root()
    {
        var state = s_root.Current;
        if (state.Root.IsAlive()) return state.Root!;
        state.Root = new GameObject(RootName).Transform;
        return state.Root;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        if (_followTarget) UpdatePosition();
        AudioPlayback.PlayOneShot(_source.IsAlive() ? _source : null, clip, volumeScale);
    }

    /// <summary>Moves the source to the target's position of this moment.</summary>
    public void UpdatePosition()
    {
        if (_source.IsAlive() && _target.IsAlive()) _source.Transform.Position = _target!.Position;
    }

    public void Stop()
    {
        if (_source.IsAlive() && _source.IsPlaying) _source.Stop();
    }

    public void Destroy()
    {
        if (_source.IsAlive()) EngineObject.Destroy(_source.GameObject);
    }

    /// <summary>Destroys the source after <paramref name="seconds"/>, so a sound just started can play out.</summary>
    public void DestroyAfter(float seconds)
    {
        if (_source.IsAlive()) EngineObject.Destroy(_source.GameObject, seconds);
    }
}
