namespace Pounce.Engine;

/// <summary>Called after a camera on this object has rendered.</summary>
public interface IPostRenderHandler
{
    void OnPostRender();
}
