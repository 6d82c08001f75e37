using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// A tutorial step that shows one message in the shared OK popup while the HUD and the wallet are out of
/// sight (and, for most, the game is paused). It completes on OK, on close (unless the subclass says
/// otherwise) and, for the control prompts, when the taught control is used.
/// </summary>
public abstract class TutorialPromptStep : ITutorialStep
{
    private readonly TutorialMessage _message = new();
    private bool _paused;

    public event Action? Completed;

    /// <summary>Raised when the popup is closed on a step whose close does not complete it.</summary>
    public event Action? Closed;

    /// <summary>The message, translated.</summary>
    public abstract string Text { get; }

    public virtual Sprite? Picture => null;

    public virtual DialogColorSchemeId ColorScheme => DialogColorSchemeId.Dark;

    public virtual DialogStyleSchemeId StyleScheme => DialogStyleSchemeId.Thin;

    public virtual Vector2 Position => Vector2.Zero;

    public virtual bool PausesTime => true;

    public virtual bool CompleteOnClose => true;

    /// <summary>The popup's message of this step.</summary>
    public TutorialMessage Message => _message;

    public void Begin()
    {
        _message.Show(Text.ToUpperInvariant(), Picture, ColorScheme, StyleScheme, Position, RaiseCompleted, CompleteOnClose ? RaiseCompleted : OnDialogClosed);
        if (PausesTime)
        {
            TimePause.SetPaused(true);
            _paused = true;
        }
        SetPlayViewsShown(false);
        OnBegun();
    }

    public abstract void Tick();

    public void End()
    {
        _message.Hide();
        if (_paused)
        {
            TimePause.SetPaused(false);
            _paused = false;
        }
        SetPlayViewsShown(true);
        OnEnded();
    }

    /// <summary>Last action of <see cref="Begin"/>.</summary>
    protected abstract void OnBegun();

    /// <summary>Last action of <see cref="End"/>.</summary>
    protected abstract void OnEnded();

    public void RaiseCompleted() => Completed?.Invoke();

    /// <summary>The close of a step whose close does not complete it: tells its owner, then brings the stick, jump and attack back.</summary>
    public void OnDialogClosed()
    {
        Closed?.Invoke();
        if (Dependencies.ExistsUnique<MobileInputController>()) Dependencies.Load<MobileInputController>()?.SetMainControlsVisible(true);
    }

    /// <summary>The running tutorial's picture of the rotating clock, when a tutorial runs.</summary>
    protected static Sprite? ClockImage
        => Dependencies.ExistsUnique<TutorialController>() && Dependencies.Load<TutorialController>() is { } controller && controller.IsAlive() ? controller.clockImage : null;

    protected static string Translate(string key) => Translator.Translate(key);

    /// <summary>The HUD and the wallet counter, hidden while a message is up and shown again after it.</summary>
    private static void SetPlayViewsShown(bool shown)
    {
        var hud = Dependencies.Load<HUDViewContainer>();
        if (hud.IsAlive() && hud!.view.IsAlive()) hud.view!.SetShown(shown);
        var wallet = Dependencies.Load<CurrencyViewContainer>();
        if (wallet.IsAlive() && wallet!.view.IsAlive()) wallet.view!.SetShown(shown);
    }
}

/// <summary>A prompt that shows only the controls of its <see cref="TutorialInputGate"/> while it is up.</summary>
public abstract class GatedPromptStep : TutorialPromptStep
{
    private TutorialInputGate? _inputGate;

    public TutorialInputGate? InputGate => _inputGate;

    /// <summary>The gate's flags in the order joystick, attack, jump, action, restore.</summary>
    protected abstract TutorialInputGate CreateGate();

    protected override void OnBegun()
    {
        _inputGate = CreateGate();
        _inputGate.Begin();
    }

    protected override void OnEnded() => _inputGate?.End();
}

/// <summary>Moving: only the stick shows, and the step ends on OK, close or its time limit.</summary>
public sealed class JoystickPromptStep : GatedPromptStep
{
    public const string TextKey = "Hold your finger on the joystick and drag it around to move the cat";

    public override string Text => Translate(TextKey);

    protected override TutorialInputGate CreateGate() => new(true, false, false, false, false);

    public override void Tick() { }
}

/// <summary>Jumping: only the jump button shows; jumping completes the step.</summary>
public sealed class JumpPromptStep : GatedPromptStep
{
    public const string TextKey = "Use this button to jump";

    public override string Text => Translate(TextKey);

    protected override TutorialInputGate CreateGate() => new(false, false, true, false, false);

    public override void Tick()
    {
        if (InputQuery.Jump) RaiseCompleted();
    }
}

/// <summary>Hitting: only the attack button shows; a swipe completes the step.</summary>
public sealed class AttackPromptStep : GatedPromptStep
{
    public const string TextKey = "Use this button to hit stuff";

    public override string Text => Translate(TextKey);

    protected override TutorialInputGate CreateGate() => new(false, true, false, false, false);

    public override void Tick()
    {
        if (InputQuery.Attack) RaiseCompleted();
    }
}

/// <summary>Using things: only the action button shows; using completes the step, and the usual controls come back after it.</summary>
public sealed class InteractPromptStep : GatedPromptStep
{
    public const string TextKey = "Use this button to interact";

    public override string Text => Translate(TextKey);

    protected override TutorialInputGate CreateGate() => new(false, false, false, true, true);

    public override void Tick()
    {
        if (InputQuery.Action) RaiseCompleted();
    }
}

/// <summary>The time challenge's start zone, with the clock's picture; every control is out of sight.</summary>
public sealed class ClockPromptStep : GatedPromptStep
{
    public const string TextKey = "To activate time challenge you have to run into this rotating clock. You can use time challenge to score points and unlock new levels and features. Every level has its own time challenge.";

    public override string Text => Translate(TextKey);

    public override Sprite? Picture => ClockImage;

    protected override TutorialInputGate CreateGate() => new(false, false, false, false, false);

    public override void Tick() { }
}

/// <summary>Breaking: a message to the side over the running game; afterwards the usual controls come back.</summary>
public sealed class BreakPromptStep : GatedPromptStep
{
    public const string TextKey = "Break these vases!";

    public override string Text => Translate(TextKey);

    public override Vector2 Position => new(-225f, 75f);

    public override bool PausesTime => false;

    protected override TutorialInputGate CreateGate() => new(false, false, false, false, true);

    public override void Tick() { }
}

/// <summary>The offer of the time challenge, with the clock's picture. Closing it does not complete it: it raises <see cref="TutorialPromptStep.Closed"/>.</summary>
public sealed class TimeChallengePromptStep : TutorialPromptStep
{
    public const string TextKey = "Score as many points as possible in 2 minutes";

    public override string Text => Translate(TextKey);

    public override Sprite? Picture => ClockImage;

    public override DialogColorSchemeId ColorScheme => DialogColorSchemeId.Light;

    public override DialogStyleSchemeId StyleScheme => DialogStyleSchemeId.Thick;

    public override bool CompleteOnClose => false;

    protected override void OnBegun() { }

    protected override void OnEnded() { }

    public override void Tick() { }
}
