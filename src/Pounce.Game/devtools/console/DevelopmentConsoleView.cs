using DevelopmentConsole.Console;
using GameView.UI;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>
/// The console window: the information strip on top and, rolled out under it, the tab bar and its pages. While
/// it is open the strip is on screen and refreshing; the log capture does not depend on it.
/// </summary>
public sealed class DevelopmentConsoleView : UIView
{
    public InfoPanelView? infoPanelView;
    public ConsoleContentView? consoleContentView;

    public override Action[] GetButtonActions() => [];

    protected override void OnEnable()
    {
        if (infoPanelView.IsAlive()) infoPanelView!.Enable();
    }

    protected override void OnDisable()
    {
        if (infoPanelView.IsAlive()) infoPanelView!.Disable();
    }

    /// <summary>Starts the log capture.</summary>
    public void InitConsoleContent()
    {
        if (consoleContentView.IsAlive()) consoleContentView!.Enable();
    }

    /// <summary>Stops the log capture.</summary>
    public void UninitConsoleContent()
    {
        if (consoleContentView.IsAlive()) consoleContentView!.Disable();
    }
}

/// <summary>
/// The tab bar: tab button i shows page i of <see cref="SelectorView.selectables"/>. The chosen tab takes
/// <see cref="selectedTabColor"/> and the others <see cref="deselectedTabColor"/>; every page hides at once and
/// the chosen one shows a frame later.
/// </summary>
public sealed class ControlPanelView : SelectorView
{
    public TabButton?[] selectableButtons = [];
    public Color selectedTabColor = Color.White;
    public Color deselectedTabColor = Color.White;

    public override Action[] GetButtonActions() => [];

    /// <summary>The page of the tab chosen last (-1 before any).</summary>
    public int SelectedIndex { get; private set; } = -1;

    protected override void Start()
    {
        base.Start();
        foreach (var tab in selectableButtons)
        {
            if (!tab.IsAlive()) continue;
            tab!.Clicked += OnClicked;
            tab.OnDeselect();
        }
        if (selectableButtons.Length > 0 && selectableButtons[0].IsAlive()) OnClicked(selectableButtons[0]!);
    }

    protected override void OnDestroy()
    {
        foreach (var tab in selectableButtons)
            if (tab.IsAlive()) tab!.Clicked -= OnClicked;
    }

    public void OnClicked(TabButton tab)
    {
        var index = Array.IndexOf(selectableButtons, tab);
        if (index < 0) return;
        foreach (var other in selectableButtons)
            if (other.IsAlive()) other!.OnDeselect();
        tab.OnSelect();
        SelectedIndex = index;
        if (index < selectables.Length && selectables[index].IsAlive()) Select(selectables[index]!);
    }
}

/// <summary>One tab of the tab bar; it stays visible and shows whether it is the chosen one by its colour.</summary>
public sealed class TabButton : SelectableView
{
    public Button? button;
    public ControlPanelView? controlPanelView;

    public event Action<TabButton>? Clicked;

    public override Action[] GetButtonActions() => [];

    /// <summary>Whether this is the chosen tab.</summary>
    public bool IsSelected { get; private set; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button.IsAlive()) button!.OnClick.AddListener(OnClick);
    }

    public void OnClick() => Clicked?.Invoke(this);

    public override void OnSelect()
    {
        IsSelected = true;
        Paint(controlPanelView.IsAlive() ? controlPanelView!.selectedTabColor : Color.White);
    }

    public override void OnDeselect()
    {
        IsSelected = false;
        Paint(controlPanelView.IsAlive() ? controlPanelView!.deselectedTabColor : Color.White);
    }

    private void Paint(Color color)
    {
        if (button.IsAlive() && button!.TargetGraphic is { } graphic && graphic.IsAlive()) graphic.Color = color;
    }
}

/// <summary>Base of every console page: shown while its tab is chosen, with no button actions of its own.</summary>
public class ContentView : SelectableView
{
    public override Action[] GetButtonActions() => [];
}

/// <summary>Moves a rectangle (the console window) with a drag, one screen pixel for one pixel of pointer movement.</summary>
public sealed class TouchMovable : Behaviour, IBeginDragHandler, IDragHandler
{
    /// <summary>What the drag moves; its own rectangle unless set.</summary>
    public RectTransform? rectTransform;

    [NotContent] public Vector2 lastTouchPosition;

    protected override void Awake() => rectTransform ??= GameObject.GetRectTransform();

    // From the press on: the part of the move that made it a drag moves the window too, so the grabbed point stays under the pointer.
    public void OnBeginDrag(PointerEventData eventData) => lastTouchPosition = eventData.PressPosition;

    public void OnDrag(PointerEventData eventData)
    {
        var delta = eventData.Position - lastTouchPosition;
        lastTouchPosition = eventData.Position;
        if (rectTransform.IsAlive()) rectTransform!.Transform.Position += new Vector3(delta.X, delta.Y, 0f);
    }
}

/// <summary>
/// The game's time scale from the console: a slider sets it, and the pause toggle stops time or brings back the
/// scale it had (paused here means a time scale of exactly 0).
/// </summary>
public sealed class TimeScaler : Behaviour
{
    public float lastTimeScale = 1f;

    /// <summary>Shows the current scale; optional.</summary>
    public Label? scaleText;

    /// <summary>The pause button's caption: "Pause" or "Resume"; optional.</summary>
    public Label? pauseText;

    public void OnTimeScaleChanged(float value) => Time.TimeScale = value;

    public void OnPauseToggled()
    {
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = lastTimeScale;
            return;
        }
        lastTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    private float _shown = float.NaN;

    protected override void Update()
    {
        var scale = Time.TimeScale;
        if (scale == _shown) return;
        _shown = scale;
        if (scaleText.IsAlive()) scaleText!.Text = "Time x" + scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        if (pauseText.IsAlive()) pauseText!.Text = scale == 0f ? "Resume" : "Pause";
    }
}
