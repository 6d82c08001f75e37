namespace Pounce.Engine;

/// <summary>Told on the first physics step two colliders no longer touch.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(in Collision collision);
}
