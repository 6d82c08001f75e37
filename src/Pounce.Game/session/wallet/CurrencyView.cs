using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Audio;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The player's wallet of gold and gems and its on-screen counter. Every add or spend goes through it:
/// it changes the amounts in the user data, saves them, raises <see cref="OnCurrencyChange"/> and, when
/// asked, refreshes the two labels with a pop and a sound. Spends are refused (false, logged, nothing
/// changed) when the balance is short or the amount negative; adds stop at the largest amount.
/// </summary>
public sealed class CurrencyView : UIView
{
    public const string PopGemTrigger = "PopGem";
    public const string PopCoinTrigger = "PopCoin";
    public const string StartCurrencyTrigger = "StartCurrency";

    public Label? gemsLable;
    public Label? goldLable;
    public Image? goldIcon;
    public Image? gemIcon;
    public Animator? popAnimator;
    public AudioSource? audioSource;
    public AudioClip? popSound;

    private readonly int _popGemId = Animator.StringToHash(PopGemTrigger);
    private readonly int _popCoinId = Animator.StringToHash(PopCoinTrigger);
    private readonly int _startCurrencyId = Animator.StringToHash(StartCurrencyTrigger);

    private int _shownGems;
    private int _shownGold;

    /// <summary>Raised after every add or spend, after the save.</summary>
    public event Action OnCurrencyChange = static () => { };

    /// <summary>Raised at the end of every refresh.</summary>
    public event Action OnViewChange = static () => { };

    /// <summary>The wallet record inside the user progress; the same object every time, changed in place.</summary>
    public static CurrencyData Wallet
    {
        get
        {
            var progress = UserDataService.Data.Progress ??= new UserProgress();
            return progress.Currency ??= new CurrencyData();
        }
    }

    public int Gems => Wallet.Gems;
    public int Gold => Wallet.Gold;

    /// <summary>The amount the gems label takes as shown.</summary>
    public int ShownGems => _shownGems;

    /// <summary>The amount the gold label takes as shown.</summary>
    public int ShownGold => _shownGold;

    /// <summary>Whether the wallet holds at least the price's amount of the price's currency.</summary>
    public static bool CanAfford(CurrencyData price) => Wallet.CanAfford(price);

    /// <summary>The unique counter of the scene, loaded through its container; null when none can be made.</summary>
    public static CurrencyView? Find()
    {
        var container = Dependencies.Load<CurrencyViewContainer>();
        return container.IsAlive() && container!.view.IsAlive() ? container.view : null;
    }

    public Vector3 GemsIconCenter => gemIcon.IsAlive() ? gemIcon!.RectTransform.GetWorldCenter() : Transform.Position;
    public Vector3 GoldIconCenter => goldIcon.IsAlive() ? goldIcon!.RectTransform.GetWorldCenter() : Transform.Position;

    public override Action[] GetButtonActions() => [OpenGemsShop, OpenGoldShop];

    protected override void OnEnable()
    {
        if (popAnimator.IsAlive()) popAnimator!.SetTrigger(_startCurrencyId);
    }

    protected override void Start()
    {
        base.Start();
        Refresh(false);
    }

    // --- shop -------------------------------------------------------------------------------------

    /// <summary>The shop at its gems section.</summary>
    public void OpenGemsShop() => ShopView.Open(ShopSection.Gems);

    /// <summary>The shop at its gold section.</summary>
    public void OpenGoldShop() => ShopView.Open(ShopSection.Gold);

    // --- adding -----------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="amount"/> gold; with <paramref name="refresh"/> false the label keeps the old amount for the coin animation.</summary>
    public bool AddGold(int amount, bool refresh)
    {
        if (!CheckAmount(amount, "add", "gold")) return false;
        var wallet = Wallet;
        _shownGold = wallet.Gold;
        wallet.Gold = Saturated(wallet.Gold, amount);
        Changed(refresh);
        return true;
    }

    /// <summary>Adds <paramref name="amount"/> gems; with <paramref name="refresh"/> false the label keeps the old amount.</summary>
    public bool AddGems(int amount, bool refresh)
    {
        if (!CheckAmount(amount, "add", "gems")) return false;
        var wallet = Wallet;
        _shownGems = wallet.Gems;
        wallet.Gems = Saturated(wallet.Gems, amount);
        Changed(refresh);
        return true;
    }

    /// <summary>Adds a reward: gems then gold when it has both, else the one its price reading names (gold also when it is 0).</summary>
    public void Add(CurrencyData reward, bool refresh)
    {
        if (reward is null)
        {
            Log.Warning("CurrencyView: a reward without an amount was added; nothing changes.", this);
            return;
        }
        if (reward.HasGoldAndGems)
        {
            AddGems(reward.Gems, refresh);
            AddGold(reward.Gold, refresh);
        }
        else if (reward.IsGems) AddGems(reward.Gems, refresh);
        else AddGold(reward.Gold, refresh);
    }

    // --- spending ---------------------------------------------------------------------------------

    /// <summary>Takes <paramref name="amount"/> gold; false, with a log line and no change, when the balance is short.</summary>
    public bool SpendGold(int amount, bool refresh)
    {
        if (!CheckAmount(amount, "spend", "gold") || !CheckBalance(Wallet.Gold, amount, "gold")) return false;
        Wallet.Gold -= amount;
        Changed(refresh);
        return true;
    }

    /// <summary>Takes <paramref name="amount"/> gems; false, with a log line and no change, when the balance is short.</summary>
    public bool SpendGems(int amount, bool refresh)
    {
        if (!CheckAmount(amount, "spend", "gems") || !CheckBalance(Wallet.Gems, amount, "gems")) return false;
        Wallet.Gems -= amount;
        Changed(refresh);
        return true;
    }

    /// <summary>Spends a price: its gems when it is a gem price, else its gold.</summary>
    public bool Spend(CurrencyData price, bool refresh)
    {
        if (price is null)
        {
            Log.Warning("CurrencyView: a price without an amount was spent; nothing changes.", this);
            return false;
        }
        return Spend(price.IsGems, price.Amount, refresh);
    }

    public bool Spend(bool isGems, int amount, bool refresh) => isGems ? SpendGems(amount, refresh) : SpendGold(amount, refresh);

    /// <summary>Sets both amounts outright (the developer tools' way to a given wallet); saves and tells listeners like any change.</summary>
    public void SetAmounts(int gems, int gold, bool refresh)
    {
        var wallet = Wallet;
        wallet.Gems = gems;
        wallet.Gold = gold;
        Changed(refresh);
    }

    // --- counter ----------------------------------------------------------------------------------

    /// <summary>Shows the wallet's amounts; with <paramref name="pop"/> each counter whose amount changed pops.</summary>
    public void Refresh(bool pop)
    {
        var wallet = Wallet;
        if (pop)
        {
            if (_shownGems != wallet.Gems) Pop(0, true);
            if (_shownGold != wallet.Gold) Pop(0, false);
        }
        _shownGems = wallet.Gems;
        _shownGold = wallet.Gold;
        SetLabel(gemsLable, _shownGems);
        SetLabel(goldLable, _shownGold);
        OnViewChange();
    }

    /// <summary>One pop of one counter: its animation, the sound, and the label at the shown amount plus <paramref name="amount"/>.</summary>
    public void Pop(int amount, bool isGem)
    {
        if (popAnimator.IsAlive()) popAnimator!.SetTrigger(isGem ? _popGemId : _popCoinId);
        AudioPlayback.PlayOneShot(audioSource, popSound, 1f);
        if (isGem) SetLabel(gemsLable, Saturated(_shownGems, amount));
        else SetLabel(goldLable, Saturated(_shownGold, amount));
    }

    private void Changed(bool refresh)
    {
        UserDataService.Save();
        OnCurrencyChange();
        if (refresh) Refresh(true);
    }

    private static void SetLabel(Label? label, int amount)
    {
        if (label.IsAlive()) label!.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private bool CheckAmount(int amount, string verb, string currency)
    {
        if (amount >= 0) return true;
        Logger.Log(this, $"Refused to {verb} {amount.ToString(CultureInfo.InvariantCulture)} {currency}: the amount is negative.", this);
        return false;
    }

    private bool CheckBalance(int balance, int amount, string currency)
    {
        if (balance >= amount) return true;
        Logger.Log(this, $"Refused to spend {amount.ToString(CultureInfo.InvariantCulture)} {currency}: the balance is {balance.ToString(CultureInfo.InvariantCulture)}.", this);
        return false;
    }

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at the ends of the int range.</summary>
    public static int Saturated(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Pays <paramref name="amount"/> gold or gems into the wallet: through the scene's counter when it has one (with
    /// <paramref name="refresh"/> false the label waits for the coin animation), else straight into the stored wallet.
    /// Either way the sum is held at the top of the int range. A scene without a counter does not get one.
    /// </summary>
    public static void Credit(int amount, bool isGems, bool refresh)
    {
        var counter = Dependencies.ExistsUnique<CurrencyViewContainer>() && Dependencies.Load<CurrencyViewContainer>() is { view: { } view } && view.IsAlive() ? view : null;
        if (counter is not null)
        {
            if (isGems) counter.AddGems(amount, refresh);
            else counter.AddGold(amount, refresh);
            return;
        }
        var wallet = Wallet;
        if (isGems) wallet.Gems = Saturated(wallet.Gems, amount);
        else wallet.Gold = Saturated(wallet.Gold, amount);
    }
}

/// <summary>
/// The wallet counter's screen container. <see cref="Started"/> and <see cref="Destroyed"/> tell
/// listeners (the analytics currency tracker) when a counter comes and goes; they load the counter
/// through the registry themselves. The handlers belong to the run.
/// </summary>
public sealed class CurrencyViewContainer : Behaviour
{
    private sealed class Handlers
    {
        public Action? Started;
        public Action? Destroyed;
    }

    public CurrencyView? view;

    public static event Action Started
    {
        add => EngineRuntime.RunState<Handlers>().Started += value;
        remove => EngineRuntime.RunState<Handlers>().Started -= value;
    }

    public static event Action Destroyed
    {
        add => EngineRuntime.RunState<Handlers>().Destroyed += value;
        remove => EngineRuntime.RunState<Handlers>().Destroyed -= value;
    }

    protected override void Start() => EngineRuntime.RunState<Handlers>().Started?.Invoke();

    protected override void OnDestroy()
    {
        if (EngineRuntime.Current is null) return;
        EngineRuntime.RunState<Handlers>().Destroyed?.Invoke();
    }
}
