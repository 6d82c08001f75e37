namespace GameLogic;

/// <summary>Look-ups of a machine's dynamic parameters by class and by name.</summary>
public interface IParametersProvider
{
    IEnumerable<IParameter>? GetAll<T>() where T : IParameter;

    T? Get<T>(string name) where T : class, IParameter;
}
