using GameLogic.Quality;
using Pounce.Engine;

namespace Pounce.Game.Menus;

/// <summary>
/// Holds the frame rate down while a menu is on screen: a menu gains nothing from more frames than the
/// configured menu cap, and the machine keeps its cores for everything else. The level's own target comes
/// back when the menu goes; a quality change while the menu is up becomes the target to come back to.
/// </summary>
public sealed class MenuFrameRate : Behaviour
{
    // The target before the menu capped it, and the capped value the menu set.
    private int _restore = -1;
    private int _capped = -1;
    private bool _holding;

    protected override void OnEnable() => Hold();

    /// <summary>
    /// A target set on purpose (the developer console's frame-rate row) stands as it was set: the menus on screen
    /// stop holding theirs and give nothing back when they go. The next menu to open caps again.
    /// </summary>
    public static void ReleaseAll()
    {
        foreach (var cap in EngineObject.FindObjectsOfType<MenuFrameRate>()) cap._holding = false;
    }

    protected override void LateUpdate()
    {
        // Something else (a quality change) set a new target: keep it for later and cap it again.
        if (_holding && Application.TargetFrameRate != _capped) Hold();
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        if (Application.TargetFrameRate == _capped) Application.TargetFrameRate = _restore;
    }

    private void Hold()
    {
        var cap = QualityManager.Config.menuFpsCap;
        var current = Application.TargetFrameRate;
        if (!_holding || current != _capped) _restore = current;
        _holding = true;
        if (cap <= 0)
        {
            _capped = current;
            return;
        }
        _capped = current <= 0 ? cap : Math.Min(current, cap);
        if (current != _capped) Application.TargetFrameRate = _capped;
    }
}
