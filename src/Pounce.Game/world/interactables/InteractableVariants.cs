using System.Globalization;
using DataModule;
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// An interaction played by a state of the interactable's animator. The clips call the interaction's
/// handlers by name, and also play sounds by name, switch the music and give the cat its own
/// animation commands in step with the object. A restore fires the animator's "Reset".
/// </summary>
public sealed class AnimatorInteractable : Interactable
{
    public const string DefaultStateName = "Main";
    public const string ResetTrigger = "Reset";

    public string animationStateName = DefaultStateName;

    /// <summary>Where the named sounds play.</summary>
    public AudioSource? audioSource;

    /// <summary>Clips the animation plays by name; names must be unique.</summary>
    public AudioClip[] sounds = [];

    /// <summary>The interaction's own music, switched to by "OnPlayMusic".</summary>
    public AssetReferenceAudioClip? music;

    /// <summary>Interactables that must all have been started before this one can be used.</summary>
    public Interactable[] conditionalInteractables = [];

    private readonly CharacterAnimationCommands _animationCommands = new();
    private bool _musicPlaying;

    public bool IsMusicPlaying => _musicPlaying;

    public override bool CanInteract()
    {
        if (!base.CanInteract()) return false;
        foreach (var condition in conditionalInteractables)
            if (condition is null || !condition.IsStarted) return false;
        return true;
    }

    protected override void PlayInteraction()
    {
        if (animator.IsAlive()) animator!.Play(animationStateName);
        else Log.Error($"AnimatorInteractable '{Name}' ({id}) has no animator; nothing plays.", this);
    }

    protected override void StopInteraction()
    {
        if (animator.IsAlive()) animator!.SetTrigger(ResetTrigger);
        if (_musicPlaying)
        {
            if (Player() is { } player) player.PlayLocationMusic();
            _musicPlaying = false;
        }
        if (audioSource.IsAlive()) audioSource!.Stop();
    }

    /// <summary>Plays the sound named <paramref name="clipName"/> once on <see cref="audioSource"/>.</summary>
    public void OnPlaySound(string clipName)
    {
        if (!audioSource.IsAlive())
        {
            Log.Error("Please assign Audio Source to " + Name + " Interactable.", this);
            return;
        }
        AudioPlayback.PlayOneShot(audioSource, FindSound(clipName), 1f);
    }

    /// <summary>The one clip of <see cref="sounds"/> named exactly <paramref name="clipName"/>; none or several is an error.</summary>
    public AudioClip FindSound(string clipName)
    {
        try
        {
            return sounds.Single(c => c is not null && string.Equals(c.Name, clipName, StringComparison.Ordinal));
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Sound with name \"{0}\" is not found. Or there is a duplicate with same name. Exception: {1}", clipName, e.Message), e);
        }
    }

    /// <summary>Switches the music to the interaction's own; a restore brings the location's back.</summary>
    public void OnPlayMusic()
    {
        if (Player() is not { } player) return;
        player.Play(music);
        _musicPlaying = true;
    }

    /// <summary>The local cat performs the named animation command ("scratch_start", "jump_end", ...).</summary>
    public void OnPlayerCharacterAnimation(string commandName) => _animationCommands.Execute(commandName);

    private static MusicPlayer? Player()
        => Dependencies.ExistsUnique<MusicPlayer>() && Dependencies.Load<MusicPlayer>() is { } player && player.IsAlive() ? player : null;
}

/// <summary>An interaction played by a timeline; a restore rewinds it and writes the defaults back onto the animators it drives.</summary>
public sealed class TimelineInteractable : Interactable
{
    public TimelineDirector? playableDirector;

    private readonly HashSet<Animator> _boundAnimators = new();

    /// <summary>The animators the timeline drives, as found at start-up.</summary>
    public IReadOnlyCollection<Animator> BoundAnimators => _boundAnimators;

    protected override void StartUp()
    {
        base.StartUp();
        if (!playableDirector.IsAlive() || playableDirector!.PlayableAsset is not { } timeline) return;
        foreach (var output in timeline.Outputs)
        {
            if (output.OutputTargetType != typeof(Animator)) continue;
            if (GetBinding(output) is Animator bound) _boundAnimators.Add(bound);
        }
    }

    /// <summary>The object the director binds to <paramref name="output"/>'s track.</summary>
    public EngineObject? GetBinding(PlayableBinding output) => playableDirector.IsAlive() ? playableDirector!.GetGenericBinding(output) : null;

    protected override void PlayInteraction()
    {
        if (playableDirector.IsAlive()) playableDirector!.Play();
        else Log.Error($"TimelineInteractable '{Name}' ({id}) has no timeline; nothing plays.", this);
    }

    protected override void StopInteraction()
    {
        foreach (var bound in _boundAnimators)
            if (bound.IsAlive()) bound.WriteDefaultValues();
        if (!playableDirector.IsAlive()) return;
        playableDirector!.Stop();
        playableDirector.Time = 0;
    }
}

/// <summary>Starts its interactable, with no button, when the local cat walks into this object's trigger zone (single player only).</summary>
public sealed class InteractablePickableActivator : Behaviour, ITriggerEnterHandler
{
    public Interactable? interactable;

    public void OnTriggerEnter(Collider other)
    {
        if (LoadoutStore.Mode != GameMode.Singleplayer) return;
        var cat = CharacterRootController.Local;
        if (cat is null || other is null) return;
        if (other.Transform.Root != cat.Transform) return;
        if (interactable.IsAlive() && !interactable!.IsStarted) interactable.Begin(false);
    }
}
