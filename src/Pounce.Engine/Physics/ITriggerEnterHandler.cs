namespace Pounce.Engine;

/// <summary>Told on the first physics step a collider overlaps a trigger (or this trigger).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
