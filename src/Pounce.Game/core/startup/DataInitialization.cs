using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that brings the remote configuration and the player's profile up to date with the backend. Offline it
/// does nothing: both keep what is stored on the device. Online it pulls the build's environment's configuration and
/// reloads it, then the profile: a profile stored on this device is sent up (it wins over the cloud copy); with none, a
/// player who signed in before gets the account's copy. Either way the profile is read again from the device. The waits
/// end when each request answers, successfully or not, so a failing backend leaves the game on its local data.
/// </summary>
public sealed class DataInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        if (!Application.InternetReachability.IsConnected()) yield break;

        var environment = Dependencies.Get<EnvironmentConfig>();
        CloudConfigLoader.Pull(environment?.EnvironmentIndex ?? (int)VersionProvider.Environment);
        while (CloudConfigLoader.IsPulling) yield return null;
        GameConfigService.ReloadGlobalConfig();

        if (UserDataService.HasSaved())
        {
            // While the account's copy has not been fetched yet the push fetches it instead, so wait for either.
            UserDataStorage.Push();
            while (UserDataStorage.IsPushing || UserDataStorage.IsPulling) yield return null;
        }
        else if (CredentialsStore.Exists())
        {
            UserDataStorage.Pull();
            while (UserDataStorage.IsPulling) yield return null;
        }
        UserDataService.Reload();
    }
}
