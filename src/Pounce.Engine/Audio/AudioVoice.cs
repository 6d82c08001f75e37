namespace Pounce.Engine;

/// <summary>One clip sounding on one source: the source's own clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public float VolumeScale;
    public bool OneShot;
    public bool Loop;
    public bool Paused;
    public double Time;
    public int StartFrame;
    public AudioVoiceState Sent;
}
