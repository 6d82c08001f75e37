namespace Pounce.Engine;

/// <summary>Code run by a custom timeline clip: told when its clip starts and stops playing, and every processed frame between.</summary>
public abstract class PlayableBehaviour
{
    /// <summary>When the director builds its graph (on the first play).</summary>
    public virtual void OnGraphStart(Playable playable) { }

    /// <summary>When the director stops and drops its graph.</summary>
    public virtual void OnGraphStop(Playable playable) { }

    /// <summary>When the timeline time enters the clip while playing.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }

    /// <summary>When the time leaves the clip, or the timeline pauses or stops while inside it.</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }

    /// <summary>Every evaluated frame while the clip is active, in the animation step before animators. <paramref name="playerData"/> is the track's bound object.</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
}
