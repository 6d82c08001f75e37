using CommonUtils;
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Shows the one-button dialog while the step runs, optionally pausing the game, and completes after
/// <see cref="showTime"/> seconds (never by itself when that is 0 or less). While this step holds the
/// pause it counts real time, so a pausing dialog still times out.
/// </summary>
public sealed class ShowDialogStep : InteractionStepBase
{
    public string dialogText = string.Empty;
    public Sprite? icon;
    public DialogColorSchemeId colorID = DialogColorSchemeId.None;
    public DialogStyleSchemeId styleID = DialogStyleSchemeId.None;
    public Vector2 position = Vector2.Zero;
    public bool shouldPause = true;
    public float showTime;

    private float _elapsed;
    private OkDialogViewContainer? _dialogContainer;
    private bool _holdsPause;

    public float Elapsed => _elapsed;

    public override void Begin()
    {
        _elapsed = 0f;
        _dialogContainer = Dependencies.Load<OkDialogViewContainer>();
        if (_dialogContainer.IsAlive() && _dialogContainer!.okPopupView.IsAlive())
            _dialogContainer.okPopupView!.Show(Translator.Translate(dialogText).ToUpperInvariant(), icon, colorID, styleID, position, null, null);
        else
        {
            LogMissing("dialogContainer", "has no OK dialog to show");
            Complete();
            return;
        }
        if (shouldPause)
        {
            TimePause.SetPaused(true);
            _holdsPause = true;
        }
    }

    public override void Tick()
    {
        if (showTime <= 0f) return;
        _elapsed += _holdsPause ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (showTime <= _elapsed) Complete();
    }

    public override void End()
    {
        if (_dialogContainer.IsAlive() && _dialogContainer!.okPopupView.IsAlive()) _dialogContainer.okPopupView!.Hide();
        if (_holdsPause)
        {
            TimePause.SetPaused(false);
            _holdsPause = false;
        }
    }
}

/// <summary>Shows a translated message in the banner and completes <see cref="showTime"/> seconds later.</summary>
public sealed class ShowMessageStep : InteractionStepBase
{
    public string message = string.Empty;
    public float showTime;

    public override void Begin()
    {
        if (Dependencies.Load<MessageViewContainer>() is { view: { } view } && view.IsAlive())
            view.ShowMessage(Translator.Translate(message));
        else Log.Warning($"Step '{Name}': message \"{message}\" has no message view to show in.", this);
        this.WaitSecondsAction(showTime, Complete);
    }

    public override void Tick() { }

    public override void End() => this.StopWaitActions();
}

/// <summary>Moves the music on to the next track; it never completes by itself (it belongs in a multi-step).</summary>
public sealed class ChangeGameMusicStep : InteractionStepBase
{
    public override void Begin()
    {
        if (Dependencies.Load<MusicPlayer>() is { } player && player.IsAlive()) player.PlayNextMetaMusic();
        else Log.Warning($"Step '{Name}': there is no music player to change the music.", this);
    }

    public override void Tick() { }

    public override void End() { }
}
