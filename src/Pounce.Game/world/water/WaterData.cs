using Pounce.Engine;

namespace GameLogic.World;

/// <summary>A water volume (a trigger collider on the water layer): how strongly it slows what floats in it, and the ripples it shows.</summary>
public sealed class WaterData : Behaviour
{
    public float waterDrag = 1f;
    public ParticleSystem? ripplesEffect;

    public float WaterDrag => waterDrag;
    public ParticleSystem? RipplesEffect => ripplesEffect;
}
