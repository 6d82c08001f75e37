using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Tutorial;

/// <summary>The apartment entered alone as the first playable location, with the tutorial's pieces at hand.</summary>
internal static class TutorialFixture
{
    public const string ApartmentId = "apartment";

    /// <summary>A fresh profile entering the apartment alone; <paramref name="before"/> runs before the scene loads.</summary>
    public static TestHost EnterApartment(Action? before = null, string locationId = ApartmentId)
    {
        var host = GameTestHost.CreateWithGameContent();
        GameConfigService.Selections = LoadoutStore.Selections;
        LoadoutStore.SetLocationId(locationId);
        before?.Invoke();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null }, "the cat spawned", 300);
        return host;
    }

    public static TutorialController? Controller
        => Dependencies.ExistsUnique<TutorialController>() && Dependencies.Load<TutorialController>() is { } c && c.IsAlive() ? c : null;

    public static TutorialPromptView? Question
        => Dependencies.ExistsUnique<TutorialPromptViewContainer>() && Dependencies.Load<TutorialPromptViewContainer>() is { view: { } v } && v.IsAlive() ? v : null;

    public static OkDialogView Popup => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

    public static bool PopupShows(string text) => Popup.IsShown && Popup.Text == text;

    public static Vector2 PopupPosition => Popup.frameRect!.AnchoredPosition;

    /// <summary>Runs until the tutorial's question is up (the intro plays first).</summary>
    public static TutorialController WaitForQuestion(TestHost host)
    {
        host.StepUntil(() => Question is { IsShown: true }, "the tutorial's question", 900);
        // Its buttons are wired when it first starts, a frame after it shows.
        host.Step();
        return Controller!;
    }

    /// <summary>Accepts the tutorial with only <paramref name="steps"/> in its list; returns the controller.</summary>
    public static TutorialController AcceptWith(TestHost host, params TutorialStepKind[] steps)
    {
        var controller = WaitForQuestion(host);
        if (steps.Length > 0) controller.steps = steps;
        Question!.SelectOption2();
        return controller;
    }

    public static string Upper(string key) => global::Localization.Translator.Translate(key).ToUpperInvariant();

    /// <summary>The touch controls, made for the test (the keyboard alone has none on screen).</summary>
    public static MobileInputController TouchControls(TestHost host)
    {
        var touch = Dependencies.Load<MobileInputController>()!;
        host.Step(2);
        return touch;
    }

    public static bool Shown(Behaviour? control) => control.IsAlive() && control!.GameObject.ActiveSelf;

    public static void Press(TestHost host, KeyCode key, int frames = 2)
    {
        host.Input.Press(key);
        host.Step(frames);
        host.Input.Release(key);
    }

    public static int Frames(float seconds, TestHost host) => (int)MathF.Ceiling(seconds / host.FrameTime);

    public static bool IsPaused => TimePause.IsPaused;
}
