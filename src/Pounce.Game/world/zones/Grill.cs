using CommonUtils;
using DataModule;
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
            if (IsOn(effect)) effect.Stop();
        foreach (var source in _sources)
            if (source.IsAlive()) source.Pause();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.IsLocalCharacter()) return;
        foreach (var effect in particles ?? [])
            if (IsOn(effect)) effect.Play();
        foreach (var source in _sources)
            if (source.IsAlive()) source.Play();
    }

    // The effect's own IsAlive asks about its particles; this asks whether the component is there and its object on.
    private static bool IsOn(ParticleSystem effect) => EngineObjectExtensions.IsAlive(effect) && effect.GameObject.ActiveSelf;
}

/// <summary>Keeps its object only in its game mode: decided once, when the object is first active.</summary>
public sealed class ActivateInGameMode : Behaviour
{
    public GameMode targetMode = GameMode.Singleplayer;

    protected override void Awake() => GameObject.SetActive(LoadoutStore.Mode == targetMode);
}
