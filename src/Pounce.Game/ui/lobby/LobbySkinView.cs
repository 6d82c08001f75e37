using Analytics;
using DataModule;
using GameData;
using GameLogic.Character;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>
/// The skin page: browses the coats of the loadout's cat and keeps the turntable's model in the
/// loadout's skin. A browsed skin is undone when the page is left; the select button keeps an owned
/// skin for the cat, the buy button buys one that is not owned. After each new model on the turntable
/// the equipment pages dress it again.
/// </summary>
public sealed class LobbySkinView : LobbyContentView<SkinConfig>
{
    public LobbySkinArrowSelector? skinSelector;
    public LobbyCharactersView? charactersView;
    public Lobby3DView? lobby3DView;
    public LobbyEquipmentView?[] equipmentViews = [];

    private bool _dressing;

    public override LobbyArrowSelector<SkinConfig>? Selector => skinSelector;

    public override SkinConfig[] Items => GameConfigService.GetCurrentCharacterSkins();

    public override SkinConfig[] PreloadItems => GameConfigService.GetGlobalConfig().Econimics.Skins;

    public override Action[] GetButtonActions() => [Buy, SelectSkin];

    /// <summary>The skin rig of the turntable's model; null while the stage is empty.</summary>
    public SkinController? ModelSkin => lobby3DView.IsAlive() ? lobby3DView!.ModelSkin : null;

    /// <summary>The loadout's skin; the cat's first skin when the loadout has none, or one the configuration lacks.</summary>
    public static SkinConfig CurrentSkinConfig()
    {
        var id = LoadoutStore.SelectedSkin;
        var skins = GameConfigService.GetGlobalConfig().Econimics.Skins;
        if (id is not null && GameConfigService.TryGetSkinIndex(id, out var index)) return skins[index];
        return GameConfigService.GetSkin(ConfigAccess.GetSkinIds(GameConfigService.GetCurrentCharacter())[0]);
    }

    public override void InitContent()
    {
        // Every new model, whichever page put it there, gets the loadout's items.
        if (_dressing || !lobby3DView.IsAlive()) return;
        lobby3DView!.ModelChanged += DressModel;
        _dressing = true;
    }

    public override void Release()
    {
        base.Release();
        if (_dressing && lobby3DView.IsAlive()) lobby3DView!.ModelChanged -= DressModel;
        _dressing = false;
    }

    public void InitCurrent() => InitSelector(CurrentSkinConfig());

    public override void OnSelect()
    {
        InitCurrent();
        base.OnSelect();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        ReleasePreview();
        RestoreSelectedSkin();
    }

    public override void Refresh() => ShowItem(CurrentSkinConfig());

    public override void ShowItem(SkinConfig skin)
    {
        LoadoutStore.SetSelectedSkin(skin.id);
        SetName(skin.displayName);
        SetNumber(GameConfigService.GetSkinIndex(skin.id) + 1);
        SetRarity(skin.Rarity);
        ShowPreview();
        var owned = UserDataService.IsSkinOwned(GameConfigService.GetCurrentCharacter(), skin);
        SetOwned(owned);
        SetPrice(ConfigAccess.GetPrice(skin));
        if (IsShown) BuyCatPromoPopupView.Find()?.Prepare(owned, skin.displayName);
    }

    public override void LeaveItem(SkinConfig item) => ReleasePreview();

    /// <summary>While a model loads, neither the skin arrows nor the cat arrows react.</summary>
    public override void SetLoading(bool loading)
    {
        base.SetLoading(loading);
        var cats = charactersView.IsAlive() ? charactersView!.Selector : null;
        if (!cats.IsAlive()) return;
        foreach (var arrow in cats!.buttons ?? [])
            if (arrow.IsAlive()) arrow!.Interactable = !loading;
    }

    /// <summary>Puts the loadout's skin on the turntable, unless it is there or on its way.</summary>
    public void ShowPreview()
    {
        if (!lobby3DView.IsAlive()) return;
        var skin = CurrentSkinConfig();
        if (PreviewId == skin.id && IsLoadingPreview) return;
        if (!IsLoadingPreview && lobby3DView!.ModelContentId == skin.id) return;
        var catId = GameConfigService.GetCurrentCharacter().id;
        LoadPreview(skin.id, model =>
        {
            if (lobby3DView.IsAlive()) lobby3DView!.SetModel(model, catId, skin.id);
        });
    }

    /// <summary>Keeps the shown skin for the loadout's cat and returns to the cat page; a skin the player does not own is not kept.</summary>
    public void SelectSkin()
    {
        if (skinSelector?.Current is not { } skin) return;
        var cat = GameConfigService.GetCurrentCharacter();
        if (!UserDataService.IsSkinOwned(cat, skin))
        {
            Log.Warning("LobbySkinView: \"" + skin.id + "\" is not owned; it is not selected.", this);
            return;
        }
        UserDataService.CurrentCharacterData().LastSelectedSkin = skin.id;
        UserDataService.SaveLocal();
        LoadoutStore.SetSelectedSkin(skin.id);
        SelectionUserProperties.SetSelectedSkin(skin);
        ReturnTo(charactersView);
    }

    /// <summary>Puts the loadout back into the cat's selected skin when a browsed one is shown.</summary>
    public void RestoreSelectedSkin()
    {
        var selected = UserDataService.SelectedSkinOf(GameConfigService.GetCurrentCharacter());
        if (LoadoutStore.SelectedSkin == selected) return;
        LoadoutStore.SetSelectedSkin(selected);
        ShowPreview();
    }

    public override void Buy()
    {
        if (skinSelector?.Current is not { } skin) return;
        AskToBuy(skin, () => Confirm(skin));
    }

    /// <summary>The purchase; it checks again that the skin is for sale, so a second yes charges nothing.</summary>
    public void Confirm(SkinConfig skin)
    {
        var cat = GameConfigService.GetCurrentCharacter();
        var price = ConfigAccess.GetPrice(skin);
        if (UserDataService.IsSkinOwned(cat, skin) || !CurrencyView.CanAfford(price))
        {
            Log.Info("LobbySkinView: \"" + skin.id + "\" is no longer for sale; nothing is charged.", this);
            return;
        }
        var wallet = CurrencyView.Find();
        if (wallet is null)
        {
            Log.Error("LobbySkinView: there is no wallet to pay for \"" + skin.id + "\".", this);
            return;
        }
        var owned = UserDataService.CurrentCharacterData().UnlockedSkins;
        owned.Add(skin.id);
        // The spend stores the record, with the skin in it, and syncs it.
        if (!wallet.Spend(price, true))
        {
            owned.Remove(skin.id);
            Log.Error("LobbySkinView: the wallet refused the price of \"" + skin.id + "\"; the skin stays for sale.", this);
            return;
        }
        StatisticsRecorder.AddSpentOnSkins(price);
        PurchaseAnalytics.RecordPurchase(PurchaseCategory.Skin, skin.displayName, price);
        SelectSkin();
    }

    private void DressModel()
    {
        foreach (var page in equipmentViews ?? [])
            if (page.IsAlive()) page!.Refresh();
    }
}
