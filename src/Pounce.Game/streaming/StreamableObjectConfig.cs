using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// The settings of one kind of streamed prop (grass, a flower, a book), shared by every prop of that kind: how far
/// from the camera it is drawn, whether the renderer's density thins it, and the two distance values its shader
/// fades by. The values are set when the kind is authored and never change while the game runs.
/// </summary>
public sealed class StreamableObjectConfig : ConfigAsset
{
    private readonly float _range;
    private readonly bool _variableDensity;
    private readonly float _cameraDistanceOffset;
    private readonly float _cameraDistanceFalloff;

    public StreamableObjectConfig(float range = 60f, bool variableDensity = true, float cameraDistanceOffset = 50f, float cameraDistanceFalloff = 10f)
    {
        _range = range;
        _variableDensity = variableDensity;
        _cameraDistanceOffset = cameraDistanceOffset;
        _cameraDistanceFalloff = cameraDistanceFalloff;
        Name = "StreamableObjectConfig";
    }

    /// <summary>Horizontal distance within which instances of this kind are drawn (the renderer adds a margin of 1).</summary>
    public float Range => _range;

    /// <summary>True: the renderer's density fraction thins this kind; false: every instance is drawn.</summary>
    public bool VariableDensity => _variableDensity;

    /// <summary>Handed to the shader, times the renderer's range multiplier, as "_CameraDistanceOffset".</summary>
    public float CameraDistanceOffset => _cameraDistanceOffset;

    /// <summary>Handed to the shader, times the renderer's range multiplier, as "_CameraDistanceFalloff".</summary>
    public float CameraDistanceFalloff => _cameraDistanceFalloff;
}
