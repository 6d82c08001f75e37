using DependencyInjection;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// The only place gameplay reads the player's controls from. Each question goes to one input source,
/// chosen by platform on first use and again once the cached one has been destroyed.
/// </summary>
public static class InputQuery
{
    // The run's controls: runs side by side (and each test host) keep their own, and a finished run leaves none behind.
    private sealed class RunState
    {
        public Behaviour? SourceComponent;
        public IInputSource? Source;
        public IInputSource? Override;
        public bool Disabled;
        public Scene? EnabledScene;
    }

    /// <summary>
    /// When false every value reads as zero or false and no source is touched. A newly started scene
    /// reads it as true again: a hide whose show never came must not leave the next scene without controls.
    /// </summary>
    public static bool Enabled
    {
        get
        {
            // Outside a run there is no source to read, so nothing needs switching off.
            if (EngineRuntime.CurrentState<RunState>() is not { } s) return true;
            if (!ReferenceEquals(s.EnabledScene, CurrentScene))
            {
                s.EnabledScene = CurrentScene;
                s.Disabled = false;
            }
            return !s.Disabled;
        }
        set => EngineRuntime.SetRunValue<RunState>(s =>
        {
            s.EnabledScene = CurrentScene;
            s.Disabled = !value;
        }, clearing: value);
    }

    /// <summary>Selects the merged source (touch controls with keyboard and mouse) for this run: the mouse becomes finger 0.</summary>
    public static void UseMergedInput(bool merged)
    {
        Input.MouseAsTouch = merged;
        if (EngineRuntime.CurrentState<RunState>() is { } s)
        {
            s.Source = null;
            s.SourceComponent = null;
        }
    }

    private static Scene? CurrentScene => EngineRuntime.Current?.Scenes.ActiveScene;

    /// <summary>Used instead of the platform's source while set (tests, scripted play).</summary>
    public static IInputSource? Override
    {
        get => EngineRuntime.CurrentState<RunState>()?.Override;
        set => EngineRuntime.SetRunValue<RunState>(s => s.Override = value, value is null);
    }

    public static Vector2 Move => Enabled && Source is { } s ? s.Move : Vector2.Zero;

    public static Vector2 Aim => Enabled && Source is { } s ? s.Aim : Vector2.Zero;

    public static bool IsAiming => Enabled && Source is { IsAiming: true };

    public static bool Jump => Enabled && Source is { Jump: true };

    public static bool Attack => Enabled && Source is { Attack: true };

    public static bool Action => Enabled && Source is { Action: true };

    /// <summary>Some movement or button is active this frame; a look drag does not count.</summary>
    public static bool AnyInput => Move.SqrMagnitude > 0.01f || Jump || Attack || Action;

    private static IInputSource? Source
    {
        get
        {
            if (EngineRuntime.CurrentState<RunState>() is not { } s) return null;
            if (s.Override is { } forced) return forced;
            if (s.Source is not null && s.SourceComponent.IsAlive()) return s.Source;
            s.Source = null;
            s.SourceComponent = null;
            var component = Choose();
            if (component is IInputSource source)
            {
                s.SourceComponent = component;
                s.Source = source;
            }
            return s.Source;
        }
    }

    private static Behaviour? Choose()
    {
        if (EngineRuntime.Current is null) return null;
        // The touch source belongs to phone builds; desktop runs read keys and mouse. With the mouse acting
        // as finger 0 (the desktop's merged-input option) the touch controls and the keys work together.
        if (UsesTouchControls) return Dependencies.Load<EditorInputController>();
        return Dependencies.Load<DesktopInputController>();
    }

    /// <summary>Whether this run's input has the touch controls on screen (the merged source).</summary>
    public static bool UsesTouchControls => Input.MouseAsTouch;
}
