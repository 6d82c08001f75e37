using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Quality;

/// <summary>The current level's shadow type for a kind of object, read afresh on every call.</summary>
public sealed class ShadowTypeResolver
{
    public ShadowType GetShadowType(ShadowTargetType kind)
    {
        var shadows = QualityManager.CurrentShadowsQuality;
        return kind switch
        {
            ShadowTargetType.Player => shadows.playerShadowType,
            ShadowTargetType.NPC => shadows.npcShadowType,
            ShadowTargetType.StaticProps => shadows.staticPropsShadowType,
            ShadowTargetType.DynamicProps => shadows.dynamicPropsShadowType,
            _ => ShadowType.None,
        };
    }
}

/// <summary>
/// Gives one kind of object the shadows of the current level: real-time shadows (cast and received), a blob
/// shadow under every governed renderer that carries a <see cref="BlobShadowTarget"/>, or none. Real-time
/// shadows are only used at the configured outdoor locations; elsewhere they become blob shadows. Every pass
/// removes the blob shadows of the previous one before it makes new ones.
/// </summary>
public abstract class ShadowsQualityControllerBase : QualityController
{
    /// <summary>The renderers governed by the latest pass.</summary>
    protected Renderer?[] renderers = [];

    protected readonly ShadowTypeResolver shadowTypeResolver = new();

    /// <summary>The blob shadows this controller made and still owns.</summary>
    protected readonly List<ShadowView> blobShadows = new();

    private bool _tableRequested;
    private bool _missingTableReported;
    private bool _missingFactoryReported;

    public IReadOnlyList<ShadowView> BlobShadows => blobShadows;

    /// <summary>The renderers governed now, as the latest pass found them.</summary>
    public IReadOnlyList<Renderer?> Renderers => renderers;

    /// <summary>The blob shadow targets among the governed renderers: those whose own object carries one.</summary>
    protected IEnumerable<BlobShadowTarget> Targets
    {
        get
        {
            foreach (var renderer in renderers)
                if (renderer.IsAlive() && renderer!.GetComponent<BlobShadowTarget>() is { } target) yield return target;
        }
    }

    /// <summary>The kind of object this controller serves.</summary>
    public abstract ShadowTargetType GetShadowTargetType();

    /// <summary>The renderers to govern now.</summary>
    protected abstract Renderer?[] CollectRenderers();

    protected override void OnEnable() => RefreshTargets();

    protected void RefreshTargets() => renderers = CollectRenderers() ?? [];

    public override void ApplyQuality()
    {
        RefreshTargets();
        var type = shadowTypeResolver.GetShadowType(GetShadowTargetType());
        if (type == ShadowType.Real && !IsOutside()) type = ShadowType.Blob;
        switch (type)
        {
            case ShadowType.Real:
                ApplyRealShadows();
                break;
            case ShadowType.Blob:
                ApplyBlobShadows();
                break;
            case ShadowType.None:
                ApplyNoShadows();
                break;
        }
    }

    // Real-time shadows only where the configuration lists the location as outdoors.
    private static bool IsOutside()
        => GameConfigService.TryGetCurrentLocationIndex(out var index) && QualityManager.IsOutsideLocation(index);

    private void ApplyNoShadows() => SetRealShadows(false);

    private void ApplyRealShadows() => SetRealShadows(true);

    private void SetRealShadows(bool on)
    {
        DestroyBlobShadows();
        // A renderer destroyed since it was collected is left out of this pass and of the list.
        var alive = 0;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsAlive()) continue;
            renderer!.ShadowCastingMode = on ? ShadowCastingMode.On : ShadowCastingMode.Off;
            renderer.ReceiveShadows = on;
            alive++;
        }
        if (alive == renderers.Length) return;
        var kept = new Renderer?[alive];
        var i = 0;
        foreach (var renderer in renderers)
            if (renderer.IsAlive()) kept[i++] = renderer;
        renderers = kept;
    }

    private void ApplyBlobShadows()
    {
        ApplyNoShadows();
        _tableRequested = true;
        var table = Dependencies.Get<BlobShadowQualitySettingsProvider>();
        if (table is null)
        {
            if (!_missingTableReported) Log.Error($"{GetType().Name} '{Name}': there is no blob shadow table, so no blob shadows are made.", this);
            _missingTableReported = true;
            return;
        }
        var row = table[GetShadowTargetType()];
        foreach (var target in Targets)
        {
            var factory = Dependencies.ExistsUnique<ShadowFactory>() ? Dependencies.Load<ShadowFactory>() : null;
            if (factory is null)
            {
                if (!_missingFactoryReported) Log.Error($"{GetType().Name} '{Name}': the scene has no shadow factory, so no blob shadows are made.", this);
                _missingFactoryReported = true;
                return;
            }
            var view = factory.Create();
            view.Setup(BlobShadowSetupFactory.Create(row, target));
            blobShadows.Add(view);
        }
    }

    private void DestroyBlobShadows()
    {
        // At once: the old generation must not draw beside the new one for a frame.
        foreach (var view in blobShadows)
            if (view.IsAlive()) DestroyImmediate(view.GameObject);
        blobShadows.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_tableRequested) Dependencies.Unload<BlobShadowQualitySettingsProvider>();
    }
}

/// <summary>Shadows of characters: passes run only once the scene's start-up has finished, and then once more.</summary>
public abstract class CharactersShadowsQualityController : ShadowsQualityControllerBase
{
    /// <summary>The scene's start-up pipeline; the characters are in place once it completes.</summary>
    public InitializationPipeline? initializationPipeline;

    private bool _missingPipelineReported;

    protected override void OnEnable() => StartCoroutine(WaitForCharacters());

    private IEnumerator WaitForCharacters()
    {
        if (!initializationPipeline.IsAlive())
        {
            if (!_missingPipelineReported) Log.Warning($"{GetType().Name} '{Name}' has no start-up pipeline to wait for; it takes the characters as they are.", this);
            _missingPipelineReported = true;
        }
        else
        {
            while (initializationPipeline.IsAlive() && !initializationPipeline!.IsComplete) yield return null;
        }
        OnCharactersReady();
    }

    protected virtual void OnCharactersReady() => ApplyQuality();

    /// <summary>What a character is drawn with: its skinned renderers, then its mesh renderers, inactive ones included.</summary>
    protected static IEnumerable<Renderer> CharacterRenderers(GameObject character)
    {
        foreach (var r in character.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) yield return r;
        foreach (var r in character.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) yield return r;
    }
}

/// <summary>
/// Shadows of the player cats: the local cat alone, or in a room as a client every player's cat. In a room it
/// collects again when a player's cat is announced or a player leaves, and also when the number of players'
/// cats drawn with their skins changes: an announcement can come before the cat's copy or its skin does.
/// </summary>
public sealed class PlayerShadowsQualityController : CharactersShadowsQualityController
{
    /// <summary>Seconds of game time between two looks at the room's cats.</summary>
    public const float RoomCheckInterval = 0.5f;

    public readonly List<Renderer> playerRenderers = new();

    private MultiplayerEventController? _events;
    private bool _ready;
    private float _nextRoomCheck;
    private int _skinnedCats = -1;

    public override ShadowTargetType GetShadowTargetType() => ShadowTargetType.Player;

    protected override Renderer?[] CollectRenderers()
    {
        playerRenderers.RemoveAll(r => !r.IsAlive());
        return playerRenderers.ToArray();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (LoadoutStore.Mode != GameMode.Multiplayer) return;
        _events = Dependencies.Load<MultiplayerEventController>();
        if (_events is null) return;
        _events.OnPlayerSpawnedEvent += OnPlayerSpawned;
        _events.OnPlayerLeftRoomEvent += OnPlayerLeftRoom;
    }

    protected override void OnDisable()
    {
        if (_events.IsAlive())
        {
            _events!.OnPlayerSpawnedEvent -= OnPlayerSpawned;
            _events.OnPlayerLeftRoomEvent -= OnPlayerLeftRoom;
        }
        _events = null;
    }

    protected override void OnCharactersReady()
    {
        _ready = true;
        // Enabled again later, the component starts its list afresh rather than adding the same cats twice.
        playerRenderers.Clear();
        if (LoadoutStore.Mode != GameMode.Multiplayer || CommonExtensions.IsMasterClient())
        {
            if (CharacterRootController.Local?.Skin is { } skin && skin.IsAlive()) Add(skin.GameObject);
        }
        else
        {
            AddNetworkedCats();
        }
        ApplyQuality();
    }

    private void OnPlayerSpawned(int viewId)
    {
        if (_events.IsAlive() && !_events!.IsViewMine(viewId) && _events.GetViewObject(viewId) is { } cat && cat.IsAlive()) Add(cat);
        ApplyQuality();
    }

    private void OnPlayerLeftRoom(Player player) => CollectRoomCats();

    protected override void Update()
    {
        if (!_ready || !_events.IsAlive() || Time.TimeSinceStart < _nextRoomCheck) return;
        _nextRoomCheck = Time.TimeSinceStart + RoomCheckInterval;
        var skinned = 0;
        foreach (var go in _events!.GetNetworkObjects())
            if (go.GetComponent<CharacterRootController>() is { Skin: not null }) skinned++;
        if (skinned == _skinnedCats) return;
        _skinnedCats = skinned;
        CollectRoomCats();
    }

    private void CollectRoomCats()
    {
        playerRenderers.Clear();
        AddNetworkedCats();
        ApplyQuality();
    }

    private void AddNetworkedCats()
    {
        if (!_events.IsAlive()) return;
        foreach (var go in _events!.GetNetworkObjects())
            if (go.IsAlive() && go.GetComponent<CharacterRootController>() is not null) Add(go);
    }

    // A cat announced twice still has each renderer once, so one blob shadow.
    private void Add(GameObject cat)
    {
        foreach (var renderer in CharacterRenderers(cat))
            if (!playerRenderers.Contains(renderer)) playerRenderers.Add(renderer);
    }
}

/// <summary>Shadows of the NPCs the NPC factory spawned.</summary>
public sealed class NpcsShadowQualityController : CharactersShadowsQualityController
{
    public override ShadowTargetType GetShadowTargetType() => ShadowTargetType.NPC;

    protected override Renderer?[] CollectRenderers()
    {
        if (!Dependencies.ExistsUnique<NPCsFactory>() || Dependencies.Load<NPCsFactory>() is not { } factory) return [];
        var result = new List<Renderer?>();
        foreach (var npc in factory.Npcs)
        {
            // The NPC's object holds its logic and, below it, its view.
            var root = npc.stateMachine.IsAlive() && npc.stateMachine.Transform.Parent is { } parent ? parent.GameObject
                : npc.view.IsAlive() ? npc.view : null;
            if (root is not null) result.AddRange(root.GetComponentsInChildren<Renderer>());
        }
        return result.ToArray();
    }
}

/// <summary>Shadows of the mesh renderers under a set of scene objects.</summary>
public abstract class HierarchyShadowsQualityController : ShadowsQualityControllerBase
{
    /// <summary>The objects whose subtrees hold the governed renderers; its own object when none are set.</summary>
    public Transform[] containers = [];

    protected override Renderer?[] CollectRenderers()
    {
        var roots = containers is { Length: > 0 } ? containers : [Transform];
        var result = new List<Renderer?>();
        foreach (var container in roots)
            if (container.IsAlive()) result.AddRange(container.GetComponentsInChildren<MeshRenderer>());
        return result.ToArray();
    }
}

/// <summary>Shadows of props: static ones by default, or the movable ones when set to that kind.</summary>
public sealed class PropsShadowsQualityController : HierarchyShadowsQualityController
{
    public ShadowTargetType shadowTargetType = ShadowTargetType.StaticProps;

    public override ShadowTargetType GetShadowTargetType() => shadowTargetType;
}
