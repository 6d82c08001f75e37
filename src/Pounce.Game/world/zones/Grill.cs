using DataModule;
using CommonUtils;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A hot grill or hob: its flames and sounds stop while the local cat is in its trigger zone and come
/// back when it leaves. Other cats and bodies change nothing; colliders are not counted.
/// </summary>
public sealed class Grill : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public ParticleSystem[] particles = [];

    private AudioSource[] _sources = [];

    public IReadOnlyList<AudioSource> AudioSources => _sources;

    protected override void Start() => _sources = GetComponentsInParent<AudioSource>();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsLocalCharacter()) return;
        foreach (var effect in particles ?? [])
            if (effect.IsAlive() && effect.GameObject.ActiveSelf) effect.Stop();
        foreach (var source in _sources)
            if (source.IsAlive()) source.Pause();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.IsLocalCharacter()) return;
        foreach (var effect in particles ?? [])
            if (effect.IsAlive() && effect.GameObject.ActiveSelf) effect.Play();
        foreach (var source in _sources)
            if (source.IsAlive()) source.Play();
    }
}

/// <summary>Keeps its object only in its game mode: decided once, when the object is first active.</summary>
public sealed class ActivateInGameMode : Behaviour
{
    public GameMode targetMode = GameMode.Singleplayer;

    protected override void Awake() => GameObject.SetActive(LoadoutStore.Mode == targetMode);
}
