using CommonUtils;
using GameData;
using Pounce.Engine;

namespace DataModule;

/// <summary>
/// Owns the one <see cref="UserData"/> the running game works on and answers the questions about the
/// player's progress: owned characters, skins and equipment, stat values, location records and unlocks,
/// one-off rewards. Changes are made in memory; <see cref="Save"/> or <see cref="SaveLocal"/> stores
/// them. The adding operations do not check for an id already there, and do not save. Main thread only.
/// </summary>
public static class UserDataService
{
    private sealed class State
    {
        public UserData? Data;
    }

    /// <summary>The current record; loaded on first use.</summary>
    public static UserData Data
    {
        get
        {
            var state = EngineRuntime.RunState<State>();
            if (state.Data is null) Reload();
            return state.Data!;
        }
    }

    /// <summary>The stored record, or a new default one when none is stored (or the stored one was unreadable).</summary>
    public static void Reload() => EngineRuntime.RunState<State>().Data = UserDataStorage.LoadLocalOrDefault();

    public static bool HasSaved() => EncryptedPrefs.HasKey<UserData>();

    /// <summary>Stores whatever is loaded; it does not load first.</summary>
    public static void SaveLocal()
    {
        if (EngineRuntime.RunState<State>().Data is { } data) UserDataStorage.SaveLocal(data);
    }

    public static void SaveCloud() => UserDataStorage.Push();

    public static bool CanSyncToCloud()
        => Application.InternetReachability.IsConnected() && !UserDataStorage.IsPushing && !UserDataStorage.IsPulling;

    /// <summary>
    /// Stores locally; online also uploads the stored record and pushes the statistics. A save made while a transfer runs
    /// is uploaded once when that transfer ends; a failed upload is not retried (the next save sends the record again).
    /// </summary>
    public static void Save()
    {
        SaveLocal();
        UserDataStorage.Sync();
    }

    /// <summary>Forgets the record in memory (a fetched cloud copy replaced the stored one); the next use reads it again.</summary>
    internal static void DropLoaded() => EngineRuntime.RunState<State>().Data = null;

    public static void Delete()
    {
        EncryptedPrefs.Delete<UserData>();
        UserDataStorage.ForgetLocal();
        EngineRuntime.RunState<State>().Data = null;
        Logger.Log(typeof(UserDataService), "User Data Deleted: " + (!EncryptedPrefs.HasKey<UserData>()));
    }

    /// <summary>True when no record is stored, even before one is created, or the record says so.</summary>
    public static bool IsFirstLaunch() => !HasSaved() || Data.Progress?.IsFirstLaunch == true;

    public static AnalyticsEventUserData GetEventAnalytics() => Data.EventAnalytics ??= new AnalyticsEventUserData();

    public static AnalyticsPropertiesUserData GetPropertiesAnalytics() => Data.PropertiesAnalytics ??= new AnalyticsPropertiesUserData();

    private static UserProgress Progress => Data.Progress ?? throw new InvalidOperationException("The user data holds no progress record.");

    // --- characters, stats, skins and equipment ---------------------------------------------------

    public static CharacterData CurrentCharacterData()
        => LoadoutStore.SelectedCharacter is { } id ? CharacterDataOf(id) : Progress.Characters![0];

    public static CharacterData CharacterDataOf(string characterId) => Progress.Characters![GameConfigService.GetCharacterIndex(characterId)];

    public static CharacterUpgradeLevels CurrentStats() => CurrentCharacterData().Stats;

    public static float CurrentSpeed() => SpeedAt(CurrentStats().Speed.Level);
    public static float CurrentJump() => JumpAt(CurrentStats().Jump.Level);
    public static float CurrentPower() => PowerAt(CurrentStats().Power.Level);
    public static float CurrentPointsBonus() => PointsBonusAt(CurrentStats().PointsBonus.Level);

    public static float SpeedAt(int level) => StatValue(CurrentStatsConfig().speed, level);
    public static float JumpAt(int level) => StatValue(CurrentStatsConfig().jump, level);
    public static float PowerAt(int level) => StatValue(CurrentStatsConfig().power, level);
    public static float PointsBonusAt(int level) => StatValue(CurrentStatsConfig().pointsBonus, level);

    public static float StatValue(CharacterStatConfig config, int level) => config.@base + config.perLevel * level;

    private static CharacterStatsConfig CurrentStatsConfig() => ConfigAccess.GetCharacterStatsConfig(GameConfigService.GetCurrentCharacter());

    public static bool IsCharacterOwned(string? characterId)
        => characterId is not null
           && (characterId == FirstCharacterId() || Progress.UnlockedCharacters.Contains(characterId));

    public static bool IsCharacterOwned(CharacterConfig character) => IsCharacterOwned(character.id);

    public static bool IsSelectedCharacterOwned() => IsCharacterOwned(LoadoutStore.SelectedCharacter ?? FirstCharacterId());

    public static void UnlockCharacter(CharacterConfig character) => Progress.UnlockedCharacters.Add(character.id);

    public static string SelectedSkinOf(CharacterConfig character)
        => CharacterDataOf(character.id).LastSelectedSkin ?? ConfigAccess.GetSkinIds(character)[0];

    public static bool IsSkinOwned(CharacterConfig character, SkinConfig skin)
        => skin.id == ConfigAccess.GetSkinIds(character)[0] || CharacterDataOf(character.id).UnlockedSkins.Contains(skin.id);

    public static bool IsEquipmentOwned(EquipmentConfig equipment)
        => !LoadoutStore.IsRealEquipment(equipment.id) || Progress.UnlockedEquipment.Contains(equipment.id);

    public static void UnlockEquipment(EquipmentConfig equipment) => Progress.UnlockedEquipment.Add(equipment.id);

    private static string FirstCharacterId() => GameConfigService.GetGlobalConfig().Econimics.Characters[0].id;

    // --- one-off rewards and collectibles -----------------------------------------------------------

    public static bool IsInteractionRewarded(string interactionId) => Progress.RewardedInteractions.Contains(interactionId);
    public static void MarkInteractionRewarded(string interactionId) => Progress.RewardedInteractions.Add(interactionId);

    /// <summary>Whether the one-off collectible of <paramref name="key"/> has been picked up.</summary>
    public static bool IsOneOffCollected(string key) => Progress.PickedUpCollectibles.Contains(key);

    public static void AddCollectedOneOff(string key) => Progress.PickedUpCollectibles.Add(key);

    public static bool IsCollectiblePickedUp(string collectibleId) => Progress.PickedUpCollectibles.Contains(collectibleId);
    public static void MarkCollectiblePickedUp(string collectibleId) => Progress.PickedUpCollectibles.Add(collectibleId);

    // --- locations ----------------------------------------------------------------------------------

    /// <summary>The record at the position, adding fresh records up to it when the list is shorter.</summary>
    public static LocationData LocationDataAt(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        var locations = Progress.Locations;
        while (locations.Count <= position) locations.Add(new LocationData());
        return locations[position];
    }

    public static LocationData LocationDataOf(string locationId) => LocationDataAt(GameConfigService.GetLocationIndex(locationId));

    /// <summary>The record of the loadout's location; with none chosen, of the configuration's default location (the second).</summary>
    public static LocationData CurrentLocationData()
        => LoadoutStore.LocationId is { } id ? LocationDataOf(id) : LocationDataAt(GameConfigService.DefaultLocationIndex);

    /// <summary>How many of the location's three star thresholds are at or below the score.</summary>
    public static int StarsFor(LocationConfig location, int score)
    {
        var thresholds = ConfigAccess.GetPointsRequiredPerStar(location);
        var stars = 0;
        for (var i = 0; i < thresholds.Length && i < 3; i++)
            if (score >= thresholds[i]) stars++;
        return stars;
    }

    /// <summary>The first two locations always; later ones when bought outright or when the one before has its first star.</summary>
    public static bool IsLocationUnlocked(LocationConfig location)
    {
        var position = GameConfigService.GetLocationIndex(location.id);
        if (position <= GameConfigService.FirstPlayableLocationIndex) return true;
        if (LocationDataAt(position).IsUnlocked) return true;
        var previous = GameConfigService.GetLocationAt(position - 1);
        return StarsFor(previous, LocationDataAt(position - 1).HighScore) > 0;
    }
}
