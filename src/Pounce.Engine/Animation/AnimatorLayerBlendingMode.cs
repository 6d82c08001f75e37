namespace Pounce.Engine;

public enum AnimatorLayerBlendingMode
{
    /// <summary>The values the layer's clips animate replace the layers below it by the layer's weight; other values pass through.</summary>
    Override,
}
