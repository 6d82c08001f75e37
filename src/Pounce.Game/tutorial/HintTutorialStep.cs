using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// The last word of the tutorial: once the player has moved, and half a second of game time later, it offers
/// the time challenge. OK accepts: when the step ends the challenge counts down, and the start zone hides.
/// Closing the offer declines it.
/// </summary>
public sealed class HintTutorialStep : ITutorialStep
{
    public const float PromptDelay = 0.5f;

    private TimeChallengePromptStep? _prompt;
    private TutorialInputGate? _inputGate;
    private float _promptDelay = PromptDelay;
    private bool _playerMoved;
    private bool _accepted;

    public event Action? Completed;

    public bool PlayerMoved => _playerMoved;
    public bool Accepted => _accepted;
    public TimeChallengePromptStep? Prompt => _prompt;

    public void Begin() { }

    public void Tick()
    {
        if (!_playerMoved)
        {
            if (InputQuery.Move.SqrMagnitude >= 1e-10f) _playerMoved = true;
            return;
        }
        if (_promptDelay <= 0f) return;
        _promptDelay -= Time.DeltaTime;
        if (_promptDelay <= 0f) ShowPrompt();
    }

    private void ShowPrompt()
    {
        _inputGate = new TutorialInputGate(false, false, false, false, false);
        _inputGate.Begin();
        _prompt = new TimeChallengePromptStep();
        _prompt.Completed += OnAccepted;
        _prompt.Closed += OnDeclined;
        _prompt.Begin();
    }

    private void OnAccepted() => OnPromptAnswered(true);

    private void OnDeclined() => OnPromptAnswered(false);

    private void OnPromptAnswered(bool accepted)
    {
        if (_prompt is not null)
        {
            _prompt.Completed -= OnAccepted;
            _prompt.Closed -= OnDeclined;
        }
        _accepted = accepted;
        Completed?.Invoke();
    }

    public void End()
    {
        _inputGate?.End();
        _prompt?.End();
        if (_accepted) StartTimeChallenge();
    }

    private static void StartTimeChallenge()
    {
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.PrepareTimeChallenge(-1f);
        else Log.Error("Tutorial: there is no game controller; the time challenge cannot start.");
        var zone = TimeChallengeActivatorContainer.Find();
        if (zone is null) return;
        zone.SetShown(false);
        zone.ClearCharactersInside();
    }
}
