using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Session;

/// <summary>
/// Creates the local player's cat in a location: the character template, its skin and the four
/// equipment items as loaded content, its stats from the configuration and the equipped perks, at the
/// location's spawn point. Everything it loaded is released when the scene ends.
/// </summary>
public sealed class PlayerFactory : Behaviour
{
    private readonly List<AsyncOperationBase> _loadedContent = new();

    /// <summary>The cat made by the last <see cref="SpawnOfflineCharacter"/>.</summary>
    public CharacterRootController? Character { get; private set; }

    public IReadOnlyList<AsyncOperationBase> LoadedContent => _loadedContent;

    /// <summary>The name-tag template put over other players' cats.</summary>
    public const string NicknameViewKey = "NicknameView";

    protected override void Awake()
    {
        // Other players' cats come from the room and get their looks from here when they start.
        CharacterRootController.RemoteSkinSetup = SetUpNetworkCharacter;
    }

    /// <summary>
    /// The local player's cat in a room: made over the room (every client makes its copy), physics off, placed by the
    /// owner's place in the room's list, stats, then the looks from the room's properties, physics on. When the room
    /// cannot make it, the failure is logged and the cat is made locally instead so the player can still play.
    /// </summary>
    public IEnumerator SpawnNetworkCharacter()
    {
        ShowCamera();
        var client = GameNetwork.Client;
        var key = GameConfigService.GetCharacterModelId();
        var view = client?.Instantiate(key, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var character = (view?.Instance as GameObject)?.GetComponent<CharacterRootController>();
        if (character is null)
        {
            Log.Error($"PlayerFactory: the room could not make the cat \"{key}\"; it is made locally instead.", this);
            yield return SpawnOfflineCharacter();
            yield break;
        }
        Character = character;
        SetKinematic(character, true);
        try
        {
            SetSpawnPlaceByOwner(character);
            ApplyStats(character);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "PlayerFactory.SpawnNetworkCharacter");
        }
        yield return SetUpNetworkCharacter(character);
        SetKinematic(character, false);
    }

    /// <summary>
    /// The looks of a networked cat from its owner's properties ("sk", then "ha", "gl", "co", "bo"), the view's streamed
    /// components found again under the skin, a name tag on other players' cats, the owner's spawn place and event 3.
    /// </summary>
    public IEnumerator SetUpNetworkCharacter(CharacterRootController character)
    {
        var view = character.View;
        var owner = view?.Owner;
        yield return LoadSkin(character, owner?.GetPlayerData<string>(PlayerPropertyKeys.Skin));
        if (!character.IsAlive()) yield break;
        if (view is not null) GameViewBinder.FindObservedComponents(view);
        if (character.Skin.IsAlive())
        {
            var skin = character.Skin!;
            yield return EquipItem(skin, EquipmentSlot.Hat, owner?.GetPlayerData<string>(PlayerPropertyKeys.Hat));
            yield return EquipItem(skin, EquipmentSlot.Glasses, owner?.GetPlayerData<string>(PlayerPropertyKeys.Glasses));
            yield return EquipItem(skin, EquipmentSlot.Collar, owner?.GetPlayerData<string>(PlayerPropertyKeys.Collar));
            yield return EquipItem(skin, EquipmentSlot.Shoes, owner?.GetPlayerData<string>(PlayerPropertyKeys.Shoes));
        }
        if (!character.IsAlive()) yield break;
        if (!character.IsMine) yield return AddNameTag(character, owner);
        if (!character.IsAlive()) yield break;
        if (character.IsMine) SetSpawnPlaceByOwner(character);
        // Only the owner announces its cat: the others refuse a spawn announced by anyone else.
        if (view is not null && character.IsMine && Dependencies.ExistsUnique<MultiplayerEventController>())
            Dependencies.Load<MultiplayerEventController>()?.RaisePlayerSpawned(view.ViewId);
    }

    private IEnumerator AddNameTag(CharacterRootController character, Player? owner)
    {
        var handle = TryLoad(() => GameConfigService.LoadContent(NicknameViewKey));
        if (handle is null) yield break;
        yield return handle;
        if (handle.Status != OperationStatus.Succeeded || handle.Result is null || !character.IsAlive()) yield break;
        var tag = Instantiate(handle.Result, character.Transform, false);
        tag.Transform.Position = character.Skin.IsAlive() ? character.Skin!.NicknameAnchor : character.Transform.Position + Vector3.Up * 0.4f;
        character.Nickname = tag.GetComponent<INicknameLabel>();
        character.OwnerNickname = owner?.NickName ?? string.Empty;
        character.UpdateNicknameText();
        character.UpdateLeaderCrown();
    }

    /// <summary>The spawn point by the owner's place in the room's player list; 0 (with a warning) before the list is known.</summary>
    public static void SetSpawnPlaceByOwner(CharacterRootController character)
    {
        var players = Dependencies.ExistsUnique<MultiplayerEventController>() ? Dependencies.Load<MultiplayerEventController>()?.Players : null;
        var index = 0;
        if (players is null)
            Log.Warning("There are no players in room yet before setting spawn place!", character);
        else
        {
            var owner = character.View?.EffectiveOwnerActorNumber ?? 0;
            index = Math.Max(0, Array.FindIndex(players, p => p.ActorNumber == owner));
        }
        SetSpawnPlace(character, index);
    }

    /// <summary>The local cat alone: physics off, spawn point 0, skin, stats, mass, the four items in slot order, physics on.</summary>
    public IEnumerator SpawnOfflineCharacter()
    {
        ShowCamera();

        var template = GameConfigService.LoadCharacterModel();
        yield return template;
        if (template.Status != OperationStatus.Succeeded || template.Result is null)
        {
            Log.Error($"PlayerFactory: the character template could not be loaded: {template.OperationException?.Message}", this);
            yield break;
        }
        var instance = Instantiate(template.Result, template.Result.Transform.Position, template.Result.Transform.Rotation);
        var character = instance.GetComponent<CharacterRootController>();
        if (character is null)
        {
            Log.Error($"PlayerFactory: the character template '{template.Result.Name}' has no CharacterRootController.", this);
            yield break;
        }
        Character = character;

        SetKinematic(character, true);
        // Whatever goes wrong with the looks below, the cat must end up with physics on, or it is stuck.
        try
        {
            SetSpawnPlace(character, 0);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "PlayerFactory.SetSpawnPlace");
        }

        yield return LoadSkin(character, GameConfigService.Selections.SelectedSkin);

        ApplyStats(character);
        if (character.rigidBody.IsAlive())
            character.rigidBody!.Mass = GameConfigService.GetCurrentCharacter().weight * character.Power;

        var skin = character.Skin;
        var selections = GameConfigService.Selections;
        if (skin.IsAlive())
        {
            yield return EquipItem(skin!, EquipmentSlot.Hat, selections.Hat);
            yield return EquipItem(skin!, EquipmentSlot.Glasses, selections.Glasses);
            yield return EquipItem(skin!, EquipmentSlot.Collar, selections.Collar);
            yield return EquipItem(skin!, EquipmentSlot.Shoes, selections.Shoes);
        }

        SetKinematic(character, false);
    }

    private IEnumerator LoadSkin(CharacterRootController character, string? skinId)
    {
        var handle = TryLoad(() => GameConfigService.LoadSkinContent(skinId));
        if (handle is not null) yield return handle;
        if (handle is null || handle.Status != OperationStatus.Succeeded || handle.Result is null)
        {
            // A missing skin falls back to the cat's first one rather than leaving an invisible cat.
            Log.Error($"PlayerFactory: the skin \"{skinId}\" could not be loaded; the cat's first skin is used.", this);
            handle = TryLoad(GameConfigService.LoadCurrentCharacterDefaultSkin);
            if (handle is null) yield break;
            yield return handle;
            if (handle.Status != OperationStatus.Succeeded || handle.Result is null) yield break;
        }
        var skinObject = Instantiate(handle.Result, character.Transform, false);
        var skin = skinObject.GetComponent<SkinController>();
        if (skin is null)
        {
            Log.Error($"PlayerFactory: the skin '{handle.Result.Name}' has no SkinController.", this);
            yield break;
        }
        skin.CharacterId = GameConfigService.GetCurrentCharacter().id;
        if (skinObject.GetComponent<NetworkAnimatorView>() is { } networkAnimator) networkAnimator.Enabled = true;
        character.SetSkin(skin);
    }

    /// <summary>Puts the item <paramref name="equipmentId"/> on the skin's containers of <paramref name="equipmentType"/>; an empty slot loads nothing.</summary>
    public IEnumerator EquipItem(SkinController skin, EquipmentSlot equipmentType, string? equipmentId)
    {
        if (string.IsNullOrEmpty(equipmentId) || equipmentId == EquipmentConfig.EmptyEquipmentId) yield break;
        var handle = TryLoad(() => GameConfigService.LoadContent(equipmentId));
        if (handle is null) yield break;
        yield return handle;
        if (handle.Status != OperationStatus.Succeeded || handle.Result is null)
        {
            Log.Error($"PlayerFactory: the item \"{equipmentId}\" could not be loaded; the {equipmentType} slot stays empty.", this);
            yield break;
        }
        if (skin.IsAlive()) skin.Equip(equipmentType, handle.Result);
    }

    private AsyncOperationHandle<GameObject>? TryLoad(Func<AsyncOperationHandle<GameObject>> load)
    {
        try
        {
            var handle = load();
            _loadedContent.Add(handle);
            return handle;
        }
        catch (Exception e)
        {
            Log.Error("PlayerFactory: " + e.Message, this);
            return null;
        }
    }

    /// <summary>Writes the current cat's stats, with the equipped perks, onto <paramref name="character"/>.</summary>
    public static void ApplyStats(CharacterRootController character)
    {
        var config = GameConfigService.GetCurrentCharacter();
        var stats = ConfigAccess.GetCharacterStatsConfig(config);
        var levels = StoredLevels(config.id);
        var speed = UserDataService.StatValue(stats.speed, levels.Speed?.Level ?? 0);
        var jump = UserDataService.StatValue(stats.jump, levels.Jump?.Level ?? 0);
        var power = UserDataService.StatValue(stats.power, levels.Power?.Level ?? 0);
        var pointsBonus = UserDataService.StatValue(stats.pointsBonus, levels.PointsBonus?.Level ?? 0);

        character.MoveSpeed = speed * PerkStats.SpeedCoefficient;
        character.JumpSpeed = jump * PerkStats.JumpCoefficient;
        character.Power = power * PerkStats.PowerCoefficient;
        character.PointsMultiplier = 1f + pointsBonus / 100f;
        character.SwimSpeed = config.swimmingSpeed * PerkStats.SwimmingSpeedCoefficient;
        character.Acceleration = Interpolated(speed, config.minAcceleration, config.maxAcceleration,
            config.minPossibleSpeedForAcceleration, config.maxPossibleSpeedForAcceleration);
        character.TurnSpeed = Interpolated(speed, config.minRotationSpeed, config.maxRotationSpeed,
            config.minPossibleSpeedForRotation, config.maxPossibleSpeedForRotation);
    }

    /// <summary>The upgrade levels the player's record holds for the cat; all 0 when the record has no entry for it.</summary>
    private static CharacterUpgradeLevels StoredLevels(string characterId)
    {
        var characters = UserDataService.Data.Progress?.Characters;
        if (characters is null || !GameConfigService.TryGetCharacterIndex(characterId, out var index) || index >= characters.Length
            || characters[index]?.Stats is not { } stats)
        {
            Log.Warning($"PlayerFactory: the user data holds no upgrade levels for the cat \"{characterId}\"; its stats stand at level 0.");
            return new CharacterUpgradeLevels();
        }
        return stats;
    }

    private static float Interpolated(float speed, float min, float max, float minSpeed, float maxSpeed)
    {
        var span = maxSpeed - minSpeed;
        var value = span == 0f ? min : (max - min) / span * (speed - minSpeed) + min;
        return Mathf.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>Moves the cat to spawn point <paramref name="index"/> modulo the location's number of points.</summary>
    public static void SetSpawnPlace(CharacterRootController character, int index)
    {
        var location = Dependencies.ExistsUnique<LocationBuiltinConfig>() ? Dependencies.Load<LocationBuiltinConfig>() : null;
        Transform? point;
        if (location is null || location.multiplayerSpawnPoints.Length == 0)
        {
            Log.Error("PlayerFactory: the location has no spawn points; the cat stays where it is made.", character);
            point = location?.Transform;
        }
        else
        {
            if (index < 0)
            {
                Log.Warning($"PlayerFactory: spawn index {index} is below 0; point 0 is used.", character);
                index = 0;
            }
            point = location.multiplayerSpawnPoints[index % location.multiplayerSpawnPoints.Length];
        }
        if (!point.IsAlive()) return;
        character.SpawnPoint = point;
        character.Transform.Position = point!.Position;
        character.Transform.Rotation = point.Rotation;
        if (character.rigidBody.IsAlive())
        {
            character.rigidBody!.Position = point.Position;
            character.rigidBody.Rotation = point.Rotation;
        }
    }

    private static void ShowCamera()
    {
        if (Dependencies.Load<CameraController>() is { } camera) camera.SetCameraActive(true);
    }

    private static void SetKinematic(CharacterRootController character, bool kinematic)
    {
        if (character.rigidBody.IsAlive()) character.rigidBody!.IsKinematic = kinematic;
    }

    protected override void OnDestroy()
    {
        foreach (var handle in _loadedContent)
        {
            // One handle the loader no longer knows must not keep the rest from being released.
            try
            {
                GameConfigService.ReleaseContent(handle);
            }
            catch (Exception e)
            {
                Log.Error("PlayerFactory: " + e.Message, this);
            }
        }
        _loadedContent.Clear();
    }
}
