using DependencyInjection;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>A world object that reacts when a cat's attack reaches it (the scoring props).</summary>
public interface IHitByCharacter
{
    void HitBy(CharacterRootController character);
}

/// <summary>
/// The cat's attack: at the swipe's attack moment a sphere is swept along the skin's attack ray; the
/// nearest wall stops it, every body reached is pushed once and every prop reached is hit.
/// </summary>
public sealed class CharacterAttackController : Behaviour
{
    /// <summary>How far behind a blocking object a hit still counts.</summary>
    public float nonBlockThreshold = 0.075f;

    public float characterTargetPowerMultiplier = 1f;
    public CharacterRootController? rootController;
    public ForceMode forceMode = ForceMode.Force;
    public AudioClip? multiplayerHitSound;

    /// <summary>Largest push a remote call may apply; larger ones are scaled down to it.</summary>
    public float maxReceivedPunchForce = 2000f;

    // What other subsystems plug in for the run.
    private sealed class Hooks
    {
        public Action<CharacterRootController, float>? AddPlayerHitPoints;
        public Action<CharacterAttackController, string, object[]>? SendRpc;
        public Func<int, GameObject?>? FindView;
    }

    /// <summary>The pushed cat's share of the player-hit points (1 or 0.5); the game controller provides it for the run.</summary>
    public static Action<CharacterRootController, float>? AddPlayerHitPoints
    {
        get => EngineRuntime.CurrentState<Hooks>()?.AddPlayerHitPoints;
        set => EngineRuntime.SetRunValue<Hooks>(h => h.AddPlayerHitPoints = value, value is null);
    }

    /// <summary>Sends a remote call through the attacking cat's view to every client; the multiplayer client provides it for the run.</summary>
    public static Action<CharacterAttackController, string, object[]>? SendRpc
    {
        get => EngineRuntime.CurrentState<Hooks>()?.SendRpc;
        set => EngineRuntime.SetRunValue<Hooks>(h => h.SendRpc = value, value is null);
    }

    /// <summary>Finds a networked view's object by id; the multiplayer client provides it for the run.</summary>
    public static Func<int, GameObject?>? FindView
    {
        get => EngineRuntime.CurrentState<Hooks>()?.FindView;
        set => EngineRuntime.SetRunValue<Hooks>(h => h.FindView = value, value is null);
    }

    /// <summary>Degrees below the horizontal that a push points.</summary>
    public const float PunchTiltDegrees = 30f;

    private const int BufferSize = 10;
    private readonly RaycastHit[] _hitBuffer = new RaycastHit[BufferSize];
    private readonly HitDistanceComparer _comparer = new();

    /// <summary>The attack callback: sweep, block, push and hit (runs at the swipe's attack moment).</summary>
    public void PerformAttack()
    {
        if (!rootController.IsAlive() || !rootController!.Skin.IsAlive()) return;
        var root = rootController;
        var skin = root.Skin!;
        var ray = skin.AttackRay;
        Array.Clear(_hitBuffer);
        var count = Physics.SphereCastNonAlloc(ray.Origin, skin.attackRange, ray.Direction, _hitBuffer, skin.attackDistance, skin.attackLayer);
        SortByDistance(_hitBuffer, count, _comparer);

        var blockerSeen = false;
        var blockDistance = 0f;
        for (var i = 0; i < count; i++)
        {
            var hit = _hitBuffer[i];
            if (hit.Collider is null) continue;
            var treat = false;
            if (!blockerSeen && !hit.Collider.CompareTag(skin.attackBlockingTag)) treat = true;
            if (!treat)
            {
                if (!blockerSeen) blockDistance = hit.Distance;
                if (hit.Distance - blockDistance > nonBlockThreshold) break;
                blockerSeen = true;
            }

            var body = hit.Rigidbody;
            if (body is not null)
            {
                if (!ReferenceEquals(body, root.rigidBody)) Punch(body, PunchDirection(root.Transform) * root.Power, hit.Point);
                for (var j = 0; j < BufferSize; j++)
                    if (_hitBuffer[j].Collider is { } c && ReferenceEquals(c.AttachedRigidbody, body) && j != i) _hitBuffer[j].Collider = null;
            }
            hit.Collider.GetComponentInParent<IHitByCharacter>()?.HitBy(root);
        }
    }

    /// <summary>The cat's forward tilted down about its own right axis, so the push points below the horizontal in every heading.</summary>
    public static Vector3 PunchDirection(Transform cat)
    {
        var forward = cat.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.SqrMagnitude > 1e-8f ? flat.Normalized : Vector3.Forward;
        var right = Vector3.Cross(Vector3.Up, flat).Normalized;
        return Quaternion.AngleAxis(PunchTiltDegrees, right) * flat;
    }

    /// <summary>Pushes one body, locally offline, through a remote call in a room.</summary>
    public void Punch(Rigidbody body, Vector3 force, Vector3 point)
    {
        var target = body.GetComponent<CharacterRootController>();
        if (target is not null && rootController.IsAlive())
        {
            AddPlayerHitPoints?.Invoke(rootController!, rootController!.Power / body.Mass > 12f ? 1f : 0.5f);
            force *= characterTargetPowerMultiplier;
        }
        if (!NetworkSession.IsConnectedAndReady || SendRpc is null)
        {
            body.AddForceAtPosition(force, point, forceMode);
            return;
        }
        if (target is not null && target.ViewId != 0)
        {
            SendRpc(this, nameof(RpcCharacterPunch), [target.ViewId, force, point]);
            return;
        }
        var hitable = body.GetComponent<GameLogic.World.Hitable>();
        var collection = hitable is not null && Dependencies.ExistsUnique<GameLogic.World.HitablesCollection>()
            ? Dependencies.Load<GameLogic.World.HitablesCollection>() : null;
        if (collection is not null && collection.TryGetIndex(hitable, out var index))
        {
            SendRpc(this, nameof(RpcHitablePunch), [index, force, point]);
            return;
        }
        body.AddForceAtPosition(force, point, forceMode);
    }

    /// <summary>A remote punch through the attacking cat's view: taken only from the player who owns that view.</summary>
    public void RpcCharacterPunch(int viewId, Vector3 force, Vector3 point, Pounce.Multiplayer.MessageInfo info)
    {
        if (!FromViewOwner(info, nameof(RpcCharacterPunch))) return;
        RpcCharacterPunch(viewId, force, point);
    }

    /// <summary>A remote push on the shared prop numbered <paramref name="hitableIndex"/>; taken only from the owner of the attacking cat's view.</summary>
    public void RpcHitablePunch(int hitableIndex, Vector3 force, Vector3 point, Pounce.Multiplayer.MessageInfo info)
    {
        if (!FromViewOwner(info, nameof(RpcHitablePunch))) return;
        // This client's own cat struck: the prop is played here at once and the master follows this client's state.
        if (info.View.IsMine && TryGetHitableBody(hitableIndex, out var body)) GameLogic.Multiplayer.MovableObjectsSynchronizationBatch.TakeForLocalCat(body);
        RpcHitablePunch(hitableIndex, force, point);
    }

    private static bool TryGetHitableBody(int hitableIndex, out Rigidbody? body)
    {
        body = null;
        if (!Dependencies.ExistsUnique<GameLogic.World.HitablesCollection>()) return false;
        var collection = Dependencies.Load<GameLogic.World.HitablesCollection>();
        if (collection is null || !collection.TryGetHitable(hitableIndex, out var hitable)) return false;
        body = hitable!.GetComponent<Rigidbody>();
        return body is not null;
    }

    /// <summary>Every client pushes its own copy of the prop; bad values are refused, huge forces scaled down.</summary>
    public void RpcHitablePunch(int hitableIndex, Vector3 force, Vector3 point)
    {
        if (!force.IsFinite() || !point.IsFinite())
        {
            Log.Warning($"RpcHitablePunch: refused a non-finite push for prop {hitableIndex}.");
            return;
        }
        if (force.Magnitude > maxReceivedPunchForce) force = force.Normalized * maxReceivedPunchForce;
        if (!Dependencies.ExistsUnique<GameLogic.World.HitablesCollection>()) return;
        var collection = Dependencies.Load<GameLogic.World.HitablesCollection>();
        if (collection is null || !collection.TryGetHitable(hitableIndex, out var hitable)) return;
        var body = hitable!.GetComponent<Rigidbody>();
        body?.AddForceAtPosition(force, point, ForceMode.Force);
    }

    private static bool FromViewOwner(Pounce.Multiplayer.MessageInfo info, string method)
    {
        if (info.Sender is { } sender && sender.ActorNumber == info.View.EffectiveOwnerActorNumber) return true;
        GameLogic.Multiplayer.NetworkValues.Reject($"{method}: refused a call from a player who does not own the attacking cat.");
        return false;
    }

    /// <summary>A remote punch on the cat whose view has <paramref name="viewId"/>; bad values are refused, huge forces scaled down.</summary>
    public void RpcCharacterPunch(int viewId, Vector3 force, Vector3 point)
    {
        if (!force.IsFinite() || !point.IsFinite())
        {
            Log.Warning($"RpcCharacterPunch: refused a non-finite push for view {viewId}.");
            return;
        }
        if (force.Magnitude > maxReceivedPunchForce) force = force.Normalized * maxReceivedPunchForce;
        var view = FindView?.Invoke(viewId);
        if (!view.IsAlive()) return;
        var attack = view!.GetComponent<CharacterAttackController>();
        if (attack is null || !attack.rootController.IsAlive()) return;
        attack.rootController!.ReceivePunch(force, point, ForceMode.Force, 0.25f, multiplayerHitSound);
    }

    // An insertion sort: at most ten entries, and the library sort allocates a wrapper per call.
    private static void SortByDistance(RaycastHit[] hits, int count, HitDistanceComparer comparer)
    {
        for (var i = 1; i < count; i++)
        {
            var item = hits[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(hits[j], item) > 0)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
    }

    private sealed class HitDistanceComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
