using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Scrolls the main texture of a flowing-water surface (a running tap) while its renderer is on.</summary>
public sealed class WaterFlowView : View
{
    public Renderer? highlightRenderer;

    /// <summary>Texture offset change per second, in texture units.</summary>
    public Vector2 offsetSpeed;

    protected override void Update()
    {
        if (!highlightRenderer.IsAlive() || !highlightRenderer!.Enabled) return;
        if (highlightRenderer.GetMaterial(0) is not { } material) return;
        material.MainTextureOffset += offsetSpeed * Time.DeltaTime;
    }
}
