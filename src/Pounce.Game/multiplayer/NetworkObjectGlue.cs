using System.Reflection;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// Connects a networked view to the object the template pool made: the cat's root and skin learn their view and
/// whether they are this client's, and every streamed component of the object becomes one of the view's observed
/// components, in hierarchy order.
/// </summary>
public sealed class GameViewBinder : INetworkViewBinder
{
    public void Bind(NetworkView view, object? instance)
    {
        if (instance is not GameObject go || !go.IsAlive()) return;
        FindObservedComponents(view);
    }

    public void Activate(NetworkView view, object? instance)
    {
        if (instance is GameObject go && go.IsAlive()) go.SetActive(true);
    }

    /// <summary>
    /// Refills the view's observed components from its object (the player factory calls it again once the skin is
    /// attached) and tells the cat's root and skins which view they belong to.
    /// </summary>
    public static void FindObservedComponents(NetworkView view)
    {
        view.ObservedComponents.Clear();
        if (view.Instance is not GameObject go || !go.IsAlive()) return;
        foreach (var root in go.GetComponentsInChildren<NetworkCharacterRootView>(true))
        {
            root.View = view;
            root.ViewId = view.ViewId;
            root.IsMine = view.IsMine;
        }
        foreach (var skin in go.GetComponentsInChildren<NetworkSkinView>(true))
        {
            skin.HasNetworkView = true;
            skin.IsMine = view.IsMine;
        }
        foreach (var npc in go.GetComponentsInChildren<NpcRoot>(true)) npc.npcNetworkView = view;
        view.ObservedComponents.AddRange(go.GetComponentsInChildren<INetworkObserved>(true));
    }
}

/// <summary>
/// Runs a remote call on the components of the view's object by method name. A method whose last parameter is a
/// <see cref="MessageInfo"/> gets the call's sender and time there. Wire vectors and rotations become engine ones.
/// </summary>
public sealed class GameRpcDispatcher : IRpcDispatcher
{
    private readonly Dictionary<(Type, string, int), MethodInfo?> _methods = new();
    private readonly List<Component> _components = new();

    public bool Invoke(NetworkView view, string methodName, object?[] args, MessageInfo info)
    {
        if (view.Instance is not GameObject go || !go.IsAlive()) return false;
        _components.Clear();
        go.GetComponents(_components);
        var invoked = false;
        foreach (var component in _components)
        {
            if (!component.IsAlive()) continue;
            var method = Find(component.GetType(), methodName, args.Length);
            if (method is null) continue;
            var parameters = method.GetParameters();
            var call = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var type = parameters[i].ParameterType;
                if (type == typeof(MessageInfo))
                {
                    call[i] = info;
                    continue;
                }
                if (!TryConvert(args[i], type, out call[i]))
                {
                    NetworkValues.Reject($"Remote call {methodName} on view {view.ViewId}: argument {i} is not a {type.Name}.");
                    return true;
                }
            }
            method.Invoke(component, call);
            invoked = true;
        }
        _components.Clear();
        return invoked;
    }

    private MethodInfo? Find(Type type, string name, int argumentCount)
    {
        if (_methods.TryGetValue((type, name, argumentCount), out var cached)) return cached;
        MethodInfo? found = null;
        // Remote calls are named Rpc…; nothing else can be called from the room.
        if (name.StartsWith("Rpc", StringComparison.Ordinal))
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!string.Equals(method.Name, name, StringComparison.Ordinal)) continue;
                var parameters = method.GetParameters();
                var count = parameters.Length > 0 && parameters[^1].ParameterType == typeof(MessageInfo) ? parameters.Length - 1 : parameters.Length;
                if (count != argumentCount) continue;
                // The form that learns the sender wins: it is the one that can check who called.
                if (found is null || count < parameters.Length) found = method;
            }
        }
        _methods[(type, name, argumentCount)] = found;
        return found;
    }

    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = value switch
        {
            System.Numerics.Vector3 v when type == typeof(Vector3) => (Vector3)v,
            System.Numerics.Quaternion q when type == typeof(Quaternion) => (Quaternion)q,
            _ => value,
        };
        if (converted is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        return type.IsInstanceOfType(converted);
    }
}
