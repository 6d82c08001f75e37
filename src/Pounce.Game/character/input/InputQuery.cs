using DependencyInjection;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// The only place gameplay reads the player's controls from. Each question goes to one input source,
/// chosen by platform on first use and again once the cached one has been destroyed.
/// </summary>
public static class InputQuery
{
    // Per engine thread, so headless runs side by side keep their own controls.
    [ThreadStatic] private static Behaviour? s_sourceComponent;
    [ThreadStatic] private static IInputSource? s_source;
    [ThreadStatic] private static IInputSource? s_override;

    [ThreadStatic] private static bool s_disabled;
    [ThreadStatic] private static Scene? s_enabledScene;

    /// <summary>
    /// When false every value reads as zero or false and no source is touched. A newly started scene
    /// reads it as true again: a hide whose show never came must not leave the next scene without controls.
    /// </summary>
    public static bool Enabled
    {
        get
        {
            if (!ReferenceEquals(s_enabledScene, CurrentScene))
            {
                s_enabledScene = CurrentScene;
                s_disabled = false;
            }
            return !s_disabled;
        }
        set
        {
            s_enabledScene = CurrentScene;
            s_disabled = !value;
        }
    }

    /// <summary>Selects the merged source (touch controls with keyboard and mouse) for this run: the mouse becomes finger 0.</summary>
    public static void UseMergedInput(bool merged)
    {
        Input.MouseAsTouch = merged;
        s_source = null;
        s_sourceComponent = null;
    }

    private static Scene? CurrentScene => EngineRuntime.Current?.Scenes.ActiveScene;

    /// <summary>Used instead of the platform's source while set (tests, scripted play).</summary>
    public static IInputSource? Override
    {
        get => s_override;
        set => s_override = value;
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
            if (Override is { } forced) return forced;
            if (s_source is not null && s_sourceComponent.IsAlive()) return s_source;
            s_source = null;
            s_sourceComponent = null;
            var component = Choose();
            if (component is IInputSource source)
            {
                s_sourceComponent = component;
                s_source = source;
            }
            return s_source;
        }
    }

    private static Behaviour? Choose()
    {
        if (EngineRuntime.Current is null) return null;
        // The touch source belongs to phone builds; desktop runs read keys and mouse. With the mouse acting
        // as finger 0 (the desktop's merged-input option) the touch controls and the keys work together.
        if (Input.MouseAsTouch) return Dependencies.Load<EditorInputController>();
        return Dependencies.Load<DesktopInputController>();
    }
}
