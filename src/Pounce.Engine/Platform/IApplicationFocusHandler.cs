namespace Pounce.Engine;

/// <summary>Called on components of active objects when the window gains (true) or loses (false) the focus.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool focused);
}
