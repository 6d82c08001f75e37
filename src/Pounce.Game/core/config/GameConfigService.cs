using System.Runtime.CompilerServices;
using DataModule;
using DependencyInjection;
using Environments;
using Pounce.Engine;

namespace GameData;

/// <summary>
/// The one entry point to the game configuration: the cached global and asset configuration, look-ups
/// by id, the player's current selections resolved against the configuration, and the content of
/// configured items. Main thread only. The caches belong to the running engine, which lives for the
/// whole process in the game; each test host starts empty.
/// </summary>
public static class GameConfigService
{
    /// <summary>Locations at or below this index count as unlocked without progress.</summary>
    public const int FirstPlayableLocationIndex = 1;

    /// <summary>The location played when none is selected: the second of the list (the first is home).</summary>
    public const int DefaultLocationIndex = 1;

    private sealed class State
    {
        public GlobalConfig? Global;
        public AssetsConfig? Assets;
        public ILoadoutSelections? Selections;
    }

    private static readonly ConditionalWeakTable<EngineRuntime, State> s_states = new();

    private static State Current => s_states.GetValue(EngineRuntime.Require(), static _ => new State());

    /// <summary>The selections of every run that sets none of its own: the loadout store once it is plugged in; until then nothing is selected.</summary>
    public static ILoadoutSelections DefaultSelections { get; set; } = new LoadoutSelections();

    /// <summary>Where this run reads the current selections from; <see cref="DefaultSelections"/> unless set.</summary>
    public static ILoadoutSelections Selections
    {
        get => Current.Selections ?? DefaultSelections;
        set => Current.Selections = value;
    }

    // --- configuration records -----------------------------------------------------------------

    /// <summary>The cached global configuration, loaded on first use.</summary>
    public static GlobalConfig GetGlobalConfig()
    {
        var state = Current;
        if (state.Global is null) ReloadGlobalConfig();
        return state.Global!;
    }

    /// <summary>Loads the global configuration of the build's environment again (the stored remote copy, else the local asset) and caches it.</summary>
    public static void ReloadGlobalConfig()
    {
        var environment = Dependencies.Get<EnvironmentConfig>()
            ?? throw new InvalidOperationException("The game configuration needs an EnvironmentConfig in the registry.");
        var config = CloudConfigLoader.LoadConfig<GlobalConfig>(environment.EnvironmentIndex);
        // Reported, not repaired: the look-ups keep their own failures, and the report names what to fix.
        foreach (var problem in ConfigValidation.Check(config)) Log.Warning("GlobalConfig: " + problem);
        Current.Global = config;
    }

    /// <summary>The asset configuration of the registry's <see cref="AssetsConfigAsset"/>, cached on first use.</summary>
    public static AssetsConfig GetAssetsConfig()
    {
        var state = Current;
        if (state.Assets is null)
        {
            var asset = Dependencies.Get<AssetsConfigAsset>()
                ?? throw new InvalidOperationException("The game configuration needs an AssetsConfigAsset in the registry.");
            state.Assets = asset.AssetsConfig;
        }
        return state.Assets;
    }

    private static EconimicsConfig Econimics => GetGlobalConfig().Econimics;
    private static OthersConfig Others => GetGlobalConfig().Others;

    public static AdsConfig GetAdsConfig() => Others.ads;
    public static QualityConfig GetQualityConfig() => Others.quality;
    public static SocialConfig GetSocialConfig() => Others.social;
    public static CrossPromoConfig GetCrossPromoConfig() => Others.crossPromo;
    public static RateGameConfig GetRateGameConfig() => Others.rateGame;
    public static OfferConfig[] GetShopOffers() => Econimics.Shop;

    /// <summary>The base price of the upgrade from <paramref name="level"/> to the next level.</summary>
    public static CurrencyData GetUpgradePrice(int level) => Econimics.UpgradePrices[level];

    public static int GetMaxStatsLevel() => ConfigAccess.GetRootConfig(Econimics).MaxStatsLevel;

    // --- look-ups by id ------------------------------------------------------------------------

    public static CharacterConfig GetCharacter(string? id) => Single(Econimics.Characters, id, "Character with id \"{0}\" is not found.");
    public static SkinConfig GetSkin(string? id) => Single(Econimics.Skins, id, "Skin with id \"{0}\" is not found.");
    public static EquipmentConfig GetEquipment(string? id) => Single(Econimics.Equipment, id, "Equipment with id \"{0}\" is not found.");
    public static LocationConfig GetLocation(string? id) => Single(Econimics.Locations, id, "Location with id \"{0}\" is not found.");
    public static InteractionConfig GetInteraction(string? id) => Single(Econimics.Interactions, id, "Interaction with id \"{0}\" is not found.");
    public static CollectibleConfig GetCollectible(string? id) => Single(Econimics.Collectibles, id, "Collectible with id \"{0}\" is not found.");

    public static ComboConfig GetCombo(string? id)
        => SingleCounted(Econimics.Combos, id, "Combo with id \"{0}\" is DUPLICATED in GlobalConfig.", "Combo with id \"{0}\" is NOT FOUND in GlobalConfig.");

    public static PropConfig GetProp(string? id)
        => SingleCounted(Econimics.Props, id, "Props with id \"{0}\" is DUPLICATED in GlobalConfig.", "Props with id \"{0}\" is NOT FOUND in GlobalConfig.");

    private static bool HasId(ObjectConfig item, string? id) => string.Equals(item.id, id, StringComparison.Ordinal);

    // Plain loops: the prop look-up runs on every scoring hit, and a LINQ query with a captured id allocates each time.
    private static T Single<T>(T[] list, string? id, string message) where T : ObjectConfig => SingleCounted(list, id, message, message);

    private static T SingleCounted<T>(T[] list, string? id, string duplicated, string notFound) where T : ObjectConfig
    {
        var found = Find(list, id, out var count);
        if (count != 1) throw new GameConfigException(string.Format(count > 0 ? duplicated : notFound, id));
        return found!;
    }

    private static T? Find<T>(T[] list, string? id, out int count) where T : ObjectConfig
    {
        T? found = null;
        count = 0;
        for (var i = 0; i < list.Length; i++)
        {
            if (!HasId(list[i], id)) continue;
            found ??= list[i];
            count++;
        }
        return found;
    }

    // --- positions -----------------------------------------------------------------------------

    // These fail with the collection's own error on an absent or repeated id; the Try forms answer false instead.
    public static int GetCharacterIndex(string? id) => IndexOf(Econimics.Characters, id);
    public static int GetSkinIndex(string? id) => IndexOf(Econimics.Skins, id);
    public static int GetLocationIndex(string? id) => IndexOf(Econimics.Locations, id);
    public static int GetLocationsCount() => Econimics.Locations.Length;
    public static LocationConfig GetLocationAt(int index) => Econimics.Locations[index];
    public static int GetCurrentLocationIndex() => GetLocationIndex(GetCurrentLocation().id);

    public static bool TryGetCharacterIndex(string? id, out int index) => TryIndexOf(Econimics.Characters, id, out index);
    public static bool TryGetSkinIndex(string? id, out int index) => TryIndexOf(Econimics.Skins, id, out index);
    public static bool TryGetLocationIndex(string? id, out int index) => TryIndexOf(Econimics.Locations, id, out index);

    public static bool TryGetCurrentLocationIndex(out int index)
    {
        try
        {
            return TryGetLocationIndex(GetCurrentLocation().id, out index);
        }
        catch (Exception e) when (e is GameConfigException or IndexOutOfRangeException)
        {
            index = -1;
            return false;
        }
    }

    /// <summary>The item's position among the equipment of its own slot: the first hat is 0 among hats.</summary>
    public static int GetEquipmentIndexInSlot(string? id)
    {
        var slot = GetEquipment(id).type;
        var sameSlot = Econimics.Equipment.Where(e => e.type == slot).ToArray();
        return IndexOf(sameSlot, id);
    }

    public static EquipmentConfig GetFirstEquipment() => Econimics.Equipment[0];

    private static int IndexOf<T>(T[] list, string? id) where T : ObjectConfig
        => CommonUtils.CommonExtensions.FindIndex(list, item => HasId(item, id));

    private static bool TryIndexOf<T>(T[] list, string? id, out int index) where T : ObjectConfig
    {
        index = -1;
        for (var i = 0; i < list.Length; i++)
        {
            if (!HasId(list[i], id)) continue;
            if (index >= 0)
            {
                index = -1;
                return false;
            }
            index = i;
        }
        return index >= 0;
    }

    // --- current selections ----------------------------------------------------------------------

    /// <summary>The selected character; the first character when none is selected.</summary>
    public static CharacterConfig GetCurrentCharacter()
    {
        var id = Selections.SelectedCharacter;
        return id is null ? Econimics.Characters[0] : GetCharacter(id);
    }

    /// <summary>The selected skin; the current character's first skin when none is selected.</summary>
    public static SkinConfig GetCurrentSkin()
    {
        var id = Selections.SelectedSkin;
        return GetSkin(id ?? ConfigAccess.GetSkinIds(GetCurrentCharacter())[0]);
    }

    /// <summary>The current character's skins, in skin-list order.</summary>
    public static SkinConfig[] GetCurrentCharacterSkins()
    {
        var ids = ConfigAccess.GetSkinIds(GetCurrentCharacter());
        return Econimics.Skins.Where(s => ids.Contains(s.id, StringComparer.Ordinal)).ToArray();
    }

    /// <summary>The selected location; the second location (index 1, not 0) when none is selected.</summary>
    public static LocationConfig GetCurrentLocation()
    {
        var id = Selections.LocationId;
        return id is null ? Econimics.Locations[DefaultLocationIndex] : GetLocation(id);
    }

    public static EquipmentConfig GetCurrentHat() => GetEquipment(Selections.Hat);
    public static EquipmentConfig GetCurrentGlasses() => GetEquipment(Selections.Glasses);
    public static EquipmentConfig GetCurrentCollar() => GetEquipment(Selections.Collar);
    public static EquipmentConfig GetCurrentShoes() => GetEquipment(Selections.Shoes);

    public static PerkConfig GetCurrentHatPerk() => ConfigAccess.GetPerkConfig(GetCurrentHat());
    public static PerkConfig GetCurrentGlassesPerk() => ConfigAccess.GetPerkConfig(GetCurrentGlasses());
    public static PerkConfig GetCurrentCollarPerk() => ConfigAccess.GetPerkConfig(GetCurrentCollar());
    public static PerkConfig GetCurrentShoesPerk() => ConfigAccess.GetPerkConfig(GetCurrentShoes());

    public static float GetCurrentSwimmingSpeed() => ConfigAccess.GetCoreConfig(GetCurrentCharacter()).swimmingSpeed;

    // --- content of configured items -------------------------------------------------------------

    /// <summary>Starts loading the template whose address is <paramref name="id"/>; the caller waits on the handle and releases it.</summary>
    public static AsyncOperationHandle<GameObject> LoadContent(string? id)
    {
        try
        {
            return Addressables.LoadAssetAsync<GameObject>(id!);
        }
        catch (Exception e)
        {
            throw new GameConfigException(string.Format("Content with id \"{0}\" is not found. Exception: {1}", id, e.Message), e);
        }
    }

    /// <summary>The reference's own load: started on the first call, the same handle on later calls.</summary>
    public static AsyncOperationHandle<GameObject> LoadContentByReference(AssetReferenceGameObject reference)
    {
        try
        {
            if (reference.IsValid() && reference.OperationHandle is { } existing) return existing;
            return reference.LoadAssetAsync();
        }
        catch (Exception e)
        {
            throw new GameConfigException(string.Format("Content by reference \"{0}\" is not found. Exception: {1}", reference, e.Message), e);
        }
    }

    /// <summary>The shared character model, loaded through its reference.</summary>
    public static AsyncOperationHandle<GameObject> LoadCharacterModel() => LoadContentByReference(GetAssetsConfig().characterConfig.addressableReference);

    /// <summary>The name the networked character is created under.</summary>
    public static string GetCharacterModelId() => GetAssetsConfig().characterConfig.id;

    public static AsyncOperationHandle<GameObject> LoadSkinContent(string? id) => id is null ? LoadCurrentCharacterDefaultSkin() : LoadContent(id);

    public static AsyncOperationHandle<GameObject> LoadCurrentCharacterDefaultSkin() => LoadContent(ConfigAccess.GetSkinIds(GetCurrentCharacter())[0]);

    public static AsyncOperationHandle<GameObject> LoadCurrentSkinContent() => LoadSkinContent(Selections.SelectedSkin);

    public static AsyncOperationHandle<GameObject> LoadCurrentHatContent() => LoadContent(Selections.Hat);
    public static AsyncOperationHandle<GameObject> LoadCurrentGlassesContent() => LoadContent(Selections.Glasses);
    public static AsyncOperationHandle<GameObject> LoadCurrentCollarContent() => LoadContent(Selections.Collar);
    public static AsyncOperationHandle<GameObject> LoadCurrentShoesContent() => LoadContent(Selections.Shoes);

    public static void ReleaseContent(AsyncOperationBase handle)
    {
        try
        {
            Addressables.Release(handle);
        }
        catch (Exception e)
        {
            throw new GameConfigException(string.Format("Content with name \"{0}\" you want to free is not found. Exception: {1}", handle?.DebugName, e.Message), e);
        }
    }
}
