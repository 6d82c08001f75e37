using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Quality;
using GameLogic.Restore;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// The location's start-up step that populates it with its NPCs: the quality level decides how many tiers
/// of the NPC table apply, each NPC is created at point 0 of its points group with its view attached and
/// its state machine started one frame later. Restoring the level re-places and restarts every NPC; the
/// template loads are released when the scene ends.
/// </summary>
public sealed class NPCsFactory : InitializableInPipeline, IRestoreLevelHandler
{
    private readonly List<SpawnedNpc> _spawnedNpcs = new();
    private NPCData[]? _locationNpcs;
    private bool _isInitializationStarted;
    private bool _settingsRequested;
    private bool _subscribedToDisconnect;
    private bool _subscribedToEntered;

    /// <summary>The spawned NPCs, in spawn order.</summary>
    public IEnumerable<SpawnedNpc> Npcs => _spawnedNpcs;

    public int Count => _spawnedNpcs.Count;

    /// <summary>The NPCs this location has at the current quality level, in spawn order; computed on first use.</summary>
    public IReadOnlyList<NPCData> LocationNpcs => _locationNpcs ??= SelectLocationNpcs();

    /// <summary>The first spawned NPC whose id (template id) is <paramref name="id"/>, or null.</summary>
    public SpawnedNpc? GetNpc(string? id)
    {
        foreach (var npc in _spawnedNpcs)
            if (string.Equals(npc.data.templateId, id, StringComparison.Ordinal)) return npc;
        return null;
    }

    public override IEnumerator Initialization()
    {
        _isInitializationStarted = true;
        switch (LoadoutStore.Mode)
        {
            case GameMode.Singleplayer:
                foreach (var data in LocationNpcs) yield return SpawnLocal(data);
                break;
            case GameMode.Multiplayer:
                SubscribeToDisconnect();
                if (NpcNetwork.IsMasterClient())
                    foreach (var data in LocationNpcs) yield return SpawnNetworked(data);
                break;
        }
    }

    /// <summary>
    /// Which tiers apply: the first (level + 1) rows of the table (the room's level online, else the
    /// settings'), their entries for the current location, their NPCs in order, duplicates kept.
    /// </summary>
    private NPCData[] SelectLocationNpcs()
    {
        var level = LoadoutStore.Mode != GameMode.Singleplayer ? NpcNetwork.RoomQuality() : GameSettings.Quality;
        var tiers = (int)level + 1;
        _settingsRequested = true;
        var provider = Dependencies.Get<NpcQualitySettingsProvider>();
        var rows = provider?.All ?? [];
        var locationId = CurrentLocationId();
        var result = new List<NPCData>();
        for (var i = 0; i < rows.Length && i < tiers; i++)
        {
            foreach (var location in rows[i]?.locationSettings ?? [])
            {
                if (location is null || !string.Equals(location.locationId, locationId, StringComparison.Ordinal)) continue;
                foreach (var npc in location.npcDatas ?? [])
                    if (npc is not null) result.Add(npc);
            }
        }
        Logger.Log(this, $"{result.Count} NPCs for the location \"{locationId}\" at quality {level}.");
        return result.ToArray();
    }

    // Opened straight from the command line, a location plays as the configuration's current one.
    private static string? CurrentLocationId()
    {
        if (LoadoutStore.LocationId is { } id) return id;
        try
        {
            return GameConfigService.GetCurrentLocation().id;
        }
        catch (GameConfigException)
        {
            return null;
        }
    }

    private IEnumerator SpawnLocal(NPCData data)
    {
        var handle = TryLoad(data.templateId);
        if (handle is null) yield break;
        yield return handle;
        if (handle.Status != OperationStatus.Succeeded || handle.Result is null)
        {
            // A template that fails to load costs only its own NPC: the rest of the location still starts.
            Log.Error($"NPCsFactory: the NPC template \"{data.templateId}\" could not be loaded; that NPC is skipped. {handle.OperationException?.Message}", this);
            Release(handle);
            yield break;
        }
        var template = handle.Result;
        yield return Spawn(data, (position, rotation) =>
        {
            var npc = InstantiateInactive(template);
            npc.Transform.SetPositionAndRotation(position, rotation);
            return npc;
        }, handle);
    }

    private IEnumerator SpawnNetworked(NPCData data)
        => Spawn(data, (position, rotation) => NpcNetwork.InstantiateRoomObject(data.templateId, position, rotation), rootHandle: null);

    private IEnumerator Spawn(NPCData data, Func<Vector3, Quaternion, GameObject?> create, AsyncOperationHandle<GameObject>? rootHandle)
    {
        var spawn = GetSpawnPoint(data);
        GameObject? npc;
        try
        {
            npc = create(spawn?.Position ?? Vector3.Zero, spawn?.Rotation ?? Quaternion.Identity);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "NPCsFactory.Spawn");
            npc = null;
        }
        if (npc is null)
        {
            Log.Error($"NPCsFactory: the NPC \"{data.templateId}\" could not be created; it is skipped.", this);
            if (rootHandle is not null) Release(rootHandle);
            yield break;
        }
        npc.SetActive(false);
        yield return AttachView(npc, rootHandle, data);
    }

    /// <summary>The first point of the NPC's group; the location config's own transform (after its error) when the group is missing.</summary>
    public Transform? GetSpawnPoint(NPCData data)
    {
        var config = Dependencies.Load<LocationBuiltinConfig>();
        return config.IsAlive() ? config!.GetPoint(data.pointsGroupIndex, 0) : null;
    }

    private IEnumerator AttachView(GameObject npc, AsyncOperationHandle<GameObject>? rootHandle, NPCData data)
    {
        var machine = npc.GetComponentInChildren<StateMachineMono>(includeInactive: true);
        if (machine is null)
        {
            Log.Error($"NPCsFactory: the NPC \"{data.templateId}\" has no state machine; it is skipped.", this);
            Skip(npc, rootHandle, null);
            yield break;
        }
        machine.Enabled = false;

        var viewHandle = TryLoad(data.viewTemplateId);
        if (viewHandle is null)
        {
            Skip(npc, rootHandle, null);
            yield break;
        }
        yield return viewHandle;
        if (viewHandle.Status != OperationStatus.Succeeded || viewHandle.Result is null)
        {
            Log.Error($"NPCsFactory: the view \"{data.viewTemplateId}\" of the NPC \"{data.templateId}\" could not be loaded; that NPC is skipped. {viewHandle.OperationException?.Message}", this);
            Skip(npc, rootHandle, viewHandle);
            yield break;
        }
        if (!npc.IsAlive() || !machine.IsAlive())
        {
            Skip(null, rootHandle, viewHandle);
            yield break;
        }
        var view = Instantiate(viewHandle.Result, npc.Transform, worldPositionStays: false);
        _spawnedNpcs.Add(new SpawnedNpc(data, machine, view, rootHandle, viewHandle));
        NpcNetwork.RefreshObservedComponents(npc);

        yield return null;

        if (!npc.IsAlive() || !machine.IsAlive()) yield break;
        npc.SetActive(true);
        machine.Enabled = true;
        machine.Start();
    }

    // Only the local single-player copy is ours to destroy; a room object belongs to the room.
    private void Skip(GameObject? npc, AsyncOperationHandle<GameObject>? rootHandle, AsyncOperationHandle<GameObject>? viewHandle)
    {
        if (rootHandle is not null && npc.IsAlive()) Destroy(npc!);
        if (rootHandle is not null) Release(rootHandle);
        if (viewHandle is not null) Release(viewHandle);
    }

    /// <summary>Called by an NPC root when it starts; on a client that did not create the NPC it attaches the view.</summary>
    public void OnNpcInstantiated(GameObject npc, string? id)
    {
        if (NpcNetwork.IsMasterClient() || LoadoutStore.Mode == GameMode.Singleplayer && string.IsNullOrEmpty(id)) return;
        StartCoroutine(AttachArrived(npc, id ?? string.Empty));
    }

    private IEnumerator AttachArrived(GameObject npc, string id)
    {
        while (!_isInitializationStarted) yield return null;
        NPCData? data = null;
        foreach (var entry in LocationNpcs)
        {
            if (!string.Equals(entry.templateId, id, StringComparison.Ordinal)) continue;
            data = entry;
            break;
        }
        if (data is null) yield break;
        StartCoroutine(AttachView(npc, null, data));
    }

    /// <summary>The connection dropped: every NPC stops and hides for the rest of the scene.</summary>
    public void OnDisconnected()
    {
        foreach (var npc in _spawnedNpcs)
        {
            if (!npc.stateMachine.IsAlive()) continue;
            npc.stateMachine.Stop();
            npc.Root?.SetActive(false);
        }
    }

    /// <summary>Each NPC vanishes for one frame, then stands at its spawn point again with its machine started anew.</summary>
    public void OnRestoreLevel()
    {
        foreach (var npc in _spawnedNpcs)
        {
            if (!npc.stateMachine.IsAlive()) continue;
            npc.stateMachine.Stop();
            npc.Root?.SetActive(false);
            StartCoroutine(Respawn(npc));
        }
    }

    private IEnumerator Respawn(SpawnedNpc npc)
    {
        yield return null;
        var root = npc.Root;
        if (root is null || !npc.stateMachine.IsAlive()) yield break;
        var spawn = GetSpawnPoint(npc.data);
        if (spawn.IsAlive()) root.Transform.SetPositionAndRotation(spawn!.Position, spawn.Rotation);
        root.SetActive(true);
        npc.stateMachine.Start();
    }

    protected override void OnDestroy()
    {
        if (_subscribedToDisconnect) NpcNetwork.RemoveDisconnectHandler(OnDisconnected);
        _subscribedToDisconnect = false;
        if (_subscribedToEntered) NpcNetwork.RemovePlayerEnteredHandler(OnPlayerEntered);
        _subscribedToEntered = false;
        foreach (var npc in _spawnedNpcs)
        {
            if (npc.rootHandle is not null) Release(npc.rootHandle);
            if (npc.viewHandle is not null) Release(npc.viewHandle);
        }
        if (_settingsRequested) Dependencies.Unload<NpcQualitySettingsProvider>();
    }

    private void SubscribeToDisconnect()
    {
        if (!_subscribedToDisconnect) _subscribedToDisconnect = NpcNetwork.AddDisconnectHandler(OnDisconnected);
        if (!_subscribedToEntered) _subscribedToEntered = NpcNetwork.AddPlayerEnteredHandler(OnPlayerEntered);
    }

    /// <summary>
    /// A player entered the room: on the master each NPC sends its current targets and states, so the newcomer's
    /// copies stand in the master's states (its stream brings them to the master's places).
    /// </summary>
    public void OnPlayerEntered(int actorNumber)
    {
        if (!NpcNetwork.IsMasterClient()) return;
        foreach (var npc in _spawnedNpcs)
            if (npc.Root is { } root && root.IsAlive() && root.GetComponent<NpcRoot>() is { } npcRoot) npcRoot.SendStateTo(actorNumber);
    }

    private AsyncOperationHandle<GameObject>? TryLoad(string id)
    {
        try
        {
            return GameConfigService.LoadContent(id);
        }
        catch (Exception e)
        {
            Log.Error("NPCsFactory: " + e.Message, this);
            return null;
        }
    }

    private void Release(AsyncOperationBase handle)
    {
        try
        {
            GameConfigService.ReleaseContent(handle);
        }
        catch (Exception e)
        {
            Log.Error("NPCsFactory: " + e.Message, this);
        }
    }
}
