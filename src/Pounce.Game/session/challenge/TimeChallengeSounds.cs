using DependencyInjection;
using GameLogic.Audio;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>The time challenge's own sounds: the start zone's question, the last four seconds and time up.</summary>
public sealed class TimeChallengeSounds : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? promptClip;
    public AudioClip? lastSecondsClip;
    public AudioClip? finishClip;

    private TimeChallengeController? _challenge;
    private TimeChallengeActivator? _zone;

    protected override void Update()
    {
        // The game controller makes the challenge when it starts; listen from the first frame it is there.
        if (_challenge is null && Dependencies.ExistsUnique<GameController>() && Dependencies.Load<GameController>() is { TimeChallenge: { } challenge })
        {
            _challenge = challenge;
            challenge.FinalSeconds += PlayLastSeconds;
            challenge.Ending += PlayFinish;
        }
        if (_zone is null && TimeChallengeActivatorContainer.Find() is { } zone)
        {
            _zone = zone;
            zone.PromptShown += PlayPrompt;
        }
    }

    protected override void OnDestroy()
    {
        if (_challenge is not null)
        {
            _challenge.FinalSeconds -= PlayLastSeconds;
            _challenge.Ending -= PlayFinish;
        }
        if (_zone.IsAlive()) _zone!.PromptShown -= PlayPrompt;
    }

    private void PlayPrompt() => AudioPlayback.PlayOneShot(audioSource, promptClip, 1f);

    private void PlayLastSeconds() => AudioPlayback.PlayOneShot(audioSource, lastSecondsClip, 1f);

    private void PlayFinish() => AudioPlayback.PlayOneShot(audioSource, finishClip, 1f);
}
