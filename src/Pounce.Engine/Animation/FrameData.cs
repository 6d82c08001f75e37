namespace Pounce.Engine;

/// <summary>What a processed frame passes to a playable behaviour.</summary>
public readonly struct FrameData
{
    internal FrameData(float deltaTime, float weight, bool seeked)
    {
        DeltaTime = deltaTime;
        Weight = weight;
        Seeked = seeked;
    }

    /// <summary>Seconds the timeline moved this frame.</summary>
    public float DeltaTime { get; }

    /// <summary>The clip's blend weight (ease in and out).</summary>
    public float Weight { get; }

    /// <summary>True when the time was set by code rather than played to.</summary>
    public bool Seeked { get; }
}
