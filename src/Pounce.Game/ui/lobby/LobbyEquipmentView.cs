using Analytics;
using CommonUtils;
using DataModule;
using GameData;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>
/// An equipment page (hat, glasses, collar or shoes): browsing puts the item on the turntable's cat
/// and into the loadout at once and shows its perk; an item the player does not own is taken off
/// again when the page is left while its slot is the active one. The empty item heads the list.
/// </summary>
public abstract class LobbyEquipmentView : LobbyContentView<EquipmentConfig>
{
    /// <summary>The name shown for the slot's empty item.</summary>
    public const string NothingWornKey = "NOTHING_WORN";

    public const string TakeOffLockedLog = "Take Off Locked: ";

    public LobbyEquipmentArrowSelector? arrowSelector;
    public PerkView? perkView;
    public StatsView? statsView;
    public LobbySkinView? skinView;
    public LobbyCharactersView? charactersView;

    private sealed class ActiveSlotState
    {
        public EquipmentSlot Slot = EquipmentSlot.None;
    }

    /// <summary>The slot of the equipment page that was selected last; None at start.</summary>
    public static EquipmentSlot ActiveSlot
    {
        get => EngineRuntime.RunState<ActiveSlotState>().Slot;
        set => EngineRuntime.RunState<ActiveSlotState>().Slot = value;
    }

    public abstract EquipmentSlot Slot { get; }

    /// <summary>The loadout's item id of the page's slot.</summary>
    protected abstract string LoadoutItemId { get; }

    protected abstract void SetLoadoutItemId(string id);

    public override LobbyArrowSelector<EquipmentConfig>? Selector => arrowSelector;

    /// <summary>The empty item, then the configured items of the page's slot, in list order.</summary>
    public override EquipmentConfig[] Items
        => GameConfigService.GetGlobalConfig().Econimics.Equipment.Where(e => e.type == Slot || e.type == EquipmentSlot.None).ToArray();

    public override EquipmentConfig[] PreloadItems => Items.Skip(1).ToArray();

    /// <summary>The loadout's item of the slot; a stored id the configuration lacks reads as the empty item.</summary>
    public EquipmentConfig EquippedItem
    {
        get
        {
            var id = LoadoutItemId;
            var items = GameConfigService.GetGlobalConfig().Econimics.Equipment;
            var item = Array.Find(items, e => string.Equals(e.id, id, StringComparison.Ordinal));
            if (item is not null) return item;
            Log.Warning(GetType().Name + ": the loadout's item \"" + id + "\" is not configured; the slot is shown empty.", this);
            return GameConfigService.GetFirstEquipment();
        }
    }

    public void ClearSlot() => SetLoadoutItemId(EquipmentConfig.EmptyEquipmentId);

    /// <summary>The active slot's page shows an item the player does not own.</summary>
    public bool IsPreviewingLocked
        => ActiveSlot == Slot && Selector?.Current is { } item && !UserDataService.IsEquipmentOwned(item);

    public override void InitContent()
    {
        if (!UserDataService.IsEquipmentOwned(EquippedItem)) TakeOff();
    }

    public override void Release()
    {
        var locked = IsPreviewingLocked;
        base.Release();
        if (locked) ClearSlot();
    }

    public override void OnSelect()
    {
        InitSelector(EquippedItem);
        base.OnSelect();
        ActiveSlot = Slot;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (!IsPreviewingLocked) return;
        Logger.Log(this, TakeOffLockedLog + Selector!.Current!.displayName, this);
        TakeOff();
        ReleasePreview();
    }

    public override void Refresh()
    {
        InitSelector(EquippedItem);
        base.Refresh();
    }

    public override void LeaveItem(EquipmentConfig item) => ReleasePreview();

    public override void ShowItem(EquipmentConfig item)
    {
        // The empty item first in every slot says so, instead of leaving the page blank until ">".
        SetName(item.type == EquipmentSlot.None ? NothingWornKey : item.displayName ?? string.Empty);
        SetNumber(item.type == EquipmentSlot.None ? 1 : GameConfigService.GetEquipmentIndexInSlot(item.id) + 1);
        SetRarity(item.Rarity);
        var perk = ConfigAccess.GetPerkConfig(item);
        if (perkView.IsAlive()) perkView!.Show(perk.id, perk.value);
        var owned = UserDataService.IsEquipmentOwned(item);
        SetOwned(owned);
        SetPrice(ConfigAccess.GetPrice(item));
        if (IsShown) BuyCatPromoPopupView.Find()?.Prepare(owned, item.displayName ?? string.Empty);
        EquippedItemAnalytics.ReportEquipped(Slot, item, false);
        SetLoadoutItemId(item.id);
        if (item.type != EquipmentSlot.None) ShowOnModel(item);
        else RemoveFromModel();
        if (statsView.IsAlive()) statsView!.Refresh();
    }

    /// <summary>Loads the item and puts it into the model's containers of the slot.</summary>
    public void ShowOnModel(EquipmentConfig item)
    {
        LoadPreview(item.id, loaded =>
        {
            // An item whose model is missing leaves the slot empty; the load has named it.
            var skin = skinView.IsAlive() ? skinView!.ModelSkin : null;
            if (!skin.IsAlive()) return;
            if (loaded is null) skin!.ClearSlot(Slot);
            else skin!.Equip(Slot, loaded);
        });
    }

    public void RemoveFromModel()
    {
        var skin = skinView.IsAlive() ? skinView!.ModelSkin : null;
        if (skin.IsAlive()) skin!.ClearSlot(Slot);
        ReleasePreview();
    }

    /// <summary>Empties the slot: the empty item is shown, written into the loadout and the slot is taken off the model.</summary>
    public void TakeOff()
    {
        ReleasePreview();
        if (Selector.IsAlive()) Selector!.Clear();
        var empty = GameConfigService.GetFirstEquipment();
        InitSelector(empty);
        // Without a selector in the page the loadout is emptied all the same.
        if (!Selector.IsAlive()) ShowItem(empty);
        Refresh();
        EquippedItemAnalytics.ReportEquipped(Slot, empty, true);
    }

    public void BackToCharacters() => ReturnTo(charactersView);

    public override void Buy()
    {
        if (ActiveSlot != Slot || Selector?.Current is not { } item) return;
        AskToBuy(item, () => Confirm(item));
    }

    /// <summary>The purchase; it checks again that the item is for sale, so a second yes charges nothing.</summary>
    public void Confirm(EquipmentConfig item)
    {
        var price = ConfigAccess.GetPrice(item);
        if (UserDataService.IsEquipmentOwned(item) || !CurrencyView.CanAfford(price))
        {
            Log.Info(GetType().Name + ": \"" + item.id + "\" is no longer for sale; nothing is charged.", this);
            return;
        }
        var wallet = CurrencyView.Find();
        if (wallet is null)
        {
            Log.Error(GetType().Name + ": there is no wallet to pay for \"" + item.id + "\".", this);
            return;
        }
        UserDataService.UnlockEquipment(item);
        // The spend stores the record, with the item in it, and syncs it.
        if (!wallet.Spend(price, true))
        {
            UserDataService.Data.Progress!.UnlockedEquipment.Remove(item.id);
            Log.Error(GetType().Name + ": the wallet refused the price of \"" + item.id + "\"; the item stays for sale.", this);
            return;
        }
        EquippedItemAnalytics.ReportEquipped(Slot, item, true);
        StatisticsRecorder.AddSpentOnAccessories(price);
        PurchaseAnalytics.RecordPurchase(PurchaseCategory.Accessories, item.displayName ?? item.id, price);
        BackToCharacters();
    }
}

public sealed class LobbyHatView : LobbyEquipmentView
{
    public override EquipmentSlot Slot => EquipmentSlot.Hat;
    protected override string LoadoutItemId => LoadoutStore.Hat;
    protected override void SetLoadoutItemId(string id) => LoadoutStore.SetHat(id);
}

public sealed class LobbyGlassesView : LobbyEquipmentView
{
    public override EquipmentSlot Slot => EquipmentSlot.Glasses;
    protected override string LoadoutItemId => LoadoutStore.Glasses;
    protected override void SetLoadoutItemId(string id) => LoadoutStore.SetGlasses(id);
}

public sealed class LobbyCollarView : LobbyEquipmentView
{
    public override EquipmentSlot Slot => EquipmentSlot.Collar;
    protected override string LoadoutItemId => LoadoutStore.Collar;
    protected override void SetLoadoutItemId(string id) => LoadoutStore.SetCollar(id);
}

public sealed class LobbyShoesView : LobbyEquipmentView
{
    public override EquipmentSlot Slot => EquipmentSlot.Shoes;
    protected override string LoadoutItemId => LoadoutStore.Shoes;
    protected override void SetLoadoutItemId(string id) => LoadoutStore.SetShoes(id);
}
