using GameData;
using Pounce.Engine;

namespace DataModule;

/// <summary>Whether the user counts as under the legal age limit of their country; advertising withholds its id while so.</summary>
public static class AgeGate
{
    /// <summary>Seconds of an average year of 365.25 days.</summary>
    public const long SecondsPerYear = 31_557_600;

    private sealed class State
    {
        public Func<string>? CountryCode;
    }

    /// <summary>The user's country as a two-letter code, "" when none is known; the host sets it to the same country the backend client reports.</summary>
    public static Func<string> CountryCode
    {
        get => EngineRuntime.RunState<State>().CountryCode ??= DefaultCountryCode;
        set => EngineRuntime.RunState<State>().CountryCode = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static AgePerCountryLimiters GetAgeLimits() => GameConfigService.GetGlobalConfig().Others.legal.ageLimitsConfig;

    /// <summary>The age now, or -1 when none was given.</summary>
    public static int GetUserAge() => GetUserAge(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>The given age plus one for every full average year since it was given; -1 when none was given.</summary>
    public static int GetUserAge(long nowUnixSeconds)
    {
        var profile = UserDataService.Data.Profile;
        if (profile is null || profile.LastAgeTimestamp < 1) return -1;
        return (int)((nowUnixSeconds - profile.LastAgeTimestamp) / SecondsPerYear) + profile.Age;
    }

    /// <summary>True when the limit of the user's country is at or above the age; a user who never gave an age always is.</summary>
    public static bool IsUnderAgeLimit() => IsUnderAgeLimit(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public static bool IsUnderAgeLimit(long nowUnixSeconds) => GetAgeLimits().GetAgeLimit(CountryCode()) >= GetUserAge(nowUnixSeconds);

    // No country is known until the host supplies the user's (the desktop host reads it from the
    // user's region setting, with the backend client): the limits then fall back to the fallback age.
    private static string DefaultCountryCode() => string.Empty;
}

/// <summary>Records the install time on the first launch and reports the days since, as analytics user properties.</summary>
public static class LaunchTimeTracker
{
    public static string DaysSinceInstall24WindowProperty => Analytics.AnalyticsPropertyKeys.DaysSinceInstall24Window;
    public static string DaysSinceInstallDateProperty => Analytics.AnalyticsPropertyKeys.DaysSinceInstallDate;

    private sealed class State
    {
        public Action<string, int>? SetUserProperty;
    }

    /// <summary>Where integer user properties go: the analytics user properties (a plain set), unless a test plugs in its own.</summary>
    public static Action<string, int>? SetUserProperty
    {
        get => EngineRuntime.RunState<State>().SetUserProperty ?? s_analytics;
        set => EngineRuntime.RunState<State>().SetUserProperty = value;
    }

    private static readonly Action<string, int> s_analytics = static (key, value) => Analytics.AnalyticsUserProperties.SetUserProperty(key, value, false, false);

    /// <summary>Stores the install time (UTC ticks) and saves the user data locally.</summary>
    public static void SetInstallTicks(long ticks)
    {
        UserDataService.GetPropertiesAnalytics().FirstLaunchTime = ticks;
        UserDataService.SaveLocal();
    }

    /// <summary>While the first-launch flag is set, the install time becomes now.</summary>
    public static void RecordFirstLaunch()
    {
        if (UserDataService.Data.Progress?.IsFirstLaunch == true) SetInstallTicks(Clock.UtcNow.Ticks);
    }

    public static void ReportDaysSinceInstall() => SetUserProperty?.Invoke(DaysSinceInstall24WindowProperty, DaysSinceInstall(InstallTicks(), Clock.UtcNow));

    public static void ReportCalendarDaysSinceInstall() => SetUserProperty?.Invoke(DaysSinceInstallDateProperty, CalendarDaysSinceInstall(InstallTicks(), Clock.UtcNow));

    /// <summary>Whole 24-hour periods from the install to <paramref name="nowUtc"/>.</summary>
    public static int DaysSinceInstall(long installTicks, DateTime nowUtc) => (int)(nowUtc - InstallTime(installTicks)).TotalDays;

    /// <summary>Whole days from midnight of the install's calendar day to <paramref name="nowUtc"/>.</summary>
    public static int CalendarDaysSinceInstall(long installTicks, DateTime nowUtc) => (int)(nowUtc - InstallTime(installTicks).Date).TotalDays;

    // The tick count comes from the stored (possibly cloud-edited) profile: one outside the calendar counts as unrecorded (0).
    private static DateTime InstallTime(long ticks)
        => ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : DateTime.MinValue;

    private static long InstallTicks() => UserDataService.GetPropertiesAnalytics().FirstLaunchTime;
}
