using System.Globalization;
using CommonUtils;
using DependencyInjection;
using GameData;
using GameLogic.Restore;
using GameLogic.World;
using GameView.UI;
using Localization;
using Pounce.Engine;
using StatisticsModule;

namespace GameLogic.Session;

/// <summary>
/// A set of props to knock over one after another, each soon enough after the last. The game
/// controller passes it every hit; it counts the hits of its own props, reports progress, fails on a
/// pause as long as the configured interval, and on completion scores its reward for the cat that
/// made the last hit. It ends (completed or failed) once per play of the level.
/// </summary>
public sealed class ComboController : Behaviour, IComboHitReceiver, IRestoreLevelHandler
{
    public const string PointsFromCombosPerkId = "points_from_combos";
    public const string FailedMessage = "Combo failed.";
    public const string TooFewHitablesMessage = "{0} Combo itemsRequired is more than Items exist in scene.";

    /// <summary>Id of the combo's configuration record.</summary>
    public string id = string.Empty;

    /// <summary>The props that make up the combo, in any order.</summary>
    public List<Hitable> hitables = new();

    private readonly List<Hitable> _remainingHitables = new();
    private ComboConfig? _comboConfig;
    private int _hitCount;
    private float _lastHitTime;

    /// <summary>True once the combo has completed or failed; every hit is ignored until the level is restored.</summary>
    public bool IsOver { get; private set; }

    /// <summary>True once the combo has found its configuration and entered the game controller.</summary>
    public bool IsRegistered { get; private set; }

    public ComboConfig? Config => _comboConfig;
    public int HitCount => _hitCount;
    public IReadOnlyList<Hitable> RemainingHitables => _remainingHitables;

    /// <summary>Raised for each counted hit with the hitable and the share of the combo done (hits / items required).</summary>
    public event Action<Hitable, float>? Progressed;

    /// <summary>Raised once when the combo completes (true) or fails (false), with the hitable whose hit ended it.</summary>
    public event Action<Hitable, bool>? Ended;

    protected override void Awake()
    {
        _remainingHitables.Clear();
        _remainingHitables.AddRange(hitables);
    }

    protected override void Start()
    {
        try
        {
            _comboConfig = GameConfigService.GetCombo(id);
        }
        catch (GameConfigException e)
        {
            Log.Error($"ComboController '{Name}': {e.Message}", this);
            return;
        }
        if (hitables.Count < _comboConfig.ItemsRequired)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, TooFewHitablesMessage, _comboConfig.displayName)
                + string.Create(CultureInfo.InvariantCulture, $" (combo \"{id}\": {hitables.Count} of {_comboConfig.ItemsRequired})"), this);
            return;
        }
        var controller = Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;
        if (controller is null)
        {
            Log.Error($"ComboController \"{id}\": there is no game controller to register with.", this);
            return;
        }
        controller.RegisterCombo(this);
        IsRegistered = true;
    }

    public void OnHit(string propDisplayName, Hitable hitable)
    {
        if (IsOver || _comboConfig is null) return;
        var config = _comboConfig;
        if (_remainingHitables.Contains(hitable))
        {
            var now = Time.TimeSinceStart;
            if (_lastHitTime == 0f) _lastHitTime = now;
            if (now - _lastHitTime < config.HitIntervalSeconds)
            {
                _hitCount++;
                _lastHitTime = now;
                _remainingHitables.Remove(hitable);
                Progressed?.Invoke(hitable, _hitCount / (float)config.ItemsRequired);
                if (hitable.Hitter.IsLocalCharacter()) ShowCount(propDisplayName, _hitCount);
            }
            else
            {
                IsOver = true;
                Ended?.Invoke(hitable, false);
                Logger.Log(this, FailedMessage, this);
                return;
            }
        }
        if (_hitCount < config.ItemsRequired) return;

        IsOver = true;
        Ended?.Invoke(hitable, true);
        if (!hitable.Hitter.IsLocalCharacter()) return;
        var game = Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;
        if (game is null) return;
        // Math.Round sends halves to the even neighbour, the game's one rounding rule.
        var points = CommonExtensions.RoundHalfToEven(game.ApplyPointsMultiplier(PerkStats.PointsFromCombosCoefficient * config.RewardPoints));
        game.AddScore(points);
        ShowComboPoints(config.displayName, points);
        PointsRecorder.AddPointsFromCombos(points);
    }

    public void OnRestoreLevel()
    {
        IsOver = false;
        _hitCount = 0;
        _lastHitTime = 0f;
        _remainingHitables.Clear();
        _remainingHitables.AddRange(hitables);
    }

    private static ComboView? View()
        => Dependencies.ExistsUnique<ComboViewContainer>() && Dependencies.Load<ComboViewContainer>() is { view: { } view } && view.IsAlive() ? view : null;

    private static void ShowCount(string propDisplayName, int count) => View()?.ShowCount(Translator.Translate(propDisplayName), count);

    private static void ShowComboPoints(string displayName, int points) => View()?.ShowComboPoints(Translator.Translate(displayName), points);
}

/// <summary>Switches a navigation obstacle on when its combo ends (completed or failed), and off again when the level is restored.</summary>
public sealed class ComboNavMeshObstacleEnabler : Behaviour, IRestoreLevelHandler
{
    public ComboController? combo;
    public NavMeshObstacle? obstacle;

    protected override void Start()
    {
        if (combo.IsAlive()) combo!.Ended += OnComboEnded;
        else Log.Error($"ComboNavMeshObstacleEnabler '{Name}' has no combo.", this);
    }

    private void OnComboEnded(Hitable hitable, bool completed)
    {
        if (obstacle.IsAlive()) obstacle!.Enabled = true;
    }

    public void OnRestoreLevel()
    {
        if (obstacle.IsAlive()) obstacle!.Enabled = false;
    }
}
