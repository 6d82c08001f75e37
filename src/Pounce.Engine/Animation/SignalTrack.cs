namespace Pounce.Engine;

/// <summary>Holds signal markers; its bound object receives them.</summary>
public class SignalTrack : TrackAsset
{
    public SignalTrack(string name = "Signal Track") : base(name)
    {
    }

    public override Type? OutputType => typeof(GameObject);
}
