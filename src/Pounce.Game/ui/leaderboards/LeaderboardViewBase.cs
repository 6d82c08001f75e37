using System.Globalization;
using DependencyInjection;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// Base of every view that shows one leaderboard: the location screen, its scope pages and the preview cards.
/// <see cref="Init"/> stores the board and rebuilds the view through <see cref="Refresh"/>.
/// </summary>
/// <remarks>
/// Board answers come back frames later. Every refresh (and the release) starts a new request generation, and an
/// answer is used only while its view is alive and its generation is still the view's current one: an answer that
/// arrives after a newer refresh, or after the view went away, adds nothing.
/// </remarks>
public abstract class LeaderboardViewBase : UIView
{
    /// <summary>The row template the view builds its rows from.</summary>
    public LeaderboardRecordView? recordViewPrefab;

    /// <summary>The board the view shows; set by <see cref="Init"/>.</summary>
    public string leaderboardId = string.Empty;

    /// <summary>The row configuration last taken from the registry; set when records arrive.</summary>
    public LeaderboardRecordViewConfigProvider? rowConfig;

    private int _generation;

    /// <summary>Stores the board and rebuilds the view.</summary>
    public void Init(string id)
    {
        leaderboardId = id ?? string.Empty;
        Refresh();
    }

    /// <summary>Rebuilds the view's content from <see cref="leaderboardId"/>.</summary>
    public abstract void Refresh();

    /// <summary>Gives back what the view took from the registry; answers still on their way are dropped.</summary>
    public abstract void Release();

    /// <summary>Starts a new request generation: answers to the requests sent before are dropped when they arrive.</summary>
    protected void NewRequestGeneration() => _generation++;

    /// <summary>The answer callback of a request sent now: it runs only while the view is alive and no newer refresh has started.</summary>
    protected Action<T> WhileCurrent<T>(Action<T> answer)
    {
        var generation = _generation;
        return value =>
        {
            if (!this.IsAlive() || generation != _generation) return;
            answer(value);
        };
    }

    /// <summary>The row configuration from the registry; the view holds it until <see cref="GiveBackRowConfig"/>.</summary>
    protected LeaderboardRecordViewConfigProvider? TakeRowConfig()
    {
        rowConfig = Dependencies.Get<LeaderboardRecordViewConfigProvider>();
        if (rowConfig is not null) EngineRuntime.RunState<Holders>().Views.Add(this);
        return rowConfig;
    }

    /// <summary>
    /// Gives the row configuration back. Several views share the one loaded asset (the cards of the popup, the pages
    /// of the screen), so it is unloaded once, when the last view that holds it gives it back.
    /// </summary>
    protected void GiveBackRowConfig()
    {
        NewRequestGeneration();
        rowConfig = null;
        // Outside a run (a template going away with its catalogue) no view holds anything.
        if (EngineRuntime.CurrentState<Holders>()?.Views is not { } views || !views.Remove(this)) return;
        views.RemoveWhere(v => !v.IsAlive());
        if (views.Count == 0) Dependencies.Unload<LeaderboardRecordViewConfigProvider>();
    }

    /// <summary>The asset's defaults (all white, text size 0) for a registry without the row configuration; logged.</summary>
    protected static LeaderboardRecordViewConfigProvider MissingRowConfig(LeaderboardViewBase view)
    {
        Log.Error("There is no leaderboard row configuration in the registry; the rows keep the defaults.", view);
        return new LeaderboardRecordViewConfigProvider();
    }

    private sealed class Holders
    {
        public readonly HashSet<LeaderboardViewBase> Views = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>A rank or score in plain decimal digits, without grouping.</summary>
    public static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The height of a list of <paramref name="count"/> rows under a vertical layout: rows and spacing between them, plus the padding.</summary>
    public static float ListHeight(int count, float recordHeight, VerticalLayoutGroup? layout)
    {
        var spacing = layout?.Spacing ?? 0f;
        var top = layout?.Padding.Top ?? 0;
        var bottom = layout?.Padding.Bottom ?? 0;
        return (recordHeight + spacing) * count + top - spacing + bottom;
    }

    /// <summary>Sets the container's height relative to its anchors to fit its children; the width stays.</summary>
    public static void FitHeight(RectTransform? container, float recordHeight, VerticalLayoutGroup? layout)
    {
        if (container is null || !container.IsAlive()) return;
        var size = container.SizeDelta;
        container.SizeDelta = new Vector2(size.X, ListHeight(container.Transform.ChildCount, recordHeight, layout));
    }
}
