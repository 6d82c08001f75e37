using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The start zone of the time challenge: when the local cat walks in, the game pauses and asks
/// "START TIME CHALLENGE?". Yes prepares a challenge and hides the zone until the challenge ends; No
/// resumes, and the question waits until the cat has left and come back. A room has no start zone.
/// </summary>
public sealed class TimeChallengeActivator : View, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string Question = "START TIME CHALLENGE?";

    /// <summary>Colliders of the local cat inside the zone.</summary>
    public readonly List<Collider> charactersInside = new();

    /// <summary>Raised after the start question has been shown.</summary>
    public event Action? PromptShown;

    protected override void Awake()
    {
        if (LoadoutStore.Mode == GameMode.Multiplayer) GameObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !other.IsLocalCharacter() || charactersInside.Contains(other)) return;
        charactersInside.Add(other);
        if (charactersInside.Count != 1) return;
        var text = Translator.Translate(Question).ToUpperInvariant();
        YesNoPopupView.Show(text, DialogOption.No(OnNo), DialogOption.Yes(OnYes));
        TimePause.SetPaused(true);
        PromptShown?.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.IsAlive() && other.IsLocalCharacter()) charactersInside.Remove(other);
    }

    public void ClearCharactersInside() => charactersInside.Clear();

    private static void OnNo() => TimePause.SetPaused(false);

    private void OnYes()
    {
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.PrepareTimeChallenge(-1f);
        else Log.Error("TimeChallengeActivator: there is no game controller; the challenge cannot start.", this);
        SetShown(false);
        ClearCharactersInside();
    }
}

/// <summary>Makes the location's start zone reachable through the registry.</summary>
public sealed class TimeChallengeActivatorContainer : Behaviour
{
    public TimeChallengeActivator? view;

    /// <summary>The scene's zone, or null when the location has none.</summary>
    public static TimeChallengeActivator? Find()
        => Dependencies.ExistsUnique<TimeChallengeActivatorContainer>() && Dependencies.Load<TimeChallengeActivatorContainer>() is { view: { } v } && v.IsAlive() ? v : null;

    /// <summary>Shows or hides the zone when there is one; in a room it stays off.</summary>
    public static void SetShown(bool shown)
    {
        if (shown && LoadoutStore.Mode == GameMode.Multiplayer) return;
        Find()?.SetShown(shown);
    }
}
