using System.Collections;
using CommonUtils;
using DependencyInjection;
using GameData;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Places collectibles on the spawn points under its object over a schedule: one spawning run per
/// <see cref="StartSpawning"/>, every collectible a child of <see cref="collectiblesContainer"/>.
/// </summary>
public abstract class CollectiblesSpawnerBase : Behaviour
{
    /// <summary>Share of the span (max minus min) over which the start delay may vary, in [0, 1].</summary>
    public float spawnSpanOffsetPart;

    /// <summary>Shortest interval between slots as a share of the longest, in [0, 1].</summary>
    public float spawnIntervalMinPart = 1f;

    public Transform? collectiblesContainer;

    protected Func<OneOffCollectibleSpawnable, string>? oneOffKeyProvider;

    private readonly HashSet<string> _missingTemplates = new(StringComparer.Ordinal);

    public event Action<CollectibleSpawnable, CollectibleView>? Spawned;

    public static CollectibleProvider? Provider => Dependencies.Get<CollectibleProvider>();

    protected abstract IEnumerator CreateSpawnRoutine(CollectiblesConfig config, float minSpan, float maxSpan);

    /// <summary>Starts one spawning run with the location's counts and the game's span bounds.</summary>
    public void StartSpawning(Func<OneOffCollectibleSpawnable, string> keyProvider)
    {
        oneOffKeyProvider = keyProvider;
        var config = ConfigAccess.GetCollectiblesConfig(GameConfigService.GetCurrentLocation());
        var root = ConfigAccess.GetRootConfig(GameConfigService.GetGlobalConfig().Econimics);
        StartCoroutine(CreateSpawnRoutine(config, root.CollectiblesSpawnSpanMin, root.CollectiblesSpawnSpanMax));
    }

    /// <summary>Stops every spawning run still going.</summary>
    public void StopSpawning() => StopAllCoroutines();

    /// <summary>Destroys at once every collectible this spawner placed.</summary>
    public void Clear()
    {
        if (collectiblesContainer.IsAlive()) collectiblesContainer!.DestroyAllChildren();
    }

    protected string KeyOf(OneOffCollectibleSpawnable point) => oneOffKeyProvider?.Invoke(point) ?? point.key;

    /// <summary>Waits a random start delay, then places the counts one slot per interval so the last slot ends by <paramref name="maxSpan"/>.</summary>
    protected IEnumerator ScheduleSpawns(IReadOnlyList<CollectibleSpawnable> points, int[] counts, float minSpan, float maxSpan,
        Func<CollectibleSpawnable, bool> groupFilter, Func<CollectibleSpawnable, bool> spawnFilter)
    {
        var plan = Plan(points, counts, groupFilter);
        var total = 0;
        foreach (var (_, count) in plan) total += count;
        if (total <= 0) yield break;
        var delay = minSpan + EngineRandom.Range(0f, spawnSpanOffsetPart * (maxSpan - minSpan));
        var longest = (maxSpan - delay) / total;
        var interval = EngineRandom.Range(spawnIntervalMinPart * longest, longest);
        yield return new WaitForSeconds(delay);
        yield return SpawnGroups(plan, spawnFilter, new WaitForSeconds(interval));
    }

    /// <summary>Places the counts of <paramref name="plan"/>, one slot per wait (one frame when there is none).</summary>
    protected IEnumerator SpawnGroups(List<(List<CollectibleSpawnable> Group, int Count)> plan, Func<CollectibleSpawnable, bool> spawnFilter, WaitForSeconds? wait)
    {
        foreach (var (group, count) in plan)
        {
            var shuffled = new List<CollectibleSpawnable>(group);
            shuffled.DeckShuffle();
            for (var slot = 0; slot < count; slot++)
            {
                var point = shuffled[slot];
                // A refused point keeps its slot in the schedule: the wait still comes.
                if (point.IsAlive() && spawnFilter(point)) Spawn(point);
                yield return wait;
            }
        }
    }

    /// <summary>
    /// Pairs each count with its group of spawn points (grouped by collectible id, ids in ordinal order).
    /// A count of 0 is skipped and leaves the group for the next count; a count larger than its group is
    /// cut to the group; counts beyond the last group are dropped. Anything cut is warned about once.
    /// </summary>
    protected List<(List<CollectibleSpawnable> Group, int Count)> Plan(IReadOnlyList<CollectibleSpawnable> points, int[]? counts, Func<CollectibleSpawnable, bool> groupFilter)
    {
        var groups = GroupById(points, groupFilter);
        var plan = new List<(List<CollectibleSpawnable>, int)>();
        var cut = false;
        var groupIndex = 0;
        foreach (var count in counts ?? [])
        {
            if (count == 0) continue;
            if (groupIndex >= groups.Count)
            {
                if (count > 0) cut = true;
                continue;
            }
            var group = groups[groupIndex++];
            if (count < 0) continue;
            if (count > group.Count) cut = true;
            plan.Add((group, Math.Min(count, group.Count)));
        }
        if (cut) Log.Warning($"Collectible spawner '{Name}': the configured counts ask for more than its {groups.Count} spawn group(s) hold; only what fits is placed.", this);
        return plan;
    }

    private static List<List<CollectibleSpawnable>> GroupById(IReadOnlyList<CollectibleSpawnable> points, Func<CollectibleSpawnable, bool> groupFilter)
    {
        var byId = new SortedDictionary<string, List<CollectibleSpawnable>>(StringComparer.Ordinal);
        foreach (var point in points)
        {
            if (!point.IsAlive() || !groupFilter(point)) continue;
            if (!byId.TryGetValue(point.collectibleId, out var list)) byId.Add(point.collectibleId, list = new List<CollectibleSpawnable>());
            list.Add(point);
        }
        return [.. byId.Values];
    }

    /// <summary>Places the collectible of <paramref name="point"/> there; none (with one error per id) when the catalogue has no template for it.</summary>
    protected CollectibleView? Spawn(CollectibleSpawnable point)
    {
        var provider = Provider;
        if (provider is null || !provider.TryGet(point.collectibleId, out var template) || !template.IsAlive())
        {
            if (_missingTemplates.Add(point.collectibleId))
                Log.Error($"Collectible \"{point.collectibleId}\" has no template in the collectible catalogue; it is skipped.", this);
            return null;
        }
        var view = Instantiate(template, point.Position, point.Rotation, collectiblesContainer);
        Spawned?.Invoke(point, view);
        return view;
    }
}

/// <summary>A spawner over spawn points of one kind: those under its object when it is created, in hierarchy order.</summary>
public abstract class CollectiblesSpawner<T> : CollectiblesSpawnerBase where T : CollectibleSpawnable
{
    protected T[] spawnables = [];

    public IReadOnlyList<T> Spawnables => spawnables;

    protected override void Awake() => spawnables = GetComponentsInChildren<T>();
}

/// <summary>Places the regular collectibles over one schedule, with the location's regular counts.</summary>
public sealed class RegularCollectiblesSpawner : CollectiblesSpawner<RegularCollectibleSpawnable>
{
    private static readonly Func<CollectibleSpawnable, bool> Any = static _ => true;

    protected override IEnumerator CreateSpawnRoutine(CollectiblesConfig config, float minSpan, float maxSpan)
        => ScheduleSpawns(spawnables, config.countRegular, minSpan, maxSpan, Any, Any);
}

/// <summary>
/// Places the one-off collectibles: the base spots at once, the others over a schedule and by chance.
/// A spot whose collectible has been picked up once is never filled again.
/// </summary>
public sealed class OneOffCollectiblesSpawner : CollectiblesSpawner<OneOffCollectibleSpawnable>
{
    /// <summary>The ids of the first catalogue entries, which are never placed as one-offs.</summary>
    public int indexOffset = 2;

    protected override IEnumerator CreateSpawnRoutine(CollectiblesConfig config, float minSpan, float maxSpan)
    {
        var outOfArrayIds = new HashSet<string>(StringComparer.Ordinal);
        if (Provider is { } provider)
            for (var i = 0; i < indexOffset && i < provider.Count; i++) outOfArrayIds.Add(provider[i]);
        bool Collected(CollectibleSpawnable p) => p is OneOffCollectibleSpawnable o && DataModule.UserDataService.IsOneOffCollected(KeyOf(o));

        var immediate = Plan(spawnables, config.countOneOffAdditional,
            p => !outOfArrayIds.Contains(p.collectibleId) && ((OneOffCollectibleSpawnable)p).isBase);
        yield return SpawnGroups(immediate, p => !Collected(p), null);

        var baseCounts = config.countOneOffBase ?? [];
        var additional = config.countOneOffAdditional ?? [];
        var scheduled = new int[baseCounts.Length];
        // A missing additional count is 0.
        for (var i = 0; i < scheduled.Length; i++) scheduled[i] = baseCounts[i] - (i < additional.Length ? additional[i] : 0);
        var probability = config.oneOffAdditionalProbability;
        yield return ScheduleSpawns(spawnables, scheduled, minSpan, maxSpan,
            p => !outOfArrayIds.Contains(p.collectibleId) && !((OneOffCollectibleSpawnable)p).isBase,
            p => !Collected(p) && EngineRandom.Value < probability);
    }
}
