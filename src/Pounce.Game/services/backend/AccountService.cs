using Analytics;
using DataModule;

namespace CloudServices;

/// <summary>The player's account on this device. Every change of the signed-in account ends in <see cref="Reset"/>.</summary>
public static partial class AccountService
{
    /// <summary>
    /// Forgets the local account state, in this order: the client's stored ids, the saved credentials, the stored user
    /// data, the loadout (a new one with a new nickname), and, when <paramref name="clearAnalyticsIdentity"/> is set, the
    /// analytics user (a new device id, no user id); last the statistics not pushed yet. The next start signs in anonymously as a new player, unless the
    /// caller saves credentials right after. Main thread only.
    /// </summary>
    public static void Reset(bool clearAnalyticsIdentity)
    {
        BackendAccess.ResetStoredIds();
        CredentialsStore.Delete();
        UserDataService.Delete();
        LoadoutStore.Reset();
        if (clearAnalyticsIdentity) AnalyticsProviderFactory.Current.ResetUser();
        // What the statistics gathered since their last push belongs to the profile before; it is not sent for the next one.
        StatisticsModule.PlayerStatisticsStore.Forget();
    }
}
