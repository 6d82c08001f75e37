namespace Pounce.Engine;

/// <summary>Told on the first physics step two colliders touch (after the step's simulation).</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(in Collision collision);
}
