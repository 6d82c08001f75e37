namespace Pounce.Engine;

/// <summary>
/// A part of the engine (physics, animation, navigation, UI, rendering, audio, input) plugged into the
/// frame loop. Each hook runs at its place in the frame; the default does nothing.
/// </summary>
public abstract class EngineModule
{
    /// <summary>The run this module belongs to; set before <see cref="OnAttached"/>.</summary>
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first when several modules share a hook.</summary>
    public virtual int Order => 0;

    public virtual void OnAttached() { }

    /// <summary>Start of the frame: window events, input latching, UI event dispatch.</summary>
    public virtual void InputStep() { }

    /// <summary>Inside each physics step, after the fixed-update callbacks: simulate and report contacts.</summary>
    public virtual void FixedStep() { }

    /// <summary>After routines resume: navigation agents move.</summary>
    public virtual void NavigationStep() { }

    /// <summary>Timelines, animators, IK, particles.</summary>
    public virtual void AnimationStep() { }

    /// <summary>After late updates: UI layout.</summary>
    public virtual void LayoutStep() { }

    /// <summary>Pre-render callbacks, drawing, post-render and visibility callbacks.</summary>
    public virtual void RenderStep() { }

    /// <summary>After end-of-frame routines and deferred destroys.</summary>
    public virtual void EndFrame() { }

    /// <summary>When the run ends, before its scenes are torn down (quit notifications).</summary>
    public virtual void BeforeTeardown() { }

    public virtual void Shutdown() { }
}
