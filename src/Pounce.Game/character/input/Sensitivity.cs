using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>A pixel-based sensitivity kept constant in design units across screen sizes.</summary>
[Serializable]
public sealed class Sensitivity
{
    /// <summary>The canvas scaler whose reference resolution is the design resolution.</summary>
    public CanvasScaler? canvasScaler;

    public float value = 1f;

    /// <summary><see cref="value"/> × (reference height / screen height); the plain value without a scaler or a screen.</summary>
    public float Value
    {
        get
        {
            if (!canvasScaler.IsAlive() || Screen.Height <= 0) return value;
            return value * (canvasScaler!.ReferenceResolution.Y / Screen.Height);
        }
    }
}
