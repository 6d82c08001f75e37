using DependencyInjection;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Touch controls and keyboard with mouse together: the stick wins over the keys while it is pushed,
/// a look drag by finger over one by mouse, and any button from either source counts.
/// </summary>
public sealed class EditorInputController : Behaviour, IInputSource
{
    private MobileInputController? _mobile;
    private DesktopInputController? _desktop;

    private MobileInputController? Mobile => _mobile.IsAlive() ? _mobile : _mobile = Dependencies.Load<MobileInputController>();

    private DesktopInputController? Desktop => _desktop.IsAlive() ? _desktop : _desktop = Dependencies.Load<DesktopInputController>();

    public Vector2 Move => Mobile is { } m && m.Move.SqrMagnitude > 0.001f ? m.Move : Desktop?.Move ?? Vector2.Zero;

    public Vector2 Aim => Mobile is { } m && m.Aim.SqrMagnitude > 0f ? m.Aim : Desktop?.Aim ?? Vector2.Zero;

    public bool IsAiming => Mobile is { IsAiming: true } || Desktop is { IsAiming: true };

    public bool Jump => Mobile is { Jump: true } || Desktop is { Jump: true };

    public bool Attack => Mobile is { Attack: true } || Desktop is { Attack: true };

    public bool Action => Mobile is { Action: true } || Desktop is { Action: true };
}
