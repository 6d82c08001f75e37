using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that brings the remote game configuration and the player's profile up to date with the backend, after
/// the sign-in: the configuration of the build's environment is pulled and reloaded; then a stored profile is pushed
/// (the local record wins), or, on a device without one whose player signed in with an e-mail account, the account's
/// cloud copy is fetched. Offline it does nothing and both are served from what the device holds. A failed transfer lets
/// the start-up go on with the local data.
/// </summary>
public sealed class DataInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        if (!Application.InternetReachability.IsConnected()) yield break;

        if (Dependencies.Get<EnvironmentConfig>() is { } environment && CloudConfigLoader.Cloud is not null)
        {
            CloudConfigLoader.Pull(environment.EnvironmentIndex);
            while (CloudConfigLoader.IsPulling) yield return null;
            GameConfigService.ReloadGlobalConfig();
        }

        if (UserDataService.HasSaved())
        {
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
