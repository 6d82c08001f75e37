using System.Numerics;

namespace Pounce.Multiplayer;

/// <summary>
/// The client's record of one networked object: its id, owner, template and instantiation data, the engine object
/// behind it and the components whose state it streams.
/// </summary>
public sealed class NetworkView
{
    private readonly NetworkClient _client;

    internal NetworkView(NetworkClient client, int viewId, int creator, int owner, bool isSceneView)
    {
        _client = client;
        ViewId = viewId;
        CreatorActorNumber = creator;
        OwnerActorNumber = owner;
        IsSceneView = isSceneView;
    }

    public int ViewId { get; }

    /// <summary>Actor that instantiated it; 0 for room objects and scene views.</summary>
    public int CreatorActorNumber { get; }

    /// <summary>The owner as stored; 0 means the room, i.e. the current master client.</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>Placed in the scene rather than instantiated; owned by the room.</summary>
    public bool IsSceneView { get; }

    /// <summary>Owned by the room (room object or scene view), so it moves with the master role.</summary>
    public bool IsRoomView => OwnerActorNumber == 0;

    public string? TemplateKey { get; internal set; }

    public Vector3 InstantiationPosition { get; internal set; }

    public Quaternion InstantiationRotation { get; internal set; } = Quaternion.Identity;

    public object?[] InstantiationData { get; internal set; } = [];

    /// <summary>The engine object behind the view (what the pool made, or the scene object registered).</summary>
    public object? Instance { get; internal set; }

    /// <summary>Components streamed by the owner, in order. The binder fills it; the game may refill it later.</summary>
    public List<INetworkObserved> ObservedComponents { get; } = new();

    /// <summary>The actor acting for the view now: its owner, or the master for room-owned views.</summary>
    public int EffectiveOwnerActorNumber =>
        OwnerActorNumber != 0 ? OwnerActorNumber : _client.CurrentRoom?.MasterClientId ?? 0;

    public Player? Owner => _client.CurrentRoom?.GetPlayer(EffectiveOwnerActorNumber);

    /// <summary>Whether this client owns the view (outside a room every view is the local one's).</summary>
    public bool IsMine => !_client.InRoom || EffectiveOwnerActorNumber == _client.LocalPlayer.ActorNumber;

    /// <summary>
    /// Sends a remote call through this view; only its owner may. For <see cref="RpcTarget.All"/> the local copy
    /// runs before this returns. Returns false when not sent (not in a room, not the owner, unsupported argument).
    /// </summary>
    public bool RPC(string methodName, RpcTarget target, params object?[] args) =>
        _client.SendRpc(this, methodName, target, args);

    /// <summary>Hands the view to <paramref name="newOwner"/> (null gives it back to the room); only its owner may.</summary>
    public bool TransferOwnership(Player? newOwner) => _client.TransferOwnership(this, newOwner?.ActorNumber ?? 0);

    public override string ToString() => $"View {ViewId} ({TemplateKey ?? "scene"}, owner {EffectiveOwnerActorNumber})";
}
