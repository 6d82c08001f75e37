namespace Pounce.Engine;

/// <summary>What the device is told about one playing voice.</summary>
public struct AudioVoiceState
{
    /// <summary>Final volume 0..1: master, group, source, one-shot scale and distance fade applied.</summary>
    public float Gain;

    /// <summary>-1 left to 1 right.</summary>
    public float Pan;

    public float Pitch;
    public bool Loop;
    public bool OneShot;
    public AudioGroup Group;

    /// <summary>World position of the source when the state was made.</summary>
    public Vector3 Position;

    /// <summary>Frame number when the state was made.</summary>
    public int Frame;
}
