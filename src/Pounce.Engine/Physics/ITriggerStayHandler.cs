namespace Pounce.Engine;

/// <summary>Told on every physics step of a trigger overlap, the first included (after the enter).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
