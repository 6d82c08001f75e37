using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>Pausing the game is a time scale of 0; any scale below 1 counts as paused.</summary>
public static class TimePause
{
    public static bool IsPaused => (int)Time.TimeScale <= 0;

    public static void SetPaused(bool paused) => Time.TimeScale = paused ? 0f : 1f;
}
