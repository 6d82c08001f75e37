using System.Runtime.CompilerServices;
using Pounce.Engine;

namespace DataModule;

/// <summary>
/// A static service's cached state, kept per running engine: the game has one engine for the whole
/// process, so this is process state there, while each test host starts clean.
/// </summary>
internal sealed class PerRun<T> where T : class, new()
{
    private readonly ConditionalWeakTable<EngineRuntime, T> _states = new();

    public T Current => _states.GetValue(EngineRuntime.Require(), static _ => new T());
}
