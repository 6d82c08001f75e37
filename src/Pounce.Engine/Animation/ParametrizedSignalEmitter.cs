/*
 * Adds a settable typed value to a signal marker; it holds the type's default until assigned.
 */
namespace Pounce.Engine;

/// <summary>A signal marker carrying a value.</summary>
public class ParametrizedSignalEmitter<T> : SignalEmitter
{
    public ParametrizedSignalEmitter()
    {
    }

    public ParametrizedSignalEmitter(double time, SignalAsset? asset) : base(time, asset)
    {
    }

    public T? Parameter { get; set; }
}
