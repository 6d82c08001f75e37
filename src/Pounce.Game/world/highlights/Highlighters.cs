using DataModule;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Makes a set of objects pulse from some moment of play until another: one
/// <see cref="HighlightOverlay"/> per target that has a renderer. The subclasses decide what starts and
/// stops the highlight. Highlights are for single-player games; in a room they stay dark.
/// </summary>
public abstract class HighlighterBase : Behaviour
{
    public GameObject?[] highlightingTargets = [];
    public Shader? shader;
    public float highlightSpeed;
    public Color lightColor = Color.White;
    public Color darkColor = Color.White;

    private bool _isShown;
    private HighlightOverlay[]? _overlays;

    public bool IsShown => _isShown;

    /// <summary>The overlays of the current showing; none while dark.</summary>
    public IReadOnlyList<HighlightOverlay> Overlays => _overlays ?? [];

    protected static bool IsSingleplayer => LoadoutStore.Mode == GameMode.Singleplayer;

    /// <summary>The defaults a new component gets: every active renderer of its own subtree, in hierarchy order.</summary>
    public virtual void Reset()
    {
        var targets = new List<GameObject?>();
        foreach (var r in GetComponentsInChildren<Renderer>())
            if (r.GameObject.ActiveInHierarchy) targets.Add(r.GameObject);
        highlightingTargets = targets.ToArray();
        shader = null;
        highlightSpeed = 0f;
        lightColor = Color.White;
        darkColor = Color.White;
    }

    public virtual void Show()
    {
        if (_isShown) return;
        if (_overlays is null) BuildOverlays();
        foreach (var overlay in _overlays!) overlay.Apply();
        _isShown = true;
    }

    public virtual void Hide()
    {
        if (!_isShown) return;
        if (_overlays is null) BuildOverlays();
        foreach (var overlay in _overlays!) overlay.Remove();
        _overlays = null;
        _isShown = false;
    }

    private void BuildOverlays()
    {
        var kept = new List<GameObject?>();
        foreach (var target in highlightingTargets ?? [])
            if (target.IsAlive() && target!.GetComponent<Renderer>() is not null) kept.Add(target);
        highlightingTargets = kept.ToArray();
        _overlays = new HighlightOverlay[kept.Count];
        for (var i = 0; i < kept.Count; i++)
            _overlays[i] = new HighlightOverlay(kept[i]!, shader, highlightSpeed, lightColor, darkColor);
    }
}

/// <summary>
/// A highlighter whose end is remembered on the device: once hidden in single player it stores
/// <c>KeyPrefix + "_" + scene name</c> as true, and never shows again for that key.
/// </summary>
public abstract class SessionKeyHighlighterBase : HighlighterBase
{
    public abstract string KeyPrefix { get; }

    public string SessionKey => KeyPrefix + "_" + (EngineRuntime.Current?.Scenes.ActiveScene.Name ?? string.Empty);

    public bool ShouldHighlight => IsSingleplayer && !EncryptedPrefs.GetBool(SessionKey);

    protected override void Start()
    {
        if (ShouldHighlight) Show();
    }

    public override void Hide()
    {
        if (!ShouldHighlight) return;
        base.Hide();
        EncryptedPrefs.SetBool(SessionKey, true);
    }
}

/// <summary>Lights a prop of a combo from the start until it is hit or its combo ends.</summary>
public sealed class HitableHighlighter : HighlighterBase
{
    public Hitable? hitable;
    public ComboController? comboController;

    private Hitable? _hitSubscribed;
    private ComboController? _comboSubscribed;

    protected override void OnEnable()
    {
        if (hitable.IsAlive())
        {
            _hitSubscribed = hitable;
            hitable!.HitOccurred += OnHit;
        }
        if (comboController.IsAlive())
        {
            _comboSubscribed = comboController;
            comboController!.Ended += OnComboFinished;
        }
    }

    protected override void OnDisable()
    {
        UnsubscribeHit();
        if (_comboSubscribed.IsAlive()) _comboSubscribed!.Ended -= OnComboFinished;
        _comboSubscribed = null;
    }

    protected override void Start()
    {
        if (IsSingleplayer) Show();
    }

    private void UnsubscribeHit()
    {
        if (_hitSubscribed.IsAlive()) _hitSubscribed!.HitOccurred -= OnHit;
        _hitSubscribed = null;
    }

    private void OnHit()
    {
        UnsubscribeHit();
        Hide();
    }

    private void OnComboFinished(Hitable hitable, bool completed) => OnHit();

    public override void Hide()
    {
        if (IsSingleplayer) base.Hide();
    }
}

/// <summary>Lights a combo's props until the combo is played once, completed or failed, on this device.</summary>
public sealed class ComboHighlighter : SessionKeyHighlighterBase
{
    public ComboController? comboController;

    private ComboController? _subscribed;

    public override string KeyPrefix => comboController.IsAlive() ? comboController!.id : string.Empty;

    public override void Reset()
    {
        base.Reset();
        comboController = GetComponent<ComboController>();
    }

    protected override void OnEnable()
    {
        if (!comboController.IsAlive()) return;
        _subscribed = comboController;
        comboController!.Ended += OnComboFinished;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed.IsAlive()) _subscribed!.Ended -= OnComboFinished;
        _subscribed = null;
    }

    private void OnComboFinished(Hitable hitable, bool completed)
    {
        Unsubscribe();
        Hide();
    }
}

/// <summary>A highlighter shown and hidden only from outside (scene events), on targets that may be replaced.</summary>
public sealed class Dimmer : HighlighterBase
{
    public override void Reset() { }

    /// <summary>Replaces the targets; overlays already built stay until the next hide.</summary>
    public void SetTargets(GameObject?[] targets) => highlightingTargets = targets;
}
