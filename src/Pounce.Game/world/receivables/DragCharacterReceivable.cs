using CommonUtils;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Slides the local cat forward (along its own facing) by the distance its character needs, so that
/// cats of every size end up where the animation pulling them expects them.
/// </summary>
public sealed class DragCharacterReceivable : Behaviour, IReceivable
{
    [Serializable]
    public sealed class DragConfig
    {
        /// <summary>A character id as the cat's skin carries it.</summary>
        public string characterId = string.Empty;

        /// <summary>World units along the cat's forward direction; negative moves it back.</summary>
        public float offset;
    }

    public DragConfig[] dragConfigs = [];

    private readonly Dictionary<string, float> _dragOffsets = new(StringComparer.Ordinal);

    private sealed class RunState
    {
        public readonly NavPathBringer DragMover = new();
    }

    /// <summary>The mover every drag receivable of the run shares (not the interactables' one).</summary>
    public static NavPathBringer DragMover => EngineRuntime.RunState<RunState>().DragMover;

    public IReadOnlyDictionary<string, float> DragOffsets => _dragOffsets;

    protected override void Start()
    {
        foreach (var config in dragConfigs)
        {
            if (config is null) continue;
            // A character listed twice keeps its first offset.
            if (!_dragOffsets.TryAdd(config.characterId ?? string.Empty, config.offset))
                Log.Error($"DragCharacterReceivable '{Name}' lists the character \"{config.characterId}\" more than once; the first offset is kept.", this);
        }
        this.WaitInitializationAction(static () => DragMover.Prepare());
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.CurrentState<RunState>() is { } run) run.DragMover.Release();
    }

    public void Receive()
    {
        var cat = CharacterRootController.Local;
        if (cat is null)
        {
            Log.Warning($"DragCharacterReceivable '{Name}': there is no local cat to drag.", this);
            return;
        }
        var characterId = cat.Skin.IsAlive() ? cat.Skin!.CharacterId ?? string.Empty : string.Empty;
        if (!_dragOffsets.TryGetValue(characterId, out var offset))
        {
            Log.Error($"DragCharacterReceivable '{Name}' has no offset for the character \"{characterId}\"; the cat is not moved.", this);
            return;
        }
        var target = cat.Transform.Position + offset * cat.Transform.Forward;
        DragMover.BringTo(target, Quaternion.Identity, null);
    }
}
