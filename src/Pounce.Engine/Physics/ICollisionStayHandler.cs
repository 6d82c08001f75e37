namespace Pounce.Engine;

/// <summary>Told on every physics step two colliders touch, the first included (after the enter).</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(in Collision collision);
}
