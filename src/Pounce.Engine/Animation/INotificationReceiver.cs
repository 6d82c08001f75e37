namespace Pounce.Engine;

/// <summary>Receives timeline notifications (signals) on the bound object of the track, or on the director's object.</summary>
public interface INotificationReceiver
{
    void OnNotify(Playable origin, INotification notification, object? context);
}
