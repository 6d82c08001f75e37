namespace Pounce.Multiplayer;

/// <summary>Who receives a raised event. <see cref="TargetActors"/>, when set, wins over <see cref="Receivers"/>.</summary>
public sealed class RaiseEventOptions
{
    public ReceiverGroup Receivers { get; set; } = ReceiverGroup.Others;

    public int[]? TargetActors { get; set; }

    public static RaiseEventOptions Default => new();
}
