using System.Globalization;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Indexes a machine's bool, int, float and transform parameters (those on active objects at and below
/// the provider, then the extra arrays) and answers look-ups by class and name. Built once, when the
/// provider wakes; it wakes before ordinary components of the same load so their look-ups find it built.
/// </summary>
[ExecutionOrder(-200)]
public sealed class ParametersProviderMono : Behaviour, IParametersProvider
{
    public IntDynamicParameterMono[] intParameters = [];
    public FloatDynamicParameterMono[] floatParameters = [];
    public BoolDynamicParameterMono[] boolParameters = [];
    public TransformDynamicParameterMono[] transformParameters = [];

    private Dictionary<Type, List<IParameter>>? _parametersByType;

    protected override void Awake()
    {
        if (_parametersByType is null) BuildIndex();
    }

    public IEnumerable<IParameter>? GetAll<T>() where T : IParameter
    {
        var index = Index;
        if (index.TryGetValue(typeof(T), out var list)) return list;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "There are no parameters of type {0}", typeof(T).FullName));
        return null;
    }

    /// <summary>The first parameter of class <typeparamref name="T"/> (one of the four indexed classes exactly) named <paramref name="name"/>.</summary>
    public T? Get<T>(string name) where T : class, IParameter
    {
        var index = Index;
        if (!index.TryGetValue(typeof(T), out var list))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no parameter of type {0} with name {1}", typeof(T).FullName, name));
            return null;
        }
        foreach (var parameter in list)
            if (string.Equals(parameter.Name, name, StringComparison.Ordinal)) return parameter as T;
        return null;
    }

    private Dictionary<Type, List<IParameter>> Index
    {
        get
        {
            // A look-up before the provider woke builds the index from what exists now.
            if (_parametersByType is null) BuildIndex();
            return _parametersByType!;
        }
    }

    private void BuildIndex()
    {
        _parametersByType = new Dictionary<Type, List<IParameter>>
        {
            [typeof(IntDynamicParameterMono)] = Collect(intParameters),
            [typeof(FloatDynamicParameterMono)] = Collect(floatParameters),
            [typeof(BoolDynamicParameterMono)] = Collect(boolParameters),
            [typeof(TransformDynamicParameterMono)] = Collect(transformParameters),
        };
    }

    private List<IParameter> Collect<T>(T[] extra) where T : Behaviour, IParameter
    {
        var found = GetComponentsInChildren<T>(includeInactive: false);
        var seen = new HashSet<IParameter>(found.Length + extra.Length, ReferenceEqualityComparer.Instance);
        var list = new List<IParameter>(found.Length + extra.Length);
        foreach (var p in found)
            if (seen.Add(p)) list.Add(p);
        foreach (var p in extra ?? [])
            if (p is not null && seen.Add(p)) list.Add(p);
        return list;
    }
}

/// <summary>Returns the dynamic parameters at and below a provider to their defaults when the machine stops.</summary>
public sealed class ParametersResetter : Behaviour
{
    public ParametersProviderMono? parametersProvider;

    /// <summary>
    /// Resets, in this order, every bool, float, int, quaternion and transform parameter on objects that
    /// are active now at and below the provider. Parameters only listed in the provider's arrays are not reset.
    /// </summary>
    public void ResetAll()
    {
        var provider = parametersProvider;
        if (!provider.IsAlive()) return;
        foreach (var p in provider!.GetComponentsInChildren<BoolDynamicParameterMono>()) p.Set(false);
        foreach (var p in provider.GetComponentsInChildren<FloatDynamicParameterMono>()) p.Set(0f);
        foreach (var p in provider.GetComponentsInChildren<IntDynamicParameterMono>()) p.Set(0);
        foreach (var p in provider.GetComponentsInChildren<QuaternionDynamicParameterMono>()) p.Set(new Quaternion(0f, 0f, 0f, 0f));
        foreach (var p in provider.GetComponentsInChildren<TransformDynamicParameterMono>()) p.Set(null);
    }
}
