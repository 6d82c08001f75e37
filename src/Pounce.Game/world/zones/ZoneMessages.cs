using System.Collections;
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Restore;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Shows a translated banner message each time a collider enters its zone.</summary>
public sealed class TriggerMessageShower : Behaviour
{
    public TriggerReceiver? triggerReceiver;
    public string message = string.Empty;

    private ZoneSubscription? _zone;

    protected override void OnEnable()
    {
        _zone ??= new ZoneSubscription(OnEntered);
        _zone.Attach(triggerReceiver, this, "Trigger message shower");
    }

    protected override void OnDisable() => _zone?.Detach();

    private void OnEntered(Collider collider)
    {
        if (Dependencies.Load<MessageViewContainer>() is { view: { } view } && view.IsAlive()) view.ShowMessage(Translator.Translate(message));
        else Log.Warning($"Trigger message shower '{Name}': message \"{message}\" has no message view to show in.", this);
    }
}

/// <summary>What one dialog bubble shows.</summary>
[Serializable]
public sealed class DialogConfig
{
    public string dialogText = string.Empty;
    public Sprite? icon;
    public DialogColorSchemeId colorID = DialogColorSchemeId.None;
    public DialogStyleSchemeId styleID = DialogStyleSchemeId.None;

    /// <summary>The frame's anchored position; at (0, 0) the screen behind darkens.</summary>
    public Vector2 position = Vector2.Zero;

    public bool shouldPause = true;
}

/// <summary>One dialog of a shower's sequence with its timing.</summary>
[Serializable]
public sealed class DialogShowConfig
{
    public DialogConfig dialogConfig = new();

    /// <summary>Seconds of game time before this dialog, from the hiding of the previous one (from the entry for the first).</summary>
    public float showDelay;

    /// <summary>Seconds the dialog stays: real time while it holds the game paused, game time otherwise.</summary>
    public float showTime;
}

/// <summary>
/// On the first entry into its zone, plays a timed sequence of one-button dialogs, optionally pausing
/// the game while each is up. A restore stops the sequence, hides the dialog it left up, lifts the
/// pause it set and arms the shower again, once.
/// </summary>
public sealed class TriggerDialogsShower : Behaviour, IRestoreLevelHandler
{
    public TriggerReceiver? triggerReceiver;
    public DialogShowConfig[] dialogShowConfigs = [];

    private ZoneSubscription? _zone;
    private OkDialogView? _shown;
    private bool _holdsPause;

    public bool IsArmed => _zone?.IsAttached == true;

    protected override void OnEnable() => Arm();

    protected override void OnDisable() => Disarm();

    private void Arm()
    {
        _zone ??= new ZoneSubscription(OnEntered);
        _zone.Attach(triggerReceiver, this, "Trigger dialogs shower");
    }

    private void Disarm() => _zone?.Detach();

    private void OnEntered(Collider collider)
    {
        Disarm();
        StartCoroutine(ShowDialogs());
    }

    private IEnumerator ShowDialogs()
    {
        var configs = dialogShowConfigs ?? [];
        foreach (var config in configs)
        {
            var dialog = config?.dialogConfig;
            if (config is null || dialog is null) continue;
            yield return new WaitForSeconds(config.showDelay);
            ShowDialog(dialog);
            if (dialog.shouldPause) yield return new WaitForSecondsRealtime(config.showTime);
            else yield return new WaitForSeconds(config.showTime);
            HideDialog();
        }
        yield return null;
    }

    private void ShowDialog(DialogConfig dialog)
    {
        if (Dependencies.Load<OkDialogViewContainer>() is { okPopupView: { } view } && view.IsAlive())
        {
            view.Show(Translator.Translate(dialog.dialogText).ToUpperInvariant(), dialog.icon, dialog.colorID, dialog.styleID, dialog.position, null, null);
            _shown = view;
        }
        else Log.Warning($"Trigger dialogs shower '{Name}': dialog \"{dialog.dialogText}\" has no OK dialog to show in.", this);
        if (!dialog.shouldPause) return;
        TimePause.SetPaused(true);
        _holdsPause = true;
    }

    private void HideDialog()
    {
        if (_shown.IsAlive()) _shown!.Hide();
        _shown = null;
        if (!_holdsPause) return;
        TimePause.SetPaused(false);
        _holdsPause = false;
    }

    public void OnRestoreLevel()
    {
        StopAllCoroutines();
        // Whatever the stopped sequence left up goes: its dialog and its pause.
        if (_shown is not null || _holdsPause) HideDialog();
        Disarm();
        if (IsActiveAndEnabled) Arm();
    }
}

/// <summary>
/// A pickup: on entry it plays its sound, disappears and raises <see cref="PickedUp"/>. The sound
/// plays from its own emitter, so it is heard after the pickup has gone.
/// </summary>
public sealed class TriggerPickupable : Behaviour
{
    public TriggerReceiver? triggerReceiver;
    public AudioClip? audioClip;

    public event Action<Collider>? PickedUp;

    private SoundEmitter? _emitter;
    private ZoneSubscription? _zone;

    protected override void Awake() => _emitter = new SoundEmitter(Transform, false);

    protected override void OnEnable()
    {
        _zone ??= new ZoneSubscription(OnEntered);
        _zone.Attach(triggerReceiver, this, "Trigger pickupable");
    }

    protected override void OnDisable() => _zone?.Detach();

    protected override void OnDestroy() => _emitter?.Destroy();

    private void OnEntered(Collider collider)
    {
        _emitter?.PlayOneShot(audioClip, 1f);
        GameObject.SetActive(false);
        PickedUp?.Invoke(collider);
    }
}
