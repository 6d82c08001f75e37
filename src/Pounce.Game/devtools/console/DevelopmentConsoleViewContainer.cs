using System.Reflection;
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>
/// The developer console: one per run, kept across scene loads, in Development and Staging builds only. It reads
/// the build's environment itself and fails closed: a build whose environment is missing or is not one of those
/// two names counts as Production, and then the container destroys itself before it captures anything. A second
/// container (another scene's copy) destroys itself too. While it lives it captures every log line of its run,
/// and its key (a setting, the backquote by default) opens and closes the console view.
/// </summary>
public sealed class DevelopmentConsoleViewContainer : Behaviour
{
    public DevelopmentConsoleView? view;

    /// <summary>The key that opens and closes the console; the settings file's key replaces it when the container wakes.</summary>
    public KeyCode openKey = DevelopmentConsoleSettings.DefaultOpenKey;

    /// <summary>The close button of the console window.</summary>
    public Button? closeButton;

    private sealed class RunState
    {
        public DevelopmentConsoleViewContainer? Instance;
        public bool EnvironmentSet;
        public string? EnvironmentName;
    }

    private bool _refused;

    /// <summary>The surviving container of this run, or null.</summary>
    public static DevelopmentConsoleViewContainer? Instance
        => EngineRuntime.CurrentState<RunState>()?.Instance is { } instance && instance.IsAlive() ? instance : null;

    public DevelopmentConsoleView? View => view;

    /// <summary>Whether the console view is open.</summary>
    public bool IsOpen => view.IsAlive() && view!.GameObject.ActiveSelf;

    // --- the environment gate ------------------------------------------------------------------------

    /// <summary>The environment name the build was made with, as stamped into the game's assembly; null when there is none.</summary>
    public static string? BuildEnvironmentName
    {
        get
        {
            if (EngineRuntime.CurrentState<RunState>() is { EnvironmentSet: true } state) return state.EnvironmentName;
            foreach (var attribute in typeof(DevelopmentConsoleViewContainer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
                if (attribute.Key == "PounceEnvironment") return attribute.Value;
            return null;
        }
    }

    /// <summary>The environment a name stands for: Development or Staging by name (in any case); anything else, or none, is Production.</summary>
    public static Environments.Environment EnvironmentOf(string? name)
    {
        var trimmed = name?.Trim();
        if (string.Equals(trimmed, nameof(Environments.Environment.Development), StringComparison.OrdinalIgnoreCase)) return Environments.Environment.Development;
        if (string.Equals(trimmed, nameof(Environments.Environment.Staging), StringComparison.OrdinalIgnoreCase)) return Environments.Environment.Staging;
        return Environments.Environment.Production;
    }

    /// <summary>True when the console may exist in this build: its environment is Development or Staging.</summary>
    public static bool IsAllowed => EnvironmentOf(BuildEnvironmentName) <= Environments.Environment.Staging;

    /// <summary>Tests stand in for another build's environment (null: a build without one). The game never sets it.</summary>
    internal static void SetBuildEnvironmentForTests(string? name)
    {
        var state = EngineRuntime.RunState<RunState>();
        state.EnvironmentSet = true;
        state.EnvironmentName = name;
    }

    // --- life --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        var state = EngineRuntime.RunState<RunState>();
        if ((state.Instance.IsAlive() && state.Instance != this) || !IsAllowed)
        {
            // Refused before anything starts: nothing is captured on this path.
            _refused = true;
            Destroy(GameObject);
            return;
        }
        state.Instance = this;
        MarkPersistent(GameObject);
        openKey = DevelopmentConsoleSettings.Load().OpenKey;
        if (closeButton.IsAlive()) closeButton!.OnClick.AddListener(Close);
        if (view.IsAlive()) view!.InitConsoleContent();
    }

    protected override void OnDestroy()
    {
        if (_refused) return;
        if (view.IsAlive()) view!.UninitConsoleContent();
        if (EngineRuntime.CurrentState<RunState>() is { } state && state.Instance == this) state.Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(openKey)) Toggle();
    }

    public void Open()
    {
        if (view.IsAlive() && !IsOpen) view!.SetShown(true);
    }

    public void Close()
    {
        if (IsOpen) view!.SetShown(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}

/// <summary>
/// Loads the console when a scene starts, unless the build may not have one or it is already there. Every scene
/// a run can open first carries one, so the console is there whichever scene that is.
/// </summary>
public sealed class DevelopmentConsoleStarter : Behaviour
{
    protected override void Awake()
    {
        if (!DevelopmentConsoleViewContainer.IsAllowed || DevelopmentConsoleViewContainer.Instance is not null) return;
        Dependencies.Load<DevelopmentConsoleViewContainer>();
    }
}

/// <summary>
/// The back key while the console is open: it closes the console. Being registered as an open popup also frees
/// the mouse pointer during play, so the console can be worked with the mouse.
/// </summary>
public sealed class ConsoleReturnHandler : IReturnFromSceneHandler
{
    public DevelopmentConsoleViewContainer? container;

    // Registered whether or not the scene made the back-key controller yet: the pointer must come free in any scene.
    protected override void OnEnable() => Dependencies.Load<ReturnFromSceneController>()?.Register(this, asBase: false);

    public override void HandleReturn()
    {
        if (container.IsAlive()) container!.Close();
    }
}
