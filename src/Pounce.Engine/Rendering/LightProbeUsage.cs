namespace Pounce.Engine;

/// <summary>How a draw takes light from probes; stored with the draw (the window lights everything the same way).</summary>
public enum LightProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    UseProxyVolume = 2,
    CustomProvided = 4,
}
