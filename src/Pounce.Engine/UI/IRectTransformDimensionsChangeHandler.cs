namespace Pounce.Engine;

/// <summary>Told when its object's rectangle changed size; runs during layout (or when the rectangle is read).</summary>
public interface IRectTransformDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}
