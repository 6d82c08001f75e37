namespace Pounce.Engine;

/// <summary>Clips the children to the graphic on the same object; the graphic itself can be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic = true;
}
