using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// The template pool the multiplayer client creates networked objects through: the addressable asset whose key is the
/// template id, made at once and handed over inactive (the client sets up its views, then activates it); destroying
/// gives the instance back to the asset loader. Nothing is pooled: every request makes a fresh instance.
/// </summary>
public sealed class NetworkPrefabPool : INetworkPrefabPool
{
    public object? Instantiate(string templateId, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        GameObject? instance;
        try
        {
            // The client needs the object before it returns, so the load is finished right here.
            instance = Addressables.InstantiateAsync(templateId, position, rotation, null, trackHandle: true).WaitForCompletion();
        }
        catch (Exception e)
        {
            Log.Error($"NetworkPrefabPool: the template \"{templateId}\" could not be made: {e.Message}");
            return null;
        }
        if (instance is null || !instance.IsAlive())
        {
            Log.Error($"NetworkPrefabPool: the template \"{templateId}\" produced nothing; the networked object is skipped.");
            return null;
        }
        instance.SetActive(false);
        return instance;
    }

    public void Destroy(object instance)
    {
        if (instance is not GameObject go) return;
        // An object the loader does not track (made some other way) is still destroyed.
        if (!Addressables.ReleaseInstance(go) && go.IsAlive()) EngineObject.Destroy(go);
    }
}

/// <summary>The one template pool of the process (it holds no state, so one instance serves every run).</summary>
public static class NetworkPrefabPoolHolder
{
    /// <summary>The pool the game installs into the multiplayer client.</summary>
    public static NetworkPrefabPool Pool { get; } = new();

    /// <summary>Installs the pool into <paramref name="client"/>.</summary>
    public static void Install(NetworkClient client) => client.PrefabPool = Pool;

    /// <summary>
    /// Installs the pool into the run's multiplayer client when one exists (the cloud start-up step); a client made
    /// later gets it when the game plugs into it.
    /// </summary>
    public static void InstallInRunClient()
    {
        if (MultiplayerNetwork.TryGetClient(out var client)) Install(client);
    }
}
