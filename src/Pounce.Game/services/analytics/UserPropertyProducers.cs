using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using GameData;
using GameView.UI;
using Pounce.Engine;
using StatisticsModule;

namespace Analytics;

/// <summary>The version stamp of this build: its build moment in ticks (100-nanosecond units since the year 1). Later builds have larger stamps.</summary>
public static class BuildStamp
{
    public static long Value => VersionProvider.BUILD_VERSION;
}

/// <summary>
/// Account, connection, settings, versions, the current game and the wallet, as user properties. <see cref="Register"/>
/// keeps the wallet and quality properties current for the rest of the run.
/// </summary>
public static class StatusUserProperties
{
    public const string NotConnected = "Not connected";
    public const string Anonymous = "anonymous";
    public const string Email = "email";

    private sealed class State
    {
        public CurrencyView? CurrencyView;
    }

    /// <summary>Follows every wallet counter that comes and goes, and re-sends the quality after every settings change.</summary>
    public static void Register()
    {
        CurrencyViewContainer.Started += AttachCurrency;
        CurrencyViewContainer.Destroyed += DetachCurrency;
        GameSettings.SettingsChanged += SetQuality;
    }

    /// <summary>Listens to the loaded wallet counter: each change sends both current amounts.</summary>
    public static void AttachCurrency()
    {
        DetachCurrency();
        var view = CurrencyView.Find();
        if (view is null) return;
        EngineRuntime.RunState<State>().CurrencyView = view;
        view.OnCurrencyChange += SetCurrencies;
    }

    public static void DetachCurrency()
    {
        var state = EngineRuntime.RunState<State>();
        if (state.CurrencyView is not { } view) return;
        view.OnCurrencyChange -= SetCurrencies;
        state.CurrencyView = null;
    }

    public static void SetCurrencies()
    {
        if (EngineRuntime.RunState<State>().CurrencyView is not { } view) return;
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.CurrentGems, view.Gems, false, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.CurrentGold, view.Gold, false, false);
    }

    /// <summary>On the installation's first launch, the profile's first version is this build.</summary>
    public static void StampFirstVersion()
    {
        if (UserDataService.Data.Progress?.IsFirstLaunch != true) return;
        UserDataService.GetPropertiesAnalytics().FirstVersion = BuildStamp.Value;
        UserDataService.SaveLocal();
    }

    /// <summary>Once per launch: connection, account type, quality, install date and versions.</summary>
    public static void SetLaunchProperties()
    {
        SetIsConnected();
        SetAccountType();
        SetQuality();
        SetInstallDate();
        SetVersions();
    }

    /// <summary>When the lobby starts: connection, then account type.</summary>
    public static void SetConnectionProperties()
    {
        SetIsConnected();
        SetAccountType();
    }

    /// <summary>True when the internet is reachable and the backend holds a profile id or an anonymous id for this device.</summary>
    public static bool IsConnected()
    {
        if (!Application.InternetReachability.IsConnected()) return false;
        var client = BackendAccess.GetClient();
        return client.ProfileId.Length > 0 || client.AnonymousId.Length > 0;
    }

    /// <summary>
    /// "anonymous" or "email" as the backend stored the sign-in ("email" too for a type left empty while both ids are
    /// stored); "Not connected" for no sign-in or any other type.
    /// </summary>
    public static string AccountType()
    {
        var client = BackendAccess.GetClient();
        var type = client.AuthenticationType;
        if (string.Equals(type, Anonymous, StringComparison.Ordinal)) return Anonymous;
        if (string.Equals(type, Email, StringComparison.Ordinal)) return Email;
        if (type.Length == 0 && client.ProfileId.Length > 0 && client.AnonymousId.Length > 0) return Email;
        return NotConnected;
    }

    public static void SetIsConnected() => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.IsConnected, IsConnected(), false);

    public static void SetAccountType() => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.AccountType, AccountType(), false, false);

    public static void SetQuality() => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.Quality, GameSettings.Quality.ToString(), false, false);

    /// <summary>The install day (UTC) as "yyyyMMdd", set once.</summary>
    public static void SetInstallDate()
    {
        var ticks = UserDataService.GetPropertiesAnalytics().FirstLaunchTime;
        var day = ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : DateTime.MinValue;
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.ReadableInstallTime, day.ToString("yyyyMMdd", CultureInfo.InvariantCulture), false, true);
    }

    /// <summary>First version (set once), last version (only when this build is newer) and this build's version.</summary>
    public static void SetVersions()
    {
        var record = UserDataService.GetPropertiesAnalytics();
        var stamp = BuildStamp.Value;
        if (record.FirstVersion == 0)
        {
            record.FirstVersion = stamp;
            UserDataService.SaveLocal();
        }
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.VersionFirst, record.FirstVersion, false, true);
        if (record.LastVersion < stamp)
        {
            record.LastVersion = stamp;
            UserDataService.SaveLocal();
            AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.VersionLast, record.LastVersion, false, false);
        }
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.VersionCurrent, stamp, false, false);
    }

    /// <summary>The game scene's mode and location, by name.</summary>
    public static void SetGameProperties()
    {
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.GameMode, LoadoutStore.Mode.ToString(), false, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.GameMap, GameConfigService.GetCurrentLocation().displayName ?? string.Empty, false, false);
    }

    /// <summary>When an e-mail sign-in first succeeds: now, in whole UTC seconds since 1970, set once.</summary>
    public static void SetRegistrationTime()
        => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.RegistrationTime, Clock.UnixSeconds, false, true);
}

/// <summary>Launch and play-time counters. The play time of a game is gathered in ticks and added as whole seconds and hours when it ends.</summary>
public static class PlayTimeUserProperties
{
    private sealed class State
    {
        public long SingleplayerTicks;
        public long MultiplayerTicks;
    }

    /// <summary>The launch count, and the processing switch at 0.</summary>
    public static void SetLaunchCounters()
    {
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.AppLaunchCount, UserDataService.GetEventAnalytics().SessionsCount, false, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.DisableGoogleAnalyticsProcessing, 0, false, false);
    }

    /// <summary>A game scene started: one more level launched (and one more "session", counted per level).</summary>
    public static void CountLevelLaunched()
    {
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.LevelsLaunched, 1, true, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.SessionsCount, 1, true, false);
    }

    public static void AddSingleplayerTicks(long ticks) => EngineRuntime.RunState<State>().SingleplayerTicks += ticks;

    public static void AddMultiplayerTicks(long ticks) => EngineRuntime.RunState<State>().MultiplayerTicks += ticks;

    /// <summary>
    /// Adds the gathered play time to the six time keys (whole seconds, then whole hours, each mode and their sum; every
    /// key gets an add, of 0 too) and starts gathering from 0. A game of 50 minutes adds 0 hours.
    /// </summary>
    public static void FlushGameplayTime()
    {
        var state = EngineRuntime.RunState<State>();
        var single = TimeSpan.FromTicks(state.SingleplayerTicks);
        var multi = TimeSpan.FromTicks(state.MultiplayerTicks);
        int s1 = Whole(single.TotalSeconds), s2 = Whole(multi.TotalSeconds);
        int h1 = Whole(single.TotalHours), h2 = Whole(multi.TotalHours);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.SingleplayerGameplayTime, s1, true, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.MultiplayerGameplayTime, s2, true, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.GameplayTime, Sum(s1, s2), true, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.SingleplayerGameplayHours, h1, true, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.MultiplayerGameplayHours, h2, true, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.GameplayHours, Sum(h1, h2), true, false);
        state.SingleplayerTicks = 0;
        state.MultiplayerTicks = 0;
    }

    /// <summary>A span of focused time, added in whole seconds.</summary>
    public static void AddActiveTime(long ticks)
        => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.ActiveTimeTotal, Whole(TimeSpan.FromTicks(ticks).TotalSeconds), true, false);

    public static void CountRewardedVideo() => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.RewardedVideosCompleted, 1, true, false);

    /// <summary>Truncated toward zero, held inside the 32-bit range.</summary>
    internal static int Whole(double value) => (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

/// <summary>The selected cat and skin, when the player owns them.</summary>
public static class SelectionUserProperties
{
    /// <summary>An owned cat: its name, then its four stat levels. A cat the player does not own sets nothing.</summary>
    public static void SetSelectedCharacter(CharacterConfig character)
    {
        if (!UserDataService.IsCharacterOwned(character)) return;
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.SelectedCharacter, character.displayName ?? string.Empty, false, false);
        SetAttributeLevels(character);
    }

    /// <summary>The skin's name, when the player owns the loadout's cat and this skin for it.</summary>
    public static void SetSelectedSkin(SkinConfig skin)
    {
        var cat = GameConfigService.GetCurrentCharacter();
        if (!UserDataService.IsCharacterOwned(cat) || !UserDataService.IsSkinOwned(cat, skin)) return;
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.SelectedSkin, skin.displayName ?? string.Empty, false, false);
    }

    public static void SetAttributeLevels(CharacterConfig character)
    {
        var stats = UserDataService.CharacterDataOf(character.id).Stats;
        AttributeUserProperties.SetSpeed(stats.Speed.Level);
        AttributeUserProperties.SetJump(stats.Jump.Level);
        AttributeUserProperties.SetPower(stats.Power.Level);
        AttributeUserProperties.SetPointsBonus(stats.PointsBonus.Level);
    }
}

/// <summary>The four stat levels of the selected cat.</summary>
public static class AttributeUserProperties
{
    public static void SetSpeed(int level) => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.Speed, level, false, false);
    public static void SetJump(int level) => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.Jump, level, false, false);
    public static void SetPower(int level) => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.Power, level, false, false);
    public static void SetPointsBonus(int level) => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.PointsBonus, level, false, false);
}

/// <summary>How far the player got: the furthest location with a star, and all stars won.</summary>
public static class ProgressUserProperties
{
    public static void SetProgress()
    {
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations;
        var stored = UserDataService.Data.Progress?.Locations;
        var total = 0;
        string? highest = null;
        for (var i = locations.Length - 1; i >= 0; i--)
        {
            // Read without adding records for locations never played.
            var best = stored is not null && i < stored.Count ? stored[i]?.HighScore ?? 0 : 0;
            var stars = UserDataService.StarsFor(locations[i], best);
            total += stars;
            if (stars >= 1 && highest is null) highest = locations[i].displayName ?? string.Empty;
        }
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.HighestMapWithStars, highest ?? string.Empty, false, false);
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.TotalStars, total, false, false);
    }
}

/// <summary>The current location's best score, under the key of its place in the location list.</summary>
public static class TopScoreUserProperty
{
    public static void SetCurrentLocationTopScore()
    {
        if (!GameConfigService.TryGetCurrentLocationIndex(out var index)) return;
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.LocationTopScore(index), UserDataService.LocationDataAt(index).HighScore, false, false);
    }
}

/// <summary>Gold and gems received, bought and spent, added up as user properties.</summary>
public static class CurrencyUserProperties
{
    public static void AddReceived(bool isGems, int amount)
        => AnalyticsUserProperties.SetUserProperty(isGems ? AnalyticsPropertyKeys.GemsReceived : AnalyticsPropertyKeys.GoldReceived, amount, true, false);

    /// <summary>Gold bought (with gems). Only gold is ever bought: a gems amount has no key and sets nothing.</summary>
    public static void AddBought(bool isGems, int amount)
    {
        if (isGems) return;
        AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.GoldBought, amount, true, false);
    }

    public static void AddSpent(bool isGems, int amount)
        => AnalyticsUserProperties.SetUserProperty(isGems ? AnalyticsPropertyKeys.GemsSpent : AnalyticsPropertyKeys.GoldSpent, amount, true, false);

    /// <summary>The spend by what it bought (cats, skins, accessories, upgrades; gold packs and locations have no key of their own), then the total spent.</summary>
    public static void AddSpentOnCategory(PurchaseCategory category, bool isGems, int amount)
    {
        var key = category switch
        {
            PurchaseCategory.Character => isGems ? AnalyticsPropertyKeys.GemsSpentOnCharacters : AnalyticsPropertyKeys.GoldSpentOnCharacters,
            PurchaseCategory.Skin => isGems ? AnalyticsPropertyKeys.GemsSpentOnSkins : AnalyticsPropertyKeys.GoldSpentOnSkins,
            PurchaseCategory.Accessories => isGems ? AnalyticsPropertyKeys.GemsSpentOnAccessories : AnalyticsPropertyKeys.GoldSpentOnAccessories,
            PurchaseCategory.Attribute => isGems ? AnalyticsPropertyKeys.GemsSpentOnUpgrades : AnalyticsPropertyKeys.GoldSpentOnUpgrades,
            _ => null,
        };
        if (key is not null) AnalyticsUserProperties.SetUserProperty(key, amount, true, false);
        AddSpent(isGems, amount);
    }
}

/// <summary>The user property naming the item the player has in each equipment slot.</summary>
public static class EquippedItemAnalytics
{
    /// <summary>The slot's key; a slot without one fails.</summary>
    public static string KeyOf(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Hat => AnalyticsPropertyKeys.Hat,
        EquipmentSlot.Glasses => AnalyticsPropertyKeys.Glasses,
        EquipmentSlot.Collar => AnalyticsPropertyKeys.Collar,
        EquipmentSlot.Shoes => AnalyticsPropertyKeys.Boots,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "There is no such Equipment type"),
    };

    /// <summary>Sets the slot's property to the item's name ("&lt;empty&gt;" without one) when the player may use the item; the slot None does nothing.</summary>
    public static void ReportEquipped(EquipmentSlot slot, EquipmentConfig item, bool fromLobbyRefresh)
    {
        _ = fromLobbyRefresh;
        if (slot == EquipmentSlot.None) return;
        var key = KeyOf(slot);
        if (!UserDataService.IsEquipmentOwned(item)) return;
        AnalyticsUserProperties.SetUserProperty(key, string.IsNullOrEmpty(item.displayName) ? "<empty>" : item.displayName, false, false);
    }
}
