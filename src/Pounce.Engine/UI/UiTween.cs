/*
 * Eases UI properties from their current value to a goal over time. The public starters read the
 * property's present value, pack both ends into vectors and pass them to Start, which fills a
 * record in the UI module's list. Step then advances the active records once per call and writes
 * the eased values back through Apply. Records are reused after they stop, so a handle pairs its
 * record with the id it was given and goes dead once that record serves another tween.
 */
namespace Pounce.Engine;

/// <summary>Easing curves for UI tweens.</summary>
public enum Ease
{
    Linear,
    InOut,
    Out,
    OutBack,
}

/// <summary>A running tween; <see cref="Cancel"/> stops it where it is.</summary>
public readonly struct UiTweenHandle
{
    private readonly UiTween.Tween? _tween;
    private readonly int _id;

    internal UiTweenHandle(UiTween.Tween tween)
    {
        _tween = tween;
        _id = tween.Id;
    }

    /// <summary>
    /// The id check keeps an old handle from reporting on, or cancelling, a later tween that took
    /// over the same record. A default handle has no record and reads as not running.
    /// </summary>
    public bool IsRunning => _tween is { } t && t.Id == _id && t.Active;

    public void Cancel()
    {
        // Only the flag is cleared: the property keeps its last written value and the completion
        // callback does not run.
        if (IsRunning) _tween!.Active = false;
    }
}

/// <summary>
/// Simple UI animation: move, scale, fade and colour over time, stepped in the UI layout step
/// (before layout and drawing). Starting a tween on a target and property that is already
/// tweening replaces the old one.
/// </summary>
public static class UiTween
{
    /// <summary>
    /// Part of the replacement key: one target can move and fade at once, but a second Move
    /// replaces the first.
    /// </summary>
    internal enum Kind
    {
        Move,
        Scale,
        Fade,
        Colorize,
    }

    internal sealed class Tween
    {
        public int Id;
        public bool Active;
        public Kind Kind;
        public EngineObject Target = null!;
        /// <summary>
        /// How many components count depends on Kind: Move uses X and Y, Scale X to Z, Fade only X,
        /// Colorize all four as R, G, B, A.
        /// </summary>
        public Vector4 From;
        public Vector4 To;
        public float Duration;
        public float Elapsed;
        public bool Unscaled;
        public Ease Ease;
        public Action? Completed;
    }

    private sealed class Ids
    {
        public int Last;
    }

    // Tweens belong to the running engine, so a finished run leaves none behind.
    private static List<Tween> Tweens => EngineRuntime.Require().RequireModule<UiModule>().Tweens;

    /// <summary>Moves a rectangle's anchored position to <paramref name="to"/>.</summary>
    public static UiTweenHandle Move(RectTransform target, Vector2 to, float duration, Ease ease = Ease.InOut, bool unscaled = false, Action? completed = null)
        => Start(Kind.Move, target, new Vector4(target.AnchoredPosition.X, target.AnchoredPosition.Y, 0, 0), new Vector4(to.X, to.Y, 0, 0), duration, ease, unscaled, completed);

    /// <summary>Scales a transform to <paramref name="to"/>.</summary>
    public static UiTweenHandle Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.InOut, bool unscaled = false, Action? completed = null)
    {
        var s = target.LocalScale;
        return Start(Kind.Scale, target, new Vector4(s.X, s.Y, s.Z, 0), new Vector4(to.X, to.Y, to.Z, 0), duration, ease, unscaled, completed);
    }

    /// <summary>Fades a canvas group's alpha to <paramref name="to"/>.</summary>
    public static UiTweenHandle Fade(CanvasGroup target, float to, float duration, Ease ease = Ease.InOut, bool unscaled = false, Action? completed = null)
        => Start(Kind.Fade, target, new Vector4(target.Alpha, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease, unscaled, completed);

    /// <summary>Changes a graphic's colour to <paramref name="to"/>.</summary>
    public static UiTweenHandle Colorize(Graphic target, Color to, float duration, Ease ease = Ease.InOut, bool unscaled = false, Action? completed = null)
    {
        var c = target.Color;
        return Start(Kind.Colorize, target, new Vector4(c.R, c.G, c.B, c.A), new Vector4(to.R, to.G, to.B, to.A), duration, ease, unscaled, completed);
    }

    /// <summary>Stops every tween of <paramref name="target"/>.</summary>
    public static void CancelAll(EngineObject target)
    {
        foreach (var t in Tweens)
            if (t.Active && t.Target == target) t.Active = false;
    }

    private static UiTweenHandle Start(Kind kind, EngineObject target, Vector4 from, Vector4 to, float duration, Ease ease, bool unscaled, Action? completed)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tween? free = null;
        foreach (var t in Tweens)
        {
            // The replaced tween ends without its callback. Its record counts as free on the next
            // line, so it may be the one refilled below.
            if (t.Active && t.Target == target && t.Kind == kind) t.Active = false;
            if (!t.Active && free is null) free = t;
        }
        if (free is null)
        {
            free = new Tween();
            Tweens.Add(free);
        }
        // A fresh id on each start is what invalidates handles to the record's earlier use.
        free.Id = ++EngineRuntime.RunState<Ids>().Last;
        free.Active = true;
        free.Kind = kind;
        free.Target = target;
        free.From = from;
        free.To = to;
        free.Duration = MathF.Max(0, duration);
        free.Elapsed = 0;
        free.Unscaled = unscaled;
        free.Ease = ease;
        free.Completed = completed;
        // A zero or negative duration shows the end value at once, but the tween stays active
        // until the next Step, which runs the callback. Completed is therefore not called from
        // inside Start.
        if (free.Duration == 0) Apply(free, 1f);
        return new UiTweenHandle(free);
    }

    internal static void Step(UiModule module)
    {
        var list = module.Tweens;
        var dt = Time.DeltaTime;
        var udt = Time.UnscaledDeltaTime;
        // Indexed because a callback may start a tween and grow the list, which would make a
        // foreach throw. A tween appended that way is stepped in this same pass.
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Active) continue;
            if (!t.Target.IsAlive())
            {
                // A destroyed target ends the tween without its callback.
                t.Active = false;
                continue;
            }
            t.Elapsed += t.Unscaled ? udt : dt;
            var k = t.Duration <= 0 ? 1f : Mathf.Clamp01(t.Elapsed / t.Duration);
            Apply(t, k);
            if (k < 1f) continue;
            // The record is released and its callback taken out before the call, since the
            // callback may start a tween that refills this very record. Clearing Completed
            // afterwards would wipe the new tween's callback.
            t.Active = false;
            var done = t.Completed;
            t.Completed = null;
            if (done is null) continue;
            try
            {
                done();
            }
            catch (Exception e)
            {
                // A throwing callback is logged so that the remaining tweens still advance.
                Log.Exception(e, t.Target, "UiTween.Completed");
            }
        }
    }

    /// <summary>
    /// Each curve gives 0 at 0 and 1 at 1, so tweens finish exactly on their goal. At 0.5, InOut
    /// gives 0.5, Out gives 0.75 and OutBack about 1.088, so OutBack passes the goal before
    /// settling.
    /// </summary>
    private static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InOut => t * t * (3f - 2f * t),
        Ease.Out => 1f - (1f - t) * (1f - t),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        _ => t,
    };

    private static void Apply(Tween t, float k)
    {
        var e = Evaluate(t.Ease, k);
        var v = t.From + (t.To - t.From) * e;
        switch (t.Kind)
        {
            case Kind.Move: ((RectTransform)t.Target).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.Scale: ((Transform)t.Target).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Fade: ((CanvasGroup)t.Target).Alpha = v.X; break;
            case Kind.Colorize: ((Graphic)t.Target).Color = new Color(v.X, v.Y, v.Z, v.W); break;
        }
    }
}
