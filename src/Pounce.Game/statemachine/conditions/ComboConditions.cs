using CommonUtils;
using DependencyInjection;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic;

internal static class ComboLookup
{
    public static GameController? Controller
        => Dependencies.ExistsUnique<GameController>() && Dependencies.Load<GameController>() is { } c && c.IsAlive() ? c : null;

    /// <summary>The level's registered combos, read anew on every walk so late registrations are seen.</summary>
    public static IEnumerable<ComboController> All()
    {
        var controller = Controller;
        if (controller is null) yield break;
        foreach (var receiver in controller.Combos)
        {
            if (receiver is ComboController combo && combo.IsAlive()) yield return combo;
        }
    }
}

/// <summary>Met by the hit that brings the combo of <see cref="comboId"/> within 0.1 of <see cref="targetProgress"/>.</summary>
public sealed class CombosHitCondition : EventCondition<Hitable, float>
{
    public const float Tolerance = 0.1f;

    // A float difference of a tenth (0.9 - 0.8) comes out a hair below 0.1; it counts as a tenth, not below it.
    private const float Rounding = 1e-5f;

    public string comboId = string.Empty;
    public float targetProgress;

    // Looked up on every subscribe and unsubscribe, never kept.
    private ComboController? Find() => ComboLookup.All().FirstWithId(comboId, c => c.id);

    protected override void Subscribe(Action<Hitable, float> handler)
    {
        if (Find() is { } combo) combo.Progressed += handler;
    }

    protected override void Unsubscribe(Action<Hitable, float> handler)
    {
        if (Find() is { } combo) combo.Progressed -= handler;
    }

    protected override void OnEvent(Hitable first, float second)
    {
        if (MathF.Abs(second - targetProgress) < Tolerance - Rounding) SetTriggered();
    }
}

/// <summary>
/// Met when a watched combo ends, completed or failed (a failed combo still counts); the hitable whose hit
/// ended it goes into <see cref="comboTransformParameter"/> when one is set.
/// </summary>
public abstract class CombosCompletedConditionBase : EventCondition<Hitable, bool>
{
    public TransformDynamicParameterMono? comboTransformParameter;

    /// <summary>Whether the last combo that met the condition was completed rather than failed.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The combos to watch, walked anew on every subscribe and unsubscribe.</summary>
    protected abstract IEnumerable<ComboController> Combos { get; }

    protected override void Subscribe(Action<Hitable, bool> handler)
    {
        foreach (var combo in Combos) combo.Ended += handler;
    }

    protected override void Unsubscribe(Action<Hitable, bool> handler)
    {
        foreach (var combo in Combos) combo.Ended -= handler;
    }

    protected override void OnEvent(Hitable first, bool second)
    {
        IsCompleted = second;
        if (comboTransformParameter is not null) comboTransformParameter.Set(first.IsAlive() ? first.Transform : null);
        SetTriggered();
    }
}

/// <summary>Met when any combo of the level ends.</summary>
public sealed class AnyCombosCompletedCondition : CombosCompletedConditionBase
{
    protected override IEnumerable<ComboController> Combos => ComboLookup.All();
}

/// <summary>Met when one of the combos of <see cref="comboIds"/> ends.</summary>
public sealed class ConcreteCombosCompletedCondition : CombosCompletedConditionBase
{
    public string[] comboIds = [];

    protected override IEnumerable<ComboController> Combos => ComboLookup.All().Where(c => Array.IndexOf(comboIds, c.id) >= 0);
}

/// <summary>Met once no points have come for <see cref="timeInterval"/> seconds of game time (and before any points at all).</summary>
public sealed class PointsAddedPassedTimeCondition : ConditionMonoBase
{
    public float timeInterval;

    public override bool IsMet()
        => ComboLookup.Controller is { } controller && HasPassed(timeInterval, Time.TimeSinceStart, controller.LastPointsTime);

    /// <summary>
    /// Whether <paramref name="interval"/> seconds lie between <paramref name="lastPointsTime"/> and <paramref name="now"/>.
    /// Before any points the last time is the lowest float: the difference overflows to infinity, which is met.
    /// </summary>
    public static bool HasPassed(float interval, float now, float lastPointsTime) => interval <= now - lastPointsTime;
}
