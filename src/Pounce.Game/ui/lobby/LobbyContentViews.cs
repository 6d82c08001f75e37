using System.Collections;
using System.Globalization;
using Analytics;
using CommonUtils;
using DataModule;
using GameData;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>What the lobby's loading step asks of the pages that keep previews ready before the lobby shows.</summary>
public interface IContentPreloader
{
    IEnumerator Preload();

    bool IsPreloaded { get; }
}

/// <summary>A page of the lobby: the lobby initialises it once and releases it when the lobby goes.</summary>
public abstract class LobbyContentViewBase : SelectableView
{
    public virtual void InitContent() { }

    public virtual void Release() { }

    /// <summary>Leaves this page for <paramref name="page"/>: through the lobby when there is one, so its tabs follow.</summary>
    protected void ReturnTo(LobbyContentViewBase? page)
    {
        var lobby = GetComponentInParent<LobbyView>(includeInactive: true);
        if (lobby.IsAlive() && page.IsAlive())
        {
            lobby!.Select(page!);
            return;
        }
        OnDeselect();
        if (page.IsAlive()) page!.OnSelect();
    }
}

/// <summary>
/// A lobby page browsing one list of goods with arrows: the current item's name, number, rarity and
/// price, whether it is owned, and the buy flow (short of money → the not-enough notice; otherwise the
/// buy question, then the page's confirm steps). Every wallet refresh shows the shown page's item again.
/// </summary>
public abstract class LobbyContentView<T> : LobbyContentViewBase, IContentPreloader where T : GoodsConfig
{
    public Label? nameLable;
    public Label? numberLable;
    public RarityView? rarityView;
    public PriceView? priceView;
    public Button? playButton;
    public Button? skinButton;
    public ToggleView? toggleView;
    public RectTransform? loadingBlitzPanel;
    public float unloadContentDelay = 0.5f;

    private CurrencyView? _wallet;
    private bool _subscribed;

    public bool IsPreloaded { get; protected set; }

    public abstract LobbyArrowSelector<T>? Selector { get; }

    public abstract T[] Items { get; }

    public virtual T[] PreloadItems => Items;

    public override Action[] GetButtonActions() => [Buy];

    /// <summary>
    /// Loads the preview of every one of <see cref="PreloadItems"/> and waits until all have loaded; from then on the
    /// page shows its previews from these, and they stay until the lobby releases the page.
    /// </summary>
    public virtual IEnumerator Preload()
    {
        foreach (var item in PreloadItems)
        {
            if (item is null || string.IsNullOrEmpty(item.id) || _preloaded.ContainsKey(item.id)) continue;
            try
            {
                _preloaded[item.id] = GameConfigService.LoadContent(item.id);
            }
            catch (GameConfigException e)
            {
                Log.Error(GetType().Name + ": " + e.Message, this);
            }
        }
        while (_preloaded.Values.Any(h => !h.IsDone)) yield return null;
        IsPreloaded = true;
    }

    /// <summary>The previews <see cref="Preload"/> keeps ready.</summary>
    public int PreloadedPreviews => _preloaded.Count;

    private readonly Dictionary<string, AsyncOperationHandle<GameObject>> _preloaded = new(StringComparer.Ordinal);

    protected override void Start()
    {
        base.Start();
        if (_subscribed) return;
        _wallet = CurrencyView.Find();
        if (_wallet is null) return;
        _wallet.OnViewChange += OnWalletChange;
        _subscribed = true;
    }

    // A hidden page shows nothing; refreshing it would write its own item back into the loadout.
    private void OnWalletChange()
    {
        if (IsShown) Refresh();
    }

    // The names and the badge are translated: once the table is there, or the language changes, they are shown again.
    protected override void OnEnable()
    {
        Translator.Initialized += Refresh;
        Translator.LanguageChanged += Refresh;
    }

    protected override void OnDisable()
    {
        Translator.Initialized -= Refresh;
        Translator.LanguageChanged -= Refresh;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        SetSelectedMark(true);
        Refresh();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        SetSelectedMark(false);
    }

    public override void Release()
    {
        if (_subscribed && _wallet.IsAlive()) _wallet!.OnViewChange -= OnWalletChange;
        _subscribed = false;
        ReleasePreview();
        foreach (var handle in _preloaded.Values) ReleaseNow(handle);
        _preloaded.Clear();
    }

    protected override void OnDestroy() => Release();

    public virtual void Refresh()
    {
        if (Selector.IsAlive() && Selector!.Current is { } item) ShowItem(item);
    }

    protected void InitSelector(T? item)
    {
        var selector = Selector;
        if (!selector.IsAlive()) return;
        selector!.SetItems(Items);
        selector.Init(item, i => { if (i is not null) ShowItem(i); }, i => { if (i is not null) LeaveItem(i); }, true);
    }

    // --- the page's preview: at most one loaded model at a time -------------------------------------

    private AsyncOperationHandle<GameObject>? _previewHandle;
    private string? _previewId;
    private bool _previewPending;

    /// <summary>The content id of the page's preview, loaded or on its way.</summary>
    public string? PreviewId => _previewId;

    public bool IsLoadingPreview => _previewPending;

    /// <summary>Preview handles the page holds: one while a model is loaded for it, none after <see cref="ReleasePreview"/>.</summary>
    public int HeldPreviewHandles => _previewHandle is null ? 0 : 1;

    /// <summary>The handle of the page's preview, loaded or on its way.</summary>
    public AsyncOperationHandle<GameObject>? PreviewHandle => _previewHandle;

    /// <summary>
    /// Loads the model of <paramref name="contentId"/> in place of the page's current preview; the
    /// arrows wait while it loads. <paramref name="loaded"/> gets the model, or null (logged) when it
    /// could not be loaded. Works on hidden pages too: the handle's completion is awaited, not a routine.
    /// </summary>
    protected void LoadPreview(string contentId, Action<GameObject?> loaded)
    {
        ReleasePreview();
        _previewId = contentId;
        AsyncOperationHandle<GameObject> handle;
        try
        {
            handle = _preloaded.TryGetValue(contentId, out var preloaded) ? preloaded : GameConfigService.LoadContent(contentId);
        }
        catch (Exception e)
        {
            Log.Error(GetType().Name + ": the model \"" + contentId + "\" could not be loaded (" + e.Message + ").", this);
            loaded(null);
            return;
        }
        _previewHandle = handle;
        _previewPending = true;
        SetLoading(true);
        handle.Completed += done =>
        {
            // A preview replaced or released while it loaded is not shown.
            if (!ReferenceEquals(_previewHandle, done) || !this.IsAlive()) return;
            _previewPending = false;
            SetLoading(false);
            if (done.Result is null) Log.Error(GetType().Name + ": the model \"" + contentId + "\" did not load.", this);
            loaded(done.Result);
        };
    }

    /// <summary>
    /// Lets the page's preview go: a preloaded one stays loaded for the lobby; one loaded for the page is released
    /// <see cref="unloadContentDelay"/> seconds of real time later (so browsing back and forth does not reload it at once).
    /// </summary>
    public void ReleasePreview()
    {
        if (_previewPending)
        {
            _previewPending = false;
            SetLoading(false);
        }
        _previewId = null;
        if (_previewHandle is not { } handle) return;
        _previewHandle = null;
        if (_preloaded.ContainsValue(handle)) return;
        DelayedContentRelease.After(unloadContentDelay, handle, GetType().Name);
    }

    private void ReleaseNow(AsyncOperationHandle<GameObject> handle) => DelayedContentRelease.After(0f, handle, GetType().Name);

    public abstract void ShowItem(T item);

    public virtual void LeaveItem(T item) { }

    public abstract void Buy();

    public void SetOwned(bool owned)
    {
        if (priceView.IsAlive()) priceView!.SetShown(!owned);
        if (playButton.IsAlive()) playButton!.GameObject.SetActive(owned);
        if (skinButton.IsAlive()) skinButton!.GameObject.SetActive(owned);
    }

    public virtual void SetLoading(bool loading)
    {
        if (loadingBlitzPanel.IsAlive()) loadingBlitzPanel!.GameObject.SetActive(loading);
        var selector = Selector;
        if (!selector.IsAlive()) return;
        foreach (var arrow in selector!.buttons ?? [])
            if (arrow.IsAlive()) arrow!.Interactable = !loading;
    }

    protected void SetName(string key)
    {
        if (!nameLable.IsAlive()) return;
        nameLable!.Text = Translate(key).ToUpper(CultureInfo.InvariantCulture);
        if (Translator.IsInitialized) FontApplier.ApplyLocalizedFont(nameLable);
    }

    protected void SetNumber(int number)
    {
        if (numberLable.IsAlive()) numberLable!.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    protected void SetRarity(string? rarityId)
    {
        if (!rarityView.IsAlive()) return;
        rarityView!.SetShown(nameLable.IsAlive() && !string.IsNullOrWhiteSpace(nameLable!.Text));
        if (Translator.IsInitialized) rarityView.SetRarity(rarityId);
    }

    protected void SetPrice(CurrencyData price)
    {
        if (priceView.IsAlive()) priceView!.SetPrice(price);
    }

    protected void SetSelectedMark(bool on)
    {
        if (toggleView.IsAlive()) toggleView!.SetOn(on);
    }

    /// <summary>The common buy steps: short of money → the notice; otherwise the question with <paramref name="confirm"/>.</summary>
    protected void AskToBuy(T item, Action confirm)
    {
        var price = ConfigAccess.GetPrice(item);
        if (!CurrencyView.CanAfford(price))
        {
            ShowNotEnough(price);
            return;
        }
        var popup = BuyCatPromoPopupView.Find();
        if (popup is null)
        {
            Log.Error(GetType().Name + ": there is no buy question to ask.", this);
            return;
        }
        popup.Ask(confirm);
    }

    /// <summary>Short of money: the shop opens at the currency of the price.</summary>
    protected virtual void ShowNotEnough(CurrencyData price) => ShopView.Open(price.IsGems ? ShopSection.Gems : ShopSection.Gold);

    protected static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}

/// <summary>
/// The cat page: the arrows write the loadout's cat and that cat's selected skin, and the turntable
/// shows it; the number is the cat's place in the list from 1; the play button is there only for an
/// owned cat; a cat locked behind a location's stars shows the lock panel and cannot be bought.
/// </summary>
public sealed class LobbyCharactersView : LobbyContentView<CharacterConfig>
{
    public LobbyCharacterArrowSelector? arrowSelector;
    public LockInGameView? lockInGameView;
    public Lobby3DView? lobby3DView;

    public override LobbyArrowSelector<CharacterConfig>? Selector => arrowSelector;

    public override CharacterConfig[] Items => GameConfigService.GetGlobalConfig().Econimics.Characters;

    public override CharacterConfig[] PreloadItems => [];

    /// <summary>The skin whose model is on the turntable or on its way there.</summary>
    public string? PreviewSkinId => PreviewId;

    public override void InitContent() => InitSelector(CurrentCharacterOrFirst());

    public override void OnSelect()
    {
        InitSelector(CurrentCharacterOrFirst());
        base.OnSelect();
    }

    /// <summary>The loadout's cat; a stored cat that the configuration no longer has falls back to the first.</summary>
    public static CharacterConfig CurrentCharacterOrFirst()
    {
        var characters = GameConfigService.GetGlobalConfig().Econimics.Characters;
        var id = LoadoutStore.SelectedCharacter;
        if (id is null) return characters[0];
        if (GameConfigService.TryGetCharacterIndex(id, out var index)) return characters[index];
        Log.Warning("LobbyCharactersView: the stored cat \"" + id + "\" is not configured any more; the first cat is shown.");
        LoadoutStore.SetSelectedCharacter(characters[0].id);
        LoadoutStore.SetSelectedSkin(UserDataService.SelectedSkinOf(characters[0]));
        return characters[0];
    }

    public override void ShowItem(CharacterConfig cat)
    {
        Logger.Log(this, "Select Character: " + cat.displayName, this);
        LoadoutStore.SetSelectedCharacter(cat.id);
        SetName(cat.displayName);
        GameConfigService.TryGetCharacterIndex(cat.id, out var index);
        SetNumber(index + 1);
        SetRarity(cat.Rarity);
        var skin = UserDataService.SelectedSkinOf(cat);
        LoadoutStore.SetSelectedSkin(skin);
        SelectionUserProperties.SetSelectedCharacter(cat);
        if (GameConfigService.TryGetSkinIndex(skin, out var skinIndex)) SelectionUserProperties.SetSelectedSkin(GameConfigService.GetGlobalConfig().Econimics.Skins[skinIndex]);
        ShowPreview(cat, skin);
        var owned = UserDataService.IsCharacterOwned(cat);
        SetOwned(owned);
        SetPrice(ConfigAccess.GetPrice(cat));
        var unlocked = LockInGameView.IsCharacterUnlocked(cat);
        if (lockInGameView.IsAlive())
        {
            lockInGameView!.Show(cat);
            unlocked = lockInGameView.IsUnlocked;
        }
        if (IsShown) BuyCatPromoPopupView.Find()?.Prepare(!unlocked || owned, cat.displayName);
    }

    public override void LeaveItem(CharacterConfig item) { }

    public override void Buy()
    {
        if (Selector?.Current is not { } cat) return;
        AskToBuy(cat, () => Confirm(cat));
    }

    /// <summary>
    /// The purchase. It checks again that the cat is still for sale (not owned, unlocked, affordable),
    /// so a second confirm of the same question charges nothing.
    /// </summary>
    public void Confirm(CharacterConfig cat)
    {
        var price = ConfigAccess.GetPrice(cat);
        if (UserDataService.IsCharacterOwned(cat) || !LockInGameView.IsCharacterUnlocked(cat) || !CurrencyView.CanAfford(price))
        {
            Log.Info("LobbyCharactersView: \"" + cat.id + "\" is no longer for sale; nothing is charged.", this);
            return;
        }
        var wallet = CurrencyView.Find();
        if (wallet is null)
        {
            Log.Error("LobbyCharactersView: there is no wallet to pay for \"" + cat.id + "\".", this);
            return;
        }
        UserDataService.UnlockCharacter(cat);
        // The spend stores the record, with the cat in it, and syncs it: the purchase is saved once.
        if (!wallet.Spend(price, true))
        {
            UserDataService.Data.Progress!.UnlockedCharacters.Remove(cat.id);
            Log.Error("LobbyCharactersView: the wallet refused the price of \"" + cat.id + "\"; the cat stays for sale.", this);
            return;
        }
        StatisticsModule.StatisticsRecorder.AddSpentOnCharacters(price);
        StatisticsModule.PurchaseAnalytics.RecordPurchase(StatisticsModule.PurchaseCategory.Character, cat.displayName ?? cat.id, price);
        // The wallet's refresh has shown the cat again; when no counter is on screen, show it here.
        Refresh();
    }

    /// <summary>Puts the cat in <paramref name="skinId"/> on the turntable; the arrows wait while it loads.</summary>
    private void ShowPreview(CharacterConfig cat, string skinId)
    {
        if (!lobby3DView.IsAlive()) return;
        // The same skin already on the turntable, or on its way there, is not loaded again.
        if (skinId == PreviewId && (IsLoadingPreview || lobby3DView!.ModelContentId == skinId)) return;
        LoadPreview(skinId, model =>
        {
            if (lobby3DView.IsAlive()) lobby3DView!.SetModel(model, cat.id, skinId);
        });
    }
}

/// <summary>
/// Releases content a while after its user let it go, on an object of its own that outlives the scene (the lobby's
/// pages let previews go as the lobby closes); with no delay, at once.
/// </summary>
public sealed class DelayedContentRelease : Behaviour
{
    private sealed class State
    {
        public DelayedContentRelease? Host;
    }

    public static void After(float seconds, AsyncOperationBase handle, string owner)
    {
        if (seconds <= 0f || EngineRuntime.Current is null)
        {
            Release(handle, owner);
            return;
        }
        var state = EngineRuntime.RunState<State>();
        if (!state.Host.IsAlive())
        {
            var go = new GameObject("Delayed Content Release");
            MarkPersistent(go);
            state.Host = go.AddComponent<DelayedContentRelease>();
        }
        state.Host!.StartCoroutine(ReleaseLater(seconds, handle, owner));
    }

    private static IEnumerator ReleaseLater(float seconds, AsyncOperationBase handle, string owner)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Release(handle, owner);
    }

    private static void Release(AsyncOperationBase handle, string owner)
    {
        try
        {
            GameConfigService.ReleaseContent(handle);
        }
        catch (GameConfigException e)
        {
            Log.Warning(owner + ": " + e.Message);
        }
    }
}
