using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// A named run-time value shared by states, conditions and actions. It starts at the default of its type,
/// changes only through <see cref="Set"/>, raises <see cref="ValueChanged"/> on a real change and returns
/// to the default when its machine stops.
/// </summary>
public abstract class DynamicParameterMonoBase<T> : Behaviour, IParameter<T>
{
    private static readonly bool s_isValueType = typeof(T).IsValueType;

    private T _value = default!;
    private string _cachedName = string.Empty;

    /// <summary>Raised by <see cref="Set"/> after the new value is stored, inside the call.</summary>
    public event Action<IParameter<T>>? ValueChanged;

    /// <summary>The stored value; special parameters compute theirs instead.</summary>
    public virtual T Value => _value;

    /// <summary>The object's name when first read; a later rename does not rename the parameter.</summary>
    public override string Name
    {
        get
        {
            if (_cachedName.Length == 0) _cachedName = base.Name;
            return _cachedName;
        }
        set => base.Name = value;
    }

    /// <summary>
    /// Stores the value and notifies, unless nothing changes: values compare exactly (NaN equals NaN,
    /// quaternions component by component); a reference compares by identity, and a store into an
    /// empty parameter always notifies.
    /// </summary>
    public virtual void Set(T value)
    {
        if (s_isValueType)
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
        }
        else if (_value is not null && ReferenceEquals(_value, value))
        {
            return;
        }
        _value = value;
        ValueChanged?.Invoke(this);
    }
}
