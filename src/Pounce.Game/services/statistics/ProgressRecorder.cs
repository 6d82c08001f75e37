namespace StatisticsModule;

/// <summary>The progress counters of play, kept with the other player statistics.</summary>
public static class ProgressRecorder
{
    public const string InteractionsCompleted = "interactionsCompleted";

    /// <summary>One more completed interaction, also when its reward was paid before.</summary>
    public static void CountInteractionCompleted() => StatisticsRecorder.Add(InteractionsCompleted, 1);
}
