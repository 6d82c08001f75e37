using System.Collections;
using System.Globalization;
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;

namespace Analytics;

/// <summary>
/// The statistics of one game, written into the analytics document kept with the profile (not sent as events): the
/// distance the local cat walked (sampled once a second of game time), the props it hit, the time played and the final
/// score. They go under the group "{game mode}.{location id}", one named value each; a later write replaces the value.
/// The scene's unique one is found through the registry.
/// </summary>
public sealed class AnalyticsGameProcessor : Behaviour
{
    public const string PassedDistance = "PassedDistance";
    public const string HitObjectsCount = "HitObjectsCount";
    public const string PlayedTime = "PlayedTime";
    public const string Points = "Points";

    private string? _statisticsType;
    private float _startTime;
    private int _hitCount;
    private Vector3 _lastPosition;
    private float _distance;
    private readonly WaitForSeconds _oneSecond = new(1f);

    /// <summary>The group of this game's statistics: the mode's name, ".", the loadout's location id (empty without one).</summary>
    public string StatisticsType => _statisticsType ??= TypeOf(LoadoutStore.Mode, LoadoutStore.LocationId);

    /// <summary>Props the local cat hit in this game.</summary>
    public int HitCount => _hitCount;

    /// <summary>World units the local cat walked, as sampled so far.</summary>
    public float Distance => _distance;

    public static string TypeOf(GameMode mode, string? locationId) => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", mode, locationId);

    protected override void Awake() => Dependencies.RegisterUnique(typeof(AnalyticsGameProcessor), this);

    protected override void OnDestroy() => Dependencies.UnregisterUnique(typeof(AnalyticsGameProcessor), this);

    protected override void Start()
    {
        _statisticsType = TypeOf(LoadoutStore.Mode, LoadoutStore.LocationId);
        _startTime = Time.TimeSinceStart;
        StartCoroutine(Sampling());
    }

    /// <summary>A hit of the local cat on a prop, counted after its points were added to the score.</summary>
    public void CountHit()
    {
        _hitCount++;
        SetStatistic(HitObjectsCount, _hitCount);
    }

    /// <summary>The game is over: the time played since this processor started, and the final score.</summary>
    public void Finish(int score)
    {
        SetStatistic(PlayedTime, Time.TimeSinceStart - _startTime);
        SetStatistic(Points, score);
    }

    public void SetStatistic(string name, float value) => AnalyticsDataCollector.SetGameStatistic(StatisticsType, name, value);

    private IEnumerator Sampling()
    {
        while (Enabled)
        {
            yield return _oneSecond;
            try
            {
                Sample();
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} Error: {1}", nameof(AnalyticsGameProcessor), e), this);
            }
        }
    }

    /// <summary>One distance sample: the first only notes where the cat stands; each later one adds the straight line from there.</summary>
    internal void Sample()
    {
        if (CharacterRootController.Local is not { } cat) return;
        var position = cat.Transform.Position;
        if (_lastPosition != Vector3.Zero) _distance += (position - _lastPosition).Magnitude;
        _lastPosition = position;
        SetStatistic(PassedDistance, _distance);
    }
}
