using System.Collections;
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The short scene around the cat at the start of a level: the cat is held in the intro rig while its
/// animation runs (with its own camera), with a miaow and an end sound; the game camera and the HUD
/// are hidden until the animation's end event.
/// </summary>
public class Intro : View
{
    public AudioClip? catSound;
    public AudioClip? endSound;
    public Animator? animator;
    public string trigger = "Play";

    /// <summary>Where the cat sits while the intro plays.</summary>
    public Transform? characterAnchor;

    private SoundEmitter? _soundEmitter;
    private CharacterRootController? _character;
    private bool _playing;

    public bool IsFinished { get; private set; }

    /// <summary>True from <see cref="Play"/> until the animation's end event.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Plays the intro of the registry's rig around the local cat; without a rig or a cat nothing happens and the level just starts.</summary>
    public static Intro? PlayForLocalCharacter()
    {
        var container = Dependencies.Load<IntroContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive()) return null;
        if (!CharacterRootController.Local.IsAlive())
        {
            Log.Warning("Intro: there is no local cat to play the intro around.");
            return null;
        }
        container.view!.Play();
        return container.view;
    }

    public void Play()
    {
        var character = CharacterRootController.Local;
        if (!character.IsAlive() || _playing || IsFinished) return;
        _playing = true;
        _character = character;
        SetShown(true);
        _soundEmitter = new SoundEmitter(Transform, followTarget: true);
        var root = Transform.Root;
        root.Position = character!.Transform.Position;
        root.Rotation = character.Transform.Rotation;
        character.AttachTo(characterAnchor.IsAlive() ? characterAnchor : Transform);
        SetGameViewsShown(false);
        StartCoroutine(RunOnceSeen(character));
    }

    /// <summary>
    /// The cat is held from the start, but the animation stands on its first pose while the loading screen is up
    /// (the scene's later steps run under it), so the whole intro is seen.
    /// </summary>
    private IEnumerator RunOnceSeen(CharacterRootController character)
    {
        var hold = LoadingView.IsUp && animator.IsAlive();
        if (animator.IsAlive())
        {
            if (hold) animator!.Speed = 0f;
            animator!.SetTrigger(trigger);
        }
        while (LoadingView.IsUp) yield return null;
        if (hold && animator.IsAlive()) animator!.Speed = 1f;
        if (character.IsAlive() && character.Animation.IsAlive()) character.Animation!.TriggerIntro();
    }

    /// <summary>Animation event: the cat's miaow.</summary>
    public void OnCatSound()
    {
        if (catSound is not null) _soundEmitter?.PlayOneShot(catSound, 1f);
    }

    /// <summary>Animation event at the end of the intro: the cat is let go and the game's views come back.</summary>
    public void OnAnimationEndEvent()
    {
        if (!_playing) return;
        _playing = false;
        if (endSound is not null) _soundEmitter?.PlayOneShot(endSound, 1f);
        // The emitter goes once the end sound has played out.
        _soundEmitter?.DestroyAfter(endSound?.Length ?? 0f);
        _soundEmitter = null;
        if (_character.IsAlive()) _character!.AttachTo(null);
        SetGameViewsShown(true);
        IsFinished = true;
        var container = GetComponentInParent<IntroContainer>();
        if (container.IsAlive()) Dependencies.Unload(ref container, force: false);
    }

    private static void SetGameViewsShown(bool shown)
    {
        CameraController.Live?.SetCameraActive(shown);
        var hud = Dependencies.Load<HUDViewContainer>();
        if (hud.IsAlive() && hud!.view.IsAlive()) hud.view!.SetShown(shown);
        var wallet = Dependencies.Load<CurrencyViewContainer>();
        if (wallet.IsAlive() && wallet!.view.IsAlive()) wallet.view!.SetShown(shown);
        MobileInputController.InUse?.SetMainControlsVisible(shown);
    }
}

public sealed class IntroContainer : Behaviour
{
    public Intro? view;
}
