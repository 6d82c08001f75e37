using Pounce.Engine;

namespace GameView.UI;

/// <summary>Adds its <see cref="OnClick"/> to the button on its object when it first starts.</summary>
public class ButtonController : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no button on its object.", this);
            return;
        }
        button.OnClick.AddListener(() => OnClick());
    }

    public virtual void OnClick()
    {
    }
}

/// <summary>Hides the nearest view on its object or above it.</summary>
public sealed class CloseViewButton : ButtonController
{
    public override void OnClick()
    {
        var view = GetComponentInParent<View>();
        if (view is null)
        {
            Log.Error($"CloseViewButton on '{Name}' is not on or under a view.", this);
            return;
        }
        view.SetShown(false);
    }
}

/// <summary>A click on one button clicks a set of others.</summary>
public sealed class ButtonRecaster : Behaviour
{
    public Button? buttonSource;
    public Button?[] buttonDestinations = [];

    protected override void Start()
    {
        if (buttonSource.IsAlive()) buttonSource!.OnClick.AddListener(Cast);
    }

    /// <summary>Runs the click listeners of every destination, in order; a locked (not interactable) button is skipped.</summary>
    public void Cast()
    {
        foreach (var destination in buttonDestinations ?? [])
        {
            // Views lock their buttons while a request runs; a recast must not slip past that lock.
            if (!destination.IsAlive() || !destination!.IsInteractable()) continue;
            destination.OnClick.Invoke();
        }
    }
}

/// <summary>A button that tints every graphic on its object and below, not only its target graphic.</summary>
public class MultiImageButton : Button
{
    [NotContent] public Graphic[]? cachedGraphics;

    protected override void Start()
    {
        base.Start();
        cachedGraphics = GetComponentsInChildren<Graphic>();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        var colors = Colors;
        var color = state switch
        {
            SelectionState.Normal => colors.NormalColor,
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => Color.White,
        };
        if (cachedGraphics is null) return;
        foreach (var graphic in cachedGraphics)
            if (graphic.IsAlive()) graphic.CrossFadeColor(color, instant ? 0f : colors.FadeDuration, true, true);
    }
}

/// <summary>Plays a built-in clip (a press pulse by default) on its object whenever the button on it is clicked.</summary>
public sealed class ButtonPlayAnimation : Behaviour
{
    /// <summary>The built-in clip shared by every button that names no other.</summary>
    public const string DefaultClipName = "ButtonOnClick";

    public string clipName = DefaultClipName;

    private Animation? _player;

    protected override void Start()
    {
        _player = GetComponent<Animation>() ?? GameObject.AddComponent<Animation>();
        _player.PlayAutomatically = false;
        AnimationClip? clip = null;
        try
        {
            clip = BuiltInResources.Load<AnimationClip>(clipName);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or InvalidOperationException)
        {
            Log.Error($"ButtonPlayAnimation on '{Name}': the built-in clip \"{clipName}\" is missing ({e.Message}); the button plays nothing.", this);
        }
        if (clip is not null)
        {
            _player.Clip = clip;
            _player.AddClip(clip, clip.Name);
        }
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"ButtonPlayAnimation on '{Name}' has no button on its object.", this);
            return;
        }
        button.OnClick.AddListener(Play);
    }

    private void Play()
    {
        if (_player.IsAlive() && _player!.Clip is not null) _player.Play();
    }
}
