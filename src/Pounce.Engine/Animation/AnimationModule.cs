/*
 * Keeps one list for each kind of component, filled and emptied through the Register and
 * Unregister overloads, and walks each list once per step. A walk runs over an array copy taken
 * just before it, so code called by a component may register or unregister others without
 * disturbing the loop. Directors tick before animators evaluate, so timeline clips handed to an
 * animator by then are played in the same frame. An exception is logged against the component that
 * threw it, and the remaining ones still run.
 */
namespace Pounce.Engine;

/// <summary>
/// Evaluates timelines, then animators (state machines, poses, clip events, IK), then legacy clip
/// players, in the animation step: after routines resume, before late updates.
/// </summary>
public sealed class AnimationModule : EngineModule
{
    private readonly List<TimelineDirector> _directors = new();
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _players = new();
    private TimelineDirector[] _directorSnapshot = Array.Empty<TimelineDirector>();
    private Animator[] _animatorSnapshot = Array.Empty<Animator>();
    private Animation[] _playerSnapshot = Array.Empty<Animation>();

    public IReadOnlyList<Animator> Animators => _animators;
    public IReadOnlyList<TimelineDirector> Directors => _directors;

    internal void Register(Animator a) => _animators.Add(a);
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(TimelineDirector d) => _directors.Add(d);
    internal void Unregister(TimelineDirector d) => _directors.Remove(d);
    internal void Register(Animation p) => _players.Add(p);
    internal void Unregister(Animation p) => _players.Remove(p);

    /// <summary>Runs in frame step 8. Components enabled during the step join next frame's step.</summary>
    public override void AnimationStep()
    {
        var time = Runtime.Time;
        var directors = Snapshot(_directors, ref _directorSnapshot);
        for (var i = 0; i < directors; i++)
        {
            var d = _directorSnapshot[i];
            // Emptied before the enabled check, so that skipped entries are also released and the
            // reused buffer does not keep a removed component alive.
            _directorSnapshot[i] = null!;
            // The snapshot can still hold a component that was disabled earlier in this step.
            if (!d.IsActiveAndEnabled) continue;
            try
            {
                d.Tick(time);
            }
            catch (Exception e)
            {
                Log.Exception(e, d, "TimelineDirector.Tick");
            }
        }
        // Copied only after the directors have run, so the list reflects what their ticks
        // registered or removed.
        var animators = Snapshot(_animators, ref _animatorSnapshot);
        for (var i = 0; i < animators; i++)
        {
            var a = _animatorSnapshot[i];
            _animatorSnapshot[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(a.FrameDelta(time));
            }
            catch (Exception e)
            {
                Log.Exception(e, a, "Animator.Evaluate");
            }
        }
        var players = Snapshot(_players, ref _playerSnapshot);
        for (var i = 0; i < players; i++)
        {
            var p = _playerSnapshot[i];
            _playerSnapshot[i] = null!;
            if (!p.IsActiveAndEnabled) continue;
            try
            {
                p.Tick(time);
            }
            catch (Exception e)
            {
                Log.Exception(e, p, "Animation.Tick");
            }
        }
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        // Growth at least doubles the buffer to keep reallocations rare: length 4 with 5 entries
        // becomes 8. It does not shrink, so callers must stop at the returned count.
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }

    public override void Shutdown()
    {
        _directors.Clear();
        _animators.Clear();
        _players.Clear();
    }
}
