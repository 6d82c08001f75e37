using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using StatisticsModule;

namespace GameLogic.World;

/// <summary>
/// The location's collectibles in single-player play: starts its spawners when the scene starts, pays
/// what the player's cat picks up into the wallet, stores picked-up one-offs for good, and from the
/// third time challenge on clears and places everything afresh as each challenge is prepared.
/// </summary>
public sealed class CollectiblesController : Behaviour
{
    public const string OneOffKeyFormat = "{0}_{1}_{2}";

    public CollectiblesSpawnerBase?[] collectiblesSpawners = [];

    private readonly Dictionary<CollectibleView, OneOffCollectibleSpawnable> _oneOffViews = new();
    private readonly Func<OneOffCollectibleSpawnable, string> _keyProvider;
    private readonly Action<CollectibleSpawnable, CollectibleView> _onSpawned;
    private readonly Action<CollectibleView> _onCollected;
    private readonly Action<TimeChallengeResult> _onChallengeFinished;
    private TimeChallengeController? _challenge;
    private int _challengesFinished;
    private bool _running;

    /// <summary>Raised after the reward for every collectible the player's cat picks up.</summary>
    public event Action<CollectibleView>? Collected;

    public CollectiblesController()
    {
        _keyProvider = GetOneOffKey;
        _onSpawned = OnSpawned;
        _onCollected = OnCollected;
        _onChallengeFinished = OnChallengeFinished;
    }

    public int ChallengesFinished => _challengesFinished;

    protected override void Start()
    {
        // Online play has no collectibles.
        if (LoadoutStore.Mode == GameMode.Multiplayer) return;
        _running = true;
        foreach (var spawner in collectiblesSpawners)
        {
            if (!spawner.IsAlive()) continue;
            spawner!.Spawned += _onSpawned;
            spawner.StartSpawning(_keyProvider);
        }
        this.WaitFrameAction(SubscribeToChallenge);
    }

    private void SubscribeToChallenge()
    {
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { TimeChallenge: { } challenge }) return;
        _challenge = challenge;
        challenge.Preparing += Respawn;
        challenge.Finished += _onChallengeFinished;
    }

    protected override void OnDestroy()
    {
        if (_challenge is not null)
        {
            _challenge.Preparing -= Respawn;
            _challenge.Finished -= _onChallengeFinished;
            _challenge = null;
        }
        foreach (var spawner in collectiblesSpawners)
            if (spawner.IsAlive()) spawner!.Spawned -= _onSpawned;
    }

    /// <summary>The stored key of a one-off spot: the location id, the spot's collectible id and its key.</summary>
    public string GetOneOffKey(OneOffCollectibleSpawnable point)
        => string.Format(CultureInfo.InvariantCulture, OneOffKeyFormat, GameConfigService.GetCurrentLocation().id, point.collectibleId, point.key);

    /// <summary>The gold and gems a collectible pays.</summary>
    public static CurrencyData GetCurrency(string collectibleId) => ConfigAccess.GetReward(GameConfigService.GetCollectible(collectibleId));

    private void OnSpawned(CollectibleSpawnable point, CollectibleView view)
    {
        CurrencyData currency;
        try
        {
            currency = GetCurrency(point.collectibleId);
        }
        catch (GameConfigException e)
        {
            // A collectible nobody can be paid for is taken away again.
            Log.Error(e.Message, this);
            Destroy(view.GameObject);
            return;
        }
        view.Setup(point.collectibleId, currency.Gems > 0);
        view.Collected += _onCollected;
        if (point is OneOffCollectibleSpawnable oneOff) _oneOffViews[view] = oneOff;
    }

    private void OnCollected(CollectibleView view)
    {
        view.Collected -= _onCollected;
        if (_oneOffViews.Remove(view, out var point))
        {
            var key = GetOneOffKey(point);
            // Two placements of one spot (an old run's and a new one's) pay once; the second is still gone, and said so.
            if (!UserDataService.IsOneOffCollected(key))
            {
                GiveReward(view.CollectibleId);
                MarkCollected(key);
            }
        }
        else GiveReward(view.CollectibleId);
        Collected?.Invoke(view);
    }

    /// <summary>Pays a collectible: gold times the gold perks (halves to even), or gems as they are.</summary>
    public static void GiveReward(string collectibleId)
    {
        var currency = GetCurrency(collectibleId);
        if (currency.Gems < 1)
        {
            var amount = GoldAmount(currency.Gold, PerkStats.GoldCollectedCoefficient);
            CurrencyView.Credit(amount, isGems: false, refresh: true);
            StatisticsRecorder.AddGoldFromSpawns(amount);
        }
        else
        {
            var amount = currency.Gems;
            CurrencyView.Credit(amount, isGems: true, refresh: true);
            StatisticsRecorder.AddGemsFromSpawns(amount);
        }
    }

    /// <summary>Gold times the coefficient, rounded to the nearest whole amount with halves to the even one.</summary>
    public static int GoldAmount(int gold, float coefficient) => CommonExtensions.RoundHalfToEven((double)gold * coefficient);

    private static void MarkCollected(string key)
    {
        if (UserDataService.IsOneOffCollected(key)) return;
        UserDataService.AddCollectedOneOff(key);
        UserDataService.Save();
    }

    private void OnChallengeFinished(TimeChallengeResult result) => _challengesFinished++;

    /// <summary>From the third challenge on: every spawner stops its runs, is cleared and starts again.</summary>
    public void Respawn()
    {
        if (!_running || _challengesFinished < 2) return;
        foreach (var spawner in collectiblesSpawners)
        {
            if (!spawner.IsAlive()) continue;
            spawner!.StopSpawning();
            spawner.Clear();
            spawner.StartSpawning(_keyProvider);
        }
        // The views of the cleared placements are gone.
        _oneOffViews.Clear();
    }
}
