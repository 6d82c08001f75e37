/*
 * Reads and writes the animator's parameter values by name or by hash. Names are hashed first, and
 * the typed accessors then find their slot through IndexOf, which binds the animator if needed and
 * insists on the matching type. When that fails, a setter does nothing and a getter returns 0 or
 * false. A trigger shares the Bool field with bool parameters but keeps its own type, so SetBool
 * cannot set one; a transition that uses it clears it in TryTake.
 */
namespace Pounce.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Returns the slot in _parameters, or -1 if the parameter is missing or of another type. The
    /// name serves only to make the warning readable.
    /// </summary>
    private int IndexOf(int hash, AnimatorControllerParameterType type, string? name)
    {
        EnsureBound();
        if (_parameterIndex.TryGetValue(hash, out var i) && _parameters[i].Type == type) return i;
        // Add is false for a hash already in the set, so repeated calls do not flood the log. A
        // failed lookup leaves i at 0, and so ContainsKey is what separates a wrong type from a
        // missing parameter.
        if (_warnedParameters.Add(hash))
            Log.Warning(i >= 0 && _parameterIndex.ContainsKey(hash)
                ? $"Parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' is not a {type} parameter."
                : $"Parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.", this);
        return -1;
    }

    /// <summary>
    /// Matches a parameter of any type and logs nothing, so it suits probing before a typed call.
    /// </summary>
    public bool HasParameter(int hash)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(hash);
    }

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    /// <summary>
    /// Needs a bound controller and a valid index. The result comes from the controller, while the
    /// values set on this animator live in _parameters.
    /// </summary>
    public AnimatorControllerParameter GetParameter(int index)
    {
        EnsureBound();
        return _boundController!.Parameters[index];
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>Moves the float toward <paramref name="value"/> with a damping time (seconds to cover most of the way).</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var current = GetFloat(id);
        // Exponential decay: when deltaTime equals dampTime, k is 1 - e^-3, about 0.95. Two half
        // steps cover the same distance as one full step, so the result does not depend on the
        // frame rate. A damping time of zero or less jumps straight to the value and avoids the
        // division.
        var k = dampTime <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime * 3f);
        SetFloat(id, current + (value - current) * k);
    }

    private void SetFloat(int id, float value, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Float, name);
        if (i >= 0) _parameters[i].Float = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    private float GetFloat(int id, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Float, name);
        return i >= 0 ? _parameters[i].Float : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    private void SetInteger(int id, int value, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Int, name);
        if (i >= 0) _parameters[i].Int = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    private int GetInteger(int id, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Int, name);
        return i >= 0 ? _parameters[i].Int : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    private void SetBool(int id, bool value, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Bool, name);
        if (i >= 0) _parameters[i].Bool = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    private bool GetBool(int id, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Bool, name);
        return i >= 0 && _parameters[i].Bool;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);
    public void SetTrigger(int id) => SetTrigger(id, null, true);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);
    public void ResetTrigger(int id) => SetTrigger(id, null, false);

    private void SetTrigger(int id, string? name, bool value)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Trigger, name);
        if (i >= 0) _parameters[i].Bool = value;
    }

    /// <summary>Whether a trigger is set (not yet consumed or reset).</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    /// <summary>
    /// Reading does not consume the trigger.
    /// </summary>
    public bool IsTriggerSet(int id)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Trigger, null);
        return i >= 0 && _parameters[i].Bool;
    }
}
