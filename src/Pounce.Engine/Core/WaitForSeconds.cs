namespace Pounce.Engine;

/// <summary>Resumes after the given scaled seconds; stands still while the time scale is 0. One object may be yielded many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
