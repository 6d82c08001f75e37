namespace Pounce.Engine;

/// <summary>Told on the first physics step a trigger overlap has ended by movement.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
