/*
 * Draws the lobby panel that shows a cat's four stats and sells their upgrades. A refresh walks
 * the stats one by one: it picks the stat's widgets, reads the stored level, the cat's
 * configuration and the perk percentage, then sets bars, labels and price. An upgrade button
 * checks ownership, price and balance in that order, and either shows a notice, opens the shop or
 * buys the level, after which the panel is drawn again. The panel listens to the wallet from its
 * start until it is destroyed, so a balance change redraws it as well. The tab page only asks for
 * a redraw when it is selected.
 */
using System.Globalization;
using Analytics;
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Audio;
using GameLogic.Session;
using Localization;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>The four upgradable stats of a cat, in panel and storage order.</summary>
public enum StatKind
{
    /// <summary>
    /// The numbers are used as array indexes into StatNames and labelAnimations, so a reordered or
    /// inserted value needs the same change in both.
    /// </summary>
    Speed = 0,
    Jump = 1,
    Power = 2,
    PointsBonus = 3,
}

/// <summary>
/// The lobby's stats panel for the loadout's cat: per stat the base, current and perk bars, the level,
/// the perk bonus and the upgrade button with the price of the next level (gold below the stat's
/// change-to-gems level, gems from it). Everything is recomputed from the user data, the loadout and
/// the configuration at each refresh. Levels are saved locally; they reach the backend with the next sync.
/// </summary>
public sealed class StatsView : UIView
{
    public const string LevelText = "LEVEL";
    /// <summary>
    /// Indexed by StatKind; these untranslated names go into the purchase analytics and the error
    /// log, not onto the panel.
    /// </summary>
    public static readonly string[] StatNames = ["Speed", "Jump", "Power", "PointsBonus"];

    /// <summary>
    /// The widgets come in four parallel groups, one per stat, which Row gathers. A missing array
    /// counts as empty and entries that are not alive are skipped, so a partly filled group still
    /// refreshes.
    /// </summary>
    public Label?[] speedLables = [];
    public Image?[] speedBaseBars = [];
    public Image?[] speedCurrentBars = [];
    public Image?[] speedPerkBars = [];
    public Label? speedLevelLable;
    public PriceView? speedPriceView;
    public RectTransform? speedMaxLevel;
    public Label?[] speedPerkPercentLables = [];
    public ParticleSystem? speedParticles;

    public Label?[] jumpLables = [];
    public Image?[] jumpBaseBars = [];
    public Image?[] jumpCurrentBars = [];
    public Image?[] jumpPerkBars = [];
    public Label? jumpLevelLable;
    public PriceView? jumpPriceView;
    public RectTransform? jumpMaxLevel;
    public Label?[] jumpPerkPercentLables = [];
    public ParticleSystem? jumpParticles;

    public Label?[] powerLables = [];
    public Image?[] powerBaseBars = [];
    public Image?[] powerCurrentBars = [];
    public Image?[] powerPerkBars = [];
    public Label? powerLevelLable;
    public PriceView? powerPriceView;
    public RectTransform? powerMaxLevel;
    public Label?[] powerPerkPercentLables = [];
    public ParticleSystem? powerParticles;

    public Label?[] pointsBonusLables = [];
    public Image?[] pointsBonusBaseBars = [];
    public Image?[] pointsBonusCurrentBars = [];
    public Image?[] pointsBonusPerkBars = [];
    public Label? pointsBonusLevelLable;
    public PriceView? pointsBonusPriceView;
    public RectTransform? pointsBonusMaxLevel;
    public Label?[] pointsBonusPerkPercentLables = [];
    public ParticleSystem? pointsBonusParticles;

    public Color perkColor = new(1f, 0.9215686f, 0.0156863f, 1f);
    /// <summary>
    /// One animation per stat at the index of its StatKind; the array may be shorter than four.
    /// </summary>
    public Animation?[] labelAnimations = [];
    public AudioSource? audioSource;
    public AudioClip? upgradeSound;

    private CurrencyView? _wallet;
    /// <summary>
    /// Keeps a repeated Start from subscribing twice; OnDestroy removes the handler once, so a
    /// second subscription would outlive the panel.
    /// </summary>
    private bool _started;

    public override Action[] GetButtonActions() => [UpgradeSpeed, UpgradeJump, UpgradePower, UpgradePointsBonus];

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        _wallet = CurrencyView.Find();
        if (_wallet is not null) _wallet.OnViewChange += Refresh;
    }

    /// <summary>
    /// Refresh does not use _wallet, so it gives the same result whether or not Start has already
    /// run.
    /// </summary>
    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Ends the wallet's subscription, because the event would otherwise keep calling Refresh on a
    /// destroyed panel.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_wallet.IsAlive()) _wallet!.OnViewChange -= Refresh;
        _wallet = null;
    }

    public void Refresh()
    {
        RefreshSpeed();
        RefreshJump();
        RefreshPower();
        RefreshPointsBonus();
    }

    public void RefreshSpeed() => RefreshStat(StatKind.Speed);
    public void RefreshJump() => RefreshStat(StatKind.Jump);
    public void RefreshPower() => RefreshStat(StatKind.Power);
    public void RefreshPointsBonus() => RefreshStat(StatKind.PointsBonus);

    public void UpgradeSpeed() => Upgrade(StatKind.Speed);
    public void UpgradeJump() => Upgrade(StatKind.Jump);
    public void UpgradePower() => Upgrade(StatKind.Power);
    public void UpgradePointsBonus() => Upgrade(StatKind.PointsBonus);

    // --- the numbers ------------------------------------------------------------------------------

    /// <summary>The stat's range, shared by all cats.</summary>
    public static StatConfig RangeOf(StatKind stat)
    {
        var ranges = ConfigAccess.GetStatsConfig(GameConfigService.GetGlobalConfig().Econimics);
        return stat switch
        {
            StatKind.Speed => ranges.speed,
            StatKind.Jump => ranges.jump,
            StatKind.Power => ranges.power,
            _ => ranges.pointsBonus,
        };
    }

    /// <summary>The stat's configuration for <paramref name="cat"/>.</summary>
    public static CharacterStatConfig ConfigOf(CharacterConfig cat, StatKind stat)
    {
        var stats = ConfigAccess.GetCharacterStatsConfig(cat);
        return stat switch
        {
            StatKind.Speed => stats.speed,
            StatKind.Jump => stats.jump,
            StatKind.Power => stats.power,
            _ => stats.pointsBonus,
        };
    }

    public static UpgradeLevel LevelRecordOf(CharacterData record, StatKind stat) => stat switch
    {
        StatKind.Speed => record.Stats.Speed,
        StatKind.Jump => record.Stats.Jump,
        StatKind.Power => record.Stats.Power,
        _ => record.Stats.PointsBonus,
    };

    public static string PerkIdOf(StatKind stat) => stat switch
    {
        StatKind.Speed => PerkStats.Speed,
        StatKind.Jump => PerkStats.Jump,
        StatKind.Power => PerkStats.Power,
        _ => PerkStats.Points,
    };

    /// <summary>
    /// The level the panel counts with: a stored level above the configured maximum counts as the
    /// maximum, and so does a level the price table has no entry for (nothing can be charged for it).
    /// </summary>
    public static int MaxLevel
    {
        get
        {
            var max = GameConfigService.GetMaxStatsLevel();
            // A missing price table counts as length 0, so no level is for sale. With a configured
            // maximum of 10 and 8 prices the result is 8: a cat at level 8 gets the maximum marker
            // while its label reads 8/10.
            var prices = GameConfigService.GetGlobalConfig().Econimics.UpgradePrices?.Length ?? 0;
            return Math.Max(0, Math.Min(max, prices));
        }
    }

    /// <summary>The configured maximum level, shown on the level label.</summary>
    public static int ShownMaxLevel => Math.Max(0, GameConfigService.GetMaxStatsLevel());

    /// <summary>The price of the level after <paramref name="level"/>: gold below the stat's change-to-gems level, gems from it; null at the top.</summary>
    public static CurrencyData? PriceOf(CharacterStatConfig config, int level)
    {
        // The current level selects the entry, so the step from level 0 to 1 uses entry 0, and the
        // bound by MaxLevel keeps the index inside the table. With changeToGemsLevel at 5, the
        // upgrade from level 4 costs gold and the one from level 5 costs gems.
        if (level < 0 || level >= MaxLevel) return null;
        var entry = GameConfigService.GetUpgradePrice(level);
        return level < config.changeToGemsLevel
            ? new CurrencyData(0, entry.Gold * config.goldMultiplier)
            : new CurrencyData(entry.Gems * config.gemsMultiplier, 0);
    }

    /// <summary>
    /// Must split gold from gems exactly as PriceOf does; Upgrade uses this answer to choose the
    /// balance and the currency to charge for the amount PriceOf returned.
    /// </summary>
    private static bool IsGemPrice(CharacterStatConfig config, int level) => level >= config.changeToGemsLevel;

    private static CharacterConfig CurrentCat() => GameConfigService.GetCurrentCharacter();

    /// <summary>
    /// A negative stored level counts as 0.
    /// </summary>
    private static int StoredLevel(StatKind stat) => Math.Max(0, LevelRecordOf(UserDataService.CurrentCharacterData(), stat).Level);

    // --- refresh ----------------------------------------------------------------------------------

    private void RefreshStat(StatKind stat)
    {
        var row = Row(stat);
        var cat = CurrentCat();
        var config = ConfigOf(cat, stat);
        var range = RangeOf(stat);
        var stored = StoredLevel(stat);
        // Only the label and bars use the limited level. A stored 12 with a maximum of 10 is shown
        // as 10/10, while the price below is looked up with 12, which PriceOf answers with null.
        var level = Math.Min(stored, ShownMaxLevel);
        var value = UserDataService.StatValue(config, level);
        var percent = PerkStats.Percent(PerkIdOf(stat));
        var coefficient = Mathematics.PercentToCoef(percent);

        Fill(row.BaseBars, Fraction(config.@base, range));
        Fill(row.CurrentBars, Fraction(value, range));
        // The perk scales the upgraded value, not the base, so the same percentage moves this bar
        // further at a higher level.
        Fill(row.PerkBars, Fraction(value * coefficient, range));
        if (row.LevelLable.IsAlive())
            row.LevelLable!.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}/{2}", Translate(LevelText).ToUpper(CultureInfo.InvariantCulture), level, ShownMaxLevel);
        foreach (var label in row.Lables)
            if (label.IsAlive()) label!.Color = percent <= 0 ? Color.White : perkColor;
        // A percentage of 15 reads "+15%" and turns the stat's labels to perkColor; at 0 the text
        // is empty and the labels are white.
        foreach (var label in row.PerkPercentLables)
            if (label.IsAlive()) label!.Text = percent >= 1 ? "+" + percent.ToString(CultureInfo.InvariantCulture) + "%" : string.Empty;

        var price = PriceOf(config, stored);
        var priceView = row.PriceView;
        // No price means there is no next level to sell. This branch and the one below set the
        // same three things, the price view's children, its interactable state and the maximum
        // marker, because the same widgets serve the next cat, which may stand on the other side
        // of the limit.
        if (price is null)
        {
            if (priceView.IsAlive())
            {
                SetChildrenActive(priceView!.Transform, false);
                priceView.ShowAffordable();
                priceView.SetInteractable(false);
            }
            if (row.MaxLevel.IsAlive()) row.MaxLevel!.GameObject.SetActive(true);
            return;
        }
        if (priceView.IsAlive())
        {
            SetChildrenActive(priceView!.Transform, true);
            priceView.SetPrice(IsGemPrice(config, stored), price.Amount);
            priceView.SetInteractable(true);
        }
        if (row.MaxLevel.IsAlive()) row.MaxLevel!.GameObject.SetActive(false);
    }

    private static float Fraction(float value, StatConfig range)
    {
        // Maps the range onto 0 to 1: with min 2 and max 10, a value of 6 gives 0.5. The result is
        // not limited here, so 12 gives 1.25. An empty range would divide by zero, so it yields a
        // full bar from max upwards and an empty one below.
        var span = range.max - range.min;
        return span == 0f ? (value >= range.max ? 1f : 0f) : (value - range.min) / span;
    }

    private static void Fill(Image?[] bars, float fraction)
    {
        foreach (var bar in bars)
            if (bar.IsAlive()) bar!.FillAmount = fraction;
    }

    private static void SetChildrenActive(Transform parent, bool active)
    {
        // Switches the direct children only; the price view's own object stays active.
        foreach (var child in parent.Children) child.GameObject.SetActive(active);
    }

    // --- upgrade ----------------------------------------------------------------------------------

    private void Upgrade(StatKind stat)
    {
        var cat = CurrentCat();
        // For a cat that is not owned the method ends with the notice: no price is looked up and
        // no label animation plays.
        if (!UserDataService.IsCharacterOwned(cat))
        {
            LobbyView.ShowBuyCatBeforeUpgrade();
            return;
        }
        var config = ConfigOf(cat, stat);
        // Buy writes the new level into this record of the user data, so it is handed on together
        // with the level read from it.
        var record = LevelRecordOf(UserDataService.CurrentCharacterData(), stat);
        var level = Math.Max(0, record.Level);
        if (PriceOf(config, level) is { } price)
        {
            var isGems = IsGemPrice(config, level);
            var balance = isGems ? CurrencyView.Wallet.Gems : CurrencyView.Wallet.Gold;
            // A balance equal to the price is enough. Otherwise the shop opens at the section of
            // the missing currency and the level stays as it is.
            if (balance < price.Amount) ShopView.Open(isGems ? ShopSection.Gems : ShopSection.Gold);
            else Buy(stat, record, level, isGems, price.Amount);
        }
        // Reached for every owned cat, also at the top level, after the shop was opened or when
        // the purchase failed.
        PlayLabelAnimation(stat);
    }

    private void Buy(StatKind stat, UpgradeLevel record, int level, bool isGems, int amount)
    {
        // The wallet may have been absent at Start or be gone since, so it is looked up again. One
        // found here is not subscribed to; the Refresh at the end of the method redraws the panel
        // in that case too.
        var wallet = _wallet.IsAlive() ? _wallet : CurrencyView.Find();
        if (wallet is null)
        {
            Log.Error("StatsView: there is no wallet to pay for the " + StatNames[(int)stat] + " upgrade.", this);
            return;
        }
        record.Level = level + 1;
        // The spend stores the user data, now with the new level, and its refresh shows the next price.
        if (!wallet.Spend(isGems, amount, true))
        {
            // Takes back the level that was raised before the payment; returning here also keeps
            // the refused upgrade out of the statistics and analytics.
            record.Level = level;
            Log.Error("StatsView: the wallet refused the " + StatNames[(int)stat] + " upgrade; the level stays " + level.ToString(CultureInfo.InvariantCulture) + ".", this);
            return;
        }
        // From here on the level is paid for. The amount is booked under the currency that was
        // charged, and analytics and the user property receive the level reached, not the one
        // left.
        if (isGems) StatisticsRecorder.AddGemsSpentOnUpgrades(amount);
        else StatisticsRecorder.AddGoldSpentOnUpgrades(amount);
        if (isGems) PurchaseAnalytics.RecordAttributeGemsUpgrade(amount, StatNames[(int)stat], level + 1);
        else PurchaseAnalytics.RecordAttributeGoldUpgrade(amount, StatNames[(int)stat], level + 1);
        SetLevelProperty(stat, level + 1);
        AudioPlayback.PlayOneShot(audioSource, upgradeSound, 1f);
        var particles = Row(stat).Particles;
        if (EngineObjectExtensions.IsAlive(particles)) particles!.Play();
        Refresh();
    }

    private static void SetLevelProperty(StatKind stat, int level)
    {
        switch (stat)
        {
            case StatKind.Speed: AttributeUserProperties.SetSpeed(level); break;
            case StatKind.Jump: AttributeUserProperties.SetJump(level); break;
            case StatKind.Power: AttributeUserProperties.SetPower(level); break;
            default: AttributeUserProperties.SetPointsBonus(level); break;
        }
    }

    private void PlayLabelAnimation(StatKind stat)
    {
        var index = (int)stat;
        if (labelAnimations is not null && index < labelAnimations.Length && labelAnimations[index].IsAlive()) labelAnimations[index]!.Play();
    }

    // --- rows -------------------------------------------------------------------------------------

    private readonly record struct StatRow(
        Label?[] Lables, Image?[] BaseBars, Image?[] CurrentBars, Image?[] PerkBars, Label? LevelLable,
        PriceView? PriceView, RectTransform? MaxLevel, Label?[] PerkPercentLables, ParticleSystem? Particles);

    /// <summary>
    /// Builds the row from the fields at each call. Null arrays become empty ones so that the loops
    /// need no check, while single widgets may stay null and are tested where used. The arguments
    /// are positional and several share a type, so swapped bars would compile and fill the wrong
    /// images.
    /// </summary>
    private StatRow Row(StatKind stat) => stat switch
    {
        StatKind.Speed => new(speedLables ?? [], speedBaseBars ?? [], speedCurrentBars ?? [], speedPerkBars ?? [], speedLevelLable, speedPriceView, speedMaxLevel, speedPerkPercentLables ?? [], speedParticles),
        StatKind.Jump => new(jumpLables ?? [], jumpBaseBars ?? [], jumpCurrentBars ?? [], jumpPerkBars ?? [], jumpLevelLable, jumpPriceView, jumpMaxLevel, jumpPerkPercentLables ?? [], jumpParticles),
        StatKind.Power => new(powerLables ?? [], powerBaseBars ?? [], powerCurrentBars ?? [], powerPerkBars ?? [], powerLevelLable, powerPriceView, powerMaxLevel, powerPerkPercentLables ?? [], powerParticles),
        _ => new(pointsBonusLables ?? [], pointsBonusBaseBars ?? [], pointsBonusCurrentBars ?? [], pointsBonusPerkBars ?? [], pointsBonusLevelLable, pointsBonusPriceView, pointsBonusMaxLevel, pointsBonusPerkPercentLables ?? [], pointsBonusParticles),
    };

    /// <summary>
    /// Until the translator is initialised the key itself is shown, which is why the keys are
    /// readable words such as "LEVEL".
    /// </summary>
    private static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}

/// <summary>The lobby tab that holds the upgrade panel; the panel shows the loadout's cat each time the tab opens.</summary>
public sealed class LobbyStatsPage : SelectableView
{
    public StatsView? statsView;

    public override Action[] GetButtonActions() => [];

    public override void OnSelect()
    {
        base.OnSelect();
        // The panel subscribes to the wallet but to no change of the loadout, so a cat chosen
        // since the last drawing appears through this call.
        if (statsView.IsAlive()) statsView!.Refresh();
    }
}
