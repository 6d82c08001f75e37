namespace Pounce.Engine;

/// <summary>
/// An animator controller asset, built in code: parameters, layers with their states and transitions.
/// Shared by every animator that uses it; the animators hold the run-time state.
/// </summary>
public class RuntimeAnimatorController : EngineObject
{
    protected RuntimeAnimatorController(string? name) : base(name)
    {
    }

    /// <summary>Every distinct clip the controller plays, in first-use order.</summary>
    public virtual IReadOnlyList<AnimationClip> AnimationClips => Array.Empty<AnimationClip>();
}
