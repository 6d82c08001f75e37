namespace GameLogic.Session;

/// <summary>How a location is played: free play, or against the clock.</summary>
public enum LocationPlayMode
{
    Free = 0,
    Time = 1,
}
