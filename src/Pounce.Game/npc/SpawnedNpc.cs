using Pounce.Engine;

namespace GameLogic;

/// <summary>One spawned NPC: its entry, its machine, its view and the loads that keep its templates.</summary>
public sealed class SpawnedNpc
{
    public SpawnedNpc(NPCData data, StateMachineMono stateMachine, GameObject view, AsyncOperationHandle<GameObject>? rootHandle, AsyncOperationHandle<GameObject>? viewHandle)
    {
        this.data = data;
        this.stateMachine = stateMachine;
        this.view = view;
        this.rootHandle = rootHandle;
        this.viewHandle = viewHandle;
    }

    public readonly NPCData data;
    public readonly StateMachineMono stateMachine;
    public readonly GameObject view;

    /// <summary>The NPC template's load; only when this client loaded it (single player).</summary>
    public readonly AsyncOperationHandle<GameObject>? rootHandle;

    public readonly AsyncOperationHandle<GameObject>? viewHandle;

    /// <summary>The NPC's root object: the parent of its state machine's object.</summary>
    public GameObject? Root => stateMachine.IsAlive() ? stateMachine.Transform.Parent?.GameObject ?? stateMachine.GameObject : null;
}
