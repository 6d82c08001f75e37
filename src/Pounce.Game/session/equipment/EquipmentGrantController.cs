using System.Collections;
using DataModule;
using GameData;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// Puts an equipment item on the local cat for the rest of the level. A level restore gives the cat its
/// own loadout item of the slot back, or empties the slot. The controller remembers the item content
/// it loaded last and releases it when the item comes off or is replaced.
/// </summary>
public abstract class EquipmentGrantControllerBase : Behaviour, IRestoreLevelHandler
{
    public EquipmentSlot equipmentType = EquipmentSlot.Hat;

    /// <summary>Id of the granted item, which is also the address of its template.</summary>
    public string equipmentId = string.Empty;

    private AsyncOperationHandle<GameObject>? _loadedItemHandle;

    /// <summary>The item load this controller started last; none when nothing is held.</summary>
    public AsyncOperationHandle<GameObject>? LoadedItemHandle => _loadedItemHandle;

    /// <summary>Loads the item and puts it on the local cat's containers of the slot; a replaced item's content is released once it is off.</summary>
    public IEnumerator Grant(string itemId)
    {
        AsyncOperationHandle<GameObject> handle;
        try
        {
            handle = GameConfigService.LoadContent(itemId);
        }
        catch (GameConfigException e)
        {
            Log.Error($"{GetType().Name} '{Name}': {e.Message}", this);
            yield break;
        }
        var replaced = _loadedItemHandle;
        _loadedItemHandle = handle;
        yield return handle;
        if (handle.Status != OperationStatus.Succeeded || handle.Result is null)
        {
            Log.Error($"{GetType().Name} '{Name}': the item \"{itemId}\" could not be loaded; nothing is put on.", this);
            if (ReferenceEquals(_loadedItemHandle, handle)) _loadedItemHandle = replaced;
            Release(handle);
            yield break;
        }
        var skin = CharacterRootController.Local?.Skin;
        if (skin.IsAlive()) skin!.Equip(equipmentType, handle.Result);
        else Log.Warning($"{GetType().Name} '{Name}': there is no local cat to put \"{itemId}\" on.", this);
        // The old item is off the cat now (the equip cleared the slot), so its content can go.
        if (replaced is not null && !ReferenceEquals(replaced, handle)) Release(replaced);
    }

    /// <summary>Takes every item of the slot off the local cat and releases the held content.</summary>
    public void Unequip()
    {
        var skin = CharacterRootController.Local?.Skin;
        if (skin.IsAlive()) skin!.ClearSlot(equipmentType);
        if (_loadedItemHandle is not { } handle) return;
        _loadedItemHandle = null;
        Release(handle);
    }

    /// <summary>The loadout's item of <paramref name="slot"/>; empty for <see cref="EquipmentSlot.None"/>.</summary>
    public static string LoadoutItemId(EquipmentSlot slot)
    {
        var selections = GameConfigService.Selections;
        return slot switch
        {
            EquipmentSlot.Hat => selections.Hat,
            EquipmentSlot.Glasses => selections.Glasses,
            EquipmentSlot.Collar => selections.Collar,
            EquipmentSlot.Shoes => selections.Shoes,
            _ => null,
        } ?? string.Empty;
    }

    public void OnRestoreLevel()
    {
        var own = LoadoutItemId(equipmentType);
        if (LoadoutStore.IsRealEquipment(own) && own != EquipmentConfig.EmptyEquipmentId) StartCoroutine(Grant(own));
        else Unequip();
    }

    protected override void OnDestroy() => Unequip();

    private void Release(AsyncOperationBase handle)
    {
        try
        {
            GameConfigService.ReleaseContent(handle);
        }
        catch (GameConfigException e)
        {
            Log.Error($"{GetType().Name} '{Name}': {e.Message}", this);
        }
    }
}

/// <summary>Grants its item when the combo on the same object ends, completed or failed.</summary>
public sealed class EquipmentComboGrantController : EquipmentGrantControllerBase
{
    private ComboController? _comboController;

    protected override void Awake()
    {
        _comboController = GetComponent<ComboController>();
        if (_comboController is null)
        {
            Log.Error($"EquipmentComboGrantController '{Name}' has no combo on its object.", this);
            return;
        }
        _comboController.Ended += OnComboEnded;
    }

    protected override void OnDisable()
    {
        if (_comboController.IsAlive()) _comboController!.Ended -= OnComboEnded;
    }

    private void OnComboEnded(Hitable hitable, bool completed) => StartCoroutine(Grant(equipmentId));
}

/// <summary>Grants its item when the interactable on the same object finishes.</summary>
public sealed class EquipmentInteractionGrantController : EquipmentGrantControllerBase
{
    private Interactable? _interactable;

    protected override void Awake()
    {
        _interactable = GetComponent<Interactable>();
        if (_interactable is null) Log.Error($"EquipmentInteractionGrantController '{Name}' has no interactable on its object.", this);
        Interactable.Finished += OnInteractionFinished;
    }

    protected override void OnDisable() => Interactable.Finished -= OnInteractionFinished;

    private void OnInteractionFinished(Interactable finished)
    {
        if (_interactable is not null && ReferenceEquals(finished, _interactable)) StartCoroutine(Grant(equipmentId));
    }
}
