namespace Pounce.Engine;

/// <summary>Called just before a camera on this object renders (every rendering camera, every frame, also headless).</summary>
public interface IPreRenderHandler
{
    void OnPreRender();
}
