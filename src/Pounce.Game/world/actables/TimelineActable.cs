using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Plays its timeline from the start, unless it is already playing; the restore stops it.</summary>
public sealed class TimelineActable : ActableBase, IRestoreLevelHandler
{
    public TimelineDirector? playableDirector;

    public bool IsPlaying => playableDirector.IsAlive() && playableDirector!.State == PlayState.Playing;

    public override void Act()
    {
        if (!playableDirector.IsAlive() || IsPlaying) return;
        playableDirector!.Time = 0;
        playableDirector.Play();
    }

    public void OnRestoreLevel()
    {
        if (playableDirector.IsAlive()) playableDirector!.Stop();
    }
}
